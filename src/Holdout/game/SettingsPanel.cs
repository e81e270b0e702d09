/*
 * Turns a shared list of row definitions into widgets that are tied to the engine by a Get and a
 * Set delegate per row. Build lays the rows out by their position in the list and hooks each
 * control's change event to Set, so a change by the player goes straight to the engine. Refresh
 * goes the other way: it walks the same list, finds each widget by the name Build gave it and
 * loads the result of Get. The list therefore has to be complete before Build runs, and the widget
 * names have to stay the same in both methods.
 */
using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The settings panel of the pause menu, built from <see cref="Rows"/>: a slider, a toggle or a
/// choice per row in a scrolling list, and the button to the controls panel, read from and written to the engine (the player's settings in the preferences). A module
/// with a setting of its own adds a row to the list before the play scene is built.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Name ties a definition to its widget: Build names the widget "Setting" + Name and Refresh
    /// looks it up by that. Two rows with the same Name could not be told apart there.
    /// </summary>
    public abstract record Row(string Name, string Label);

    /// <summary>A 0..1 (or Min..Max) value shown as a percentage.</summary>
    public sealed record SliderRow(string Name, string Label, Func<Engine, float> Get, Action<Engine, float> Set, float Min = 0, float Max = 1) : Row(Name, Label);

    /// <summary>
    /// Set is given the wanted state, not a request to flip. The tips strip row compares with the
    /// current state first because the method it calls only toggles; it ignores the change when the
    /// world has no game manager.
    /// </summary>
    public sealed record ToggleRow(string Name, string Label, Func<Engine, bool> Get, Action<Engine, bool> Set) : Row(Name, Label);

    /// <summary>One of a few values, shown on a button that steps to the next on a press.</summary>
    public sealed record ChoiceRow(string Name, string Label, string[] Choices, Func<Engine, int> Get, Action<Engine, int> Set) : Row(Name, Label);

    /// <summary>
    /// List order is screen order. The list is static, so a row added once stays for later scenes
    /// and adding it per scene would show it twice. Choice rows work in indexes: game speed 2 is
    /// index 1, "2×", and is stored again as 1 + 1.
    /// </summary>
    public static readonly List<Row> Rows = new()
    {
        new SliderRow("Master", "Master volume", e => e.PlayerSettings.MasterVolume, (e, v) => e.PlayerSettings.MasterVolume = v),
        new SliderRow("Music", "Music volume", e => e.PlayerSettings.MusicVolume, (e, v) => e.PlayerSettings.MusicVolume = v),
        new SliderRow("Effects", "Effects volume", e => e.PlayerSettings.EffectsVolume, (e, v) => e.PlayerSettings.EffectsVolume = v),
        new SliderRow("UiScale", "UI scale", e => e.PlayerSettings.UiScale, (e, v) => e.PlayerSettings.UiScale = v, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale),
        new ToggleRow("FullScreen", "Full screen (F11)", e => e.PlayerSettings.FullScreen, (e, v) => e.PlayerSettings.FullScreen = v),
        new ToggleRow("DamageNumbers", "Show damage numbers", e => e.PlayerSettings.DamageNumbers, (e, v) => e.PlayerSettings.DamageNumbers = v),
        // Stored only when it changes: until then the default follows the renderer.
        new ToggleRow("Antialiasing", "Smooth edges (next start)", e => e.PlayerSettings.Antialiasing,
            (e, v) => { if (v != e.PlayerSettings.Antialiasing) e.PlayerSettings.Antialiasing = v; }),
        new ToggleRow("PlayLog", "Keep a local play log", e => Holdout.Services.GameServices.Of(e).Analytics.OptedIn, (e, v) => Holdout.Services.GameServices.Of(e).Analytics.OptedIn = v),
        new ToggleRow("TipStrip", "Show a tips strip", e => Holdout.Services.GameServices.Of(e).Ads.BannerShowing,
            (e, v) => { if (GameManager.Of(e.World) is { } gm && gm.isBannerShowing != v) gm.ToggleBannerVisibility(); }),
        new ChoiceRow("GameSpeed", "Game speed (Tab)", new[] { "1×", "2×", "3×" }, e => e.PlayerSettings.GameSpeed - 1, (e, i) => e.PlayerSettings.GameSpeed = i + 1),
        new ChoiceRow("TextSize", "Text size", PlayerSettings.TextSizes.Select(Percent).ToArray(),
            e => Array.IndexOf(PlayerSettings.TextSizes, e.PlayerSettings.TextSize), (e, i) => e.PlayerSettings.TextSize = PlayerSettings.TextSizes[i]),
        new ToggleRow("ColourBlind", "Colour-blind safe colours", e => e.PlayerSettings.ColourBlind, (e, v) => e.PlayerSettings.ColourBlind = v),
        new ToggleRow("Captions", "Captions for sound cues", e => e.PlayerSettings.Captions, (e, v) => e.PlayerSettings.Captions = v),
        new ToggleRow("ScreenShake", "Screen shake", e => e.PlayerSettings.ScreenShake, (e, v) => e.PlayerSettings.ScreenShake = v),
        new ToggleRow("Flashes", "Screen flashes", e => e.PlayerSettings.Flashes, (e, v) => e.PlayerSettings.Flashes = v),
    };

    /// <summary>Rows shown at once; the list scrolls (wheel, drag or the pad's focus ring) for the rest.</summary>
    public const int VisibleRows = 8;

    /// <summary>
    /// Distance from one row's top to the next; a row is 46 high, which leaves a gap of 8.
    /// </summary>
    private const float RowHeight = 54;

    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>; <see cref="Refresh"/> reads the values again.</summary>
    public static Panel Build(Widget parent, Engine engine, Action? openControls = null)
    {
        var panel = parent.Add(new Panel { Name = "SettingsPanel" });
        // With 15 rows, 8 are shown: the panel is 150 + 8 × 54 = 582 high and the list 436. The
        // list starts at 66 and ends at 502, which leaves 80 for the buttons at the bottom.
        int shown = Math.Min(VisibleRows, Rows.Count);
        panel.At(0.5f, 0.5f).Sized(540, 150 + shown * RowHeight);
        panel.Add(new Text("Settings", 32) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 14).Sized(400, 44);
        var close = panel.Add(new Button { Name = "SettingsClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 10).Sized(40, 40);
        close.Label = "X";
        close.AddListener(panel.Hide);
        var list = panel.Add(new ScrollView { Name = "SettingsRows", Color = Color.Black.WithAlpha(0.12f), BorderWidth = 0, CornerRadius = 8 });
        list.At(0.5f, 0, 0, 66).Sized(500, shown * RowHeight + 4);
        // Sized for the whole list, not the visible part: 15 rows give 814 against a view of 436,
        // so 378 is left to scroll.
        list.ContentSize = new System.Numerics.Vector2(500, Rows.Count * RowHeight + 4);
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = list.Content.Add(new Widget { Name = "Setting" + Rows[i].Name });
            row.At(0, 0, 18, 4 + i * RowHeight).Sized(464, 46);
            // A Row type without a case here gets an empty strip, and Refresh passes over it too.
            // A new kind of row needs a branch in both methods.
            switch (Rows[i])
            {
                case SliderRow sr:
                {
                    row.Add(new Text(sr.Label, 20) { Align = TextAlign.Left }).At(0, 0.5f).Sized(180, 32);
                    var value = row.Add(new Text("", 20) { Name = "Value", Bold = true, Align = TextAlign.Right });
                    value.At(1, 0.5f).Sized(70, 32);
                    var slider = row.Add(new Slider { Name = "Slider", Min = sr.Min, Max = sr.Max, FillColor = Palette.Gold });
                    slider.At(0, 0.5f, 190, 0).Sized(190, 26);
                    // Set before the listener is attached, so building the panel does not write
                    // the setting back. The percentage beside it is filled in by hand for the same
                    // reason.
                    slider.Value = sr.Get(engine);
                    value.Content = Percent(slider.Value);
                    slider.OnValueChanged += v => { sr.Set(engine, v); value.Content = Percent(v); };
                    break;
                }
                case ToggleRow tr:
                {
                    var toggle = row.Add(new Toggle { Name = "Toggle", Label = tr.Label, IsOn = tr.Get(engine) });
                    toggle.At(0, 0.5f).Sized(300, 34);
                    toggle.OnValueChanged += v => tr.Set(engine, v);
                    break;
                }
                case ChoiceRow cr:
                {
                    row.Add(new Text(cr.Label, 20) { Align = TextAlign.Left }).At(0, 0.5f).Sized(250, 32);
                    var choice = row.Add(new Button { Name = "Choice", CornerRadius = 8, Color = Palette.PanelEdge });
                    choice.At(1, 0.5f).Sized(150, 36);
                    // Get can return an index outside the choices: Array.IndexOf gives -1 for a
                    // text size that is not in the list, and the clamp then shows the first label.
                    choice.Label = cr.Choices[Math.Clamp(cr.Get(engine), 0, cr.Choices.Length - 1)];
                    choice.LabelText!.Bold = true;
                    choice.AddListener(() =>
                    {
                        // Reads the index again on each press, so a change made elsewhere since
                        // the last one counts. The remainder wraps the end round: from "3×", (2 +
                        // 1) % 3 = 0 gives "1×".
                        int next = (Math.Clamp(cr.Get(engine), 0, cr.Choices.Length - 1) + 1) % cr.Choices.Length;
                        cr.Set(engine, next);
                        choice.Label = cr.Choices[next];
                    });
                    break;
                }
            }
        }
        if (openControls != null)
        {
            var controls = panel.Add(new Button { Name = "SettingsControls", Color = Palette.Button });
            controls.At(0.5f, 1, -110, -16).Sized(200, 52);
            controls.Label = "CONTROLS";
            controls.AddListener(openControls);
        }
        var done = panel.Add(new Button { Name = "SettingsDone", Color = Palette.ButtonGreen });
        // Beside the controls button the centres are 110 either side of the middle, which leaves
        // 20 between two buttons of 200; alone, DONE sits in the centre.
        done.At(0.5f, 1, openControls != null ? 110 : 0, -16).Sized(200, 52);
        done.Label = "DONE";
        done.AddListener(panel.Hide);
        panel.Hide();
        return panel;
    }

    /// <summary>Sets every control from the current values (the window may have changed one: F11).</summary>
    public static void Refresh(Panel panel, Engine engine)
    {
        foreach (var r in Rows)
        {
            var row = panel.Find("Setting" + r.Name);
            // A row added to the list after this panel was built has no widget, so it is skipped.
            if (row == null) continue;
            if (r is SliderRow sr && row.Find<Slider>("Slider") is { } s) s.Value = sr.Get(engine);
            if (r is ToggleRow tr && row.Find<Toggle>("Toggle") is { } t) t.IsOn = tr.Get(engine);
            if (r is ChoiceRow cr && row.Find<Button>("Choice") is { } c) c.Label = cr.Choices[Math.Clamp(cr.Get(engine), 0, cr.Choices.Length - 1)];
        }
    }

    /// <summary>
    /// Rounds to a whole percent, halves to the even number: 0.456 gives "46%", 0.125 gives "12%".
    /// Values above 1 go past 100%.
    /// </summary>
    public static string Percent(float v) => MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture) + "%";
}
