using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// "Welcome back": when the base opens after the game was closed for a while, a small panel says
/// how long the player was away and what finished meanwhile (systems report it with
/// <see cref="Note"/>: research done, training done). The last time the game ran is kept in the
/// preferences ("LastSeen", epoch seconds), written every few seconds and on quit.
/// </summary>
public sealed class WelcomeBack : Behaviour
{
    public const string LastSeenKey = "LastSeen";
    /// <summary>Time away that earns a greeting even when nothing finished.</summary>
    public const long GreetAfterSeconds = 15 * 60;

    public Panel? Panel;
    public Text? Lines;
    private readonly List<string> finished = new();
    private long away;
    private int frames;
    private float saveIn;

    public IReadOnlyList<string> Finished => finished;
    public long AwaySeconds => away;

    /// <summary>The greeter with its panel (the base); <paramref name="greets"/> false only keeps
    /// the last-seen time going (scenes that greet no one).</summary>
    public static WelcomeBack Build(World world, bool greets = true)
    {
        var wb = world.Create<WelcomeBack>("WelcomeBack");
        if (!greets) return wb;
        var layer = world.Ui.CreateCanvas("WelcomeBack", 55);
        var panel = layer.Add(new Panel { Name = "WelcomeBackPanel", Modal = true, CornerRadius = 14 });
        panel.At(0.5f, 0.5f).Sized(520, 320);
        panel.Add(new Text("Welcome back!", 34) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 18).Sized(460, 46);
        var lines = panel.Add(new Text("", 21) { Name = "WelcomeBackLines", VerticalAlign = 0 });
        lines.Fill(28, 78, 28, 90);
        var ok = panel.Add(new Button { Name = "WelcomeBackClose", Color = Palette.ButtonGreen });
        ok.At(0.5f, 1, 0, -18).Sized(200, 56);
        ok.Label = "OK";
        ok.AddListener(panel.Hide);
        panel.Hide();
        wb.Panel = panel;
        wb.Lines = lines;
        return wb;
    }

    /// <summary>Something that finished while the game was closed (shown in the greeting).</summary>
    public static void Note(World world, string line)
    {
        var wb = world.FindObjectOfType<WelcomeBack>();
        if (wb != null && !wb.finished.Contains(line)) wb.finished.Add(line);
    }

    public override void Awake()
    {
        long last = Engine.Prefs.GetInt(LastSeenKey, 0);
        // Stored as an int: seconds since 1970 fit until 2038; a missing or odd value greets no one.
        away = last > 0 ? Math.Max(0, Engine.Clock.EpochSeconds - last) : 0;
    }

    public override void Update()
    {
        saveIn -= Time.UnscaledDeltaTime;
        if (saveIn <= 0) { saveIn = 5f; StoreLastSeen(); }
        // A few frames in: the systems have reported what finished on their first frame.
        if (++frames != 3 || Panel == null) return;
        if (finished.Count == 0 && away < GreetAfterSeconds) return;
        if (Lines != null) Lines.Content = Message(away, finished);
        Panel.Show();
        Panel.BringToFront();
    }

    public override void OnApplicationQuit() => StoreLastSeen();
    public override void OnApplicationPause(bool paused) { if (paused) StoreLastSeen(); }

    private void StoreLastSeen()
    {
        long now = Engine.Clock.EpochSeconds;
        if (now is > 0 and < int.MaxValue) Engine.Prefs.SetInt(LastSeenKey, (int)now);
    }

    /// <summary>The greeting: time away, then one line per finished thing.</summary>
    public static string Message(long awaySeconds, IReadOnlyList<string> finished)
    {
        var sb = new System.Text.StringBuilder();
        if (awaySeconds >= 60) sb.Append("You were away for ").Append(Duration(awaySeconds)).Append('.');
        foreach (var f in finished) { if (sb.Length > 0) sb.Append('\n'); sb.Append("<color=#7CFC7C>").Append(f).Append("</color>"); }
        return sb.ToString();
    }

    /// <summary>"3 d 4 h", "2 h 5 min", "12 min".</summary>
    public static string Duration(long seconds)
    {
        var c = CultureInfo.InvariantCulture;
        var t = TimeSpan.FromSeconds(seconds);
        if (t.TotalDays >= 1) return ((int)t.TotalDays).ToString(c) + " d " + t.Hours.ToString(c) + " h";
        if (t.TotalHours >= 1) return t.Hours.ToString(c) + " h " + t.Minutes.ToString(c) + " min";
        return Math.Max(1, t.Minutes).ToString(c) + " min";
    }
}
