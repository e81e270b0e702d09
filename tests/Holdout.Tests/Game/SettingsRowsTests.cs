/*
 * Drives the settings and key-binding panels of a running test game by pressing widgets and
 * stepping frames, then checks what the widgets show against what is stored. OpenControls walks
 * from the pause menu to the controls panel, and Slot finds one binding button on it. A key press
 * is played by writing Input.Captured and stepping once. The first antialiasing test needs no
 * game: it builds PlayerSettings over a temporary preference file and reads that file back through
 * a second instance.
 */
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Game;

public class SettingsRowsTests
{
    private static TestGame Base() => new(new TestGameSetup { Content = true, Flags = new[] { "skip-tutorial" }, Scene = "Defense", Steps = 2 });

    /// <summary>
    /// Steps one frame after each click before looking for the next widget, then asserts that the
    /// controls panel has replaced the settings panel, so callers start from a known state.
    /// </summary>
    private static ControlsPanel OpenControls(TestGame g)
    {
        var menu = g.World.FindObjectOfType<PauseMenu>()!;
        menu.Open();
        g.Step(1);
        Assert.True(g.Click("PauseSettings"));
        g.Step(1);
        Assert.True(g.Click("SettingsControls"));
        g.Step(1);
        Assert.False(g.World.Ui.Find("SettingsPanel")!.Visible);
        Assert.True(g.World.Ui.Find(ControlsPanel.PanelName)!.Visible);
        return menu.Controls!;
    }

    /// <summary>
    /// Finds the row first, because slot names such as Key0 repeat from action to action. A missing
    /// row throws here, while a missing slot comes back as null.
    /// </summary>
    private static Button Slot(TestGame g, string action, string slot) =>
        g.World.Ui.Find("Bind" + action)!.Find<Button>(slot)!;

    [Fact]
    public void ASlot_TakesTheNextKey_RefusesOneInUse_AndResetRestoresTheDefaults()
    {
        using var g = Base();
        var controls = OpenControls(g);
        var input = g.Engine.Input;

        g.World.Ui.Press(Slot(g, InputMap.Dash, "Key0"));
        Assert.Equal("key", input.CaptureRequest);
        Assert.Equal("…", Slot(g, InputMap.Dash, "Key0").Label);
        // Plays the window's part: the panel has asked for a key through CaptureRequest, and the
        // next step takes the answer from Captured and clears the request.
        input.Captured = "LeftShift";
        g.Step(1);
        Assert.Null(input.CaptureRequest);
        Assert.Equal(new[] { "LeftShift" }, input.Bindings.KeysOf(InputMap.Dash));
        Assert.Equal("LeftShift", Slot(g, InputMap.Dash, "Key0").Label);

        // W moves up: refused, named, nothing changes.
        g.World.Ui.Press(Slot(g, InputMap.Special, "Key0"));
        input.Captured = "W";
        g.Step(1);
        Assert.Equal("W is already used by Move up.", controls.Status);
        Assert.Equal(new[] { "Q" }, input.Bindings.KeysOf(InputMap.Special));

        // A pad slot; Backspace empties a slot; Esc cancels.
        g.World.Ui.Press(Slot(g, InputMap.Special, "Pad1"));
        Assert.Equal("pad", input.CaptureRequest);
        input.Captured = InputMap.Pad.LB;
        g.Step(1);
        // Pad0 keeps X, so the captured button lands second in the list.
        Assert.Equal(new[] { InputMap.Pad.X, InputMap.Pad.LB }, input.Bindings.PadOf(InputMap.Special));
        g.World.Ui.Press(Slot(g, InputMap.Special, "Key0"));
        input.Captured = "Backspace";
        g.Step(1);
        Assert.Empty(input.Bindings.KeysOf(InputMap.Special));
        g.World.Ui.Press(Slot(g, InputMap.Pause, "Key0"));
        input.Captured = "Escape";
        g.Step(1);
        Assert.Equal(new[] { "Escape" }, input.Bindings.KeysOf(InputMap.Pause));

        Assert.True(g.Click("ControlsReset"));
        g.Step(1);
        Assert.Equal(new[] { "Space" }, input.Bindings.KeysOf(InputMap.Dash));
        Assert.Equal("Space", Slot(g, InputMap.Dash, "Key0").Label);
        // Closing goes back to the settings.
        Assert.True(g.Click("ControlsDone"));
        g.Step(1);
        Assert.True(g.World.Ui.Find("SettingsPanel")!.Visible);
    }

    /// <summary>
    /// Three presses visit the two larger values and wrap round to the lowest, for example 2, 3, 1
    /// for GameSpeed. The label and the stored number are collected after each press, so both must
    /// change at once, without a step.
    /// </summary>
    [Theory]
    [InlineData("GameSpeed", "2×", "3×", "1×")]
    [InlineData("TextSize", "125%", "150%", "100%")]
    public void ChoiceRows_StepThroughTheirValues_AndStoreThem(string row, string first, string second, string third)
    {
        using var g = Base();
        g.World.FindObjectOfType<PauseMenu>()!.Open();
        g.Step(1);
        Assert.True(g.Click("PauseSettings"));
        g.Step(1);
        var choice = g.World.Ui.Find("Setting" + row)!.Find<Button>("Choice")!;
        var seen = new List<string>();
        var stored = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // The button was looked up once, so the row has to relabel this same object.
            Assert.True(g.World.Ui.Press(choice));
            seen.Add(choice.Label);
            stored.Add(row == "GameSpeed" ? g.Engine.PlayerSettings.GameSpeed : g.Engine.PlayerSettings.TextSize);
        }
        Assert.Equal(new[] { first, second, third }, seen);
        Assert.Equal(row == "GameSpeed" ? new[] { 2f, 3f, 1f } : new[] { 1.25f, 1.5f, 1f }, stored);
    }

    /// <summary>
    /// With no choice stored, only a renderer known to be software turns smoothing off; null, not
    /// yet known, leaves it on. A stored 1 or 0 overrides that both ways: software with 1 gives
    /// true, hardware with 0 gives false.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, 0, false)]
    public void SmoothEdges_AreOffByDefaultOnASoftwareRenderer_ThePlayersChoiceWins(bool? software, int? chosen, bool expected)
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir, "prefs.json");
        var prefs = new PreferenceStore(file, new Log { Sink = null });
        if (chosen is { } c) prefs.SetInt(PlayerSettings.AntialiasingKey, c);
        var ps = new PlayerSettings(prefs, new AudioSystem()) { SoftwareRenderer = software };
        Assert.Equal(expected, ps.Antialiasing);
        Assert.Equal(chosen != null, ps.AntialiasingChosen);
        // The renderer seen is kept for the next start.
        Assert.Equal(software, new PlayerSettings(new PreferenceStore(file, new Log { Sink = null }), new AudioSystem()).SoftwareRenderer);
    }

    /// <summary>
    /// The AMD row holds the word LLVM yet is hardware, so matching on "LLVM" alone would be too
    /// broad. A null name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void SoftwareRenderers_AreToldByName(string? renderer, bool software) =>
        Assert.Equal(software, PlayerSettings.IsSoftwareRenderer(renderer));

    [Fact]
    public void TheSmoothEdgesRow_ShowsTheRenderersDefault_AndStoresOnlyAChange()
    {
        using var g = Base();
        var s = g.Engine.PlayerSettings;
        // As the window finds it when it opens, after the menu was built.
        s.SoftwareRenderer = true;
        g.World.FindObjectOfType<PauseMenu>()!.Open();
        g.Step(1);
        Assert.True(g.Click("PauseSettings"));
        g.Step(1);
        var toggle = g.World.Ui.Find("SettingAntialiasing")!.Find<Toggle>("Toggle")!;
        // Showing the default must not record it as a choice; only the change below does.
        Assert.False(toggle.IsOn);
        Assert.False(s.AntialiasingChosen);
        toggle.IsOn = true;
        Assert.True(s.Antialiasing);
        Assert.True(s.AntialiasingChosen);
        Assert.True(g.Restart().Engine.PlayerSettings.Antialiasing);
    }
}
