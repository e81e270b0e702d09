/*
 * Checks that named hooks run around a scene's builder, in the order they were added, and that one
 * failing hook does not stop the rest. Builders and hooks are registered first, and LoadNow then
 * runs them at once, so the results can be read without a step.
 */
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class SceneHookTests
{
    [Fact]
    public void HooksRunAfterTheBuilderInOrderAndANameIsReplacedNotAdded()
    {
        using var host = TestGame.Bare();
        var scenes = host.Engine.Scenes;
        var calls = new List<string>();
        // The builder raises a hook point of its own halfway through, which is why "inner" must
        // fall between "build" and "built".
        scenes.Register("Field", w => { calls.Add("build"); w.Create("Ground"); scenes.RunHooks("Field.Inside", w); calls.Add("built"); });
        scenes.AddHook("Field", "a", w => calls.Add("a sees ground: " + (w.Find("Ground") != null)));
        scenes.AddHook("Field", "b", _ => calls.Add("b old"));
        // Reusing the name "b" for the same point replaces the earlier hook, so "b old" must not
        // appear.
        scenes.AddHook("Field", "b", _ => calls.Add("b"));
        scenes.AddHook("Field.Inside", "inner", _ => calls.Add("inner"));

        scenes.LoadNow("Field");

        Assert.Equal(new[] { "build", "inner", "built", "a sees ground: True", "b" }, calls);
        Assert.Equal(new[] { "a", "b" }, scenes.HookNames("Field"));
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheOthersStillRun()
    {
        using var host = TestGame.Bare().ExpectError("Scene hook 'broken' at 'Field' failed");
        var scenes = host.Engine.Scenes;
        scenes.Register("Field", w => w.Create("Ground"));
        scenes.AddHook("Field", "broken", _ => throw new InvalidOperationException("boom"));
        // Added after the broken hook, so its object exists only if the run went on past the
        // exception.
        scenes.AddHook("Field", "marker", w => w.Create("Marker"));

        scenes.LoadNow("Field");

        Assert.NotNull(host.World.Find("Ground"));
        Assert.NotNull(host.World.Find("Marker"));
        // One line must hold both the hook's name and the exception's message.
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("'broken'") && l.Contains("boom"));
    }
}
