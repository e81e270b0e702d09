using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

public class TowerSoakTests
{
    /// <summary>Towers hold the test lane against the mixed stream for five simulated minutes,
    /// reloaded as a player would: no errors, zombies fall, pay and leave, shots come and go.</summary>
    [Fact]
    public void Towers_HoldALaneAgainstAMixedStream_ForFiveMinutes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "holdout-soak-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new EngineOptions { Clock = new FakeClock(), Seed = 11, DataFolder = dir, LogSink = _ => { } });
        try
        {
            Holdout.App.GameSetup.RegisterAll(host.Engine);
            host.Engine.Scenes.LoadNow(LaneTestScene.Name);
            var w = host.World;
            // Only the towers fight: the scene's test sentries go.
            foreach (var s in w.FindObjectsOfType<LaneTestSentry>()) s.Owner.Destroy();
            var towers = LaneTowers.Add(w);
            host.Step(1);
            var gd = w.FindWithTag(Tags.GameData)!.GetComponent<GameData>()!;
            long goldBefore = gd.GoldCoins;

            var dead = new HashSet<Enemy>();
            var kinds = new HashSet<string>();
            var shots = new HashSet<Bullet>();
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
                foreach (var b in w.FindObjectsOfType<Bullet>()) shots.Add(b);
                foreach (var t in towers)
                    if (t && t.ammo < t.maxAmmo / 4) { t.ammo = t.maxAmmo; t.Setammo(); }
            }

            Assert.True(host.Engine.Log.ErrorCount == 0, string.Join("\n", host.Engine.Log.Lines.Where(l => l.StartsWith("[error]")).Take(3)));
            Assert.True(dead.Count >= 60, $"only {dead.Count} zombies fell");
            Assert.True(kinds.Count >= 8, $"only {kinds.Count} kinds fell: {string.Join(", ", kinds)}");
            Assert.True(gd.GoldCoins >= goldBefore + 15L * dead.Count / 2, "fallen zombies paid too little");
            Assert.True(shots.Count > 300);
            // Finished shots and corpses leave the scene.
            Assert.True(w.FindObjectsOfType<Bullet>().Count < 30, $"{w.FindObjectsOfType<Bullet>().Count} shots still in the air");
            var corpses = w.FindObjectsOfType<Enemy>().Where(e => e.ZombieDie).ToList();
            Assert.True(corpses.Count < 20, $"{corpses.Count} corpses: " + string.Join(", ", corpses.Take(8).Select(e => e.Owner.Name + " " + e.animator?.State + " " + e.animator?.StateTime.ToString("0.0") + " stun=" + e.Stun)));
            Assert.All(towers, t => Assert.True(t, "a tower fell"));
        }
        finally
        {
            host.Engine.Shutdown();
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
