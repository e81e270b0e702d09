using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;

namespace Holdout.Platform;

/// <summary>
/// A recorded run of one scene: what it started from (seed, save, preferences, clock, switches,
/// screen) and, per frame, only what changed in the input the host fed (actions held, pointer,
/// pad stick, scroll, wall clock, screen size, focus). A cheap hash of the game state every second
/// lets a replay say where it stopped matching. Stored as gzip'd JSON.
/// </summary>
public sealed class ReplayFile
{
    public const int CurrentFormat = 1;
    public const string Extension = ".holdout-replay";

    public int Format { get; set; } = CurrentFormat;
    public string Version { get; set; } = "";
    public string Scene { get; set; } = "";
    public int Seed { get; set; }
    public long ClockStart { get; set; }
    public List<string> Flags { get; set; } = new();
    /// <summary>The save file's text when the scene started ("" when there was none).</summary>
    public string Save { get; set; } = "";
    public string Prefs { get; set; } = "{}";
    /// <summary>The data tables mods had changed, by asset path (played back with the same data).</summary>
    public Dictionary<string, string> Overlays { get; set; } = new();
    /// <summary>Frames the scene ran.</summary>
    public int Frames { get; set; }
    /// <summary>Input changes, one per entry: "frame kind data" (see <see cref="InputTape"/>).</summary>
    public List<string> Events { get; set; } = new();
    /// <summary>State hashes: "frame hash" every second and at the end.</summary>
    public List<string> Hashes { get; set; } = new();

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public void Write(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = file + ".tmp";
        using (var fs = File.Create(tmp))
        using (var gz = new GZipStream(fs, CompressionLevel.Optimal))
            JsonSerializer.Serialize(gz, this, Json);
        File.Move(tmp, file, true);
    }

    /// <summary>Reads a replay; throws <see cref="InvalidDataException"/> with a readable reason.</summary>
    public static ReplayFile Read(string file)
    {
        ReplayFile? r;
        try
        {
            using var fs = File.OpenRead(file);
            using var gz = new GZipStream(fs, CompressionMode.Decompress);
            r = JsonSerializer.Deserialize<ReplayFile>(gz, Json);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"'{file}' is not a readable replay ({e.Message}).");
        }
        if (r == null || r.Scene.Length == 0) throw new InvalidDataException($"'{file}' is not a replay.");
        if (r.Format != CurrentFormat) throw new InvalidDataException($"'{file}' is a replay of format {r.Format}; this game reads format {CurrentFormat}.");
        return r;
    }

    public static string Hash(int frame, ulong hash) => frame.ToString(CultureInfo.InvariantCulture) + " " + hash.ToString("x16", CultureInfo.InvariantCulture);
}

/// <summary>
/// Records and plays back the host's input as per-frame changes. Kinds: "+A"/"-A" action held or let
/// go; "p x y d" pointer; "a x y" pad stick (after the dead zone); "s d" scroll; "c e" wall clock
/// (epoch seconds); "z w h" screen size; "f 1|0" focus lost or back; "k jx jy cap" the carried
/// state at the start (on-screen joystick axes, stick captured by a panel). Floats are written in
/// round-trip form, so a replay feeds exactly what the run saw.
/// </summary>
public sealed class InputTape
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    private readonly HashSet<string> held = new();
    private Vector2 pointer = new(float.NaN), pad, screen;
    private bool pointerDown;
    private long clock = long.MinValue;

    /// <summary>Events of one frame from the live state, compared with the last frame's.</summary>
    public void Capture(Engine engine, int frame, List<string> events)
    {
        var input = engine.Input;
        string f = frame.ToString(C) + " ";
        if (frame == 0)
            events.Add(f + "k " + R(input.JoystickAxes.X) + " " + R(input.JoystickAxes.Y) + " " + (input.PadStickCaptured ? "1" : "0"));
        foreach (var a in InputMap.Actions)
        {
            bool down = input.ActionDown(a.Name);
            if (down && held.Add(a.Name)) events.Add(f + "+" + a.Name);
            else if (!down && held.Remove(a.Name)) events.Add(f + "-" + a.Name);
        }
        if (input.PointerPosition != pointer || input.PointerDown != pointerDown)
        {
            pointer = input.PointerPosition; pointerDown = input.PointerDown;
            events.Add(f + "p " + R(pointer.X) + " " + R(pointer.Y) + (pointerDown ? " 1" : " 0"));
        }
        if (input.PadAxes != pad) { pad = input.PadAxes; events.Add(f + "a " + R(pad.X) + " " + R(pad.Y)); }
        if (input.ScrollDelta != 0) events.Add(f + "s " + R(input.ScrollDelta));
        long now = engine.Clock.EpochSeconds;
        if (now != clock) { clock = now; events.Add(f + "c " + now.ToString(C)); }
        var sz = engine.World.Ui.ScreenSize;
        if (sz != screen) { screen = sz; events.Add(f + "z " + R(sz.X) + " " + R(sz.Y)); }
    }

    /// <summary>A focus change between frames, filed under the frame that follows it.</summary>
    public static string Focus(int frame, bool lost) => frame.ToString(C) + " f " + (lost ? "1" : "0");

    /// <summary>Applies one recorded event to the engine (playback). Returns false when it cannot be read.</summary>
    public static bool Apply(Engine engine, string ev, FakeClock? clock, ref Vector2 screenSize)
    {
        var parts = ev.Split(' ');
        if (parts.Length < 2) return false;
        var input = engine.Input;
        var kind = parts[1];
        try
        {
            switch (kind[0])
            {
                case '+': input.SetAction(kind[1..], true); return true;
                case '-': input.SetAction(kind[1..], false); return true;
                case 'p': input.SetPointer(new Vector2(F(parts[2]), F(parts[3])), parts[4] == "1"); return true;
                case 'a': input.RestorePadAxes(new Vector2(F(parts[2]), F(parts[3]))); return true;
                case 's': input.ScrollDelta = F(parts[2]); return true;
                case 'c': if (clock != null) clock.Epoch = long.Parse(parts[2], C); return true;
                case 'z': screenSize = new Vector2(F(parts[2]), F(parts[3])); return true;
                case 'f':
                    bool lost = parts[2] == "1";
                    if (lost) input.ReleaseAll();
                    engine.Pause(lost);
                    return true;
                case 'k':
                    input.JoystickAxes = new Vector2(F(parts[2]), F(parts[3]));
                    input.PadStickCaptured = parts[4] == "1";
                    return true;
            }
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException) { }
        return false;
    }

    /// <summary>The frame an event belongs to.</summary>
    public static int FrameOf(string ev)
    {
        int sp = ev.IndexOf(' ');
        return sp > 0 && int.TryParse(ev.AsSpan(0, sp), NumberStyles.Integer, C, out int f) ? f : -1;
    }

    private static string R(float v) => v.ToString("R", C);
    private static float F(string s) => float.Parse(s, NumberStyles.Float, C);
}
