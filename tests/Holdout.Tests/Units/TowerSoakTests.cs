using Holdout.Platform;
using Holdout.State;
using Holdout.Tools;
using Holdout.Units;

namespace Holdout.Tests.Units;

public class TowerSoakTests
{
    /// <summary>Towers hold the test lane against the mixed stream for five simulated minutes,
    /// reloaded as a player would: no errors, zombies fall, pay and leave, shots come and go.</summary>
    [Fact]
    public void Towers_HoldALaneAgainstAMixedStream_ForFiveMinutes()
    {
        using var host = TestGame.WithContent(seed: 11);
        host.Engine.Scenes.LoadNow(LaneTestScene.Name);
        var w = host.World;
        // Only the towers fight: the scene's test sentries go.
        foreach (var s in w.FindObjectsOfType<LaneTestSentry>()) s.Owner.Destroy();
        var towers = w.FindObjectsOfType<Turret>().Where(t => !t.Fence && !t.HQ).ToList();
        Assert.Equal(3, towers.Count);
        host.Step(1);
        var gd = w.FindWithTag(Tags.GameData)!.GetComponent<GameData>()!;
        long goldBefore = gd.GoldCoins;

        var dead = new HashSet<Enemy>();
        var kinds = new HashSet<string>();
        // Shots by creation number: a pooled shell is a new shot on each use.
        var shots = new Dictionary<long, int>();
        int maxAlive = 0;
        for (int frame = 0; frame < 60 * 300; frame++)
        {
            host.Step(1);
            if (frame % 10 != 0) continue;
            int alive = 0;
            foreach (var e in w.FindObjectsOfType<Enemy>())
            {
                if (e.ZombieDie) { if (dead.Add(e)) kinds.Add(e.Owner.Name); }
                else alive++;
            }
            maxAlive = Math.Max(maxAlive, alive);
            foreach (var b in w.FindObjectsOfType<Bullet>()) shots.TryAdd(b.Owner.Id, frame);
            foreach (var t in towers)
                if (t && t.ammo < t.maxAmmo / 4) { t.ammo = t.maxAmmo; t.Setammo(); }
        }

        Assert.True(host.Engine.Log.ErrorCount == 0, string.Join("\n", host.Engine.Log.Lines.Where(l => l.StartsWith("[error]")).Take(3)));
        Assert.True(dead.Count >= 60, $"only {dead.Count} zombies fell");
        Assert.True(kinds.Count >= 8, $"only {kinds.Count} kinds fell: {string.Join(", ", kinds)}");
        Assert.True(gd.GoldCoins >= goldBefore + 15L * dead.Count / 2, "fallen zombies paid too little");
        var ws = w.FindWithTag(Tags.GameManager)!.GetComponent<Holdout.Maps.WaveSpawner>()!;
        // Every death is reported once, except those of zombies made by other zombies (a boomer
        // that blows itself up reports without dying as a kill).
        int reportable = dead.Count(e => !e.Spawn);
        Assert.InRange(ws.ClearedZombies, reportable, reportable + 10);
        Assert.True(shots.Count > 300);
        // No shot outlives a few seconds: each one hits, runs out or loses its target.
        var stale = w.FindObjectsOfType<Bullet>().Where(b => shots.TryGetValue(b.Owner.Id, out int f) && f < 60 * 295).ToList();
        Assert.True(stale.Count == 0, $"{stale.Count} shots older than 5 s: " + string.Join(", ", stale.Take(5).Select(b => $"{b.Owner.Name} {b.Position} tgt={b.target?.Name}")));
        // The dead leave at the end of their death animation (a killed attacker too).
        var corpses = w.FindObjectsOfType<Enemy>().Where(e => e.ZombieDie).ToList();
        Assert.True(corpses.Count < 10, $"{corpses.Count} corpses: " + string.Join(", ", corpses.Take(8).Select(e => e.Owner.Name + " " + e.animator?.State)));
        Assert.All(towers, t => Assert.True(t, "a tower fell"));
    }
}
