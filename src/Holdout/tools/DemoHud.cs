/*
 * Builds the demo's heads-up display and synthesises its sounds. Build creates the widget tree
 * under one canvas, then adds a DemoHud behaviour on an object of its own and hands it the few
 * widgets that change. From then on Update rewrites those each frame from unscaled time and from
 * the state of the scene's DemoPad. DemoSounds stands apart: its methods compute sample buffers
 * from formulas alone, so they need no sound files and give the same samples on each call.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tools;

/// <summary>The demo's screen UI and the behaviour that animates it.</summary>
public sealed class DemoHud : Behaviour
{
    public const string PanelButtonName = "PanelButton";
    public const string InfoPanelName = "InfoPanel";
    public const string ProgressName = "Progress";

    /// <summary>
    /// Build assigns the widgets only after AddComponent has returned, so they are nullable and
    /// Update checks each one before use.
    /// </summary>
    private Image? progress;
    private Text? progressText;
    private Text? padStatus;
    private Image? ring;
    private DemoPad? pad;

    public static void Build(World w)
    {
        var canvas = w.Ui.CreateCanvas("DemoHud");

        // Title card, top left.
        var title = canvas.Add(new Panel { Name = "TitleCard" });
        title.At(0, 0, 24, 24).Sized(400, 92);
        var t1 = title.Add(new Text("HOLDOUT  ·  demo yard", 26) { Bold = true, Align = TextAlign.Left, VerticalAlign = 0 });
        t1.Fill(18, 12, 18, 0);
        var t2 = title.Add(new Text("Walk onto the <color=#F0A830>yellow pad</color> to test the trigger.", 17)
        { Align = TextAlign.Left, VerticalAlign = 1, Color = Palette.TextDim });
        t2.Fill(18, 0, 18, 14);

        // Counters, top right.
        var counters = canvas.Add(new LayoutGroup { Name = "Counters", Kind = LayoutKind.Horizontal, Spacing = 12 });
        // The width is exactly three counters and their gaps: 3 x 102 + 2 x 12 = 330.
        counters.At(1, 0, -24, 24).Sized(330, 48);
        Counter(counters, "Demo/Coin", "12.5K");
        Counter(counters, "Demo/Gem", "36");
        Counter(counters, "Demo/Heart", "5");

        // Progress bar, top centre.
        var bar = canvas.Add(new Panel { Name = "ProgressFrame", CornerRadius = 10 });
        bar.At(0.5f, 0, 0, 24).Sized(360, 44);
        bar.Add(new Image { Name = "ProgressBack", Color = Color.Black.WithAlpha(0.35f), CornerRadius = 6 }).Fill(8, 8, 8, 8);
        var fill = bar.Add(new Image { Name = ProgressName, Color = Palette.Health, CornerRadius = 6, FillAmount = 0 });
        fill.Fill(8, 8, 8, 8);
        var ptext = bar.Add(new Text("Charging 0%", 18) { Name = "ProgressText", Bold = true });
        ptext.Fill();

        // Joystick, bottom left.
        var stick = canvas.Add(new Joystick { Name = "Joystick" });
        stick.At(0, 1, 40, -40);

        // Pad status, bottom centre.
        var pill = canvas.Add(new Panel { Name = "PadStatusBack", CornerRadius = 19, BorderWidth = 0, Color = Color.Black.WithAlpha(0.5f) });
        pill.At(0.5f, 1, 0, -28).Sized(380, 38);
        var status = pill.Add(new Text("", 18) { Name = "PadStatus" });
        status.Fill(12, 0, 12, 0);

        // Panel toggle, bottom right.
        var button = canvas.Add(new Button { Name = PanelButtonName, Icon = "Demo/Info" });
        button.At(1, 1, -40, -40).Sized(220, 64);
        button.Label = "Show panel";

        var panel = BuildInfoPanel(canvas);
        // Starts hidden to agree with the button's first label.
        panel.Hide();
        button.AddListener(() =>
        {
            // Visibility flips first, so the label is chosen from the new state and names what the
            // next click will do.
            panel.Visible = !panel.Visible;
            button.Label = panel.Visible ? "Hide panel" : "Show panel";
        });

        var hud = w.Create("Demo HUD").AddComponent<DemoHud>();
        hud.progress = fill;
        hud.progressText = ptext;
        hud.padStatus = status;
        // Found by name, so this string must stay the same as the one BuildInfoPanel gives the
        // radial image.
        hud.ring = panel.Find<Image>("Cooldown");
    }

    private static void Counter(LayoutGroup parent, string sprite, string amount)
    {
        var box = parent.Add(new Panel { Name = "Counter " + sprite, CornerRadius = 22, BorderWidth = 0, Color = Color.Black.WithAlpha(0.45f) });
        box.Sized(102, 44);
        box.Add(new Image { Sprite = sprite }).At(0, 0.5f, 4, 0).Sized(36, 36);
        // The left inset of 46 clears the icon: 4 of offset, 36 of width and a gap of 6.
        box.Add(new Text(amount, 20) { Bold = true, Align = TextAlign.Left }).Fill(46, 0, 6, 0);
    }

    private static Panel BuildInfoPanel(Canvas canvas)
    {
        var panel = canvas.Add(new Panel { Name = InfoPanelName, CornerRadius = 14 });
        panel.Sized(460, 330);
        var head = panel.Add(new Text("Field kit", 28) { Bold = true, VerticalAlign = 0 });
        head.Fill(20, 16, 20, 0);
        var body = panel.Add(new Text(
            "Move with <color=#F5C542>WASD</color> or the arrows, or drag the joystick.\n" +
            "<color=#F5C542>Space</color> dashes, <color=#F5C542>Esc</color> pauses, <color=#F5C542>F11</color> goes full screen.", 17)
        { Color = Palette.TextDim, VerticalAlign = 0 });
        body.Fill(20, 62, 20, 0);

        var icons = panel.Add(new LayoutGroup { Name = "Icons", Spacing = 16 });
        icons.At(0.5f, 0, 0, 128).Sized(420, 64);
        foreach (var s in new[] { "Demo/Star", "Demo/Shield", "Demo/Hex", "Demo/Gem", "Demo/Coin" })
            icons.Add(new Image { Sprite = s }).Sized(56, 56);

        var cool = panel.Add(new Image { Name = "Cooldown", Sprite = "Demo/Hex", FillMethod = FillMethod.Radial, FillAmount = 0.6f });
        cool.At(0, 1, 24, -22).Sized(64, 64);
        var sliderLabel = panel.Add(new Text("Volume", 16) { Align = TextAlign.Left, Color = Palette.TextDim });
        sliderLabel.At(0, 1, 104, -62).Sized(120, 24);
        var slider = panel.Add(new Slider { Name = "Volume", Value = 0.7f });
        slider.At(0, 1, 104, -36).Sized(180, 18);
        var toggle = panel.Add(new Toggle { Name = "Music", Label = "Music", IsOn = true });
        toggle.At(1, 1, -24, -30).Sized(120, 30);
        return panel;
    }

    public override void Update()
    {
        // Each cycle lasts six seconds but t reaches 1 after five, so the bar holds full for the
        // last second. At 2.5 s t is 0.5; at 5.5 s it is 1.1 and the next line caps it at 1.
        float t = (float)(Time.UnscaledTime % 6.0) / 5f;
        float f = MathF.Min(1, t);
        if (progress != null) progress.FillAmount = f;
        // The cast truncates, so 0.999 shows as 99% and a full bar shows the other text instead of
        // 100%.
        if (progressText != null) progressText.Content = f >= 1 ? "Charged!" : $"Charging {(int)(f * 100)}%";
        if (ring != null) ring.FillAmount = (float)(Time.UnscaledTime % 3.0 / 3.0);
        // The pad is searched for until one turns up and is then kept, so the HUD may be built
        // before or after it.
        if (pad == null) pad = World.FindObjectOfType<DemoPad>();
        if (padStatus != null && pad != null)
            padStatus.Content = pad.HeroInside ? "<color=#4CC35A>Trigger: hero inside</color>" : $"Trigger: waiting  ·  entries {pad.Entries}";
    }
}

/// <summary>The demo's procedural sounds.</summary>
public static class DemoSounds
{
    /// <summary>
    /// Samples per second. It sets both the buffer lengths and the time of sample i (i / Rate), and
    /// is passed on with each clip, so pitch and length stay right if it changes.
    /// </summary>
    private const int Rate = 22050;

    public static AudioClipData Blip(string path, float hz, float seconds)
    {
        var s = new float[(int)(Rate * seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            // The envelope falls in a straight line from 1 towards 0 and is squared below, so
            // halfway through the level is already down to a quarter.
            float t = i / (float)Rate, env = 1 - i / (float)s.Length;
            s[i] = MathF.Sin(t * hz * MathF.Tau) * env * env * 0.5f;
        }
        return new AudioClipData(path, s, Rate);
    }

    public static AudioClipData Chime(string path)
    {
        var s = new float[(int)(Rate * 0.5f)];
        float[] notes = { 660, 880, 1320 };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate, v = 0;
            for (int n = 0; n < notes.Length; n++)
            {
                // Notes enter 0.07 s apart, at 0, 0.07 and 0.14 s. Phase and decay are both
                // measured from the note's own start, so each sine begins at zero without a click.
                float start = n * 0.07f;
                if (t < start) continue;
                float e = MathF.Exp(-(t - start) * 7);
                v += MathF.Sin((t - start) * notes[n] * MathF.Tau) * e;
            }
            s[i] = v * 0.22f;
        }
        return new AudioClipData(path, s, Rate);
    }

    public static AudioClipData Whoosh(string path)
    {
        var s = new float[(int)(Rate * 0.25f)];
        // The fixed seed makes the noise, and so the clip, the same on each run.
        var rng = new Random(3);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float x = i / (float)s.Length, env = MathF.Sin(x * MathF.PI);
            // A one-pole low-pass filter: lp moves a fraction of the way towards a new random
            // value in -1 to 1. The fraction grows from 0.05 to nearly 0.30, so the noise
            // brightens as it goes, while the half-sine envelope keeps both ends silent.
            lp += ((float)rng.NextDouble() * 2 - 1 - lp) * (0.05f + 0.25f * x);
            s[i] = lp * env * 0.8f;
        }
        return new AudioClipData(path, s, Rate);
    }

    /// <summary>A calm eight-second loop: soft chords and a plucked line.</summary>
    public static AudioClipData Music(string path)
    {
        float seconds = 8f;
        var s = new float[(int)(Rate * seconds)];
        float[][] chords = { new[] { 220f, 277.2f, 329.6f }, new[] { 196f, 246.9f, 293.7f }, new[] { 174.6f, 220f, 261.6f }, new[] { 196f, 246.9f, 329.6f } };
        float[] line = { 440, 493.9f, 554.4f, 659.3f, 554.4f, 493.9f, 440, 329.6f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Each chord lasts two seconds, so the four fill the eight-second buffer exactly; at t
            // = 5 the index is 2.
            int bar = (int)(t / 2) % chords.Length;
            float inBar = t % 2;
            float pad = 0;
            foreach (var hz in chords[bar]) pad += MathF.Sin(t * hz * MathF.Tau);
            // Fades the chord in over its first quarter second and out over its last, so chord
            // changes and the loop's seam fall at zero level.
            pad *= 0.05f * MathF.Min(1, inBar * 4) * MathF.Min(1, (2 - inBar) * 4);
            float beat = t % 0.5f;
            // A new note comes every half second, so the eight notes play twice per loop; at t =
            // 4.5 the index is 9 % 8 = 1. By the end of a beat the decay is down to about 1%,
            // which hides the change of pitch.
            float pluck = MathF.Sin(t * line[(int)(t / 0.5f) % line.Length] * MathF.Tau) * MathF.Exp(-beat * 9) * 0.08f;
            s[i] = pad + pluck;
        }
        return new AudioClipData(path, s, Rate);
    }
}
