using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The settings panel of the pause menu, built from <see cref="Rows"/>: a slider or a toggle per
/// row, read from and written to the engine (the player's settings in the preferences). A module
/// with a setting of its own adds a row to the list before the play scene is built.
/// </summary>
public static class SettingsPanel
{
    public abstract record Row(string Name, string Label);

    /// <summary>A 0..1 (or Min..Max) value shown as a percentage.</summary>
    public sealed record SliderRow(string Name, string Label, Func<Engine, float> Get, Action<Engine, float> Set, float Min = 0, float Max = 1) : Row(Name, Label);

    public sealed record ToggleRow(string Name, string Label, Func<Engine, bool> Get, Action<Engine, bool> Set) : Row(Name, Label);

    public static readonly List<Row> Rows = new()
    {
        new SliderRow("Master", "Master volume", e => e.PlayerSettings.MasterVolume, (e, v) => e.PlayerSettings.MasterVolume = v),
        new SliderRow("Music", "Music volume", e => e.PlayerSettings.MusicVolume, (e, v) => e.PlayerSettings.MusicVolume = v),
        new SliderRow("Effects", "Effects volume", e => e.PlayerSettings.EffectsVolume, (e, v) => e.PlayerSettings.EffectsVolume = v),
        new SliderRow("UiScale", "UI scale", e => e.PlayerSettings.UiScale, (e, v) => e.PlayerSettings.UiScale = v, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale),
        new ToggleRow("FullScreen", "Full screen (F11)", e => e.PlayerSettings.FullScreen, (e, v) => e.PlayerSettings.FullScreen = v),
        new ToggleRow("DamageNumbers", "Show damage numbers", e => e.PlayerSettings.DamageNumbers, (e, v) => e.PlayerSettings.DamageNumbers = v),
        new ToggleRow("Antialiasing", "Smooth edges (next start)", e => e.PlayerSettings.Antialiasing, (e, v) => e.PlayerSettings.Antialiasing = v),
        new ToggleRow("PlayLog", "Keep a local play log", e => Holdout.Services.GameServices.Of(e).Analytics.OptedIn, (e, v) => Holdout.Services.GameServices.Of(e).Analytics.OptedIn = v),
        new ToggleRow("TipStrip", "Show a tips strip", e => Holdout.Services.GameServices.Of(e).Ads.BannerShowing,
            (e, v) => { if (GameManager.Of(e.World) is { } gm && gm.isBannerShowing != v) gm.ToggleBannerVisibility(); }),
    };

    private const float RowHeight = 54;

    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>; <see cref="Refresh"/> reads the values again.</summary>
    public static Panel Build(Widget parent, Engine engine)
    {
        var panel = parent.Add(new Panel { Name = "SettingsPanel" });
        panel.At(0.5f, 0.5f).Sized(520, 140 + Rows.Count * RowHeight);
        panel.Add(new Text("Settings", 32) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 14).Sized(400, 44);
        var close = panel.Add(new Button { Name = "SettingsClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 10).Sized(40, 40);
        close.Label = "X";
        close.AddListener(panel.Hide);
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = panel.Add(new Widget { Name = "Setting" + Rows[i].Name });
            row.At(0, 0, 28, 70 + i * RowHeight).Sized(464, 46);
            switch (Rows[i])
            {
                case SliderRow sr:
                {
                    row.Add(new Text(sr.Label, 20) { Align = TextAlign.Left }).At(0, 0.5f).Sized(180, 32);
                    var value = row.Add(new Text("", 20) { Name = "Value", Bold = true, Align = TextAlign.Right });
                    value.At(1, 0.5f).Sized(70, 32);
                    var slider = row.Add(new Slider { Name = "Slider", Min = sr.Min, Max = sr.Max, FillColor = Palette.Gold });
                    slider.At(0, 0.5f, 190, 0).Sized(190, 26);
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
            }
        }
        var done = panel.Add(new Button { Name = "SettingsDone", Color = Palette.ButtonGreen });
        done.At(0.5f, 1, 0, -16).Sized(200, 52);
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
            if (row == null) continue;
            if (r is SliderRow sr && row.Find<Slider>("Slider") is { } s) s.Value = sr.Get(engine);
            if (r is ToggleRow tr && row.Find<Toggle>("Toggle") is { } t) t.IsOn = tr.Get(engine);
        }
    }

    public static string Percent(float v) => MathF.Round(v * 100).ToString(CultureInfo.InvariantCulture) + "%";
}
