/*
 * Exercises soldier training in a base scene, first by calling the queue directly with chosen
 * training times, then by pressing the army panel's cards, where lock, tutorial step, cap and gold
 * decide whether a soldier is queued. Saved queue entries hold a soldier type and a finish time,
 * and the queue's SB list groups neighbours of one type for display. Time has two parts: advancing
 * the clock moves the epoch that finish times are compared with, while stepping the host runs the
 * frames that act on it. Tests therefore move the clock first, then step, then read the game data.
 */
using System.Text.Json;
using Holdout.Base;
using Holdout.Game;
using Holdout.State;
using Holdout.Tests.Game;

namespace Holdout.Tests.Base;

/// <summary>The training queue on a fake clock in a real base scene, soldiers 0 and 1 unlocked.</summary>
public class QueueTests
{
    private static DefenseFixture Base(Action<GameData>? more = null) => new(gd =>
    {
        gd.SetTutorial(23);
        gd.SetGoldCoins(100_000);
        gd.SetLevelSoldier(0, 0);
        gd.SetLevelSoldier(1, 0);
        // Runs after the defaults, so a test can override any of them or add a saved queue before
        // the scene is built.
        more?.Invoke(gd);
    });

    private static QueueSystem Q(DefenseFixture f) => f.GM.queue!;
    private static long Now(DefenseFixture f) => f.Clock.Epoch;
    /// <summary>
    /// Each queue entry is a pair, soldier type at index 0 and finish time in epoch seconds at
    /// index 1.
    /// </summary>
    private static List<long> Finishes(DefenseFixture f) => f.GD.Queue.Select(e => e[1]).ToList();

    /// <summary>
    /// Each soldier starts when the one before it ends, so 30, 30 and 12 seconds finish at t0 + 30,
    /// + 60 and + 72. The two of type 0 share a group, and only the group at the front shows a
    /// progress bar.
    /// </summary>
    [Fact]
    public void AddingTheSameSoldier_JoinsTheLastGroup_AnotherStartsANewOne()
    {
        using var f = Base();
        var q = Q(f);
        long t0 = Now(f);
        q.AddSoldier(0, 30);
        q.AddSoldier(0, 30);
        q.AddSoldier(1, 12);
        f.Host.Step(1);
        Assert.Equal(new[] { t0 + 30, t0 + 60, t0 + 72 }, Finishes(f));
        Assert.Equal(2, q.SB.Count);
        Assert.Equal((2, 0), (q.SB[0].TotalSoldier, q.SB[0].ShowNumber));
        Assert.Equal((1, 1), (q.SB[1].TotalSoldier, q.SB[1].ShowNumber));
        Assert.True(q.SB[0].BarBuilder!.Visible);
        Assert.False(q.SB[1].BarBuilder!.Visible);
    }

    [Fact]
    public void PassedFinishTimes_CompleteOneAFrame_AndJoinTheArmy()
    {
        using var f = Base();
        var q = Q(f);
        q.AddSoldier(0, 10);
        q.AddSoldier(0, 10);
        q.AddSoldier(1, 10);
        // All three finish times (+10, +20, +30) are now past, yet each frame takes just one
        // soldier off the queue, so the count goes 2, 1, 0 over three steps.
        f.Clock.Advance(1000);
        int before0 = f.GD.Soldier[0], before1 = f.GD.Soldier[1];
        f.Host.Step(1);
        Assert.Equal(2, f.GD.Queue.Count);
        f.Host.Step(1);
        Assert.Single(f.GD.Queue);
        f.Host.Step(1);
        Assert.Empty(f.GD.Queue);
        Assert.Equal(before0 + 2, f.GD.Soldier[0]);
        Assert.Equal(before1 + 1, f.GD.Soldier[1]);
        Assert.Empty(q.SB);
        Assert.Equal(3, q.Completed);
    }

    /// <summary>
    /// The saved queue has two finish times already past and one 300 seconds after the base time,
    /// which is what the remaining text of 5 minutes 0 seconds is counted from.
    /// </summary>
    [Fact]
    public void SoldiersFinishedWhileTheGameWasClosed_CompleteAfterLoading()
    {
        long past = 1_800_000_000 - 500;
        using var f = Base(gd => gd.SetQueue(new List<List<long>> { new() { 0, past }, new() { 0, past + 10 }, new() { 1, 1_800_000_000 + 300 } }));
        // Two frames ran in the fixture already: both past soldiers are done, the third still trains.
        f.Host.Step(2);
        Assert.Single(f.GD.Queue);
        Assert.Equal(2, f.GD.Soldier[0]);
        Assert.Equal("5 min. 0 s. ", Q(f).SB[0].TextTime!.Content);
    }

    [Fact]
    public void CancellingTheLoneSoldierInTraining_RestartsTheNextFromNow()
    {
        using var f = Base();
        var q = Q(f);
        long gold = f.GD.GoldCoins;
        long t0 = Now(f);
        q.AddSoldier(1, 12);
        q.AddSoldier(0, 10);
        q.AddSoldier(0, 10);
        f.Clock.Advance(5);
        f.Host.Step(1);
        // The cancelled soldier was in training and alone in its group, so its unfinished time is
        // dropped: the next two end at now + 10 and now + 20, not at t0 + 22 and t0 + 32.
        q.SB[0].CancelBuild();
        f.Host.Step(1);
        long now = Now(f);
        Assert.Equal(new[] { now + 10, now + 20 }, Finishes(f));
        // AddSoldier takes no gold itself; the card does that. The refund therefore lifts the
        // balance above its starting value by one price.
        Assert.Equal(gold + GameManager.SoldierRow(1)!.Price, f.GD.GoldCoins);
        Assert.Single(q.SB);
        Assert.Equal(2, q.SB[0].TotalSoldier);
        _ = t0;
    }

    [Fact]
    public void CancellingASecondSoldier_MovesEveryLaterOneEarlierByItsTime()
    {
        using var f = Base();
        var q = Q(f);
        long t0 = Now(f);
        q.AddSoldier(0, 30);
        q.AddSoldier(0, 30);
        q.AddSoldier(1, 12);
        q.AddSoldier(1, 12);
        f.Host.Step(1);
        // The first group's cancel takes its last soldier (the second 0); rows train for their table time.
        long t = GameManager.SoldierRow(0)!.TimeSpawn;
        q.SB[0].CancelBuild();
        f.Host.Step(1);
        // The finish times were t0 + 30, 60, 72 and 84. Removing the one at 60 pulls the later two
        // forward by the table's training time, not by the 30 seconds passed to AddSoldier.
        Assert.Equal(new[] { t0 + 30, t0 + 72 - t, t0 + 84 - t }, Finishes(f));
        // A later group's cancel moves only what follows it.
        long t1 = GameManager.SoldierRow(1)!.TimeSpawn;
        var before = Finishes(f);
        q.SB[1].CancelBuild();
        f.Host.Step(1);
        // The cancelled soldier was the last in the queue, so nothing follows it and the two
        // remaining times stay as they were.
        Assert.Equal(new[] { before[0], before[1] }, Finishes(f));
        _ = t1;
    }

    [Fact]
    public void CancelOnAnEmptyGroup_DoesNothing()
    {
        using var f = Base();
        var q = Q(f);
        q.AddSoldier(0, 10);
        var g = q.SB[0];
        // Emptying the group by hand leaves its soldier in the saved queue, so the test can tell
        // that cancelling neither removes that entry nor refunds gold.
        g.DataTime.Clear();
        long gold = f.GD.GoldCoins;
        g.CancelBuild();
        f.Host.Step(1);
        Assert.Single(f.GD.Queue);
        Assert.Equal(gold, f.GD.GoldCoins);
    }

    [Fact]
    public void CancelAll_RefundsAndEmpties_Skip_FinishesEverySoldier()
    {
        using var f = Base();
        var q = Q(f);
        long gold = f.GD.GoldCoins;
        q.AddSoldier(0, 10); q.AddSoldier(1, 10); q.AddSoldier(1, 10);
        q.CancelAllSoldier();
        f.Host.Step(1);
        var rows = GameManager._SoldierGenerator!.DataSoldier;
        Assert.Equal(gold + rows[0].Price + 2 * rows[1].Price, f.GD.GoldCoins);
        Assert.Empty(f.GD.Queue);
        Assert.Empty(q.SB);

        q.AddSoldier(0, 10); q.AddSoldier(1, 10); q.AddSoldier(1, 10);
        // The skip is granted by the ad: once it has been watched, one frame is enough for all
        // three soldiers, unlike the one a frame of normal completion. Time scale must be back at
        // 1 afterwards, and the list of shown soldiers holds two entries for three soldiers of two
        // types.
        f.GM.AdsTraining();
        Assert.True(f.WatchAd());
        f.Host.Step(1);
        Assert.Empty(f.GD.Queue);
        Assert.Equal((1, 2), (f.GD.Soldier[0], f.GD.Soldier[1]));
        Assert.Equal(1f, f.Host.World.Time.TimeScale);
        Assert.Equal(2, q._ShowSoldier.Count);
    }

    /// <summary>
    /// Hours are dropped, not folded into minutes: 3605 seconds is 1 hour, 0 minutes and 5 seconds
    /// and reads as 0 min. 5 s. Below one minute the minutes part is left out.
    /// </summary>
    [Theory]
    [InlineData(95, "1 min. 35 s. ")]
    [InlineData(35, "35 s. ")]
    [InlineData(60, "1 min. 0 s. ")]
    [InlineData(3605, "0 min. 5 s. ")]
    public void TimeText_ShowsMinutesAndSeconds_WithoutHours(long left, string expected) =>
        Assert.Equal(expected, QueueSystem.TimeText(left));

    /// <summary>
    /// The fill is the elapsed share, 1 - left / spawn. With 12 seconds left of 10 that would be
    /// -0.2, which is held at 0, and a training time of zero counts as full instead of dividing by
    /// it.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0.5f)]
    [InlineData(10, 12, 0f)]
    [InlineData(0, 5, 1f)]
    public void Fill_IsAClampedFraction(long spawn, long left, float expected) =>
        Assert.Equal(expected, QueueSystem.Fill(spawn, left), 3);
}

/// <summary>Training requests from the army panel's cards.</summary>
public class TrainingRequestTests
{
    private static DefenseFixture Base(int tutorial = 23, long gold = 100_000, Action<GameData>? more = null) => new(gd =>
    {
        gd.SetTutorial(tutorial);
        gd.SetGoldCoins(gold);
        gd.SetLevelSoldier(0, 0);
        gd.SetLevelSoldier(1, 0);
        more?.Invoke(gd);
    });

    private static ArmyStat Card(DefenseFixture f, int id) => f.GM.queue!._ArmyStat[id];

    private static void Request(DefenseFixture f, int id, int times = 1)
    {
        // A card holds one pending request for about 0.1 seconds, so the 0.12 second wait lets
        // each one land before the next press.
        for (int i = 0; i < times; i++) { Card(f, id).ChooseSoldier(); f.Host.RunSeconds(0.12f); }
    }

    [Fact]
    public void TheCapCountsTheQueue_AndWarns()
    {
        using var f = Base(more: gd => gd.SetSoldier(0, 10));
        int cap = f.GM.SoldierCap(0);
        Assert.True(cap > 10);
        // Ten soldiers are owned already, so cap - 10 requests fit and the last two are refused,
        // which raises the warning and its shake.
        Request(f, 0, cap - 10 + 2);
        Assert.Equal(cap - 10, f.GD.Queue.Count);
        Assert.Equal(ArmyStat.MaxWarning, f.GM.TextWarningTraining!.Content);
        Assert.True(f.GM.AnimatorWarningTraining!.ConsumeTrigger("Shake"));
        f.Host.Step(1);
        Assert.True(Card(f, 0).ObjMax!.Visible);
    }

    [Fact]
    public void ShortOfGold_Warns_AndQueuesNothing()
    {
        using var f = Base(gold: 10);
        Request(f, 0);
        Assert.Empty(f.GD.Queue);
        Assert.Equal(ArmyStat.GoldWarning, f.GM.TextWarningTraining!.Content);
    }

    /// <summary>
    /// The gold has to be taken before the queue saves. In the other order the file would hold a
    /// queued soldier with its price still unspent.
    /// </summary>
    [Fact]
    public void TheChargeIsInTheSaveTheQueueWrites()
    {
        using var f = Base();
        long gold = f.GD.GoldCoins;
        Request(f, 0);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.Dir, "savedata.json")));
        Assert.Equal(gold - GameManager.SoldierRow(0)!.Price, doc.RootElement.GetProperty("_GoldCoins").GetInt64());
        Assert.Single(f.GD.Queue);
    }

    [Fact]
    public void ALockedType_TrainsNothing()
    {
        using var f = Base();
        // Only types 0 and 1 were given a level in the setup, so type 5 is still locked.
        Request(f, 5);
        Assert.Empty(f.GD.Queue);
        Assert.False(Card(f, 5).button!.Interactable);
        Assert.Equal(ArmyStat.LockedGrey, Card(f, 5).ImageSoldier!.Color);
        Assert.Equal("Build Factory\nto unlock.", Card(f, 5).TextUnlock!.Content);
    }

    /// <summary>
    /// Step 4 accepts type 0 alone and step 5 type 1 alone. The rows for 10 and 22 show that a step
    /// outside that pair can refuse or allow training too.
    /// </summary>
    [Theory]
    [InlineData(4, 0, true)]
    [InlineData(4, 1, false)]
    [InlineData(5, 1, true)]
    [InlineData(5, 0, false)]
    [InlineData(10, 0, false)]
    [InlineData(22, 0, true)]
    public void TutorialSteps4And5_TrainOnlyTheirSoldier(int step, int id, bool trains)
    {
        // Reached in the base (entering at 4 or 5 goes back to 3, at 10 to 8).
        using var f = Base();
        f.GD._Tutorial = step;
        Request(f, id);
        Assert.Equal(trains ? 1 : 0, f.GD.Queue.Count);
    }

    [Fact]
    public void Step4_StopsAtTenQueuedOrWaiting()
    {
        using var f = Base();
        f.GD._Tutorial = 4;
        Request(f, 0, 12);
        Assert.Equal(10, f.GD.Queue.Count);
    }

    [Fact]
    public void HoldingTrainsEveryFrame_ATapUnderTheIntervalTriggersNothingThroughTheHold()
    {
        using var f = Base();
        var hold = f.GM.queue!.objButtonBuild[0].GetComponent<HoldButton>()!;
        // Two frames are shorter than the hold interval, and the wait after release shows that no
        // late request arrives.
        hold.OnPointerDown();
        f.Host.Step(2);
        hold.OnPointerUp();
        f.Host.RunSeconds(0.3f);
        Assert.Empty(f.GD.Queue);

        hold.OnPointerDown();
        f.Host.RunSeconds(1f);
        hold.OnPointerUp();
        // The extra time after release lets a request still pending reach the queue before the
        // count is read.
        f.Host.RunSeconds(0.3f);
        // One request pending at a time: about one per 0.1 s.
        Assert.InRange(f.GD.Queue.Count, 7, 10);
    }
}
