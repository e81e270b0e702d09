using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.Game;

public class SceneFlowTests
{
    private static TestGame Start(params string[] flags) => new(new TestGameSetup { Seed = 3, Content = true, Flags = flags });

    [Fact]
    public void TitleStart_GoesThroughLoading_ToTheBase_WithoutErrors()
    {
        using var host = Start("skip-tutorial");
        host.Engine.Scenes.LoadNow("Title");
        host.Step(2);
        Assert.True(host.Click("StartButton"));
        host.Step(1);
        Assert.Equal("Loading", host.Engine.Scenes.Current);
        var bar = host.World.Ui.Find<Slider>("LoadBar");
        Assert.NotNull(bar);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Current == "Defense", 240));
        host.Step(30);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
        Assert.Equal(23, GameData.Find(host.World)!.Tutorial);
        Assert.True(File.Exists(Path.Combine(host.Folder, "savedata.json")));
    }

    [Fact]
    public void NewPlayer_WithoutSkipFlag_GetsAnOpenBase_WhileNoPrologueExists()
    {
        using var host = Start();
        host.Engine.Scenes.LoadNow("Title");
        host.Step(2);
        Assert.Equal(0, GameData.Find(host.World)!.Tutorial);
        Assert.True(host.Click("StartButton"));
        Assert.True(host.RunUntil(() => host.Engine.Scenes.Current == "Defense", 240));
        host.Step(5);
        Assert.Equal(23, GameData.Find(host.World)!.Tutorial);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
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
        File.WriteAllText(Path.Combine(dir, "savedata.json"), "{ this is not json");
        File.Delete(Path.Combine(dir, "savedata.json.bak"));

        var host = first.Restart();
        host.Engine.Scenes.LoadNow("Title");
        host.Step(2);
        var notice = host.World.Ui.Find<Text>("NoticeText");
        Assert.NotNull(notice);
        Assert.Contains("could not be read", notice!.Content);
        Assert.Single(Directory.GetFiles(dir, "savedata.json.corrupt-*"));
        Assert.True(host.Click("NoticeOk"));
    }

    [Fact]
    public void ExitButton_QuitsAndSaves()
    {
        using var host = Start();
        host.Engine.Scenes.LoadNow("Title");
        host.Step(1);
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
        using var f = new DefenseFixture();
        var input = f.Host.Engine.Input;
        var menu = f.Host.World.FindObjectOfType<Holdout.Game.PauseMenu>()!;
        input.SetKey("Escape", true); f.Host.Step(1); input.SetKey("Escape", false); f.Host.Step(1);
        Assert.True(menu.IsOpen);
        Assert.Equal(0f, f.Host.World.Time.TimeScale);
        Assert.True(f.Host.Click("PauseResume"));
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, f.Host.World.Time.TimeScale);

        // A death panel had paused the game: closing the menu keeps it paused.
        f.Host.World.Time.TimeScale = 0f;
        menu.Open();
        menu.Close();
        Assert.Equal(0f, f.Host.World.Time.TimeScale);

        menu.Open();
        Assert.True(f.Host.Click("PauseExit"));
        Assert.True(f.Host.Engine.QuitRequested);
    }
}
