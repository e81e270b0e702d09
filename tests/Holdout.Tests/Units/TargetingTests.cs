/*
 * Checks how units choose targets, and the small rules of combat and walking beside it. Candidate
 * rules are tried one object at a time, and TargetSearch.Nearest is compared with a plain walk
 * over all objects while these move, die or change tag. That walk is the reference: strictly
 * nearer replaces, so the first found wins a tie. The remaining tests feed CombatRules and
 * Crossroads chosen numbers and follow the state that they keep between calls through ref
 * parameters.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Platform;
using Holdout.Units;

namespace Holdout.Tests.Units;

public class TargetingTests
{
    /// <summary>
    /// The kinds of object a searcher may meet; Make turns each into a scene object.
    /// </summary>
    public enum Thing { Soldier, FlyingSoldier, StealthSoldier, DeadSoldierOnTower, Civilian, SafeCivilian, Tower, FenceTower, WreckedTower, Zombie, FlyingZombie, StealthZombie, DeadZombie, ZombieTower }

    private static SceneObject Make(World w, Thing t)
    {
        // No tag is set, because the rules judge an object by its components; the tag is a
        // separate argument of the search.
        var o = w.Create(t.ToString());
        switch (t)
        {
            case Thing.Soldier: o.AddComponent(new Soldier()); break;
            case Thing.FlyingSoldier: o.AddComponent(new Soldier { Isflying = true }); break;
            case Thing.StealthSoldier: o.AddComponent(new Soldier { Stealth = true }); break;
            // Two components on one object: the dead soldier alone is no target, but the standing
            // tower beside it still is.
            case Thing.DeadSoldierOnTower: o.AddComponent(new Soldier { health = 0 }); o.AddComponent(new Turret()); break;
            case Thing.Civilian: o.AddComponent(new Civilian()); break;
            case Thing.SafeCivilian: o.AddComponent(new Civilian { SafeZone = true }); break;
            case Thing.Tower: o.AddComponent(new Turret()); break;
            case Thing.FenceTower: o.AddComponent(new Turret { Fence = true }); break;
            case Thing.WreckedTower: o.AddComponent(new Turret { Die = true }); break;
            case Thing.Zombie: o.AddComponent(new Enemy()); break;
            case Thing.FlyingZombie: o.AddComponent(new Enemy { Isflying = true }); break;
            case Thing.StealthZombie: o.AddComponent(new Enemy { Stealth = true }); break;
            case Thing.DeadZombie: o.AddComponent(new Enemy { health = 0 }); break;
            // A turret's side follows from whom it shoots at. One aimed at soldiers belongs to the
            // zombies, while the default turret counts as the player's.
            case Thing.ZombieTower: o.AddComponent(new Turret { enemyTag = Tags.Soldier }); break;
        }
        return o;
    }

    public enum Searcher { MeleeZombie, RangedZombie1, RangedZombie6, MeleeBoss, MeleeSoldier, ShootingSoldier, PlayerTower, ZombieTower }

    /// <summary>
    /// The fence flag reaches only the zombie rules; the soldier and tower rules take no account of
    /// it. The four zombie rows differ in the boss flag, the melee flag and the type number.
    /// </summary>
    private static bool Check(Searcher s, SceneObject o, bool fence) => s switch
    {
        Searcher.MeleeZombie => new TargetSearch.ZombieRule(false, true, 0, fence).IsCandidate(o),
        Searcher.RangedZombie1 => new TargetSearch.ZombieRule(false, false, 1, fence).IsCandidate(o),
        Searcher.RangedZombie6 => new TargetSearch.ZombieRule(false, false, 6, fence).IsCandidate(o),
        Searcher.MeleeBoss => new TargetSearch.ZombieRule(true, true, 20, fence).IsCandidate(o),
        Searcher.MeleeSoldier => new TargetSearch.SoldierSideRule(false).IsCandidate(o),
        Searcher.ShootingSoldier => new TargetSearch.SoldierSideRule(true).IsCandidate(o),
        Searcher.PlayerTower => new TargetSearch.PlayerTowerRule().IsCandidate(o),
        _ => new TargetSearch.ZombieTowerRule().IsCandidate(o),
    };

    /// <summary>
    /// Flying soldiers escape the melee zombie and ranged type 1, but not ranged type 6 or the
    /// boss. Stealth hides a unit from every searcher tried here except the player's tower. Zombie
    /// towers are targets for shooting soldiers but not for player towers.
    /// </summary>
    [Theory]
    [InlineData(Searcher.MeleeZombie, Thing.Soldier, true, true)]
    [InlineData(Searcher.MeleeZombie, Thing.FlyingSoldier, true, false)]
    [InlineData(Searcher.RangedZombie1, Thing.FlyingSoldier, true, false)]
    [InlineData(Searcher.RangedZombie6, Thing.FlyingSoldier, true, true)]
    [InlineData(Searcher.MeleeBoss, Thing.FlyingSoldier, true, true)]
    [InlineData(Searcher.MeleeBoss, Thing.StealthSoldier, true, false)]
    [InlineData(Searcher.RangedZombie6, Thing.StealthSoldier, true, false)]
    [InlineData(Searcher.MeleeZombie, Thing.Civilian, true, true)]
    [InlineData(Searcher.MeleeZombie, Thing.SafeCivilian, true, false)]
    [InlineData(Searcher.MeleeZombie, Thing.Tower, true, true)]
    // Once the fence is down the zombies go on to the towers behind it; a wreck is no target.
    [InlineData(Searcher.MeleeZombie, Thing.Tower, false, true)]
    [InlineData(Searcher.MeleeZombie, Thing.FenceTower, true, true)]
    [InlineData(Searcher.MeleeZombie, Thing.FenceTower, false, false)]
    [InlineData(Searcher.MeleeZombie, Thing.WreckedTower, true, false)]
    [InlineData(Searcher.MeleeZombie, Thing.DeadSoldierOnTower, true, true)]
    [InlineData(Searcher.MeleeZombie, Thing.DeadSoldierOnTower, false, true)]
    [InlineData(Searcher.MeleeSoldier, Thing.Zombie, true, true)]
    [InlineData(Searcher.MeleeSoldier, Thing.FlyingZombie, true, false)]
    [InlineData(Searcher.ShootingSoldier, Thing.FlyingZombie, true, true)]
    [InlineData(Searcher.ShootingSoldier, Thing.StealthZombie, true, false)]
    [InlineData(Searcher.ShootingSoldier, Thing.DeadZombie, true, false)]
    [InlineData(Searcher.ShootingSoldier, Thing.ZombieTower, true, true)]
    [InlineData(Searcher.PlayerTower, Thing.StealthZombie, true, true)]
    [InlineData(Searcher.PlayerTower, Thing.FlyingZombie, true, true)]
    [InlineData(Searcher.PlayerTower, Thing.DeadZombie, true, false)]
    [InlineData(Searcher.PlayerTower, Thing.ZombieTower, true, false)]
    [InlineData(Searcher.ZombieTower, Thing.Soldier, true, true)]
    [InlineData(Searcher.ZombieTower, Thing.StealthSoldier, true, false)]
    [InlineData(Searcher.ZombieTower, Thing.SafeCivilian, true, false)]
    [InlineData(Searcher.ZombieTower, Thing.Tower, true, false)]
    public void CandidateRules(Searcher searcher, Thing thing, bool fenceStanding, bool expected)
    {
        using var host = TestGame.Bare();
        try
        {
            var o = Make(host.World, thing);
            Assert.Equal(expected, Check(searcher, o, fenceStanding));
        }
        finally { host.Engine.Shutdown(); }
    }

    [Fact]
    public void Nearest_FirstFoundWinsTies_StrictlyNearerReplaces_LimitHolds()
    {
        using var host = TestGame.Bare();
        try
        {
            var w = host.World;
            SceneObject At(string n, Vector3 p) { var o = w.Create(n); o.Tag = Tags.Soldier; o.Position = p; o.AddComponent(new Soldier()); return o; }
            // A and B are both 10 units from the origin, and A was created first, so A must win
            // the tie.
            var a = At("A", new Vector3(10, 0, 0));
            var b = At("B", new Vector3(-10, 0, 0));
            var rule = new TargetSearch.ZombieRule(false, true, 0, true);
            Assert.Same(a, TargetSearch.Nearest(w, Tags.Soldier, Vector3.Zero, 50, ref rule, out float d));
            Assert.Equal(10, d, 3);
            var c = At("C", new Vector3(0, 9.99f, 0)); // 3D distance counts height
            Assert.Same(c, TargetSearch.Nearest(w, Tags.Soldier, Vector3.Zero, 50, ref rule, out _));
            // C at 9.99 is the nearest and still beyond 9, so nothing is found and the distance
            // comes back as infinity.
            Assert.Null(TargetSearch.Nearest(w, Tags.Soldier, Vector3.Zero, 9, ref rule, out d));
            Assert.True(float.IsPositiveInfinity(d));
            _ = b;
        }
        finally { host.Engine.Shutdown(); }
    }

    /// <summary>
    /// The limits go from a few units to none at all, so both short searches and searches over the
    /// whole crowd are compared.
    /// </summary>
    [Theory]
    [InlineData(1, 6f)]
    [InlineData(2, 30f)]
    [InlineData(3, 80f)]
    [InlineData(4, float.PositiveInfinity)]
    public void Nearest_AmongACrowd_FindsWhatTheWholeWalkFinds(int seed, float limit)
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var rng = new Random(seed);
        var crowd = new List<SceneObject>();
        // Lattice points, so many candidates are equally near; some dead, some destroyed.
        void Add()
        {
            var o = w.Create("S" + crowd.Count);
            o.Tag = Tags.Soldier;
            o.Position = new Vector3(rng.Next(-60, 60), 0, rng.Next(-60, 60));
            // About one in five starts dead; the search must pass over it even when it is nearest.
            o.AddComponent(new Soldier { health = rng.Next(5) == 0 ? 0 : 100 });
            // Added in creation order, also for later arrivals, so walking this list settles ties
            // the way the search does.
            crowd.Add(o);
        }
        for (int i = 0; i < 400; i++) Add();
        var rule = new TargetSearch.ZombieRule(false, true, 0, true);
        for (int round = 0; round < 30; round++)
        {
            // Starts a new frame. The moves, arrivals and deaths below come after it, so the
            // search has to cope with changes made within a frame.
            host.Step();
            // Between searches of a frame: a few walk a little, a few arrive, a few die.
            foreach (var o in crowd.Where(_ => rng.Next(10) == 0)) o.Position += new Vector3(rng.Next(-2, 3), 0, rng.Next(-2, 3));
            if (round % 3 == 0) Add();
            // The destroyed object stays in the list and is skipped by the test below.
            if (round % 4 == 0) crowd[rng.Next(crowd.Count)].Destroy();
            for (int q = 0; q < 10; q++)
            {
                // Reaches 10 units beyond the crowd's square, so some searches start from outside
                // it.
                var from = new Vector3(rng.Next(-70, 70), 0, rng.Next(-70, 70));
                SceneObject? expected = null;
                float bestD = float.PositiveInfinity;
                foreach (var o in crowd)
                {
                    if (!o || !rule.IsCandidate(o)) continue;
                    float d = Vector3.Distance(from, o.Position);
                    // The limit itself is still in reach, while a distance equal to the best so
                    // far changes nothing.
                    if (d <= limit && d < bestD) { expected = o; bestD = d; }
                }
                Assert.Same(expected, TargetSearch.Nearest(w, Tags.Soldier, from, limit, ref rule, out float got));
                // Compared exactly, without tolerance. When nothing is in reach both sides are
                // infinity.
                Assert.Equal(bestD, got);
            }
        }
    }

    /// <summary>
    /// Each limit is at least 12, so the prepared cases at 10, 8 and 5 units are in reach in every
    /// row.
    /// </summary>
    [Theory]
    [InlineData(11, 12f)]
    [InlineData(12, 40f)]
    [InlineData(13, 150f)]
    [InlineData(14, float.PositiveInfinity)]
    public void Nearest_OnCellBordersAndTies_FindsWhatTheWholeWalkFinds(int seed, float limit)
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var rng = new Random(seed);
        // Half-cell lattice: objects sit on cell borders and many lie equally far from a searcher.
        Vector3 Spot() => new(rng.Next(-8, 9) * 8f, 0, rng.Next(-8, 9) * 8f);
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 80; i++)
        {
            var o = w.Create("S" + i);
            o.Tag = Tags.Soldier;
            o.Position = Spot();
            o.AddComponent(new Soldier { health = rng.Next(6) == 0 ? 0 : 100 });
            crowd.Add(o);
        }
        // Far beyond what the grid's array spans: kept aside and still found.
        crowd[0].Position = new Vector3(2_000_000, 0, 0);
        crowd[1].Position = new Vector3(-2_000_000, 0, 40);
        // A tie across a cell border, the older one in the farther cell: it must win.
        crowd[2].Position = new Vector3(16, 0, 200);
        // Query 1 searches from (8, 0, 200), 8 units from both. With cells 16 wide, x 0 shares the
        // searcher's cell and x 16 begins the next, so a search that stops at its own cell would
        // miss the older object.
        crowd[3].Position = new Vector3(0, 0, 200);
        // One that walks from the next cell to the nearest after the frame's filing.
        crowd[4].Position = new Vector3(0.5f, 0, 296);
        // The first six carry the prepared cases, so none of them may be left dead by the random
        // draw above.
        foreach (var o in crowd.Take(6)) o.GetComponent<Soldier>()!.health = 100;
        var rule = new TargetSearch.ZombieRule(false, true, 0, true);
        for (int round = 0; round < 25; round++)
        {
            host.Step();
            // Put back across the border before each round's first search, so the walk at query 6
            // happens again every round.
            crowd[5].Position = new Vector3(16.5f, 0, 296);
            // Leaves the six prepared objects alone and skips destroyed ones.
            foreach (var o in crowd.Skip(6).Where(o => o && rng.Next(6) == 0))
                switch (rng.Next(4))
                {
                    case 0: o.Position = Spot(); break; // to another cell, or the same
                    // Switches the tag back and forth, so objects leave the searched set and
                    // return to it.
                    case 1: o.Tag = o.Tag == Tags.Soldier ? Tags.Untagged : Tags.Soldier; break;
                    case 2: o.SetActive(!o.ActiveSelf); break;
                    default: if (rng.Next(3) == 0) o.Destroy(); break;
                }
            // Queries 0, 1 and 7 start from fixed places that hit the prepared cases; the others
            // start from random ones.
            for (int q = 0; q < 12; q++)
            {
                // Between searches of a frame a few walk a little (within the grid's slack).
                if (q == 6)
                {
                    // From x 16.5 to 13 it crosses the border at 16. Query 7 searches from x 8,
                    // where it is now 5 units away and beats the object at x 0.5, which is 7.5
                    // away. A search trusting the old cell could miss it.
                    crowd[5].Position = new Vector3(13, 0, 296);
                    foreach (var o in crowd.Skip(6).Where(o => o && rng.Next(8) == 0))
                        o.Position += new Vector3(rng.Next(-2, 3) * 1.4f, 0, rng.Next(-2, 3) * 1.4f);
                }
                var from = q switch
                {
                    0 => new Vector3(1_999_990, 0, 0),
                    1 => new Vector3(8, 0, 200),
                    7 => new Vector3(8, 0, 296),
                    _ => Spot() + new Vector3(rng.Next(3) * 4f, 0, rng.Next(3) * 4f),
                };
                SceneObject? expected = null;
                float bestD = float.PositiveInfinity;
                // Walks the tag's own list and not the crowd, because objects are retagged here.
                // Inactive ones are filtered by hand, since the search must not return them.
                foreach (var o in w.TaggedRaw(Tags.Soldier))
                {
                    if (!o.ActiveInHierarchy || !rule.IsCandidate(o)) continue;
                    float d = Vector3.Distance(from, o.Position);
                    if (d <= limit && d < bestD) { expected = o; bestD = d; }
                }
                Assert.Same(expected, TargetSearch.Nearest(w, Tags.Soldier, from, limit, ref rule, out float got));
                Assert.Equal(bestD, got);
            }
        }
    }

    [Fact]
    public void NearestInSphere_UsesColliders_AndSkipsOtherTags()
    {
        using var host = TestGame.Bare();
        try
        {
            var w = host.World;
            for (int i = 0; i < 3; i++)
            {
                var o = w.Create("Z" + i);
                // Z0 is the nearest at 3 and even carries an Enemy, but has the wrong tag. Z1 at 7
                // and Z2 at 11 are the real choices.
                o.Tag = i == 0 ? Tags.Soldier : Tags.Enemy;
                o.Position = new Vector3(3 + i * 4, 0, 0);
                o.AddComponent(new SphereCollider { Radius = 0.5f });
                o.AddComponent(new Enemy());
            }
            host.Step(1);
            var rule = new TargetSearch.PlayerTowerRule();
            var best = TargetSearch.NearestInSphere(w, Tags.Enemy, Vector3.Zero, 20, ref rule, out float d);
            Assert.Equal("Z1", best!.Name);
            // The distance runs to the object's position; to the collider's surface it would be
            // 6.5.
            Assert.Equal(7, d, 3);
            // Z1's collider begins at 6.5, so a sphere of radius 5 touches no enemy.
            Assert.Null(TargetSearch.NearestInSphere(w, Tags.Enemy, Vector3.Zero, 5, ref rule, out _));
        }
        finally { host.Engine.Shutdown(); }
    }

    /// <summary>
    /// Modes outside the three fall back to 1 here, whereas gas and poison damage fall to 0 for
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.6f)]
    [InlineData(2, 2.5f)]
    [InlineData(3, 1f)]
    [InlineData(-1, 1f)]
    public void DifficultyMultiplier_ByTypeMode(int typeMode, float expected) =>
        Assert.Equal(expected, CombatRules.DifficultyMultiplier(typeMode, new ZombieGenerator { HardMode = 1.6f, HellMode = 2.5f }), 4);

    [Fact]
    public void FireRhythm_FiresWhenSpent_AndNeverWhileDisarmed()
    {
        // The value is the time left until the next shot and starts spent. At two shots a second,
        // firing sets it to 0.5 and the same call takes off its 0.1 s, leaving 0.4.
        float cd = 0;
        Assert.True(CombatRules.FireRhythm(ref cd, 2, false, 0.1f));
        Assert.Equal(0.4f, cd, 4);
        // 0.4 s are still left when the call begins, so it does not fire, though the step uses
        // them up. The disarmed call then holds the shot back, and the last one releases it.
        Assert.False(CombatRules.FireRhythm(ref cd, 2, false, 0.4f));
        Assert.False(CombatRules.FireRhythm(ref cd, 2, true, 0.1f));
        Assert.True(CombatRules.FireRhythm(ref cd, 2, false, 0.1f));
    }

    [Fact]
    public void TurnTowards_KeepsOnlyYaw_AndMovesByFraction()
    {
        using var host = TestGame.Bare();
        try
        {
            var t = host.World.Create("U").Transform;
            // Speed 10 times 1 s is more than a whole turn, so it ends exactly on the target's
            // direction, yaw 90 along x. The height of 8 is ignored.
            CombatRules.TurnTowards(t, new Vector3(10, 8, 0), 10, 1f); // full turn, target above
            Assert.Equal(90, t.Yaw, 1);
            Assert.Equal(0, t.Forward.Y, 4);
            t.Rotation = Quaternion.Identity;
            // 10 times 0.05 s gives a fraction of 0.5, so the turn from 0 to 90 stops at 45.
            CombatRules.TurnTowards(t, new Vector3(10, 0, 0), 10, 0.05f); // half way
            Assert.Equal(45, t.Yaw, 1);
        }
        finally { host.Engine.Shutdown(); }
    }

    // The memo form turns bit for bit as the plain one: standing still (the memo answers), a target
    // that moves, a rotation set from outside between turns, -0 against 0, a changing frame time.
    [Theory]
    [InlineData("still")]
    [InlineData("moving")]
    [InlineData("pushed")]
    [InlineData("signed zero")]
    [InlineData("frame time")]
    public void TurnTowards_MemoTurnsExactlyAsThePlainForm(string kind)
    {
        using var host = TestGame.Bare();
        try
        {
            var plain = host.World.Create("plain").Transform;
            var memoed = host.World.Create("memo").Transform;
            // Carries state from one turn to the next, so it belongs to a single transform.
            var memo = new CombatRules.TurnMemo();
            for (int i = 0; i < 60; i++)
            {
                var target = new Vector3(6, 0, 4);
                float dt = 1 / 60f;
                switch (kind)
                {
                    case "moving": target = new Vector3(6 - i * 0.2f, 0, 4 + (i % 7) * 0.1f); break;
                    case "pushed":
                        // Both get the same new rotation behind the memo's back. A memo that
                        // compared only the target would go on from a rotation that no longer
                        // holds.
                        if (i % 10 == 5) plain.Rotation = memoed.Rotation = MathUtil.YawRotation(i * 13);
                        break;
                    // 0 and -0 compare as equal though their bits differ, so a memo matching
                    // targets by value could return a turn worked out for the other. Halfway
                    // through, the target also jumps to the opposite side.
                    case "signed zero": target = new Vector3(i % 2 == 0 ? 0f : -0f, 0, i < 30 ? -5 : 5); break;
                    // Every third frame is twice as long, so a remembered turn may be reused only
                    // for the same frame time.
                    case "frame time": dt = i % 3 == 0 ? 1 / 30f : 1 / 60f; break;
                }
                CombatRules.TurnTowards(plain, target, 10, dt);
                CombatRules.TurnTowards(memoed, target, 10, dt, ref memo);
                var a = plain.Rotation; var b = memoed.Rotation;
                // Compares the raw bits, because == would let 0 pass for -0 and hide a difference.
                Assert.True(BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
                    && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
                    && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
                    && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W), $"step {i}: {a} vs {b}");
            }
        }
        finally { host.Engine.Shutdown(); }
    }

    /// <summary>
    /// Without the crossroad the index climbs by one and stays at 9, the lane's end. With it the
    /// walk is 2, 3, 5, 7 or 2, 4, 6, 7, so a branch advances in steps of two. An expected -1 marks
    /// a step that depends on the random branch.
    /// </summary>
    [Theory]
    // Layout: crossroad at 2 with two branches, interleaved 3/4, 5/6, meeting at 7; lane ends at 9.
    [InlineData(false, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 9 })]
    [InlineData(true, new[] { 1, 2, -1, -1, 7, 8, 9, 9 })]
    public void Crossroads_WalkTheInterleavedBranches(bool use, int[] expected)
    {
        var rng = new GameRandom(5);
        var w = new Crossroads.Walker();
        // Holds the branch waypoint chosen at random, 3 or 4, so that the next step can be checked
        // against it; -1 means not yet in a branch.
        int branchStart = -1;
        for (int step = 0; step < expected.Length; step++)
        {
            Crossroads.Advance(ref w, 9, use, [2], [2], [7], rng);
            if (expected[step] >= 0) { Assert.Equal(expected[step], w.Index); continue; }
            // Inside the crossroad: first the branch's first waypoint (3 or 4), then two further.
            if (branchStart < 0) { branchStart = w.Index; Assert.InRange(w.Index, 3, 4); Assert.Equal(w.Index - 2, w.GoToWayPoint); }
            else Assert.Equal(branchStart + 2, w.Index);
            Assert.True(w.RandomWaypoint);
        }
        // The walker has left the crossroad by the end, or never entered it, so the flag must be
        // clear.
        Assert.False(w.RandomWaypoint);
    }
}
