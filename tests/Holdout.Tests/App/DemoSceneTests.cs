/*
 * Plays the demo scene through simulated input and checks what a player would notice: the trigger
 * pad, blocking crates, joystick, info panel and camera. Start builds a bare game with only this
 * scene registered and loaded; each test then sets keys or the pointer and steps the game, because
 * input takes effect only as frames run. The last test takes another path and runs the whole
 * headless mode from parsed options.
 */
using System.Numerics;
using Holdout.App;
using Holdout.Tools;
using Holdout.Platform;

namespace Holdout.Tests.App;

public class DemoSceneTests : GameTests
{
    private TestGame Start()
    {
        var host = Keep(TestGame.Bare(seed: 1));
        DemoScene.Register(host.Engine);
        host.Engine.Scenes.LoadNow(DemoScene.SceneName);
        return host;
    }

    [Fact]
    public void TriggerReactsWhenTheHeroWalksInAndOut()
    {
        var host = Start();
        // A long run without input comes first, so the checks below show that the hero stays off
        // the pad until a key moves it.
        host.Step(300);
        var pad = host.World.FindObjectOfType<DemoPad>()!;
        var hero = host.World.FindWithTag(Tags.Player)!;
        var label = pad.GetComponent<WorldLabel>()!;
        Assert.False(pad.HeroInside);
        Assert.Equal(DemoPad.IdleText, label.Text);

        host.Engine.Input.SetKey("D", true);
        // Waiting for the condition, with 180 as the limit, keeps the test independent of the
        // exact walking speed.
        Assert.True(host.RunUntil(() => pad.HeroInside, 180), $"hero at {hero.Transform.Position} never reached the pad");
        Assert.Equal(DemoPad.ActiveText, label.Text);
        // The colour is read by index, so reordering the pad's parts breaks this check.
        Assert.Equal(Palette.Health, pad.GetComponent<Visual>()!.Parts[1].Color);
        // A sound that was never played has no entry and reads as 0, which fails the comparison
        // instead of throwing.
        Assert.Equal(1, host.Engine.Audio.PlayCounts.GetValueOrDefault("Demo/Pad"));

        host.Engine.Input.SetKey("D", false);
        host.Engine.Input.SetKey("A", true);
        Assert.True(host.RunUntil(() => !pad.HeroInside, 180));
        Assert.Equal(DemoPad.IdleText, label.Text);
        // Still 1 after walking out: leaving does not count as an entry.
        Assert.Equal(1, pad.Entries);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void CratesBlockTheHero()
    {
        var host = Start();
        var hero = host.World.FindWithTag(Tags.Player)!;
        // The hero shares the crate's X, so walking along +Z leads straight into it.
        hero.Transform.Position = new Vector3(-4, 0, 0); // crate 1 stands at (-4, 0, 3)
        host.Engine.Input.SetKey("W", true);
        host.Step(120);
        // The lower bound proves that the hero walked at all, the upper one that it stopped short
        // of the crate's centre at Z 3.
        Assert.InRange(hero.Transform.Position.Z, 1.5f, 2.2f); // stopped at the crate's near face
    }

    [Fact]
    public void DraggingTheJoystickMovesTheHeroRight()
    {
        var host = Start();
        host.Step(2);
        var hero = host.World.FindWithTag(Tags.Player)!;
        var stick = host.World.Ui.Find<Joystick>("Joystick")!;
        float x0 = hero.Transform.Position.X;
        var c = stick.Rect.Center;
        // Press and move go into separate frames, so the second position is a drag away from the
        // centre and not a new press.
        host.Engine.Input.SetPointer(c, true);
        host.Step(1);
        host.Engine.Input.SetPointer(c + new Vector2(80, 0), true);
        host.Step(30);
        Assert.True(stick.Axes.X > 0.9f);
        Assert.True(hero.Transform.Position.X > x0 + 1, $"hero stayed at {hero.Transform.Position}");
        host.Engine.Input.SetPointer(c + new Vector2(80, 0), false);
        host.Step(2);
        Assert.Equal(Vector2.Zero, host.Engine.Input.JoystickAxes);
    }

    [Fact]
    public void PanelButtonTogglesThePanel()
    {
        var host = Start();
        host.Step(1);
        var panel = host.World.Ui.Find<Panel>(DemoHud.InfoPanelName)!;
        Assert.False(panel.Visible);
        Assert.True(host.Click(DemoHud.PanelButtonName));
        Assert.True(panel.Visible);
        Assert.Equal("Hide panel", host.World.Ui.Find<Button>(DemoHud.PanelButtonName)!.Label);
        Assert.True(host.Click(DemoHud.PanelButtonName));
        Assert.False(panel.Visible);
    }

    [Fact]
    public void CameraShowsPositiveXOnTheRight()
    {
        var host = Start();
        host.Step(1);
        var cam = host.World.MainCamera!;
        var hero = host.World.FindWithTag(Tags.Player)!.Transform.Position;
        var right = cam.WorldToScreen(hero + new Vector3(3, 0, 0), 1280, 720);
        var ahead = cam.WorldToScreen(hero + new Vector3(0, 0, 3), 1280, 720);
        var at = cam.WorldToScreen(hero, 1280, 720);
        Assert.True(right.X > at.X + 50, $"+X drawn at {right.X}, hero at {at.X}");
        Assert.True(ahead.Y < at.Y - 20, "+Z (away from the camera) is up the screen");
        var (origin, dir) = cam.ScreenRay(right.X, right.Y, 1280, 720);
        // Solves origin.Y + t * dir.Y = hero.Y for t, to find where the ray meets the hero's
        // height. With origin.Y 10, hero.Y 0 and dir.Y -0.5, t is 20. This needs a ray that is not
        // level.
        var hit = origin + dir * ((hero.Y - origin.Y) / dir.Y);
        Assert.True(Vector3.Distance(hit, hero + new Vector3(3, 0, 0)) < 0.05f, $"ray hit {hit}");
    }

    [Fact]
    public void HeadlessRunStartsTheDemoWhenNoTitleSceneExists()
    {
        using var folder = new TempFolder();
        // The folder does not exist yet, so the check at the end shows that the run creates it.
        string dataDir = Path.Combine(folder, "data");
        var o = CommandLine.Parse(new[] { "--headless", "--seconds", "1", "--data-dir", dataDir, "--seed", "3" });
        var output = new StringWriter();
        Assert.Equal(0, GameSetup.RunHeadless(o, output));
        Assert.Contains("headless: 60 frames", output.ToString());
        Assert.True(Directory.Exists(dataDir));
    }
}
