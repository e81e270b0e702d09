/*
 * Checks that a toast is drawn on the last canvas, adds no world objects, and goes away by itself
 * as frames pass.
 */
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class ToastTests
{
    [Fact]
    public void AToast_ShowsOverEverything_ForItsSeconds_AndLeavesTheSceneAlone()
    {
        using var g = TestGame.Bare();
        var ui = g.World.Ui;
        int objects = g.World.Objects.Count;
        ui.Toasts.Show("Screenshot saved", 1f);
        g.Step(1);
        Assert.Equal("Screenshot saved", ui.Toasts.Current);
        Assert.Contains(ui.DrawList(), w => w is Text { Content: "Screenshot saved" });
        Assert.Same(ui.Canvases[^1], ui.Find(Toasts.CanvasName));
        Assert.Equal(objects, g.World.Objects.Count);
        // The toast lasts one second, and these frames must carry it past its end.
        g.Step(60);
        Assert.Null(ui.Toasts.Current);
    }
}
