/*
 * Follows civilians from cage to pickup: being freed, following the hero, safe zones, death and
 * revival, a commander's guards, and quest steps along a lane. Game builds the world, with lanes
 * laid in its callback, and Civ then adds a civilian, runs its first frame and normally frees it.
 * Movement is along X, so positions and distances are single numbers. Timed rules are checked by
 * running to just before and just after the moment they should act.
 */
using System.Numerics;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Maps;
using Holdout.Units;

namespace Holdout.Tests.Units;

public class CivilianTests : GameTests
{
    /// <summary>
    /// The callback has run by the time Game returns, which is why tests can assign a door or crate
    /// inside it and use it straight afterwards. Keep receives the fixture, so the tests don't
    /// dispose of it themselves.
    /// </summary>
    private TriggerFixture Game(Action<World>? extra = null) => Keep(new TriggerFixture(extra: extra));

    /// <summary>A civilian from its template at x, after its first frame; freed unless told otherwise.</summary>
    private static Civilian Civ(TriggerFixture f, int id, float x, Action<Civilian>? prepare = null, bool free = true)
    {
        var o = f.W.Instantiate(DataAssets.CivilianTemplate(id), new Vector3(x, 0, 0), Quaternion.Identity);
        var c = o.GetComponent<Civilian>()!;
        // Runs before the first frame, so fields such as Quest, CPT and QuestMap are in place when
        // the civilian starts up.
        prepare?.Invoke(c);
        f.Step(1);
        if (free) c.Rescued();
        return c;
    }

    private static float X(Civilian c) => c.Position.X;

    [Fact]
    public void Checkpoint_CreatesItsCivilianCaged_ThenOpensTheCageAndFreesIt()
    {
        var f = Game();
        SceneObject cage = null!;
        var cp = TriggerFixture.Volume<CheckPointTrigger>(f.W, 20, c =>
        {
            c.Civilian = true;
            c.IDCivilian = 2;
            c.GameOver = true;
            c.maxTime = 1f;
            c.SpawnPoint = TriggerFixture.Point(f.W, "Cell", 20, 8);
            cage = f.W.Create("Cage");
            c.ObjCivilian.Add(cage);
            c.animator = cage.AddComponent<Animator>();
        });
        // The checkpoint itself creates the civilian, without the hero being there, and hands on
        // its GameOver flag and a reference to itself.
        f.Step(2);
        var civ = cp._civilian!;
        Assert.Same(cp, civ.CPT);
        Assert.True(civ.GameOver);
        Assert.Same(civ, f.GM._Civilian);
        Assert.True(civ.Freeze);
        Assert.Equal(120, civ.MaxHealth); // Survivor: HP 120 (Data/DataCivilian)
        Assert.False(civ.HPBar!.ActiveSelf);
        // The cage shields it: zombies neither pick nor hurt it before it is freed.
        Assert.False(new TargetSearch.ZombieRule(false, true, 0, true).IsCandidate(civ.Owner));
        Assert.False(new TargetSearch.ZombieTowerRule().IsCandidate(civ.Owner));
        civ.TakeDamage(1000);
        Assert.Equal(120, civ.health);
        f.HeroTo(20);
        // Just past the maxTime of 1 second the cage has been told to open but is still there.
        // Only after a further delay is it switched off and the civilian unfrozen.
        f.RunSeconds(1.1f);
        Assert.True(cp.animator!.GetBool("Open"));
        Assert.True(cage.ActiveSelf);
        f.RunSeconds(0.5f);
        Assert.False(cage.ActiveSelf);
        Assert.False(civ.Freeze);
        Assert.True(civ.HPBar.ActiveSelf && civ.ArrowWaypoint!.ActiveSelf && civ.AuraPosition!.ActiveSelf);
        Assert.True(new TargetSearch.ZombieRule(false, true, 0, true).IsCandidate(civ.Owner));
    }

    [Fact]
    public void FarFromTheHero_AndFartherFromItsWaypointThanHe_ItWaitsInPlace_ThenFollowsWhenHeComes()
    {
        var f = Game(w => TriggerFixture.Lane<CivilianWaypoints>(w, 100, 180));
        // The hero at -20 is 60 units from the civilian at 40, and it stays put. Moved to 60 he is
        // 20 away, on the side of the first waypoint at 100, and it sets off.
        f.HeroTo(-20);
        var c = Civ(f, 2, 40);
        f.RunSeconds(2f);
        Assert.False(c.Walking);
        Assert.InRange(X(c), 39.5f, 40.5f);
        f.HeroTo(60);
        f.RunSeconds(1f);
        Assert.True(c.Walking);
        Assert.True(X(c) > 45);
    }

    [Fact]
    public void SafeZone_KeepsItUntargetedAndUnpoisoned_AndReviveGivesExactlyFiveSeconds()
    {
        var f = Game();
        var c = Civ(f, 1, 30, c => c.Quest = true);
        var zombieRule = new TargetSearch.ZombieRule(false, true, 0, true);
        Assert.True(zombieRule.IsCandidate(c.Owner));
        var zone = TriggerFixture.Volume<BlockProgressCheck>(f.W, 30).Owner;
        // The component only serves to get a volume in place; disabled, it leaves the tag as the
        // part that matters. Both volumes cover the civilian's position at 30.
        zone.GetComponent<BlockProgressCheck>()!.Enabled = false;
        zone.Tag = Tags.SafeZone;
        var gas = TriggerFixture.Volume<BlockProgressCheck>(f.W, 30).Owner;
        gas.GetComponent<BlockProgressCheck>()!.Enabled = false;
        gas.Tag = Tags.Poison;
        f.Step(2);
        Assert.True(c.SafeZone);
        Assert.False(zombieRule.IsCandidate(c.Owner));
        f.RunSeconds(2f);
        Assert.Equal(c.MaxHealth, c.health);

        // Destroying the zone must clear the flag although the civilian never walked out. The gas
        // goes too, so it cannot hurt once the protection is lost.
        f.W.Destroy(zone);
        f.W.Destroy(gas);
        f.Step(2);
        Assert.False(c.SafeZone);
        c.TakeDamage(10_000);
        Assert.True(c.CivilianDie);
        c.Revive();
        Assert.Equal(c.MaxHealth, c.health);
        // No zone exists any more, so this protection comes from Revive alone and only time can
        // end it: still on at 4.9 seconds, off at 5.1.
        Assert.True(c.SafeZone);
        f.RunSeconds(4.9f);
        Assert.True(c.SafeZone);
        f.RunSeconds(0.2f);
        Assert.False(c.SafeZone);
    }

    [Fact]
    public void DeathWithGameOver_FailsTheMissionOnce_AndAnEscortGoesWithItsPickupScenery()
    {
        var f = Game();
        var pad = f.W.Create("Pad");
        var cp = TriggerFixture.Volume<CheckPointTrigger>(f.W, 20, c => c.ObjPickUp.Add(pad));
        var c = Civ(f, 2, 30, c => { c.GameOver = true; c.CPT = cp; });
        // Counted beforehand so that exactly one more play is proved. The second blow lands on a
        // dead civilian and must not fail the mission again.
        int lose = f.Plays(SoundLibrary.Lose);
        c.TakeDamage(500);
        c.TakeDamage(500);
        Assert.True(f.GM.UIShowMissionFail!.Visible);
        Assert.Equal(lose + 1, f.Plays(SoundLibrary.Lose));
        Assert.Equal(0, c.health);
        // The object is destroyed by the following step, not inside TakeDamage, and the
        // checkpoint's pickup objects are switched off with it.
        f.Step(1);
        Assert.True(c.Owner.IsDestroyed);
        Assert.False(pad.ActiveSelf);
    }

    [Fact]
    public void AQuestCivilianDies_StaysAsABody_WithItsAgentStopped()
    {
        var f = Game(w => TriggerFixture.Lane<CivilianQuestWaypoints>(w, 30, 90));
        var c = Civ(f, 3, 30, c => c.Quest = true);
        // Gives it time to start walking, so that there is movement to stop. Position is taken
        // right after the death, and a second later it may differ by no more than 0.3.
        f.RunSeconds(0.5f);
        c.TakeDamage(10_000);
        float x = X(c);
        f.RunSeconds(1f);
        Assert.False(c.Owner.IsDestroyed);
        Assert.InRange(X(c), x - 0.3f, x + 0.3f);
        Assert.True(c.animator!.GetBool("Dead"));
    }

    [Fact]
    public void Commander_SetsOffAfterThreeSeconds_MansItsPosts_AndReMansThemTwoSecondsAfterTheLastFalls()
    {
        var f = Game();
        int made = 0;
        // The counter goes up once for each guard created, which tells a fresh set of guards from
        // the old one where CountGuard alone would read 3 both times.
        f.Engine.Assets.RegisterTemplate("Test/Guard", o => { made++; o.Tag = Tags.Soldier; o.AddComponent<Soldier>(); });
        var c = Civ(f, 0, 30, c =>
        {
            c.SpawnGuard = "Test/Guard";
            for (int i = 0; i < 3; i++)
            {
                var post = f.W.Create("Post" + i, c.Owner);
                // The posts are children of the commander, at local X of -2, 0 and 2, three units
                // along negative Z.
                post.Transform.LocalPosition = new Vector3(i * 2 - 2, 0, -3);
                c.StationGuard.Add(post);
            }
        }, free: false);
        // Not freed by Civ, so the commander has to unfreeze by itself: still frozen at 2.8
        // seconds, moving by 3.1.
        Assert.True(c.Commander);
        f.RunSeconds(2.8f);
        Assert.True(c.Freeze);
        f.RunSeconds(0.3f);
        Assert.False(c.Freeze);
        Assert.Equal(3, c.CountGuard);
        Assert.True(c.UnitGuard[1]!.GetComponent<Soldier>()!.GuardCivilian);
        // A guard carries the index of its post, and GuardDie takes that same index to empty the
        // slot.
        Assert.Equal(2, c.UnitGuard[2]!.GetComponent<Soldier>()!.NumberGuard);
        c.GuardDie(7); // a post outside the list is ignored
        c.GuardDie(0);
        c.GuardDie(1);
        Assert.Equal(1, c.CountGuard);
        Assert.Null(c.UnitGuard[0]);
        // The count reaches zero only here, and that starts the two-second wait; the two earlier
        // deaths bring no replacements.
        c.GuardDie(2);
        Assert.Equal(0, c.CountGuard);
        f.RunSeconds(1.9f);
        Assert.Equal(3, made);
        f.RunSeconds(0.2f);
        Assert.Equal(6, made);
        Assert.Equal(3, c.CountGuard);
    }

    /// <summary>
    /// A step applies at the lane index given: one for the hero waits for him, the other kind runs
    /// on its own for the given seconds.
    /// </summary>
    private static QuestInMap Step(int index, bool hero, float time, Action<QuestInMap>? more = null)
    {
        var s = new QuestInMap { QuestWayPoint = index, PlayerTrigger = hero, TimeQuest = time };
        more?.Invoke(s);
        return s;
    }

    private static Civilian QuestCiv(TriggerFixture f, params QuestInMap[] steps) =>
        Civ(f, 3, 20, c => { c.Quest = true; c.QuestMap = steps.ToList(); });

    /// <summary>
    /// Index n lies at x = 20 + 20n, so a step at index 1 is reached at 40 and one at index 2 at
    /// 60.
    /// </summary>
    private static SceneObject QuestLane(World w) => TriggerFixture.Lane<CivilianQuestWaypoints>(w, 20, 40, 60, 80, 100, 120);

    [Fact]
    public void AStepForTheHero_WaitsWithItsMarks_UntilTheQuestVolumeReleasesIt_AndOpensItsDoor()
    {
        SceneObject door = null!;
        var f = Game(w => { QuestLane(w); door = w.Create("Door"); });
        var gate = door.AddComponent<Animator>();
        // At 160 the volume lies beyond the lane's end at 120, so the hero does not touch it until
        // he is sent there.
        TriggerFixture.Volume<TriggerQuest>(f.W, 160, t => t.Time = 0.5f);
        var c = QuestCiv(f, Step(1, true, 0, s => s.Animators.Add(gate)));
        f.W.FindObjectOfType<TriggerQuest>()!.civilian = c;
        f.HeroTo(30);
        Assert.True(f.RunUntil(() => c.WaitsForHero, 300));
        Assert.Equal(1, c.wavepointIndex);
        Assert.True(c.AuraQuest!.ActiveSelf && c.ChatboxQuest!.ActiveSelf);
        Assert.False(c.ArrowWaypoint!.ActiveSelf);
        // Waiting has no time limit; only the volume moves the civilian on, and then by one
        // waypoint, from 1 to 2.
        f.RunSeconds(3f);
        Assert.Equal(1, c.wavepointIndex);
        f.HeroTo(160);
        f.RunSeconds(0.6f);
        Assert.False(c.WaitsForHero);
        Assert.False(c.AuraQuest.ActiveSelf);
        Assert.Equal(2, c.wavepointIndex);
        Assert.False(c.Freeze);
        // A hero step's door is opened by the step's own objects only when it was a timed one.
        Assert.False(gate.GetBool("Open"));
    }

    [Fact]
    public void AnEarlyVolume_StaysArmedUntilTheCivilianWaits()
    {
        TriggerQuest volume = null!;
        var f = Game(w => { QuestLane(w); volume = TriggerFixture.Volume<TriggerQuest>(w, 70, t => t.Time = 0.2f); });
        var c = QuestCiv(f, Step(2, true, 0));
        volume.civilian = c;
        // The hero walks ahead into the volume before the civilian reaches its step.
        f.HeroTo(70);
        // Entering early must not use the volume up. It fires once the civilian waits at index 2,
        // without the hero having to leave and come back.
        Assert.False(volume.StartAction);
        Assert.True(f.RunUntil(() => c.wavepointIndex >= 3, 600));
        Assert.True(volume.StartAction);
    }

    [Fact]
    public void ATimedStep_ReleasesItselfAfterItsTime_AppliesItsObjects_AndWalksBackToAFarHero()
    {
        SceneObject crate = null!;
        var f = Game(w => { QuestLane(w); crate = w.Create("Crate"); });
        var c = QuestCiv(f, Step(1, false, 2f, s => { s.SetActiveObj = false; s.ActiveObj.Add(crate); }));
        // Far behind the step at x = 40, so that when the timer ends the civilian has to go back
        // for him.
        f.HeroTo(-40);
        Assert.True(f.RunUntil(() => c.QuestCooldown > 0, 300));
        // Released at once by its own check: one advance at the step ...
        Assert.Equal(2, c.wavepointIndex);
        Assert.True(c.Freeze);
        // The step's objects change when the timer ends, not when the step is reached: the crate
        // is still on at 1.9 seconds and off at 2.1, the value SetActiveObj holds.
        f.RunSeconds(1.9f);
        Assert.True(crate.ActiveSelf);
        f.RunSeconds(0.2f);
        // ... and one when the timer ends.
        Assert.Equal(3, c.wavepointIndex);
        Assert.False(crate.ActiveSelf);
        Assert.True(c.CheckDistancePlayer);
        Assert.True(f.RunUntil(() => !c.CheckDistancePlayer, 600));
        // The walk back ends once the hero is near enough, not beside him: 45 / 1.05 is about
        // 42.9, plus half a unit of slack.
        Assert.InRange(c.HeroDistance(), 0, 45 / 1.05f + 0.5f);
    }

    [Fact]
    public void AStepReleasedAtOnce_AdvancesTheLaneTwice()
    {
        var f = Game(w => QuestLane(w));
        var c = QuestCiv(f, Step(1, false, 0));
        f.HeroTo(30);
        // Stops at the first index past 1, so an index of 2 that lasted for a frame would be
        // caught by the check below.
        Assert.True(f.RunUntil(() => c.wavepointIndex != 1 && c.wavepointIndex > 0, 300));
        Assert.Equal(3, c.wavepointIndex);
    }

    [Fact]
    public void AtTheEscortLanesEnd_ItTurnsRoundAndCallsTheHelicopter()
    {
        var f = Game(w => TriggerFixture.Lane<CivilianWaypoints>(w, 20, 40));
        // The checkpoint at -30 lies behind the start of the lane, away from its last waypoint at
        // 40.
        var cp = TriggerFixture.Volume<CheckPointTrigger>(f.W, -30);
        var c = Civ(f, 2, 20, c => c.CPT = cp);
        f.HeroTo(35);
        Assert.True(f.RunUntil(() => cp.PickedUp, 600));
        Assert.True(c.Reached && c.Freeze);
        Assert.Equal(1, f.Plays(SoundLibrary.Helicopter));
    }
}
