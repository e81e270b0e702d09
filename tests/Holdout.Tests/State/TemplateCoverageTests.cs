/*
 * Registers the game's content on an engine, loads the data tables and collects the template paths
 * they name that have no registered template. Paths starting with a Pending prefix are left out,
 * so a prefix must go from that list once its templates exist, or gaps there stay unseen.
 */
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

public class TemplateCoverageTests
{
    // Families whose templates arrive with later work (civilians, attack-map worlds).
    private static readonly string[] Pending = { "Civilian/", "Maps/World" };

    [Fact]
    public void EveryTemplateTheDataNames_IsRegistered()
    {
        var engine = new Engine(new EngineOptions { DataFolder = Directory.CreateTempSubdirectory("holdout-tpl").FullName, LogSink = _ => { } });
        try
        {
            Holdout.App.GameSetup.RegisterAll(engine);
            var tables = GameTables.Load(engine.Assets);
            var missing = DataAssets.ReferencedTemplatePaths(tables)
                .Where(p => !Pending.Any(p.StartsWith))
                .Where(p => !engine.Assets.HasTemplate(p))
                .ToList();
            // Lists all missing paths at once, so one run shows the whole gap.
            Assert.True(missing.Count == 0, "Templates named by the data but not registered: " + string.Join(", ", missing));
        }
        finally { engine.Shutdown(); Directory.Delete(engine.DataFolder, true); }
    }
}
