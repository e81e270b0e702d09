/*
 * Checks what the game data loads when the save was interrupted, cannot be read, or holds short
 * lists and out-of-range numbers. The tests start from a good save written by a first StateHost,
 * change the files on disk where the case needs it, and call Restart so that a second engine on
 * the same folder loads them through NewGameData. The two engines have only that folder in common.
 * The first host disposes the restarts and compares the errors logged by all of them with the
 * declared ones, so a test that provokes an error has to declare it with ExpectError.
 */
using System.Text.Json.Nodes;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

// The crash test sets the process-wide SafeFile hook (for its own path only).
[Collection("SafeFileHook")]
public class SaveRecoveryTests
{
    /// <summary>
    /// The folder is fresh, so the change is made on new-game data and the save is the first one
    /// there. The caller owns the returned host and must dispose it, which also deletes the folder.
    /// </summary>
    private static StateHost WithSave(Action<GameData> change)
    {
        var s = new StateHost();
        var gd = s.NewGameData();
        change(gd);
        gd.SaveFile();
        return s;
    }

    /// <summary>
    /// Changes the JSON text itself, past GameData's setters, so it can store lengths, kinds and
    /// numbers that those would not write. The save must still be a JSON object at this point.
    /// </summary>
    private static void Edit(StateHost s, Action<JsonObject> edit)
    {
        var node = JsonNode.Parse(File.ReadAllText(s.SavePath))!.AsObject();
        edit(node);
        File.WriteAllText(s.SavePath, node.ToJsonString());
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheLastSaveLoadable()
    {
        using var s = WithSave(gd => gd.SetGoldCoins(1111));
        // The text after the colon is the message of the exception thrown by the hook below, so
        // this also demands that the failed save is logged with its cause.
        s.ExpectError("failed: power lost");
        var gd = s.Restart().NewGameData();
        gd.SetGoldCoins(2222);
        string target = gd.filePath;
        var previous = SafeFile.BeforeRename;
        // The hook is shared by the whole process, so it throws for this save's path only and
        // passes other paths on to the hook that was there before.
        SafeFile.BeforeRename = p => { if (p == target) throw new IOException("power lost"); previous?.Invoke(p); };
        try { Assert.False(gd.SaveFile()); }
        finally { SafeFile.BeforeRename = previous; }

        Assert.False(File.Exists(s.SavePath + ".tmp"));
        var again = s.Restart().NewGameData();
        // 1111 comes from the first save. A null LoadProblem shows that the main file itself was
        // still good and no backup had to step in.
        Assert.Equal(1111, again.GoldCoins);
        Assert.Null(again.LoadProblem);
    }

    [Fact]
    public void EachSaveKeepsThePreviousFileAsBackup()
    {
        using var s = WithSave(gd => gd.SetGoldCoins(10));
        var gd = s.Restart().NewGameData();
        gd.SetGoldCoins(20);
        gd.SaveFile();
        // The comma closes the number, so 10 cannot match the start of a longer value such as 100.
        Assert.Contains("\"_GoldCoins\":10,", File.ReadAllText(s.SavePath + ".bak"));
        Assert.Contains("\"_GoldCoins\":20,", File.ReadAllText(s.SavePath));
    }

    /// <summary>
    /// The two queue cases are valid JSON as a whole, so they fail only when the text inside
    /// _StringQueue is parsed in its turn.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "{\"_GoldCoins\":12",                       // cut short
        "[1,2,3]",                                   // not an object
        "{\"_GoldCoins\":\"lots\"}",                 // wrong kind
        "{\"_StringQueue\":\"[[0,1],\"}",            // queue text broken
        "{\"_StringQueue\":\"{}\"}",                 // queue text not a list
        "",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableSaveIsKeptAndTheBackupRestored(string broken)
    {
        using var s = WithSave(gd => gd.SetGoldCoins(10));
        s.ExpectError("cannot be read");
        var first = s.Restart().NewGameData();
        first.SetGoldCoins(20);
        first.SaveFile(); // .bak now holds 10
        // Only the main file is spoiled; the backup made by the second save stays good.
        File.WriteAllText(s.SavePath, broken);

        var again = s.Restart();
        var gd = again.NewGameData();
        Assert.Equal(10, gd.GoldCoins);
        Assert.Equal(GameData.MsgBackupRestored, gd.LoadProblem);
        var kept = Directory.GetFiles(s.Folder, "savedata.json.corrupt-*");
        Assert.Single(kept);
        Assert.Equal(broken, File.ReadAllText(kept[0]));
        Assert.Matches(@"corrupt-\d{14}$", kept[0]);
        // A readable file is back in place.
        Assert.Equal(10, s.Restart().NewGameData().GoldCoins);
    }

    [Fact]
    public void WithoutAUsableBackupANewGameStarts()
    {
        using var s = WithSave(gd => gd.SetGoldCoins(10));
        // The quote right after "savedata.json" keeps the first text from matching the message
        // about the .bak file, so each file must log an error of its own.
        s.ExpectError("savedata.json' cannot be read").ExpectError("savedata.json.bak' cannot be read either");
        File.WriteAllText(s.SavePath, "not json");
        File.WriteAllText(s.SavePath + ".bak", "nor this");
        var gd = s.Restart().NewGameData();
        Assert.Equal(GameData.MsgNewGame, gd.LoadProblem);
        Assert.Equal(5000, gd.GoldCoins);
        Assert.Equal(0, gd.Tutorial);
        Assert.Single(Directory.GetFiles(s.Folder, "savedata.json.corrupt-*"));
        // Only the main file is moved aside; the useless backup stays where it was, unchanged.
        Assert.Equal("nor this", File.ReadAllText(s.SavePath + ".bak"));
    }

    [Fact]
    public void ShortListsArePaddedFromTheInitialRecord()
    {
        using var s = WithSave(_ => { });
        Edit(s, o =>
        {
            // The stored 3 and 2 stay in front and the rest of the 17 entries come from the
            // initial record, so the third is -1. The edits below do the same with an empty list
            // and with a missing one.
            o["_BuildTurret"] = new JsonArray(3, 2);
            o["_TypeTurret"] = new JsonArray("HQ");
            o["_Soldier"] = new JsonArray(7);
            o["_LevelResearch"] = new JsonArray();
            o.Remove("_LevelSoldier");
            o["_GunHave"] = new JsonArray(2, 1);
        });
        var gd = s.Restart().NewGameData();
        Assert.Equal(17, gd.BuildTurret.Count);
        Assert.Equal([3, 2, -1], gd.BuildTurret.Take(3));
        Assert.Equal(["HQ", "Fence", "Select"], gd.TypeTurret.Take(3));
        Assert.Equal(20, gd.Soldier.Count);
        Assert.Equal(7, gd.Soldier[0]);
        Assert.Equal(Enumerable.Repeat(-1, 5), gd.LevelResearch);
        Assert.Equal(Enumerable.Repeat(-1, 20), gd.LevelSoldier);
        Assert.Equal([2, 1, 0, 0, 0, 0], gd.GunHave);
    }

    [Fact]
    public void LongerListsAreKept()
    {
        using var s = WithSave(_ => { });
        Edit(s, o => o["_GunLevel"] = new JsonArray(1, 2, 3, 4, 5, 5, 1, 2));
        Assert.Equal(8, s.Restart().NewGameData().GunLevel.Count);
    }

    [Fact]
    public void BadQueueEntriesAreDropped()
    {
        using var s = WithSave(_ => { });
        // Only the first and the seventh entry survive. The others have an index outside 0 to 19
        // (25 and -1), a length other than two, a text for a number, or a negative second value
        // (-4).
        Edit(s, o => o["_StringQueue"] = "[[0,100],[25,200],[1],[1,2,3],[\"a\",1],[-1,5],[19,300],[1,-4]]");
        var gd = s.Restart().NewGameData();
        Assert.Equal(2, gd.Queue.Count);
        Assert.Equal([0L, 100L], gd.Queue[0]);
        Assert.Equal([19L, 300L], gd.Queue[1]);
        // The queue text is written anew from the entries that were kept, so the dropped ones do
        // not come back with the next save.
        Assert.Equal("[[0,100],[19,300]]", gd.StringQueue);
        Assert.Null(gd.LoadProblem);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyOrMissingQueueLoadsAsAnEmptyList(string? text)
    {
        // Saves a queue with an entry in it, so that an empty result can only come from the edit.
        using var s = WithSave(gd => gd.SetQueue([[0, 5]]));
        Edit(s, o => { if (text == null) o.Remove("_StringQueue"); else o["_StringQueue"] = text; });
        var gd = s.Restart().NewGameData();
        Assert.NotNull(gd.Queue);
        Assert.Empty(gd.Queue);
        Assert.Equal(0, gd.CheckSoldierCountTutorial(0));
    }

    /// <summary>
    /// The first two cases have the wrong length, the last two an index out of range; a good value
    /// is a pair such as [2,50].
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("[1,2,3]")]
    [InlineData("[9,100]")]
    [InlineData("[-1,100]")]
    public void AMalformedRunningResearchCountsAsNone(string json)
    {
        using var s = WithSave(_ => { });
        Edit(s, o => o["_TimeResearch"] = JsonNode.Parse(json));
        var gd = s.Restart().NewGameData();
        Assert.Empty(gd.TimeResearch);
        // The dropped entry must not block the next research, which is stored as a fresh pair.
        gd.SetTimeResearch(2, 50);
        Assert.Equal([2L, 50L], gd.TimeResearch);
    }

    [Fact]
    public void UntrustedNumbersFallBackToTheInitialRecord()
    {
        using var s = WithSave(_ => { });
        Edit(s, o =>
        {
            o["_Map"] = 12;        // no "Maps/Map12"
            o["_GunID"] = 40;
            o["_Tutorial"] = 4_294_967_301L; // narrows to 5
            o["_Surprise"] = "ignored";
        });
        var gd = s.Restart().NewGameData();
        // Each number is judged by itself: Map and GunID go back to 0 while Tutorial keeps its
        // narrowed 5, and the load as a whole reports no problem.
        Assert.Equal(0, gd.Map);
        Assert.Equal(0, gd.GunID);
        Assert.Equal(5, gd.Tutorial);
        Assert.Null(gd.LoadProblem);
    }
}

/// <summary>
/// Keeps these tests from running beside other collections, whose saves would otherwise pass
/// through the swapped hook.
/// </summary>
[CollectionDefinition("SafeFileHook", DisableParallelization = true)]
public class SafeFileHookCollection;
