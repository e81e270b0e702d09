/*
 * Checks the live save record, GameData: its setters, its lists and which changes reach the disk.
 * A setter stores its value at once and returns a handle that finishes a frame later; structural
 * setters also write the whole record to the save file. The remaining tests cover gun lists that
 * grow, the single research slot, the tutorial's soldier counts and calls with indexes outside the
 * lists.
 */
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

public class GameDataTests
{
    [Fact]
    public void GameDataIsFoundByItsTag()
    {
        using var s = new StateHost();
        var obj = GameData.CreateIn(s.Host.World);
        Assert.Equal(Tags.GameData, obj.Tag);
        Assert.Same(obj.GetComponent<GameData>(), GameData.Find(s.Host.World));
        Assert.EndsWith("/savedata.json", obj.GetComponent<GameData>()!.filePath);
    }

    [Fact]
    public void SettersStoreAtOnceAndEndAfterOneFrame()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        // The value can be read straight after the call; the handle matters just to code that
        // waits for the frame.
        var h = gd.SetHPHQ(250);
        Assert.Equal(250, gd.HPHQ);
        Assert.False(h.IsDone);
        s.Host.Step();
        Assert.True(h.IsDone);
    }

    [Fact]
    public void StructuralSettersWriteTheFileAndOthersDoNot()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        string File() => System.IO.File.ReadAllText(s.SavePath);
        // Changes memory alone, so the file still shows 0 for soldier 0 until the next structural
        // setter writes the record.
        gd.SetSoldier(0, 5);
        Assert.Contains("\"_Soldier\":[0,", File());
        gd.SetBuildTurret(2, 0);
        // The third entry is plot 2, which starts at -1, so a 0 there proves that the file was
        // rewritten.
        Assert.Contains("\"_BuildTurret\":[0,0,0,", File());
        Assert.Contains("\"_Soldier\":[5,", File()); // pending values ride along
        gd.SetTutorial(3);
        Assert.Contains("\"_Tutorial\":3", File());
    }

    [Fact]
    public void GunListsPadToSixAndGrowOnDemand()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        gd._GunHave = [4, 1];
        // A stored list of two reads back padded with zeros to six; setting index 7 then stretches
        // it to eight.
        Assert.Equal([4, 1, 0, 0, 0, 0], gd.GunHave);
        gd.SetGunHave(7, 1);
        Assert.Equal(8, gd.GunHave.Count);
        Assert.Equal(1, gd.GunHave[7]);
        // The setter adds to the count instead of replacing it: 1 + 2 gives 3.
        gd.SetGunHave(7, 2);
        Assert.Equal(3, gd.GunHave[7]);
        gd._GunLevel = [];
        Assert.Equal(6, gd.GunLevel.Count);
        // Live lists: an in-place change is the record's change.
        gd.GunLevel[2] = 5;
        Assert.Equal(5, gd._GunLevel[2]);
    }

    [Fact]
    public void OnlyOneResearchRunsAndCompletingEmptiesIt()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        gd.SetTimeResearch(1, 500);
        // Research 1 already holds the slot, so this call changes nothing and the pair stays [1,
        // 500].
        gd.SetTimeResearch(3, 900);
        Assert.Equal([1L, 500L], gd.TimeResearch);
        gd.SetLevelResearch(1, 0);
        Assert.Empty(gd.TimeResearch);
        Assert.Equal(0, gd.LevelResearch[1]);
        gd.SetLevelResearch(99, 3); // out of range: still empties, nothing else
        Assert.Empty(gd.TimeResearch);
    }

    [Theory]
    [InlineData(8, true, 10)]
    [InlineData(7, false, 9)]
    public void TutorialSoldierChecksCountQueuedAndWaiting(int waiting, bool enough, int count)
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        // Soldier 0 is queued twice, so 8 waiting makes 10, which is enough, while 7 makes 9,
        // which is not. The entry for soldier 1 must not count.
        gd.SetQueue([[0, 100], [1, 200], [0, 300]]);
        gd.SetSoldier(0, waiting);
        Assert.Equal(enough, gd.CheckSoldierNumberTutorial(0));
        Assert.Equal(count, gd.CheckSoldierCountTutorial(0));
        Assert.Equal(0, gd.CheckSoldierCountTutorial(3));
        Assert.False(gd.CheckSoldierNumberTutorial(3));
        Assert.Equal(23, gd.MaxTutorial());
    }

    [Fact]
    public void SettersOutsideTheListsAreLoggedAndIgnored()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        var before = SaveFileFormat.Write(gd);
        gd.SetBuildTurret(99, 1);
        gd.SetBuildTurret(-1, 1);
        gd.SetTypeTurret(40, "X");
        // With 20 soldiers, index 20 is the first one past the end, as 5 is for research below.
        gd.SetSoldier(20, 1);
        gd.SetLevelSoldier(-3, 1);
        gd.SetTimeResearch(5, 100);
        gd.SetGunHave(-1, 1);
        Assert.Equal(before, SaveFileFormat.Write(gd));
        Assert.Contains(s.Engine.Log.Lines, l => l.Contains("SetBuildTurret") && l.Contains("ignored"));
    }

    [Fact]
    public void SettersStillStoreOnAnInactiveObject()
    {
        using var s = new StateHost();
        var gd = s.NewGameData();
        // An inactive object has no coming frame to finish the handle, so it must come back
        // already done or a waiting caller would never go on.
        gd.Owner.SetActive(false);
        var h = gd.SetGems(42);
        Assert.Equal(42, gd.Gems);
        Assert.True(h.IsDone);
    }
}
