/*
 * Tests the test kit itself: how TestGame judges logged errors when disposed, who deletes the data
 * folder, and in which order a setup is applied. The first tests call Dispose by hand because the
 * exception it throws is what they check. The last one scans the source of the test project for
 * engines and temp folders made outside the kit.
 */
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Xunit.Sdk;

namespace Holdout.Tests;

public class TestGameTests
{
    [Fact]
    public void AnUndeclaredErrorFailsTheTestAndNamesIt()
    {
        var game = TestGame.Bare();
        game.Log.Warn("only a warning");
        game.Log.Error("the tower fell through the floor");
        var e = Assert.Throws<XunitException>(game.Dispose);
        Assert.Contains("the tower fell through the floor", e.Message);
        Assert.DoesNotContain("only a warning", e.Message);
    }

    [Fact]
    public void ADeclaredErrorPassesAndOneNeverLoggedFails()
    {
        var game = TestGame.Bare().ExpectError("cannot be read");
        game.Log.Error("Save file 'x' cannot be read: cut short");
        game.Dispose();

        var quiet = TestGame.Bare().ExpectError("cannot be read");
        // A declared error that never comes fails the test as well, so a stale ExpectError cannot
        // linger. The message gives the missing text in quotes.
        var e = Assert.Throws<XunitException>(quiet.Dispose);
        Assert.Contains("\"cannot be read\"", e.Message);
    }

    [Fact]
    public void TheGameDeletesItsOwnFolderAndARestartSharesItAndIsCheckedWithIt()
    {
        var game = TestGame.Bare();
        File.WriteAllText(Path.Combine(game.Folder, "note.txt"), "x");
        var again = game.Restart();
        Assert.Equal(game.Folder, again.Folder);
        Assert.Equal("x", File.ReadAllText(Path.Combine(again.Folder, "note.txt")));
        again.Log.Error("restart broke");
        // Declared on the owner, and only after the restart logged it: errors and declarations are
        // compared once, when the owner is disposed, over both games together.
        game.ExpectError("restart broke");
        game.Dispose();
        Assert.False(Directory.Exists(game.Folder));

        var kept = TestGame.NewFolder();
        try
        {
            // Folder is set here, so ownsFolder is false and Dispose leaves the folder for the
            // test to delete.
            new TestGame(new TestGameSetup { Folder = kept }).Dispose();
            Assert.True(Directory.Exists(kept)); // a folder given to the game is not its own
        }
        finally { Directory.Delete(kept, true); }
    }

    [Fact]
    public void SetupAppliesFlagsClockSaveSceneAndMode()
    {
        var clock = new FakeClock(1_900_000_000);
        using var game = new TestGame(new TestGameSetup
        {
            Content = true,
            Flags = new[] { "skip-tutorial" },
            Clock = clock,
            PrepareSave = gd => gd.SetGoldCoins(4321),
            Scene = "Defense",
            Mode = GameMode.Attacker,
            Steps = 1,
        });
        Assert.Contains("skip-tutorial", game.Engine.Flags);
        Assert.Same(clock, game.Clock);
        Assert.Equal("Defense", game.Engine.Scenes.Current);
        // The 4321 has gone through the disk: PrepareSave set it on the Title scene's data and
        // saved it, and the Defense scene loaded it again.
        Assert.Equal(4321, GameManager.instance!.GD.GoldCoins);
        Assert.Equal(GameMode.Attacker, GameManager.instance.gameMode);
    }

    /// <summary>Tests start engines only through the kit, so every one is checked and cleaned up.</summary>
    [Fact]
    public void TestsStartEnginesOnlyThroughTheKit()
    {
        // The word boundary lets longer type names that merely begin with Engine pass. The files
        // are matched as raw text, so a hit inside a comment or a string counts too.
        var made = new System.Text.RegularExpressions.Regex(@"new (HeadlessHost|Engine|EngineOptions)\b|Path\.GetTempPath\(|CreateTempSubdirectory\(");
        var root = Path.Combine(TestPaths.RepoRoot, "tests", "Holdout.Tests");
        var offenders = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && Path.GetFileName(f) is not ("TestGame.cs" or "TestGameTests.cs"))
            .Where(f => made.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(root, f));
        Assert.Empty(offenders);
    }
}
