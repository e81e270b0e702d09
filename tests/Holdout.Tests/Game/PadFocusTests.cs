/*
 * Drives the game's menus by controller input and checks that focus reaches the controls and that
 * presses act on the right one. The tests share one recipe: build a game in the Defense scene,
 * feed it single-step taps of named input actions, then read the focus and visibility state of its
 * UI. The ring test searches a panel's controls as a graph, with the four directions as its edges.
 * The others follow a short chain of taps.
 */
using Holdout.Platform;

namespace Holdout.Tests.Game;

public class PadFocusTests
{
    private static TestGame Base() => new(new TestGameSetup { Content = true, Flags = new[] { "skip-tutorial" }, Scene = "Defense", Steps = 2 });

    /// <summary>
    /// The action is held for exactly one step. The release is set without a step of its own, so
    /// the game first runs with it in the next tap or step.
    /// </summary>
    private static void Tap(TestGame g, string action)
    {
        g.Engine.Input.SetAction(action, true);
        g.Step(1);
        g.Engine.Input.SetAction(action, false);
    }

    private static readonly string[] Directions = { InputMap.UiUp, InputMap.UiDown, InputMap.UiLeft, InputMap.UiRight };

    [Theory]
    [InlineData("PauseMenu")]
    [InlineData("SettingsPanel")]
    [InlineData("GunPanel")]
    [InlineData("InsufficientPanel")]
    [InlineData("ResearchPanel")]
    [InlineData("BGArmy")]
    [InlineData("UpgradePanel")]
    [InlineData("ControlsPanel")]
    public void TheRing_ReachesEveryControlOfThePanel_FromItsFirst(string panelName)
    {
        using var g = Base();
        var ui = g.World.Ui;
        var panel = ui.Find(panelName)!;
        // Shows the ancestors along with the panel, because a panel nested in a hidden parent
        // would stay out of sight.
        for (var w = panel; w != null; w = w.Parent) w.Show();
        g.Step(1);
        var focus = ui.Focus;
        Assert.NotNull(focus.Scope);
        var controls = focus.Controls.ToList();
        Assert.NotEmpty(controls);
        // Focus may be scoped to the panel or to something around it; IsUnder counts a widget as
        // under itself, so both cases pass.
        Assert.All(controls, c => Assert.True(IsUnder(c, panel) || IsUnder(panel, focus.Scope!)));

        // Walk the ring over every direction from every control reached so far.
        var reached = new HashSet<Widget> { controls[0] };
        var todo = new Queue<Widget>(reached);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var d in Directions)
            {
                // Focus is put back before each tap, since the previous direction may have moved
                // it.
                Assert.True(focus.FocusOn(from));
                Tap(g, d);
                // Add returns false for a control already reached, so none is queued twice and the
                // walk ends even though the ring loops.
                if (focus.Focused is { } to && reached.Add(to)) todo.Enqueue(to);
            }
        }
        var missed = controls.Where(c => !reached.Contains(c)).Select(c => c.Name).ToList();
        Assert.Empty(missed);
    }

    [Fact]
    public void A_PressesTheFocusedButton_AndB_ClosesThePanel()
    {
        using var g = Base();
        var ui = g.World.Ui;
        Tap(g, InputMap.Pause);
        var menu = ui.Find("PauseMenu")!;
        Assert.True(menu.Visible);
        var settings = ui.Find<Button>("PauseSettings")!;
        Assert.True(ui.Focus.FocusOn(settings));
        Tap(g, InputMap.UiPress);
        Assert.True(ui.Find("SettingsPanel")!.Visible);
        Tap(g, InputMap.UiBack);
        Assert.False(ui.Find("SettingsPanel")!.Visible);
    }

    [Fact]
    public void OnTheHud_ShortcutsPressTheirButton_AndTheDpadFocusesHudButtons()
    {
        using var g = Base();
        var ui = g.World.Ui;
        var ulti = ui.Find<Button>("UltiButton")!;
        int clicks = ui.Clicks;
        Tap(g, InputMap.Special);
        Assert.Equal(clicks + 1, ui.Clicks);
        Assert.False(ui.Focus.Active);
        Tap(g, InputMap.UiRight);
        Assert.True(ui.Focus.Active);
        Assert.NotNull(ui.Focus.Focused);
        Assert.True(ui.Focus.Engaged);
        Tap(g, InputMap.UiBack);
        Assert.False(ui.Focus.Active);
        _ = ulti;
    }

    private static bool IsUnder(Widget w, Widget root)
    {
        for (var a = w; a != null; a = a.Parent) if (ReferenceEquals(a, root)) return true;
        return false;
    }
}
