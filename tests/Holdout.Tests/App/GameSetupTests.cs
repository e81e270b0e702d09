using Holdout.App;
using Holdout.Demo;
using Holdout.Platform;

namespace Holdout.Tests.App;

public class GameSetupTests
{
    private static Engine NewEngine() => new(new EngineOptions
    {
        Clock = new FakeClock(), Seed = 1, LogSink = _ => { },
        DataFolder = Path.Combine(Path.GetTempPath(), "holdout-setup-" + Guid.NewGuid().ToString("N")),
    });

    [Fact]
    public void RunsRegistrationsInOrderAndSurvivesABrokenOne()
    {
        var calls = new List<string>();
        Action<Engine> first = e => { calls.Add("first"); Assert.True(e.Scenes.Has(DemoScene.SceneName)); };
        Action<Engine> broken = _ => throw new InvalidOperationException("boom");
        Action<Engine> last = e => { calls.Add("last"); e.Scenes.Register("Title", _ => { }); };
        GameSetup.Register(first);
        GameSetup.Register(first);
        GameSetup.Register(broken);
        GameSetup.Register(last);
        try
        {
            var engine = NewEngine();
            GameSetup.RegisterAll(engine);
            Assert.Equal(new[] { "first", "last" }, calls);
            Assert.Contains(engine.Log.Lines, l => l.Contains("boom"));
            Assert.Equal("Title", GameSetup.ResolveStartScene(engine, null));
        }
        finally
        {
            GameSetup.Registrations.Remove(first);
            GameSetup.Registrations.Remove(broken);
            GameSetup.Registrations.Remove(last);
        }
    }

    [Fact]
    public void StartSceneFallsBackToTheDemoAndRejectsUnknownNames()
    {
        var engine = NewEngine();
        DemoScene.Register(engine);
        Assert.Equal(DemoScene.SceneName, GameSetup.ResolveStartScene(engine, null));
        Assert.Equal(DemoScene.SceneName, GameSetup.ResolveStartScene(engine, "Demo"));
        var e = Assert.Throws<CommandLineException>(() => GameSetup.ResolveStartScene(engine, "Nowhere"));
        Assert.Contains("'Nowhere' is not registered", e.Message);
    }

    [Fact]
    public void PrepareAppliesFlagsAndLoadsTheScene()
    {
        var engine = NewEngine();
        var o = CommandLine.Parse(new[] { "--skip-tutorial", "--scene", "Demo", "--demo-boxes", "25" });
        try
        {
            GameSetup.Prepare(engine, o);
            Assert.Contains("skip-tutorial", engine.Flags);
            Assert.Equal("Demo", engine.Scenes.Current);
            Assert.Equal(25, engine.World.Find("Box Field")!.Children.Count);
        }
        finally { DemoScene.ExtraBoxes = 0; }
    }
}
