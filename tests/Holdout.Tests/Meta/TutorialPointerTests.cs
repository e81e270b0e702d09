/*
 * Checks the lesson pointer, which marks a widget with a ring on the screen or a place in the
 * world with an arrow. TutorialPointer.Step creates a hidden step object and lets the caller set
 * the target; activating the object and running some frames makes the pointer look its target up.
 * The tests then hide or switch off the target or the step and expect the marks to go away within
 * two frames.
 */
using System.Numerics;
using Holdout.Base;
using Holdout.Meta;
using Holdout.Platform;
using Xunit;

namespace Holdout.Tests.Meta;

public class TutorialPointerTests
{
    private static (TestGame g, Button target) Hud()
    {
        var g = TestGame.Bare();
        var canvas = g.World.Ui.CreateCanvas("Hud");
        var b = canvas.Add(new Button { Name = "ArmyButton" });
        // Gives the button a known size, so the test can check that the ring reaches beyond it on
        // all four sides.
        b.At(1, 1, -40, -40).Sized(120, 50);
        return (g, b);
    }

    private static Panel Ring(TestGame g) => (Panel)g.World.Ui.Find("LessonRing")!;

    [Fact]
    public void RingFollowsTheNamedWidget_OnlyWhileTheStepShowsAndTheWidgetIsVisible()
    {
        var (g, b) = Hud();
        using var _ = g;
        var step = TutorialPointer.Step(g.World, "Lesson", (s, p) => { p.WidgetName = "ArmyButton"; p.Label = "Open the army"; p.Dim = true; });
        // The step has not been activated yet, so even after running frames no pointer may count
        // as shown.
        g.Step(2);
        Assert.Null(TutorialPointer.Shown(g.World));

        step.SetActive(true);
        g.Step(3);
        var p = TutorialPointer.Shown(g.World)!;
        Assert.Same(b, p.CurrentWidget);
        var ring = Ring(g);
        Assert.True(ring.VisibleInHierarchy);
        // The ring encloses the button.
        Assert.True(ring.Rect.X < b.Rect.X && ring.Rect.Y < b.Rect.Y);
        Assert.True(ring.Rect.X + ring.Rect.W > b.Rect.X + b.Rect.W && ring.Rect.Y + ring.Rect.H > b.Rect.Y + b.Rect.H);
        // Input passes through to the button; the dimming covers the rest of the screen.
        Assert.False(ring.RaycastTarget);
        var dims = ring.Parent!.Children.Where(c => c.Name == "LessonDim").ToList();
        // Four panels leave a hole for the button in the middle. They must not catch input either,
        // or they would block clicks.
        Assert.Equal(4, dims.Count);
        Assert.All(dims, d => Assert.True(d.Visible && !d.RaycastTarget));
        Assert.True(dims[0].Rect.H > 100 && dims[0].Rect.W >= 1279);

        // Hides the target while the step stays active: the pointer has to drop the widget and its
        // ring, not mark an empty spot.
        b.Hide();
        g.Step(2);
        Assert.Null(p.CurrentWidget);
        Assert.False(ring.Visible);

        // The button is shown again first, so a hidden ring can now be explained only by the
        // inactive step.
        b.Show();
        step.SetActive(false);
        g.Step(2);
        Assert.False(ring.Visible);
        Assert.Null(TutorialPointer.Shown(g.World));
    }

    [Fact]
    public void WorldPointers_PlotObjectAndPoint_AndAMissingObjectDrawsNothing()
    {
        using var g = TestGame.Bare();
        var tent = g.World.Create("Tent");
        tent.Transform.Position = new Vector3(5, 0, 9);
        var plot = TutorialPointer.Step(g.World, "Plot", (s, p) => p.Plot = 3);
        var obj = TutorialPointer.Step(g.World, "Obj", (s, p) => p.TargetObject = tent);
        plot.SetActive(true); obj.SetActive(true);
        g.Step(2);
        // A plot number is turned into a position through BaseLayout, whereas an object target is
        // read from its own transform.
        Assert.Equal(BaseLayout.PlotPosition(3), plot.GetComponent<TutorialPointer>()!.CurrentWorldPoint);
        Assert.Equal(tent.Transform.Position, obj.GetComponent<TutorialPointer>()!.CurrentWorldPoint);
        var arrow = obj.Children.First(c => c.Name == "LessonArrow");
        Assert.True(arrow.ActiveInHierarchy);
        // The tent stands at height 0, so the arrow has to float more than 4 units above it.
        Assert.True(arrow.Transform.Position.Y > 4);

        // A target that exists but is inactive counts as missing: no world point, and the arrow is
        // switched off.
        tent.SetActive(false);
        g.Step(2);
        Assert.Null(obj.GetComponent<TutorialPointer>()!.CurrentWorldPoint);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void AWidgetNameNeverFound_WarnsOnceAndDrawsNothing()
    {
        using var g = TestGame.Bare();
        var step = TutorialPointer.Step(g.World, "Lesson", (s, p) => p.WidgetName = "NoSuchButton");
        step.SetActive(true);
        g.Step(5);
        // Five frames pass without the widget being found, yet the log may hold one warning, not
        // one per frame.
        Assert.Equal(1, g.Engine.Log.Lines.Count(l => l.Contains("NoSuchButton")));
        Assert.False(Ring(g).Visible);
    }
}
