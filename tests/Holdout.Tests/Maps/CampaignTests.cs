/*
 * Checks the campaign from choosing a map to the return home. The reward, give-back, text and
 * loading-bar rules are pure calls fed with number rows. The map selection tests build a base with
 * a set progress through Base, then Open stores the difficulty, clicks the campaign button and
 * hands back the SelectMap to drive. The last group changes scenes for real: it steps frames until
 * the scene name changes, then looks up the manager and game data again in the world that was
 * loaded.
 */
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Game;

namespace Holdout.Tests.Maps;

/// <summary>The campaign: the map selection, leaving a run with its reward or give-back, and the scene flow around it.</summary>
public class CampaignTests
{
    /// <summary>
    /// Iron gets no reward here, so a payout must leave it at 0. The two factors differ from each
    /// other and from 1, so a mixed-up difficulty shows in the gold.
    /// </summary>
    private static SpawnGenerator Table(long gold, float hard = 1.5f, float hell = 2.5f) =>
        new() { RewardGC = gold, RewardWoods = 300, RewardHardMode = hard, RewardHellMode = hell };

    /// <summary>
    /// Gold is the base reward times the factor of the difficulty, then times the offer: 1000 * 1.5
    /// * 2 = 3000 for mode 1 with a doubled offer. Mode 7 is out of range and pays the plain 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1000L)]
    [InlineData(1, 1, 1500L)]
    [InlineData(1, 2, 3000L)]
    [InlineData(2, 1, 2500L)]
    [InlineData(7, 1, 1000L)]
    public void LeavingAWonRun_PaysTheTruncatedProduct_TimesTheOffer(int typeMode, int times, long gold)
    {
        var paid = MapRewards.Paid(Table(1000), typeMode, times);
        Assert.Equal(gold, paid[Resource.Gold]);
        Assert.Equal(0, paid[Resource.Iron]);
    }

    /// <summary>
    /// 333 * 1.5 = 499.5, which drops to 499 where rounding would give 500.
    /// </summary>
    [Fact]
    public void AFractionalReward_IsTruncated() => Assert.Equal(499, MapRewards.Paid(Table(333), 1, 1)[Resource.Gold]);

    /// <summary>
    /// Spent is the start count less the count now: 7 - 2 = 5, half is 2.5, given back as 3. When
    /// more soldiers are left than at the start (2, then 4), the result is 0 and not negative.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3)]
    [InlineData(3, 0, 2)]
    [InlineData(1, 0, 1)]
    [InlineData(5, 5, 0)]
    [InlineData(2, 4, 0)]
    public void GiveBack_IsHalfTheSpent_RoundedUp(int atStart, int now, int back) =>
        Assert.Equal(back, MapRewards.GiveBack(atStart, now));

    /// <summary>
    /// Numbers up to 9999 are written out in full, with a fraction if they have one. The larger
    /// ones here are divided down to one decimal and a K, M or B.
    /// </summary>
    [Theory]
    [InlineData(1500f, "1500")]
    [InlineData(9999f, "9999")]
    [InlineData(499.5f, "499.5")]
    [InlineData(15000f, "15.0K")]
    [InlineData(2_500_000f, "2.5M")]
    [InlineData(3_000_000_000f, "3.0B")]
    public void RewardTexts(float v, string text) => Assert.Equal(text, SelectMap.RewardText(v));

    /// <summary>
    /// The bar shows progress / 0.9, so 0.45 gives 0.5. Progress 1 would give about 1.11 and is
    /// held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void LoadingBar_IsFullAtNinetyPercent(float progress, float bar) => Assert.Equal(bar, LoadingScene.BarValue(progress), 4);

    // ---- the map selection -------------------------------------------------------------

    private static DefenseFixture Base(int normal, int hard = 0, int hell = 0, int troops = 3, int typeMode = 0) =>
        new(gd =>
        {
            gd.SetTutorial(23);
            gd.SetAttackerMap(normal);
            gd.SetAttackerHard(hard);
            gd.SetAttackerHell(hell);
            gd.SetSoldier(0, troops);
            gd.SetLevelSoldier(0, 0);
        });

    private static SelectMap Open(DefenseFixture f, int typeMode = 0)
    {
        // The difficulty must be stored before the click, because the selection reads it as it
        // opens.
        f.Engine.Prefs.SetInt("TypeMode", typeMode);
        Assert.True(f.Click("CampaignButton"));
        f.Step(1);
        return f.GM.GetComponent<SelectMap>()!;
    }

    /// <summary>
    /// Open buttons are the progress of the shown difficulty plus one: hard progress 2 opens 3,
    /// whatever the normal progress is. The hard chooser opens at normal progress 5 (4 is too few),
    /// and in the last row hard progress 5 opens hell.
    /// </summary>
    [Theory]
    // normal, hard, mode: which of the eight buttons open; the hard and hell choosers
    [InlineData(0, 0, 0, 1, false, false)]
    [InlineData(3, 0, 0, 4, false, false)]
    [InlineData(4, 0, 0, 5, false, false)]
    [InlineData(5, 0, 0, 6, true, false)]
    [InlineData(5, 2, 1, 3, true, false)]
    [InlineData(8, 5, 2, 1, true, true)]
    public void MapButtons_OpenByTheProgressOfTheirDifficulty(int normal, int hard, int mode, int open, bool hardOn, bool hellOn)
    {
        using var f = Base(normal, hard);
        var sm = Open(f, mode);
        sm.ShowAttackerMap(mode);
        Assert.Equal(open, sm.MapButton.Count(b => b.Interactable));
        sm.ActiveBarMode();
        Assert.Equal(new[] { true, hardOn, hellOn }, sm.ButtonMode.Select(b => b.Interactable));
        Assert.Equal(SelectMap.ModeNames[mode], sm.TexeMode!.Content);
    }

    [Fact]
    public void AStoredDifficultyOutOfRange_OpensOnNormal()
    {
        using var f = Base(2);
        var sm = Open(f, typeMode: 9);
        // The bad value 9 is also overwritten in the preferences, not just ignored for display.
        Assert.Equal(0, f.Engine.Prefs.GetInt("TypeMode"));
        Assert.Equal("Normal", sm.TexeMode!.Content);
    }

    [Fact]
    public void Details_ShowTheChosenMap_ItsZombies_Rewards_AndCards()
    {
        using var f = Base(1);
        var sm = Open(f, typeMode: 1);
        sm.ShowDataMap(0);
        f.Step(1);
        var sg = GameTables.AttackerMap(f.Engine.Assets, 0);
        // Mode 1 takes its counts from the hard spawn list. Each group holds a count per zombie
        // type, so both levels are summed; bosses are not part of this number.
        int zombies = sg.SpawnHard.Sum(g => g.TypeZombie.Sum());
        Assert.Equal(zombies.ToString(), sm.TextDataMap[0].Content);
        Assert.Equal(SelectMap.RewardText(sg.RewardHardMode * sg.RewardGC), sm.TextDataMap[2].Content);
        Assert.Equal(sg.BarrackBoss.Count + sg.IDMiniBoss.Count + sg.IDZombie.Count, sm.UIZombie.Count);
        Assert.True(sm.ButtonAttackMap[0].Visible);
        Assert.False(sm.ButtonAttackMap[1].Visible);
        sm.ClearShowDataMap();
        Assert.Empty(sm.UIZombie);
        Assert.Equal("-", sm.TextDataMap[0].Content);
    }

    [Fact]
    public void StartingWithoutTroops_ShowsTheWarning_AndLoadsNothing()
    {
        using var f = Base(1, troops: 0);
        var sm = Open(f);
        sm.Map(0);
        f.Step(3);
        Assert.Equal("Defense", f.Engine.Scenes.Current);
        Assert.Equal(SelectMap.NoTroops, f.GM.TextWarning!.Content);
        Assert.False(f.GM.UIMap!.Visible);
    }

    [Fact]
    public void StartingALockedMap_ShowsTheSameWarning()
    {
        using var f = Base(1);
        var sm = Open(f);
        // Progress 1 opens maps 0 and 1, so map 3 is locked. The base has three soldiers, which
        // shows that the lock alone is enough to bring up this warning.
        sm.Map(3);
        f.Step(3);
        Assert.Equal("Defense", f.Engine.Scenes.Current);
        Assert.Equal(SelectMap.NoTroops, f.GM.TextWarning!.Content);
    }

    // ---- the round trip ----------------------------------------------------------------

    [Fact]
    public void BaseToMapAndBack_PaysTheRewardOnce_HealsTheHero_AndKeepsTheArmy()
    {
        using var f = Base(1, troops: 4);
        // Read before the run, so the final sum shows exactly what the run added.
        long gold = f.GD.GoldCoins;
        var sm = Open(f);
        sm.ShowDataMap(0);
        sm.Map(0);
        Assert.True(f.RunUntil(() => f.Engine.Scenes.Current == AttackerScene.Name, 240));
        f.Step(3);
        var gm = GameManager.Of(f.World)!;
        Assert.Equal(0, f.Engine.Prefs.GetInt("Map"));
        Assert.Equal(1, f.Engine.Prefs.GetInt("_currentAds"));
        var ws = gm.GetComponent<WaveSpawner>()!;
        // The win is set by hand. The three leave calls that follow must pay one plain reward
        // together: the second call and the late offer add nothing.
        ws.Victory = true;
        gm.loadScenes!.GoToSeceneDefense();
        gm.loadScenes.GoToSeceneDefense();
        gm.loadScenes.GoToAdsDefense();
        Assert.True(f.RunUntil(() => f.Engine.Scenes.Current == "Defense", 240));
        f.Step(3);
        var gd = GameData.Find(f.World)!;
        var sg = GameTables.AttackerMap(f.Engine.Assets, 0);
        Assert.Equal(gold + sg.RewardGC, gd.GoldCoins);
        Assert.Equal(gd.MaxHPPlayer, gd.HPPlayer);
        Assert.Equal(4, gd.Soldier[0]);
        // Coming back must not leave a second manager in the world.
        Assert.Single(f.World.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void ALostRun_AfterTheOffer_GivesBackHalfTheSpentSoldiers_AndPaysNothing()
    {
        using var f = new ArmyFixture(gd => gd.SetSoldier(0, 2), map: 0);
        long gold = f.GD.GoldCoins;
        f.GM.UseUnit.Clear();
        // The entry is a soldier type and its count at the start of the run. With 7 then and 2
        // stored now, 5 were spent; half rounded up is 3, so the store ends at 2 + 3 = 5.
        f.GM.UseUnit.Add(new List<int> { 0, 7 });
        f.GM.loadScenes!.GoToAdsDefense();
        Assert.Equal(5, f.GD.Soldier[0]);
        Assert.Equal(gold, f.GD.GoldCoins);
        Assert.Equal(3, f.GM.loadScenes.LastGaveBack);
    }

    [Fact]
    public void AStoredMapWithoutATable_ReturnsToTheBase_WithANotice()
    {
        using var f = new TestGame(new TestGameSetup { Seed = 2, Content = true, PrepareSave = gd => gd.SetTutorial(23) });
        // Map 42 has no table, so the attack scene cannot start a run. It has to load the base
        // again and carry the notice across that scene change.
        f.Engine.Prefs.SetInt("Map", 42);
        f.Load(AttackerScene.Name, 2);
        Assert.True(f.RunUntil(() => f.Engine.Scenes.Current == "Defense", 240));
        f.Step(2);
        var notice = f.World.Ui.Find<Text>("NoticeText");
        Assert.NotNull(notice);
        Assert.Contains("Map 42 could not be opened", notice!.Content);
    }
}
