/*
 * Checks that the chosen map and difficulty go from the command line into the stored preferences,
 * and that bad choices are refused.
 */
using Holdout.App;

namespace Holdout.Tests.App;

public class MapOptionTests
{
    [Fact]
    public void MapAndDifficulty_AreStoredBeforeTheFirstScene_AMapWithoutATableIsRefused()
    {
        using var game = TestGame.WithContent();
        var o = CommandLine.Parse(new[] { "--map", "-99", "--difficulty", "2" });
        GameSetup.StoreMapChoice(game.Engine, o);
        Assert.Equal(-99, game.Engine.Prefs.GetInt("Map"));
        Assert.Equal(2, game.Engine.Prefs.GetInt("TypeMode"));

        var bad = CommandLine.Parse(new[] { "--map", "42" });
        var e = Assert.Throws<CommandLineException>(() => GameSetup.StoreMapChoice(game.Engine, bad));
        Assert.Contains("Maps/Attacker42", e.Message);
        // The refused map leaves the earlier choice untouched.
        Assert.Equal(-99, game.Engine.Prefs.GetInt("Map"));
        // Difficulty is checked while parsing; a map only against the loaded content.
        Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--difficulty", "3" }));
    }
}
