/*
 * Checks layout, pointer input, rich text, the joystick and world labels. Most tests build widgets
 * on a canvas, step once so that they get their rectangles, then set the pointer and step again,
 * because input is handled during a frame. Positions given to At and Sized are unscaled units,
 * while Rect and the pointer are in screen pixels. The scale and label tests call pure functions
 * and need no game.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class UiTests
{
    /// <summary>
    /// Press and release each get their own frame. Set both before one Step, and the press would be
    /// overwritten before the UI could see it.
    /// </summary>
    private static void Tap(TestGame host, Vector2 at)
    {
        host.Engine.Input.SetPointer(at, true);
        host.Step();
        host.Engine.Input.SetPointer(at, false);
        host.Step();
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1080, 1.5f)]
    public void TopRightAnchorStaysInTheCornerScaled(float w, float h, float scale)
    {
        using var host = TestGame.Bare();
        var ui = host.World.Ui;
        var coins = ui.CreateCanvas("Hud").Add(new Panel { Name = "Coins" });
        // Anchored at the right and top, 10 units in. At 2560 x 1080 the height limits the scale
        // to 1.5, so the right edge is at 2560 - 15 = 2545 and the width is 300.
        coins.At(1, 0, -10, 10).Sized(200, 50);
        ui.ScreenSize = new Vector2(w, h);
        ui.Layout();
        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(w - 10 * scale, coins.Rect.Right, 2);
        Assert.Equal(10 * scale, coins.Rect.Y, 2);
        Assert.Equal(200 * scale, coins.Rect.W, 2);
    }

    [Fact]
    public void PointerClickFiresOnceWithSoundAndNonInteractableDoesNot()
    {
        using var host = TestGame.Bare();
        var canvas = host.World.Ui.CreateCanvas("Menu");
        var play = canvas.Add(new Button { Name = "Play", Label = "Play" });
        play.At(0.5f, 0.5f).Sized(200, 60);
        int clicks = 0;
        play.AddListener(() => clicks++);
        host.Step();

        // The middle of a 1280 x 720 screen, where the button is anchored.
        Tap(host, new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Equal(1, host.Engine.Audio.PlayCounts.GetValueOrDefault("SFX/Click"));

        Tap(host, new Vector2(10, 10)); // outside
        Assert.Equal(1, clicks);

        // Press on the button, release elsewhere: no click.
        host.Engine.Input.SetPointer(new Vector2(640, 360), true); host.Step();
        host.Engine.Input.SetPointer(new Vector2(10, 10), false); host.Step();
        Assert.Equal(1, clicks);

        play.Interactable = false;
        Tap(host, new Vector2(640, 360));
        Assert.Equal(1, clicks);
        // The test helper obeys Interactable too: it returns false and does not force the click
        // through.
        Assert.False(host.Click("Play"));

        play.Interactable = true;
        play.RemoveAllListeners();
        Tap(host, new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Equal(0, play.ListenerCount);
    }

    [Fact]
    public void ModalPanelBlocksClicksBehindIt()
    {
        using var host = TestGame.Bare();
        var ui = host.World.Ui;
        var menu = ui.CreateCanvas("Menu");
        var behind = menu.Add(new Button { Name = "Behind" });
        behind.At(0.5f, 0.5f).Sized(200, 60);
        int behindClicks = 0, okClicks = 0;
        behind.AddListener(() => behindClicks++);
        var popup = ui.CreateCanvas("Popup", 10).Add(new Panel { Name = "Dialog", Modal = true });
        // The dialog sits high on the screen and does not overlap the button behind it. The tap at
        // 640, 360 therefore misses the dialog, and only Modal can stop it from reaching the
        // button.
        popup.At(0.5f, 0.2f).Sized(300, 100);
        var ok = popup.Add(new Button { Name = "Ok" });
        ok.At(0.5f, 0.5f).Sized(100, 40);
        ok.AddListener(() => okClicks++);
        host.Step();

        Tap(host, new Vector2(640, 360));
        Tap(host, ok.Rect.Center);
        Assert.Equal(0, behindClicks);
        Assert.Equal(1, okClicks);

        popup.Hide();
        // Hiding the dialog must lift the block as well, or the menu would stay dead after the
        // popup is gone.
        Tap(host, new Vector2(640, 360));
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void RichTextParsesColourSpansAndLineBreaks()
    {
        var lines = RichText.Parse("Gold: <color=#F5C542>120</color>\nWave <b>3</b>");
        Assert.Equal(2, lines.Count);
        Assert.Equal("Gold: ", lines[0][0].Text);
        Assert.Null(lines[0][0].Color);
        Assert.Equal("120", lines[0][1].Text);
        Assert.Equal(Palette.Gold, lines[0][1].Color);
        // The runs are joined first, so the check does not depend on how the bold part is split.
        // The tags themselves must be gone.
        Assert.Equal("Wave 3", string.Concat(lines[1].Select(r => r.Text)));
        // A lone "<" that opens no tag stays as text.
        Assert.Equal("a < b\nc", RichText.Plain("a < b\nc"));
    }

    [Fact]
    public void JoystickDragSetsInputAxesAndReleaseClearsThem()
    {
        using var host = TestGame.Bare();
        var stick = host.World.Ui.CreateCanvas("Hud").Add(new Joystick { Name = "Stick" });
        stick.At(0, 1, 20, -20);
        host.Step();
        var c = stick.Rect.Center;
        var input = host.Engine.Input;
        input.SetPointer(c, true); host.Step();
        // Dragged far beyond the stick, the axis stops at 1 and does not grow with the distance.
        input.SetPointer(c + new Vector2(500, 0), true); host.Step();
        Assert.Equal(1f, input.JoystickAxes.X, 3);
        Assert.Equal(0f, input.JoystickAxes.Y, 3);
        input.SetPointer(c + new Vector2(0, -30), true); host.Step();
        Assert.True(input.JoystickAxes.Y > 0.2f); // screen up is axis up
        Assert.True(input.MoveAxes.Y > 0.2f);
        input.SetPointer(c, false); host.Step();
        // Compared exactly: any small rest left after release would keep the player drifting.
        Assert.Equal(Vector2.Zero, input.JoystickAxes);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720: 1024 x 600 gives 0.8 and 0.833,
    /// so 0.8. For 560 x 700 the width gives 0.4375, which is raised to MinFitScale. At 480 x 360
    /// the short side decides, 360 / 720 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1024, 600, 0.8f)]
    // Portrait and narrow windows keep a readable minimum instead of shrinking with the width.
    [InlineData(560, 700, UiRoot.MinFitScale)]
    [InlineData(700, 700, UiRoot.MinFitScale)]
    // A window shorter than the minimum follows its short side.
    [InlineData(480, 360, 0.5f)]
    public void UiScale_FollowsTheScreen_WithAReadableMinimum(float w, float h, float expected) =>
        Assert.Equal(expected, UiRoot.FitScale(new System.Numerics.Vector2(w, h)), 3);

    [Fact]
    public void WorldLabels_SpreadApart_AndStayOnScreen()
    {
        var screen = new System.Numerics.Vector2(800, 600);
        // With nothing placed yet and room on all sides, the label keeps its wanted place. The
        // last argument is the margin to the screen edge.
        var first = WorldLabelLayout.Place(new Rect(100, 300, 80, 20), new List<Rect>(), screen, 4);
        Assert.Equal(new Rect(100, 300, 80, 20), first);
        // The same spot again: moved up above the first, not on top of it.
        var second = WorldLabelLayout.Place(new Rect(110, 305, 80, 20), new List<Rect> { first }, screen, 4);
        Assert.True(second.Bottom <= first.Y);
        // Cut at the left and top edges: pulled inside.
        var edge = WorldLabelLayout.Place(new Rect(-30, -10, 80, 20), new List<Rect>(), screen, 4);
        Assert.Equal(4, edge.X);
        Assert.Equal(4, edge.Y);
        // At x = 780 a label 80 wide would end at 860 on a screen 800 wide, so it is moved back to
        // 716.
        var right = WorldLabelLayout.Place(new Rect(780, 300, 80, 20), new List<Rect>(), screen, 4);
        Assert.Equal(800 - 4 - 80, right.X);
    }
}
