/*
 * Walks the hero into trigger volumes in a bare attack scene and checks what each one starts, and
 * how often. Game builds the scene with a plain tagged walker template; Stream and Checkpoint add
 * a volume at x 30 and step one frame so that it is set up before the hero moves. HeroTo then
 * places him inside or outside and runs two frames. Timed effects are followed by running seconds
 * and reading counters, active flags and sound counts. Bosses are never fought: the tests write
 * the manager's BossDie count directly.
 */
using System.Numerics;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Maps;

public class TriggerTests : GameTests
{
    private const string Zombie = "Test/Walker";

    private static TriggerFixture Game(int typeMode = 0, int barracks = 1, Action<World>? extra = null, Action<GameData>? prepare = null)
    {
        var f = new TriggerFixture(typeMode, barracks, extra, prepare);
        // The template is nothing but a tag, so walkers can be counted and do not move or fight. A
        // test that needs a real Enemy takes a game template instead.
        f.Engine.Assets.RegisterTemplate(Zombie, o => { o.Tag = Tags.Enemy; });
        return f;
    }

    private static List<ZombieSpawn> List(int copies = 1) => new() { new ZombieSpawn { Zombie = Zombie, TotalZombie = copies } };

    /// <summary>
    /// The volume is 10 wide around x 30, so it covers 25 to 35 and the hero at 0 stands outside.
    /// The hard list has twice the copies at half the interval, so a mix-up of difficulties would
    /// change the counts.
    /// </summary>
    private TriggerSpawn Stream(TriggerFixture f, float interval = 2f, bool deployAll = false, int copies = 1)
    {
        var t = TriggerFixture.Volume<TriggerSpawn>(f.W, 30, s =>
        {
            s.DeployAll = deployAll;
            s._zombieSpawn = List(copies);
            s._zombieSpawnHard = List(copies * 2);
            s.TimeSpawn = interval;
            s.TimeSpawnHard = interval / 2;
            s.StationSpawn.Add(TriggerFixture.Point(f.W, "Station", 60));
        });
        f.Step(1);
        return t;
    }

    private static int Walkers(TriggerFixture f) => f.W.FindObjectsWithTag(Tags.Enemy).Length;

    // ---- spawn streams ----

    [Fact]
    public void Stream_ReentryDuringAnIntervalStartsNoSecondStream_AndAlertsOnce()
    {
        var f = Keep(Game());
        var t = Stream(f, interval: 2f);
        // Taken first, because the check is on the difference the stream makes.
        int alerts = f.Plays(SoundLibrary.Alert);
        f.HeroTo(30);
        Assert.Equal(1, Walkers(f));
        // These four moves take 8 frames, far less than the 2 s interval. A stream that restarted
        // on entry would spawn a second walker here.
        f.HeroTo(0);
        f.HeroTo(30);
        f.HeroTo(0);
        f.HeroTo(30);
        Assert.Equal(1, Walkers(f));
        Assert.Equal(alerts + 1, f.Plays(SoundLibrary.Alert));
        f.RunSeconds(2.1f);
        // The hero is inside again, and the one running stream has reached its second spawn; a
        // doubled stream would have given more.
        Assert.Equal(2, Walkers(f));
        Assert.True(t.Warning);
    }

    [Fact]
    public void Stream_RunsWhileTheHeroStays_EndsAfterHeLeaves_AndStopsAtTheBossCountWithHimInside()
    {
        var f = Keep(Game(barracks: 2));
        Stream(f, interval: 1f);
        f.HeroTo(30);
        f.RunSeconds(3.05f);
        // One on entry, then one each second: 0, 1, 2 and 3 s make four.
        Assert.Equal(4, Walkers(f));
        // A boss and a mini-boss in one frame: the count passes the barrack count.
        f.GM.BossDie = 3;
        f.RunSeconds(3f);
        Assert.Equal(4, Walkers(f));
        // With the count below the two barracks again, leaving and coming back starts a new
        // stream.
        f.GM.BossDie = 0;
        f.HeroTo(0);
        f.HeroTo(30);
        f.RunSeconds(1.5f);
        // Measured rather than worked out: what matters is that this number stays the same once
        // the hero is gone.
        int n = Walkers(f);
        f.HeroTo(0);
        f.RunSeconds(3f);
        Assert.Equal(n, Walkers(f));
    }

    [Fact]
    public void Stream_TakesTheDifficultysIntervalAndMarksItsZombiesAsSpawnedOutside()
    {
        var f = Keep(Game(typeMode: 1));
        var t = TriggerFixture.Volume<TriggerSpawn>(f.W, 30, s =>
        {
            s._zombieSpawnHard = new() { new ZombieSpawn { Zombie = DataAssets.ZombieTemplate(0), TotalZombie = 5 } };
            // Three different intervals, so the 4 read back below can only be the hard one.
            s.TimeSpawn = 9; s.TimeSpawnHard = 4; s.TimeSpawnHell = 1;
            s.StationSpawn.Add(TriggerFixture.Point(f.W, "Station", 150));
        });
        f.Step(1);
        Assert.Equal(4, t.CountSpawn);
        f.HeroTo(30);
        // Single also shows that just the first of the five copies is out right after entry.
        var z = f.W.FindObjectsOfType<Enemy>().Single();
        Assert.True(z.SpawnOutside);
    }

    [Fact]
    public void DeployAll_ReleasesTheWholeListOnce_OneCopyPerInterval()
    {
        var f = Keep(Game());
        Stream(f, interval: 0.5f, deployAll: true, copies: 3);
        f.HeroTo(30);
        Assert.Equal(1, Walkers(f));
        // Copies come at 0, 0.5 and 1 s, so all three are out by 1.1 s. Going out and in again
        // must not release the list a second time, even after 3 s.
        f.RunSeconds(1.1f);
        Assert.Equal(3, Walkers(f));
        f.HeroTo(0);
        f.HeroTo(30);
        f.RunSeconds(3f);
        Assert.Equal(3, Walkers(f));
    }

    [Fact]
    public void Stream_WithAnEmptyListOrNoStation_SpawnsNothingAndSaysSoOnce()
    {
        var f = Keep(Game());
        // Neither a list nor a station is set. Two seconds are ten intervals, yet the log may hold
        // one line about it, not one per try.
        TriggerFixture.Volume<TriggerSpawn>(f.W, 30, s => s.TimeSpawn = 0.2f);
        f.Step(1);
        f.HeroTo(30);
        f.RunSeconds(2f);
        Assert.Equal(0, Walkers(f));
        Assert.Equal(1, f.LinesWith("nothing spawns"));
    }

    // ---- checkpoints ----

    private static CheckPointTrigger Checkpoint(TriggerFixture f, Action<CheckPointTrigger> kind, float maxTime = 2f)
    {
        var cp = TriggerFixture.Volume<CheckPointTrigger>(f.W, 30, c =>
        {
            c.maxTime = maxTime;
            var ui = f.W.Create("Hold", c.Owner);
            c.FillTime = ui.AddComponent<WorldBar>();
            ui.SetActive(false);
            c.UITime = ui;
            kind(c);
        });
        f.Step(1);
        return cp;
    }

    [Fact]
    public void Checkpoint_FillsInMaxTime_PausesAtTimeScaleZero_AndIsTakenOnce()
    {
        var f = Keep(Game());
        var cp = Checkpoint(f, c => c.Obstruction = true, maxTime: 2f);
        Assert.Equal(2f, cp.time);
        f.HeroTo(30);
        // Done is set on entry and blocks a second start; Completed follows when the time has run
        // out.
        Assert.True(cp.Done);
        Assert.True(cp.UITime!.ActiveSelf);
        // Leaving does not stop the fill. With the four frames of the two moves, about 0.97 of 2 s
        // has passed, a fill near 0.48.
        f.HeroTo(0);
        f.RunSeconds(0.9f);
        Assert.InRange(cp.FillTime!.Fill, 0.45f, 0.56f);
        f.World.Time.TimeScale = 0;
        float held = cp.FillTime.Fill;
        f.RunSeconds(3f);
        Assert.Equal(held, cp.FillTime.Fill);
        f.World.Time.TimeScale = 1;
        f.RunSeconds(1.2f);
        Assert.True(cp.Completed);
        Assert.False(cp.UITime.ActiveSelf);
        // The time is back at its full value after completion. A second entry that started the
        // hold again would lower it and show the display.
        Assert.Equal(2f, cp.time);
        // Entering again does nothing.
        f.HeroTo(30);
        Assert.Equal(2f, cp.time);
        Assert.False(cp.UITime.ActiveSelf);
    }

    [Fact]
    public void Tent_MovesTheDeployPointAndStartWaypoint_AddsCapacity_AndSwapsItsProps()
    {
        var f = Keep(Game());
        // The callback fills these in before Checkpoint returns, so they are set by the time they
        // are used.
        SceneObject spot = null!, flag = null!, old = null!;
        var cp = Checkpoint(f, c =>
        {
            c.Tent = true;
            c.AddMaxCost = 6;
            c.StartWayPoint = 4;
            spot = TriggerFixture.Point(f.W, "TentSpawn", 30, 5);
            c.SpawnPoint = spot;
            // The flag starts hidden and the crates visible, so each must change: the flag appears
            // on entry, the crates are gone after the hold.
            flag = f.W.Create("Flag"); flag.SetActive(false);
            old = f.W.Create("Crates");
            c.ObjVFXTent.Add(flag);
            c.ObjVFXTent.Add(old);
        }, maxTime: 1f);
        int before = f.GM.MaxCostUnit;
        f.HeroTo(30);
        Assert.True(flag.ActiveSelf);
        // The deploy point must wait for the full hold; entering alone does not move it.
        Assert.NotSame(spot, f.GM.SpawnPoint);
        f.RunSeconds(1.1f);
        Assert.Same(spot, f.GM.SpawnPoint);
        Assert.Equal(4, f.GM.StartWayPoint);
        Assert.Equal(before + 6, f.GM.MaxCostUnit);
        Assert.False(old.ActiveSelf);
    }

    [Fact]
    public void Obstruction_ThreeBlasts_TakeThreeTenthsOfASecond_WithTheDynamiteSound()
    {
        var f = Keep(Game());
        SceneObject rocks = null!, sticks = null!;
        var cp = Checkpoint(f, c =>
        {
            c.Obstruction = true;
            rocks = f.W.Create("Rocks");
            c.ObjObstruction = rocks;
            sticks = f.W.Create("Dynamite");
            c.ObjDimanite.Add(sticks);
            // Created without playing, so the blasts go off when the checkpoint starts them.
            for (int i = 0; i < 3; i++) c.VFXBomb.Add(Fx.Spawn(f.W.Create("Blast" + i), EffectKind.Explosion, Palette.Warning, 4, 0.5f, play: false));
        }, maxTime: 0.5f);
        f.HeroTo(30);
        Assert.True(f.RunUntil(() => cp.Completed, 120));
        // The clock starts at completion. The dynamite is hidden at once, but the rocks must stay
        // until the blasts are through.
        double t0 = f.World.Time.Time;
        Assert.False(sticks.ActiveSelf);
        Assert.True(rocks.ActiveSelf);
        Assert.True(f.RunUntil(() => !rocks.ActiveSelf, 120));
        // Three blasts a tenth of a second apart make 0.3 s; the range leaves room for whole
        // frames.
        Assert.InRange(f.World.Time.Time - t0, 0.28, 0.34);
        Assert.Equal(3, f.Plays(SoundLibrary.Dynamite));
    }

    [Fact]
    public void BossEventCheckpoint_StaysShutAndHidden_UntilTheCountIsPassed()
    {
        var f = Keep(Game(barracks: 3));
        SceneObject crate = null!;
        var cp = Checkpoint(f, c =>
        {
            c.BossEvent = true;
            c.BossDie = 1;
            c.Obstruction = true;
            crate = f.W.Create("Supplies");
            c.ObjInMap.Add(crate);
        });
        // Whatever is listed in ObjInMap is hidden while the checkpoint waits for its bosses.
        Assert.False(crate.ActiveSelf);
        f.HeroTo(30);
        Assert.False(cp.Done);
        // He has to leave first, so that the later move counts as a new entry.
        f.HeroTo(0);
        // A boss and a mini-boss fall together: 0 → 2 skips the exact count.
        f.GM.BossDie = 2;
        f.Step(1);
        // The wait is over for good once the flag is cleared, and from then on it works like a
        // plain checkpoint.
        Assert.False(cp.BossEvent);
        Assert.True(crate.ActiveSelf);
        f.HeroTo(30);
        Assert.True(cp.Done);
    }

    [Fact]
    public void Pickup_RunsTheHelicopterOnItsTimings_AndPaysOnce()
    {
        var f = Keep(Game());
        var parts = new SceneObject[4];
        var cp = Checkpoint(f, c =>
        {
            // Just the third object starts visible. The pickup must swap it for the first one at
            // once and show the others on their timings.
            for (int i = 0; i < 4; i++) { parts[i] = f.W.Create("Pickup" + i); parts[i].SetActive(i == 2); c.ObjPickUp.Add(parts[i]); }
            c.Helicopter = f.W.Create("Heli").AddComponent<Animator>();
        });
        var civ = f.W.Create("Rescued");
        cp.civilian = civ;
        long gold = f.GM.GoldCoins;
        var before = f.GM.GD.Resources;
        cp.SetPickUpCivilian();
        // The second call must change nothing: one helicopter sound, one prize and one rescued
        // civilian.
        cp.SetPickUpCivilian();
        Assert.Equal(1, f.Plays(SoundLibrary.Helicopter));
        Assert.False(parts[2].ActiveSelf);
        Assert.True(parts[0].ActiveSelf);
        // From the call, the second object appears between 3.9 and 4.1 s, and the civilian is
        // removed between 5.3 and 5.6 s. The second object is hidden again by 7.2 s and the first
        // by 15.2 s.
        f.RunSeconds(3.9f);
        Assert.False(parts[1].ActiveSelf);
        f.RunSeconds(0.2f);
        Assert.True(parts[1].ActiveSelf);
        f.RunSeconds(1.2f);
        Assert.True(civ.ActiveSelf && !civ.IsDestroyed);
        f.RunSeconds(0.3f);
        Assert.True(civ.IsDestroyed);
        Assert.True(parts[3].ActiveSelf);
        Assert.True(cp.Helicopter!.GetBool("FlyBack"));
        // The rescue pays one in-run spin prize, once.
        var spin = f.W.FindObjectsOfType<Holdout.Meta.GunGachaScroll>().Single();
        var prize = spin.Granted!;
        // The prize is random in kind, so the balance of that kind is compared with its value
        // before the pickup. A prize that is not a resource must leave it unchanged.
        long paid = f.GM.GD.Resources[prize.Kind] - (prize.Kind == Holdout.State.Resource.Gold ? gold : before[prize.Kind]);
        Assert.Equal(prize.IsResource ? prize.ResourceAmount : 0, paid);
        f.RunSeconds(1.6f);
        Assert.False(parts[1].ActiveSelf);
        Assert.True(parts[0].ActiveSelf);
        f.RunSeconds(8f);
        Assert.False(parts[0].ActiveSelf);
        Assert.Equal(1, f.GM.CiviliansRescued);
    }

    // ---- gate, walls, barricade, finish ----

    [Fact]
    public void Gate_GoesUnarmedArmedClosedOpen()
    {
        var f = Keep(Game());
        SceneObject wall = null!;
        var gate = TriggerFixture.Volume<BlockWay>(f.W, 50, b =>
        {
            // The manager finds its gate by this tag, so it is set before the first frame runs.
            b.Owner.Tag = Tags.Block;
            wall = f.W.Create("Wall");
            wall.SetActive(false);
            b.Block = wall;
        });
        f.Step(1);
        Assert.Same(gate, f.GM.blockWay);
        // An unarmed gate lets him pass. He must step out before StartBlock, because the gate
        // closes on an entry while armed.
        f.HeroTo(50);
        Assert.Equal(BlockWay.GateState.Unarmed, gate.State);
        Assert.False(wall.ActiveSelf);
        f.HeroTo(0);
        gate.StartBlock();
        Assert.Equal(BlockWay.GateState.Armed, gate.State);
        f.HeroTo(50);
        Assert.Equal(BlockWay.GateState.Closed, gate.State);
        Assert.True(wall.ActiveSelf && gate.PlayerIn);
        gate.FinishBlock();
        Assert.Equal(BlockWay.GateState.Open, gate.State);
        Assert.False(wall.ActiveSelf);
    }

    [Fact]
    public void CloseBlock_LetsTheHeroThroughOnlyWhileInside_AndTheFinishLineShowsVictory()
    {
        var f = Keep(Game());
        var wall = f.W.Create("Wall");
        // The wall is solid while its collider is not a trigger. Being inside the volume turns it
        // into one and leaving turns it back.
        var solid = wall.AddComponent<BoxCollider>();
        TriggerFixture.Volume<CloseBlock>(f.W, 40, c => c.ObjBlock = wall);
        var finish = TriggerFixture.Volume<FinishTrigger>(f.W, 80);
        finish.Owner.Tag = Tags.FinishLine;
        f.Step(1);
        f.HeroTo(40);
        Assert.True(solid.IsTrigger);
        f.HeroTo(0);
        Assert.False(solid.IsTrigger);
        Assert.False(f.GM.UIVictory!.Visible);
        // Victory appears on crossing alone; no boss or wave count is set for it here.
        f.HeroTo(80);
        Assert.True(finish.Crossed);
        Assert.True(f.GM.UIVictory.Visible);
    }

    [Fact]
    public void Barricade_RegistersItsAnimator_AndProgressCheckLiftsTheBanOnceTheFirstTwoKindsAreSpent()
    {
        // Two soldiers of type 0 and none of type 1: the ban on walking holds until both counts
        // are 0.
        var f = Keep(Game(prepare: gd => { gd._Soldier[0] = 2; gd._Soldier[1] = 0; }));
        var barricade = f.W.Create("Barricade");
        // The animator sits on a child, so the barricade has to look below itself to register it.
        var anim = f.W.Create("Gate", barricade).AddComponent<Animator>();
        barricade.AddComponent<OpenBarricade>();
        var check = f.W.Create("Progress").AddComponent<BlockProgressCheck>();
        f.GM.cantWalk = true;
        f.Step(2);
        Assert.Same(anim, f.GM.animatorBarricade);
        Assert.True(f.GM.cantWalk);
        f.GM.GD._Soldier[0] = 0;
        f.Step(2);
        Assert.False(f.GM.cantWalk);
        // Its work is done once the ban is lifted, so the check removes its own object.
        Assert.True(check.Owner.IsDestroyed);
    }
}
