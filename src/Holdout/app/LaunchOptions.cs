/*
 * Turns the argument list into a LaunchOptions by looking each "--name" up in one table of
 * options, whose actions convert and store the value. Parse runs each action as soon as its
 * argument is read, then checks the combination and fills in default run lengths. Usage prints the
 * same table as help. Input that cannot be accepted ends in a CommandLineException. The table is a
 * shared static list, so an option added through Add, AddValue or AddFlag counts only for calls to
 * Parse and Usage made afterwards.
 */
using System.Globalization;

namespace Holdout.App;

/// <summary>What the command line asked for. Options that only some module reads (a dump file,
/// say) go into <see cref="Values"/> under their name, so adding one needs no new field.</summary>
public sealed class LaunchOptions
{
    public string? ScreenshotFile { get; set; }
    /// <summary>Frames to run in the window before exiting (null: run until closed).</summary>
    public int? Frames { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// Once Parse has returned without ShowHelp, this is set exactly when Headless is: Validate
    /// rejects it for a window run and fills in the default for a headless one.
    /// </summary>
    public float? Seconds { get; set; }
    public string? DataDir { get; set; }
    /// <summary>
    /// Null means not given. 0 is a valid seed, so the two must stay distinct.
    /// </summary>
    public int? Seed { get; set; }
    public string? Scene { get; set; }
    /// <summary>Extra boxes the demo scene lays out (draw-cost measurement).</summary>
    public int DemoBoxes { get; set; }
    /// <summary>Frame-rate cap of the window; 0 = uncapped.</summary>
    public int TargetFps { get; set; } = 60;
    /// <summary>Window size at start (the window stays resizable).</summary>
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool ShowHelp { get; set; }
    /// <summary>Attack map and difficulty to store before the first scene (null: leave the preferences).</summary>
    public int? Map { get; set; }
    /// <summary>
    /// 0 is a real choice (normal), so only null can mean that nothing was asked for.
    /// </summary>
    public int? Difficulty { get; set; }
    /// <summary>Switch words for <c>Engine.Flags</c> (without the leading dashes).</summary>
    public HashSet<string> Flags { get; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Valued options without a field of their own, by name (without dashes).</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Seconds a headless run lasts when --seconds is not given.</summary>
    public const float DefaultHeadlessSeconds = 5f;
    /// <summary>Frames a screenshot run draws when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;
}

/// <summary>A command line that cannot be run; the message is meant for the player.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>
/// The command line, parsed by hand from one table. Each option has a name, an optional value
/// placeholder and an action that stores it; adding an option is one line in <see cref="Options"/>
/// (or a call to <see cref="Add"/> from a module). "--name=value" and "--name value" both work.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value marks a switch: Parse refuses "--name=x" for it and hands Apply an empty
    /// string. Otherwise Value is the placeholder shown in the help and in the "needs a value"
    /// error. Apply may throw CommandLineException to reject its text.
    /// </summary>
    public sealed record Option(string Name, string? Value, string Help, Action<LaunchOptions, string> Apply);

    /// <summary>Flag words passed through to <c>Engine.Flags</c>.</summary>
    public static readonly string[] EngineFlags = { "skip-tutorial", "build-plots", "save-loop" };

    /// <summary>
    /// Must stay below EngineFlags: static initializers run in textual order, and BuildTable loops
    /// over that array, which would still be null if this came first.
    /// </summary>
    public static readonly List<Option> Options = BuildTable();

    private static List<Option> BuildTable()
    {
        // Range checks sit inside the actions, so they run only for options that were given. A
        // repeated option with a field overwrites the earlier value ("--fps 30 --fps 60" leaves
        // 60), while Flags is a set of words, where "--show grid" is kept as "show=grid".
        var list = new List<Option>
        {
            new("screenshot", "FILE", "draw some frames, save a PNG to FILE and exit", (o, v) => o.ScreenshotFile = v),
            new("frames", "N", "frames to draw before exiting (screenshot default 60)", (o, v) => o.Frames = Int(v, "frames", 1, 1_000_000)),
            new("headless", null, "run without a window", (o, _) => o.Headless = true),
            new("seconds", "S", "seconds a headless run lasts (default 5)", (o, v) => o.Seconds = Float(v, "seconds", 0.001f, 86_400f)),
            new("data-dir", "DIR", "folder for saves and preferences", (o, v) => o.DataDir = v),
            new("seed", "N", "random seed", (o, v) => o.Seed = Int(v, "seed", int.MinValue, int.MaxValue)),
            new("scene", "NAME", "start scene (default: Title, else Demo)", (o, v) => o.Scene = v),
            new("demo-boxes", "N", "extra boxes in the demo scene", (o, v) => o.DemoBoxes = Int(v, "demo-boxes", 0, 100_000)),
            new("fps", "N", "frame-rate cap of the window, 0 for none (default 60)", (o, v) => o.TargetFps = Int(v, "fps", 0, 1000)),
            new("window", "WxH", "window size at start (default 1280x720)", (o, v) => (o.WindowWidth, o.WindowHeight) = Size(v)),
            new("dump-state", "FILE", "after a headless run, write a JSON summary of the run to FILE", (o, v) => o.Values["dump-state"] = v),
            new("ads", "MODE", "ads stand-in: supply (the supply card), off (offers pay at once) or fail (loads fail)", (o, v) => o.Flags.Add("ads=" + AdMode(v))),
            new("show", "PANEL", "open an offer panel in the base for a screenshot: supply, airdrop, skill, spin, gacha, odds, grid, pull, share, cloud, boosters, crate, alert", (o, v) => o.Flags.Add("show=" + v)),
            new("analytics-log", null, "write the local play log (analytics.jsonl) without the opt-in", (o, _) => o.Flags.Add("analytics-log")),
            new("map", "N", "attack map stored as preference \"Map\" before the first scene (-99 the test range)", (o, v) => o.Map = Int(v, "map", -999, 999)),
            new("difficulty", "0|1|2", "difficulty stored as preference \"TypeMode\": normal, hard, hell", (o, v) => o.Difficulty = Int(v, "difficulty", 0, 2)),
            new("replay", "FILE", "play a recorded replay back (window or --headless; reports where it diverged)", (o, v) => o.Values["replay"] = v),
            new("check-data", null, "check the shipped data and the mods in the data folder, print the problems, exit 1 on any", (o, _) => o.Flags.Add("check-data")),
            new("help", null, "show this help", (o, _) => o.ShowHelp = true),
            new("autoplay", null, "a simple player builds the base (headless soak test)", (o, _) => o.Flags.Add("autoplay")),
            new("idle-hero", null, "start the base, buy its first tower, then give no input (balancing check)", (o, _) => o.Flags.Add("idle-hero")),
            new("give-skills", "ID:N,...", "start an attack run with these skills taken N times (1-3)", (o, v) => o.Flags.Add(Holdout.Tools.SkillAutoplay.GiveFlagPrefix + GiveSkills(v))),
            new("skill-panel", null, "open the level-up panel a moment into an attack run (screenshots)", (o, _) => o.Flags.Add(Holdout.Tools.SkillAutoplay.PanelFlag)),
            new("boss", "ID", "BossArena starts its rota at this boss (20-24, mini-bosses 15-19)", (o, v) => o.Flags.Add(Holdout.Tools.BossArenaScene.FirstFlagPrefix + BossId(v))),
            new("autoplay-show", "PANEL", "autoplay stops at a panel: select, upgrade or research", (o, v) => { o.Flags.Add("autoplay"); o.Flags.Add("autoplay-show-" + v); }),
        };
        // Each pass of foreach has its own f, so every lambda adds its own word.
        foreach (var f in EngineFlags) list.Add(new(f, null, "game switch", (o, _) => o.Flags.Add(f)));
        return list;
    }

    /// <summary>
    /// ParseGive is called only to check the text; its result is dropped and the unchanged text
    /// goes into the flag. Its FormatException is rethrown as CommandLineException so that callers
    /// have one exception type to handle.
    /// </summary>
    private static string GiveSkills(string v)
    {
        try { Holdout.Tools.SkillAutoplay.ParseGive(v); }
        catch (FormatException e) { throw new CommandLineException($"Option '--give-skills': {e.Message}."); }
        return v;
    }

    private static int BossId(string v)
    {
        // The full int range is passed on purpose: text that is no number fails here, while a
        // number missing from Order gets the message below that lists the valid ids. Returning the
        // int also normalizes the flag, so "+20" ends up as "20".
        int id = Int(v, "boss", int.MinValue, int.MaxValue);
        if (Array.IndexOf(Holdout.Tools.BossArenaScene.Order, id) < 0)
            throw new CommandLineException($"Option '--boss' wants one of {string.Join(", ", Holdout.Tools.BossArenaScene.Order)}, not '{v}'.");
        return id;
    }

    /// <summary>Adds an option (replacing one of the same name).</summary>
    public static void Add(Option option)
    {
        // Names are compared without case, as in Parse. Parse takes the first match, so an old
        // entry left in the list would hide the new one. The replacement goes to the end and so
        // moves to the bottom of the help.
        Options.RemoveAll(o => string.Equals(o.Name, option.Name, StringComparison.OrdinalIgnoreCase));
        Options.Add(option);
    }

    /// <summary>Adds a valued option stored in <see cref="LaunchOptions.Values"/>.</summary>
    public static void AddValue(string name, string placeholder, string help) =>
        Add(new Option(name, placeholder, help, (o, v) => o.Values[name] = v));

    /// <summary>Adds a switch passed on to <c>Engine.Flags</c>.</summary>
    public static void AddFlag(string name, string help) =>
        Add(new Option(name, null, help, (o, _) => o.Flags.Add(name)));

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var opts = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help does not stop the loop, so a bad argument after it still throws.
            if (arg is "-h" or "-?") { opts.ShowHelp = true; continue; }
            // A bare "--" carries no name and is refused here too.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"Unexpected argument '{arg}' (options start with --; see --help).");
            var name = arg[2..];
            string? inline = null;
            int eq = name.IndexOf('=');
            // Only the first '=' splits, so a value may contain more of them: "--data-dir=a=b"
            // gives the name "data-dir" and the value "a=b".
            if (eq >= 0) { inline = name[(eq + 1)..]; name = name[..eq]; }
            var opt = Options.Find(o => string.Equals(o.Name, name, StringComparison.OrdinalIgnoreCase))
                ?? throw new CommandLineException($"Unknown option '--{name}' (see --help).");
            string value = "";
            if (opt.Value != null)
            {
                // An inline value wins; otherwise the next argument is taken, and ++i keeps the
                // loop from reading it again as an option. Only a leading "--" disqualifies it, so
                // "--map -99" stores -99, and a value that itself starts with "--" has to be
                // written inline.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else throw new CommandLineException($"Option '--{opt.Name}' needs a value ({opt.Value}).");
                // Catches "--seed=" as well as an empty string passed as the next argument.
                if (value.Length == 0) throw new CommandLineException($"Option '--{opt.Name}' needs a value ({opt.Value}).");
            }
            else if (inline != null) throw new CommandLineException($"Option '--{opt.Name}' takes no value.");
            opt.Apply(opts, value);
        }
        // Runs after the whole list has been read, so order does not matter: "--seconds 10
        // --headless" passes although --seconds comes first.
        Validate(opts);
        return opts;
    }

    private static void Validate(LaunchOptions o)
    {
        // With help requested, neither the checks nor the defaults below apply, so Frames and
        // Seconds can still be null.
        if (o.ShowHelp) return;
        if (o.Headless && o.ScreenshotFile != null) throw new CommandLineException("--screenshot needs a window; it cannot be combined with --headless.");
        if (o.Headless && o.Frames != null) throw new CommandLineException("--frames is for the window; use --seconds with --headless.");
        if (!o.Headless && o.Seconds != null) throw new CommandLineException("--seconds only applies to --headless runs.");
        // Gives a screenshot run an end; a plain window run keeps null here.
        if (o.ScreenshotFile != null && o.Frames == null) o.Frames = LaunchOptions.DefaultScreenshotFrames;
        if (o.Headless && o.Seconds == null) o.Seconds = LaunchOptions.DefaultHeadlessSeconds;
    }

    public static string Usage()
    {
        var sb = new System.Text.StringBuilder("Usage: Holdout.Desktop [options]\n");
        foreach (var o in Options)
        {
            // Lines follow table order, so options added later come last. Short left parts are
            // padded to 22 columns: "--fps N" has 7 characters and gets 15 spaces.
            var left = "--" + o.Name + (o.Value != null ? " " + o.Value : "");
            sb.Append("  ").Append(left.PadRight(22)).Append(o.Help).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Case is ignored on input and the lower-case word is returned, so "--ads OFF" becomes the
    /// flag "ads=off".
    /// </summary>
    private static string AdMode(string v) => v.ToLowerInvariant() is "supply" or "off" or "fail"
        ? v.ToLowerInvariant()
        : throw new CommandLineException($"--ads wants supply, off or fail, got '{v}'.");

    private static (int, int) Size(string v)
    {
        // "1280x720" splits into two parts; "1280" gives one and "1x2x3" three, and both are
        // refused. For "x720" the first part is empty and fails in Int.
        var parts = v.Split('x', 'X');
        if (parts.Length != 2) throw new CommandLineException($"--window wants WIDTHxHEIGHT, got '{v}'.");
        return (Int(parts[0], "window width", 480, 7680), Int(parts[1], "window height", 360, 4320));
    }

    /// <summary>
    /// Both bounds are inclusive. A number too large for int makes TryParse fail, so 3000000000
    /// gets the same error as a word. The invariant culture keeps the result independent of the
    /// system's locale.
    /// </summary>
    private static int Int(string v, string name, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new CommandLineException($"Option '--{name}' wants a whole number{Range(min, max)}, not '{v}'.");
        return n;
    }

    private static float Float(string v, string name, float min, float max)
    {
        // IsFinite is needed because NaN compares false with both bounds and would pass them. The
        // decimal sign is a point on every system; "1,5" is refused.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f < min || f > max)
            throw new CommandLineException($"Option '--{name}' wants a positive number of seconds, not '{v}'.");
        return f;
    }

    /// <summary>
    /// The min test comes first, so an unrestricted range adds nothing to the message. For 0 and
    /// 1000 the text is " from 0 to 1000".
    /// </summary>
    private static string Range(int min, int max) =>
        min == int.MinValue ? "" : max == int.MaxValue ? $" of at least {min}" : $" from {min} to {max}";
}
