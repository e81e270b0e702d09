/*
 * Checks how an engine is made ready to play: registration steps run in order, a start scene is
 * chosen, and options are applied before that scene loads. Most tests take a fresh engine from
 * NewEngine, register either the demo scene alone or all content, and then inspect the scenes,
 * world and log. What is registered decides the outcome, since the start scene depends on which
 * names exist.
 */
using Holdout.App;
using Holdout.Platform;
using Holdout.Tools;

namespace Holdout.Tests.App;

public class GameSetupTests : GameTests
{
    private Engine NewEngine(string? expectError = null)
    {
        // The expected error is announced before the engine is handed out, so it is known by the
        // time a test provokes it.
        var game = Keep(TestGame.Bare(seed: 1));
        if (expectError != null) game.ExpectError(expectError);
        return game.Engine;
    }

    [Fact]
    public void RunsRegistrationsInOrderAndSurvivesABrokenOne()
    {
        var calls = new List<string>();
        Action<Engine> first = e => { calls.Add("first"); DemoScene.Register(e); };
        Action<Engine> broken = _ => throw new InvalidOperationException("boom");
        // RunSteps carries on after a step throws, so a failed assert in here would not end the
        // test by itself. Title is registered after the assert, so the start scene check below
        // would still expose it.
        Action<Engine> last = e => { calls.Add("last"); Assert.True(e.Scenes.Has(DemoScene.SceneName)); e.Scenes.Register("Title", _ => { }); };
        var engine = NewEngine(expectError: "boom");
        GameSetup.RunSteps(engine, new[] { first, broken, last });
        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.Contains(engine.Log.Lines, l => l.Contains("boom"));
        // Both Title and the demo are registered by now, and Title wins when no name is asked for.
        Assert.Equal("Title", GameSetup.ResolveStartScene(engine, null));
    }

    [Fact]
    public void ContentRegistryListsEachStepOnceAndStartsCleanly()
    {
        var steps = ContentRegistry.All.ToList();
        // A step listed twice would make the distinct count smaller than the full one.
        Assert.Equal(steps.Count, steps.Distinct().Count());
        Assert.Equal(new[] { "sprites and clips", "templates", "scenes", "tools" }, ContentRegistry.Phases.Select(p => p.Phase));
        var engine = NewEngine();
        GameSetup.RegisterAll(engine);
        Assert.Equal(0, engine.Log.ErrorCount);
        foreach (var scene in new[] { "Title", "Loading", "Defense", DemoScene.SceneName, "LaneTest", "Crowd" })
            Assert.True(engine.Scenes.Has(scene), scene);
    }

    [Fact]
    public void CrowdSceneFillsTheLaneWithAThousandWalkingZombies()
    {
        var engine = NewEngine();
        GameSetup.RegisterAll(engine);
        engine.Scenes.LoadNow(CrowdScene.Name);
        // Counting after 30 frames also catches walkers that vanish or multiply once they start to
        // move.
        for (int i = 0; i < 30; i++) engine.Frame(Engine.FrameStep);
        Assert.Equal(CrowdScene.Count, engine.World.FindObjectsWithTag(Tags.Enemy).Length);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AutoplayDecoratesTheTitleThroughAHookOnly(bool autoplay)
    {
        var engine = NewEngine();
        // The flag must be in place before registration for the steps to see it while they run.
        if (autoplay) engine.Flags.Add("autoplay");
        GameSetup.RegisterAll(engine);
        engine.Scenes.LoadNow("Title");
        Assert.NotNull(engine.World.Ui.Find<Button>("StartButton"));
        Assert.Equal(autoplay, engine.World.Find("AutoplayStart") != null);
        // Compares the complete list, so without the flag no hook at all may sit on Title.
        Assert.Equal(autoplay ? new[] { "AutoplayStart" } : Array.Empty<string>(), engine.Scenes.HookNames("Title"));
    }

    [Fact]
    public void StartSceneFallsBackToTheDemoAndRejectsUnknownNames()
    {
        var engine = NewEngine();
        DemoScene.Register(engine);
        // With no Title registered, a null name falls back to the demo.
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
        GameSetup.Prepare(engine, o);
        Assert.Contains("skip-tutorial", engine.Flags);
        Assert.Equal("Demo", engine.Scenes.Current);
        // The 25 boxes show that the option reached the engine before the scene was built.
        Assert.Equal(25, engine.World.Find("Box Field")!.Children.Count);
    }
}
