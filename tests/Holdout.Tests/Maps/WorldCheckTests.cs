/*
 * Loads each campaign world at three difficulties, plus the prologue, and checks that the scene is
 * complete enough to play: lane, finish line, boss barracks, civilians and bounds. Each case
 * builds its own game, gathers its findings in one list and asserts once at the end, so a single
 * run reports several faults of a map. A separate test compares the Attacker tables with the world
 * templates without loading a scene.
 */
using Holdout.Game;
using Holdout.Maps;
using Holdout.Maps.Worlds;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Maps;

/// <summary>Every campaign world at every difficulty, in the real "Attacker" scene.</summary>
public class WorldCheckTests
{
    /// <summary>
    /// Gives three cases for each campaign world and one for the prologue, which is checked at
    /// difficulty 0 alone.
    /// </summary>
    public static TheoryData<int, int> MapsAndDifficulties()
    {
        var d = new TheoryData<int, int>();
        for (int map = 0; map < CampaignWorlds.Count; map++)
            for (int mode = 0; mode <= 2; mode++) d.Add(map, mode);
        d.Add(GameTables.PrologueMap, 0);
        return d;
    }

    [Theory]
    [MemberData(nameof(MapsAndDifficulties))]
    public void TheWorldLoadsWhole_WithItsLaneArenaAndBarracks_AndStaysInBounds(int map, int mode)
    {
        using var game = new ArmyFixture(map: map, typeMode: mode, keepZombies: true);
        game.Step(3);
        var w = game.World;
        var gm = game.GM;
        var problems = new List<string>();
        // A warning or an unregistered type in the log fails the map even when the scene came up.
        foreach (var line in game.Log.Lines)
            if (line.Contains("not registered", StringComparison.Ordinal) || line.StartsWith("[warn]", StringComparison.Ordinal))
                problems.Add("log: " + line);
        if (Waypoints.points.Count < 2) problems.Add($"lane has {Waypoints.points.Count} waypoints");
        foreach (var tag in new[] { Tags.StationHQ, Tags.FinishLine, Tags.Block })
        {
            // The tag search leaves out an inactive finish line, so a linked but inactive trigger
            // is added by hand; the expected total stays at one.
            int n = w.FindObjectsWithTag(tag).Length + (tag == Tags.FinishLine && gm.VictoryTrigger != null && !gm.VictoryTrigger.ActiveInHierarchy ? 1 : 0);
            if (n != 1) problems.Add($"{n} objects tagged {tag}");
        }
        if (gm.VictoryTrigger == null) problems.Add("no finish line linked");
        if (gm.blockWay == null) problems.Add("no arena gate linked");
        if (gm.animatorBarricade == null) problems.Add("no barricade linked");

        var sg = gm.SG!;
        var bossBarracks = w.FindObjectsOfType<Turret>().Where(t => t.BarrackBoss).Select(t => t.NumberBossBarrack).OrderBy(n => n).ToList();
        // Barrack numbers must match the table's indexes without gaps or repeats: three entries
        // need exactly 0, 1, 2, while 0, 0, 2 fails. An empty table requires that no boss barracks
        // stand.
        if (!bossBarracks.SequenceEqual(Enumerable.Range(0, sg.BarrackBoss.Count)))
            problems.Add($"boss barracks {string.Join(",", bossBarracks)} for {sg.BarrackBoss.Count} BarrackBoss entries");
        if (string.IsNullOrWhiteSpace(sg.Name)) problems.Add("the table has no Name");
        if (w.FindObjectsOfType<Enemy>().Count == 0) problems.Add("no zombie stands on the map");

        // Guards and the mission's fate follow the scene's first civilian: it must be the commander
        // when there is one, else the civilian whose death fails the mission.
        var civilians = w.FindObjectsOfType<Civilian>(true);
        foreach (var cp in w.FindObjectsOfType<CheckPointTrigger>(true).Where(c => c.Civilian && c._civilian == null))
            problems.Add($"checkpoint '{cp.Owner.Name}' made no civilian");
        var first = gm._Civilian;
        // Comparing with true makes a missing first civilian count as wrong too.
        if (civilians.Any(c => c.Commander) && first?.Commander != true) problems.Add("the commander is not the first civilian");
        else if (civilians.Any(c => c.GameOver) && first?.GameOver != true) problems.Add("the mission's civilian is not the first civilian");
        if (civilians.Any(c => !c.Quest) && CivilianWaypoints.points.Count < 2) problems.Add("an escort civilian without an escort lane");
        if (civilians.Any(c => c.Quest) && CivilianQuestWaypoints.points.Count < 2) problems.Add("a quest civilian without a quest lane");

        foreach (var o in w.Objects.Where(o => !o.IsDestroyed))
        {
            var p = o.Position;
            // X has separate lower and upper limits, while Z is symmetric around zero. Height is
            // not checked.
            if (p.X < WorldKit.MinX || p.X > WorldKit.MaxX || MathF.Abs(p.Z) > WorldKit.MaxZ)
                problems.Add($"'{o.Name}' at {p} is out of bounds");
        }
        // Repeated findings are merged and the message stops at 20, so one broken prefab does not
        // flood the output.
        Assert.True(problems.Count == 0, $"map {map} difficulty {mode}:\n" + string.Join("\n", problems.Distinct().Take(20)));
    }

    [Fact]
    public void EveryAttackerTableHasItsWorld()
    {
        using var game = TestGame.WithContent();
        var t = GameTables.Load(game.Engine.Assets);
        var missing = t.AttackerMaps.Keys.Where(n => !game.Engine.Assets.HasTemplate(DataAssets.WorldTemplate(n))).ToList();
        Assert.Empty(missing);
        // The extra one is the prologue, which has a table but is not counted among the campaign
        // worlds.
        Assert.True(t.AttackerMaps.Count >= CampaignWorlds.Count + 1);
    }
}
