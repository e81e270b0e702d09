using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

public class TemplateCoverageTests
{
    // Families whose templates arrive with later work (soldiers, civilians, attack-map worlds).
    private static readonly string[] Pending = { "Soldier/", "Civilian/", "Maps/World" };

    [Fact]
    public void EveryTemplateTheDataNames_IsRegistered()
    {
        using var game = TestGame.WithContent();
        var engine = game.Engine;
        var tables = GameTables.Load(engine.Assets);
        var missing = DataAssets.ReferencedTemplatePaths(tables)
            .Where(p => !Pending.Any(p.StartsWith))
            .Where(p => !engine.Assets.HasTemplate(p))
            .ToList();
        Assert.True(missing.Count == 0, "Templates named by the data but not registered: " + string.Join(", ", missing));
    }
}
