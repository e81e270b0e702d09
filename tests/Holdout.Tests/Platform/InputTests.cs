/*
 * Checks the path from raw keys and pad stick to game actions: dead zone, held keys, panel focus,
 * and key bindings kept in a preference file. InputState turns device values into axes and
 * actions, InputMap decides whether the pad drives panel or game, and InputBindings stores the
 * user's choices. The binding tests work on a real file in a temporary folder, and reopen it to
 * see what was saved.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class InputTests
{
    [Theory]
    [InlineData(0.1f, 0f, 0f)]      // inside the dead zone: nothing
    [InlineData(0.2f, 0.1f, 0f)]    // still inside (length 0.22)
    [InlineData(1f, 0f, 1f)]        // full deflection stays full
    [InlineData(0.61f, 0f, 0.5f)]   // half-way between the dead zone and the edge reads one half
    [InlineData(0.9f, 0.9f, 1f)]    // a corner is clamped to length 1
    public void Stick_HasARadialDeadZone_AndKeepsItsFullRange(float x, float y, float expectedLength)
    {
        var v = InputState.ApplyDeadZone(new Vector2(x, y));
        Assert.Equal(expectedLength, v.Length(), 2);
        // The dot product of two unit vectors is near 1 only when they point the same way, so
        // rescaling must not turn the stick. A zero result is skipped because normalizing it gives
        // NaN.
        if (expectedLength > 0) Assert.True(Vector2.Dot(Vector2.Normalize(v), Vector2.Normalize(new Vector2(x, y))) > 0.999f);
    }

    [Fact]
    public void PadStick_MovesTheHero_UnlessAPanelHasTheRing()
    {
        var input = new InputState();
        input.SetPadStick(new Vector2(0, 1));
        Assert.Equal(1f, input.MoveAxes.Y, 3);
        // The stick is still pushed fully up; capture alone must make the axes read zero.
        input.PadStickCaptured = true;
        Assert.Equal(Vector2.Zero, input.MoveAxes);
    }

    [Fact]
    public void Keys_HoldAnAction_WhileAnyOfItsKeysIsDown()
    {
        var input = new InputState();
        input.SetKey("A", true);
        input.SetKey("Left", true);
        // Both keys are bound to the same action by default, so releasing one must not release the
        // action while the other is held.
        input.SetKey("A", false);
        Assert.True(input.ActionDown(InputMap.MoveLeft));
        input.SetKey("Left", false);
        Assert.False(input.ActionDown(InputMap.MoveLeft));
    }

    [Theory]
    [InlineData(InputMap.Dash, false, true)]
    [InlineData(InputMap.Dash, true, false)]
    [InlineData(InputMap.UiPress, true, true)]
    [InlineData(InputMap.UiPress, false, false)]
    [InlineData(InputMap.Pause, true, true)]
    [InlineData(InputMap.Pause, false, true)]
    public void Pad_DrivesThePanelOrTheGame_NeverBoth(string action, bool panelFocused, bool feeds) =>
        Assert.Equal(feeds, InputMap.PadFeeds(action, panelFocused));

    [Fact]
    public void Rebinding_SurvivesARestart_RefusesConflicts_AndResets()
    {
        using var folder = new TempFolder();
        string dir = folder;
        var log = new Log { Sink = null };
        var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"), log);
        var b = new InputBindings(prefs);
        // Bind returns null on success and a message on refusal. The flag picks keyboard (false)
        // or pad (true), and the number is the slot, so slot 0 here replaces Space.
        Assert.Null(b.Bind(InputMap.Dash, false, 0, "LeftShift"));
        // The conflict is refused and nothing changes.
        Assert.Equal("W is already used by Move up.", b.Bind(InputMap.Dash, false, 1, "W"));
        Assert.Equal(new[] { "LeftShift" }, b.KeysOf(InputMap.Dash));
        // A is Dash in play and Press in panels: not a conflict; X twice in play is.
        Assert.Null(b.Bind(InputMap.UiPress, true, 1, InputMap.Pad.RT));
        Assert.Equal("X is already used by Special.", b.Bind(InputMap.Deploy, true, 0, InputMap.Pad.X));

        // A second store reads the file afresh, so the bindings seen here must have reached the
        // disk and not just the first store's memory.
        var again = new InputBindings(new PreferenceStore(Path.Combine(dir, "prefs.json"), log));
        Assert.Equal(new[] { "LeftShift" }, again.KeysOf(InputMap.Dash));
        Assert.Equal(new[] { InputMap.Pad.A, InputMap.Pad.RT }, again.PadOf(InputMap.UiPress));
        var input = new InputState(again);
        input.SetKey("LeftShift", true);
        Assert.True(input.ActionDown(InputMap.Dash));

        again.ResetAll();
        // Opened from the file once more, which shows that the reset is saved too.
        Assert.Equal(new[] { "Space" }, new InputBindings(new PreferenceStore(Path.Combine(dir, "prefs.json"), log)).KeysOf(InputMap.Dash));
    }

    [Fact]
    public void DamagedBindings_FallBackToTheDefaults()
    {
        using var folder = new TempFolder();
        string dir = folder;
        var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"), new Log { Sink = null });
        prefs.SetString(InputBindings.PrefsKey, "{not json");
        Assert.Equal(new[] { "Space" }, new InputBindings(prefs).KeysOf(InputMap.Dash));
        // The empty name and the second K are dropped, then two keys are kept, so M falls away and
        // K, L remain. The unknown action is ignored without spoiling the entry for Dash.
        prefs.SetString(InputBindings.PrefsKey, """{"Dash":{"keys":["", "K", "K", "L", "M"]},"Nope":{"keys":["Z"]}}""");
        Assert.Equal(new[] { "K", "L" }, new InputBindings(prefs).KeysOf(InputMap.Dash));
    }
}
