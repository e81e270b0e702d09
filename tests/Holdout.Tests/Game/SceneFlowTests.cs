/*
 * Follows the player's way through the scenes, the pause menu and settings, and the greeting after
 * time away. The scene flow tests press the title's start button, wait through Loading, and check
 * whether the prologue (Attacker) or the base (Defense) opens. Several shut the game down and
 * restart it, so what they check is what the save and the preferences carried over. The pause menu
 * tests work on a running Defense game and watch its time scale, panels and stored preferences.
 */
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.Game;

public class SceneFlowTests
{
    /// <summary>
    /// The seed is fixed so runs repeat. Without flags the game starts as a new player, which leads
    /// to the prologue; with skip-tutorial it leads to the base.
    /// </summary>
    private static TestGame Start(params string[] flags) => new(new TestGameSetup { Seed = 3, Content = true, Flags = flags });

    /// <summary>Opens the title and presses its start button.</summary>
    private static void PressStart(TestGame g)
    {
        // Steps run between loading the title and the click, and the assertion makes a failed
        // click stop the test here rather than at a later wait.
        g.Engine.Scenes.LoadNow("Title");
        g.Step(2);
        Assert.True(g.Click("StartButton"));
    }

    [Fact]
    public void TitleStart_GoesThroughLoading_ToTheBase_WithoutErrors()
    {
        using var host = Start("skip-tutorial");
        PressStart(host);
        host.Step(1);
        Assert.Equal("Loading", host.Engine.Scenes.Current);
        var bar = host.World.Ui.Find<Slider>("LoadBar");
        Assert.NotNull(bar);
        // The wait is bounded, so a load that never finishes fails the assertion instead of
        // hanging.
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Current == "Defense", 240));
        host.Step(30);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
        // The skip-tutorial flag leaves the tutorial counter at 23; a new player's is 0.
        Assert.Equal(23, GameData.Find(host.World)!.Tutorial);
        Assert.True(File.Exists(Path.Combine(host.Folder, "savedata.json")));
    }

    [Fact]
    public void NewPlayer_PlaysThePrologueFirst_WithItsSoldiers_AndAfterTheWinStartsAtHome_ForGood()
    {
        using var host = Start();
        host.Engine.Scenes.LoadNow("Title");
        host.Step(2);
        var gd = GameData.Find(host.World)!;
        Assert.Equal(0, gd.Tutorial);
        // Health is set to 40 so that the later comparison with the maximum shows the prologue
        // restored it.
        gd.SetHPPlayer(40);
        Assert.True(host.Click("StartButton"));
        host.Step(1);
        Assert.Equal("Loading", host.Engine.Scenes.Current);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Current == "Attacker", 240));
        // The prologue is marked by map -1 in the preferences.
        Assert.Equal(-1, host.Engine.Prefs.GetInt("Map"));
        host.Step(3);
        var gm = GameManager.Of(host.World)!;
        Assert.Equal(gm.GD.MaxHPPlayer, gm.GD.HPPlayer);
        var spawner = gm.GetComponent<SoldierSpawner>()!;
        // Numbers are sorted first, so the order of the spawner's buttons does not matter.
        Assert.Equal(new[] { 0, 1 }, spawner._ButtonSoldier.Select(b => b.Number).OrderBy(n => n));
        Assert.All(spawner._ButtonSoldier, b => Assert.Equal(LoadScenes.PrologueSoldiers, b.TotalUnit));

        // Won and home with its reward (1500 gold, Maps/Attacker-1): the base's lessons start at step 0.
        long gold = gm.GD.GoldCoins;
        // The victory flag must be set before leaving: the same way home without it counts as an
        // unfinished prologue and is played again on the next start.
        gm.GetComponent<WaveSpawner>()!.Victory = true;
        gm.loadScenes!.GoToSeceneDefense();
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Current == "Defense", 240));
        host.Step(3);
        Assert.Equal(0, GameData.Find(host.World)!.Tutorial);
        // The total is taken from the new scene's GameData, which shows that both the old gold and
        // the reward crossed the scene change.
        Assert.Equal(gold + 1500, GameData.Find(host.World)!.GoldCoins);

        // Quit there: the next start opens the base, not the prologue again.
        host.Engine.Shutdown();
        var again = host.Restart();
        PressStart(again);
        // Waits for either destination, so a wrong one shows up in the next assertion as a scene
        // name and not as a timeout.
        Assert.True(again.RunUntil(() => again.Engine.Scenes.Current is "Defense" or "Attacker" && again.Engine.Scenes.Current != "Loading", 240));
        Assert.Equal("Defense", again.Engine.Scenes.Current);
        Assert.Equal(0, GameData.Find(again.World)!.Tutorial);
        Assert.True(TutorialProgress.Of(again.Engine).PrologueWon);
    }

    [Fact]
    public void ANewSave_PlaysThePrologue_EvenWhereAnOldSaveHadWonIt()
    {
        using var host = Start();
        host.Engine.Scenes.LoadNow("Title");
        host.Step(2);
        TutorialProgress.Of(host.Engine).WinPrologue(host.Engine.Prefs);
        host.Engine.Shutdown();
        // Deletion follows the shutdown, because quitting writes a save. The pattern takes the
        // backup too but leaves the preferences, where the win is stored.
        foreach (var f in Directory.GetFiles(host.Folder, "savedata.json*")) File.Delete(f);

        var again = host.Restart();
        PressStart(again);
        Assert.True(again.RunUntil(() => again.Engine.Scenes.Current == "Attacker", 240));
        Assert.Equal(-1, again.Engine.Prefs.GetInt("Map"));
        // Starting a new save also clears the win that the preferences still held.
        Assert.False(TutorialProgress.PrologueWonStored(again.Engine.Prefs));
    }

    [Fact]
    public void APrologueLeftWithoutTheWin_IsPlayedAgainOnTheNextStart()
    {
        using var host = Start();
        PressStart(host);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Current == "Attacker", 240));
        host.Step(3);
        // Goes home without setting Victory, so nothing records a win.
        GameManager.Of(host.World)!.loadScenes!.GoToSeceneDefense();
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Current == "Defense", 240));
        host.Engine.Shutdown();
        var again = host.Restart();
        PressStart(again);
        Assert.True(again.RunUntil(() => again.Engine.Scenes.Current == "Attacker", 240));
        Assert.Equal(-1, again.Engine.Prefs.GetInt("Map"));
    }

    [Fact]
    public void ADeadHero_IsHealed_BeforeTheBase()
    {
        // Tutorial 23 sends the start straight to the base, and zero health is the state to be
        // repaired on the way.
        using var host = new TestGame(new TestGameSetup { Seed = 3, Content = true, PrepareSave = gd => { gd.SetTutorial(23); gd.SetHPPlayer(0); } });
        PressStart(host);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Current == "Defense", 240));
        host.Step(2);
        var gd = GameData.Find(host.World)!;
        Assert.Equal(gd.MaxHPPlayer, gd.HPPlayer);
    }

    [Fact]
    public void UnreadableSave_IsKept_AndThePlayerIsTold()
    {
        // A first run stamps the version and writes a save, so the next start reads the file.
        using var first = Start();
        first.ExpectError("savedata.json' cannot be read");
        var dir = first.Folder;
        first.Engine.Scenes.LoadNow("Title");
        first.Engine.Shutdown();
        // Written after the shutdown, so the first game's own save cannot overwrite the broken
        // text.
        File.WriteAllText(Path.Combine(dir, "savedata.json"), "{ this is not json");
        // With the backup gone, there is no good copy that could be loaded in place of the broken
        // file.
        File.Delete(Path.Combine(dir, "savedata.json.bak"));

        var host = first.Restart();
        host.Engine.Scenes.LoadNow("Title");
        host.Step(2);
        var notice = host.World.Ui.Find<Text>("NoticeText");
        Assert.NotNull(notice);
        Assert.Contains("could not be read", notice!.Content);
        // The unreadable file must survive as exactly one copy under a new name, so the player's
        // data is not lost.
        Assert.Single(Directory.GetFiles(dir, "savedata.json.corrupt-*"));
        Assert.True(host.Click("NoticeOk"));
    }

    [Fact]
    public void ExitButton_QuitsAndSaves()
    {
        using var host = Start();
        host.Engine.Scenes.LoadNow("Title");
        host.Step(1);
        // The file is removed first, so finding it afterwards proves the exit wrote it.
        File.Delete(Path.Combine(host.Folder, "savedata.json"));
        Assert.True(host.Click("ExitButton"));
        Assert.True(host.Engine.QuitRequested);
        Assert.True(File.Exists(Path.Combine(host.Folder, "savedata.json")));
    }
}

public class SettingsTests
{
    [Fact]
    public void ShippedSettings_AreEmpty_SoEveryServiceStaysOff()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "settings.json");
        Assert.True(File.Exists(shipped));
        // The second path does not exist, so the shipped file is the only one that can supply
        // values.
        var s = Holdout.Platform.Settings.Load(shipped, "/nonexistent/settings.json", new Holdout.Platform.Log { Sink = null });
        foreach (var key in new[] { "MaxSdkKey", "RewardedAdUnitId", "AnalyticsGameKey", "AttributionApiKey", "QuestionnaireUrl" })
            Assert.False(s.Has(key), key);
        Assert.False(new Holdout.Services.GameServices(s).AdsEnabled);
    }
}

public class PauseMenuTests
{
    [Fact]
    public void Escape_PausesAndResumes_AndGivesBackAnEarlierPause()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        var input = f.Host.Engine.Input;
        var menu = f.Host.World.FindObjectOfType<Holdout.Game.PauseMenu>()!;
        // The key is down for one step and up for one, so the game sees a full press and release.
        input.SetKey("Escape", true); f.Host.Step(1); input.SetKey("Escape", false); f.Host.Step(1);
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, f.Host.World.Time.TimeScale);
        Assert.True(f.Host.Click("PauseResume"));
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, f.Host.World.Time.TimeScale);

        // A death panel had paused the game: closing the menu keeps it paused.
        f.Host.World.Time.TimeScale = 0f;
        // Close gives back the time scale that Open found: earlier 1 went to 0 and back to 1, here
        // 0 stays 0.
        menu.Open();
        menu.Close();
        Assert.Equal(0f, f.Host.World.Time.TimeScale);

        menu.Open();
        Assert.True(f.Host.Click("PauseExit"));
        Assert.True(f.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// One complete Escape press. The step after the release matters, since the tests call this
    /// several times in a row and each call has to count as a new press.
    /// </summary>
    private static void Esc(DefenseFixture f)
    {
        var input = f.Host.Engine.Input;
        input.SetKey("Escape", true); f.Host.Step(1); input.SetKey("Escape", false); f.Host.Step(1);
    }

    [Fact]
    public void Escape_TogglesTheMenu_ClosingSettingsAndOtherPanelsFirst()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        var menu = f.Host.World.FindObjectOfType<Holdout.Game.PauseMenu>()!;
        Esc(f);
        Assert.True(menu.IsOpen);
        Esc(f);
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, f.Host.World.Time.TimeScale);

        // Settings open inside the menu: the first Esc closes only them.
        Esc(f);
        Assert.True(f.Host.Click("PauseSettings"));
        Assert.True(menu.Settings!.Visible);
        // Escape works from the innermost layer outwards, so closing the menu from here takes two
        // presses.
        Esc(f);
        Assert.False(menu.Settings.Visible);
        Assert.True(menu.IsOpen);
        Esc(f);
        Assert.False(menu.IsOpen);

        // Another panel with a close button is closed first, without opening the menu.
        var warning = f.Host.World.Ui.Find("UIWarning")!;
        // Opens the UIWarning panel through the game manager, while the pause menu is closed.
        f.GM.ShowUIRepairFence();
        Assert.True(warning.Visible);
        Esc(f);
        Assert.False(warning.Visible);
        Assert.False(menu.IsOpen);
        Esc(f);
        Assert.True(menu.IsOpen);
    }

    [Fact]
    public void Settings_AreStoredInThePreferences_AndApplied()
    {
        string dir;
        using (var f = new DefenseFixture())
        {
            var menu = f.Host.World.FindObjectOfType<Holdout.Game.PauseMenu>()!;
            var ui = f.Host.World.Ui;
            // Control names such as Slider and Toggle repeat in the settings rows, so the row is
            // found first and the control inside it.
            ui.Find("SettingMaster")!.Find<Slider>("Slider")!.Value = 0.5f;
            ui.Find("SettingUiScale")!.Find<Slider>("Slider")!.Value = 1.25f;
            ui.Find("SettingDamageNumbers")!.Find<Toggle>("Toggle")!.IsOn = false;
            ui.Find("SettingAntialiasing")!.Find<Toggle>("Toggle")!.IsOn = false;
            Assert.Equal("50%", ui.Find("SettingMaster")!.Find<Text>("Value")!.Content);
            Assert.Equal(1.25f, ui.UserScale);
            f.Host.Engine.Audio.PlayOneShot("SFX/Click");
            // Drain hands over the queued sounds and the last one is the click just played. Its
            // volume equals the master setting of 0.5, compared to three decimals.
            Assert.Equal(0.5f, f.Host.Engine.Audio.Drain()[^1].Volume, 3);
            // No damage numbers float while they are off.
            Assert.Null(Holdout.Units.DamageNumberControll.Spawn(f.Host.World, System.Numerics.Vector3.Zero, 10));
            _ = menu;
            dir = f.Dir;
            f.Host.Engine.Shutdown();
            // A new store reads the file that the shut-down game left, so these values come from
            // disk and not from memory.
            var again = new PreferenceStore(Path.Combine(dir, "prefs.json"), new Log { Sink = null });
            var ps = new PlayerSettings(again, new AudioSystem());
            Assert.Equal(0.5f, ps.MasterVolume);
            Assert.Equal(1.25f, ps.UiScale);
            Assert.False(ps.DamageNumbers);
            Assert.False(ps.Antialiasing);
            Assert.True(ps.FullScreen == false);
        }
    }

    [Fact]
    public void WelcomeBack_GreetsAfterTimeAway_WithWhatFinished()
    {
        // 7500 s is 2 × 3600 + 300, hence 2 h 5 min. In the next case the 59 s left over after 3
        // days and 4 hours are dropped.
        Assert.Equal("2 h 5 min", WelcomeBack.Duration(7500));
        Assert.Equal("3 d 4 h", WelcomeBack.Duration(3 * 86400 + 4 * 3600 + 59));
        using var f = new DefenseFixture(gd =>
        {
            Holdout.Tests.Base.Plots.Save(gd, 1_000_000, 0, 0, new[] { 2, 0, 0, 0, 0, 2 });
            // Times of 1 and 2 lie far in the past of an epoch clock, so the research and both
            // queued soldiers count as finished at load.
            gd.SetTimeResearch(0, 1);
            gd.SetQueue(new List<List<long>> { new() { 0, 1 }, new() { 0, 2 } });
            // The last visit is stored as whole epoch seconds; 7200 s back gives the 2 h in the
            // greeting.
            gd.Engine.Prefs.SetInt(WelcomeBack.LastSeenKey, (int)gd.Engine.Clock.EpochSeconds - 7200);
        });
        f.Host.Step(4);
        var panel = f.Host.World.Ui.Find("WelcomeBackPanel")!;
        Assert.True(panel.Visible);
        var text = f.Host.World.Ui.Find<Text>("WelcomeBackLines")!.Content;
        Assert.Contains("You were away for 2 h", text);
        Assert.Contains("Research complete: ATK Lv 0", text);
        Assert.Contains("Training done: 2 soldiers", text);
        // The finished research is applied as well as announced: the stored level matches the one
        // named in the text.
        Assert.Equal(0, f.GD.LevelResearch[0]);
    }

    [Fact]
    public void WelcomeBack_StaysQuietAfterAShortBreak()
    {
        // An absence of 30 s must not greet, while the 7200 s in the test above must, so the
        // threshold lies between them.
        using var f = new DefenseFixture(gd => gd.Engine.Prefs.SetInt(WelcomeBack.LastSeenKey, (int)gd.Engine.Clock.EpochSeconds - 30));
        f.Host.Step(4);
        Assert.False(f.Host.World.Ui.Find("WelcomeBackPanel")!.Visible);
    }
}
