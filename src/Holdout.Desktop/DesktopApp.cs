using System.Diagnostics;
using System.Numerics;
using Holdout.App;
using Holdout.Tools;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The game window: feeds keys, pointer and focus to the engine, runs one fixed engine frame per
/// drawn frame (up to four to catch up after a slow one; times the game speed in play scenes), draws the world and the UI, plays the
/// audio requests, and saves a screenshot when asked.
/// </summary>
public sealed class DesktopApp(LaunchOptions options)
{
    public const string NoDisplayMessage =
        "holdout: no display available (DISPLAY/WAYLAND_DISPLAY unset or the window could not open); run with --headless --seconds S, or under xvfb-run.";

    private const int MaxCatchUpFrames = 4;

    private Dictionary<string, KeyboardKey> keys = new();
    private int keyTableVersion = -1;
    private readonly FrameStats stats = new();

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public int Run()
    {
        // Build the game first, so a bad --scene fails before a window appears.
        var engine = StartEngine(out var replays, out string? scratch);
        if (engine == null) return 1;
        // Sound clips are synthesised in the background meanwhile (music first), so no frame waits for one.
        _ = engine.Audio.WarmUp(Holdout.Meta.SoundLibrary.MusicPaths);
        if (scratch != null) AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(scratch, true); } catch (Exception) { } };

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(engine)) return 2;
        Raylib.SetWindowMinSize(480, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);

        var fonts = FontSet.Load();
        var scene = new SceneRenderer();
        var ui = new UiRenderer(fonts) { Icons = scene.Icon };
        using var audio = AudioBackend.Open();

        bool focused = true;
        double debt = 0;
        int drawn = 0;
        string? shotError = null;
        var sw = new Stopwatch();
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            float real = Raylib.GetFrameTime();
            sw.Restart();
            // A replay feeds its own input until it is over; then the run goes on live.
            bool replaying = replays?.Playing != null && !replays.Done;
            if (!replaying) FeedInput(engine);
            else if (Pressed(engine.Input.Bindings.KeysOf(InputMap.Pause))) { replays!.CheckEnd(); engine.RequestQuit(); }
            bool f = Raylib.IsWindowFocused();
            if (f != focused && !replaying)
            {
                focused = f;
                if (!f) engine.Input.ReleaseAll();
                engine.Pause(!f);
            }

            // One fixed step per drawn frame; a slow frame is made up with more steps, never a bigger one.
            int steps = 1;
            if (options.Frames == null && drawn > 0)
            {
                debt += real;
                steps = Math.Clamp((int)(debt / Engine.FrameStep), 1, MaxCatchUpFrames);
                debt -= steps * Engine.FrameStep;
                debt = Math.Clamp(debt, -Engine.FrameStep, Engine.FrameStep);
            }
            var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The game speed multiplies the steps (FastForward), never the step length.
            FastForward.RunDrawnFrame(engine, steps, () => engine.World.Ui.ScreenSize = screen);
            if (replaying && replays!.Done)
            {
                replays.CheckEnd();
                Console.WriteLine(replays.Report());
                engine.World.Ui.Toasts.Show(replays.DivergedAt == null ? "Replay over: it matched the recording" : $"Replay diverged at frame {replays.DivergedAt}", 6f);
            }
            double update = sw.Elapsed.TotalMilliseconds;

            var world = engine.World;
            world.Ui.ScreenSize = screen;
            Colors.Safe = engine.PlayerSettings.ColourBlind;
            Raylib.BeginDrawing();
            scene.DrawPendingIcons();
            var cam = world.MainCamera;
            Raylib.ClearBackground(Colors.ToRay(cam != null ? cam.Background : Palette.Sky));
            if (cam != null) scene.Draw(world, cam, screen);
            ui.DrawWorldUi(world, cam, screen);
            ui.DrawCanvas(engine, world);
            audio.Update(engine.Audio);
            drawn++;
            if (options.ScreenshotFile != null && drawn == options.Frames)
                shotError = SaveScreenshot(options.ScreenshotFile);
            if (Pressed(engine.Input.Bindings.KeysOf(InputMap.Screenshot))) PlayerScreenshot(engine);
            if (Replays.Of(engine) is { WatchRequest: { } watch } rec) { rec.WatchRequest = null; OpenReplayWindow(engine, watch); }
            double draw = sw.Elapsed.TotalMilliseconds - update;
            Raylib.EndDrawing();
            stats.Add(update, draw, sw.Elapsed.TotalMilliseconds, scene.DrawCalls, scene.Vertices);
            if (options.Frames != null && drawn >= options.Frames) break;
        }

        engine.Quit();
        Raylib.CloseWindow();
        if (options.Frames != null) Console.WriteLine(stats.Summary(drawn));
        if (shotError != null) { Console.Error.WriteLine("holdout: " + shotError); return 3; }
        if (options.ScreenshotFile != null) Console.WriteLine($"screenshot: {Path.GetFullPath(options.ScreenshotFile)}");
        return 0;
    }

    /// <summary>Opens the window with smooth edges as the settings say. Their default depends on the
    /// renderer, which is known only once a window is open (and multisampling can only be added to a
    /// reopened window, never taken away): so a first start opens without it, asks, and opens again
    /// with it when the renderer is a GPU. Later starts use the renderer seen last time.</summary>
    private bool OpenWindow(Engine engine)
    {
        var settings = engine.PlayerSettings;
        bool msaa = settings.SoftwareRenderer == null ? settings.AntialiasingChosen && settings.Antialiasing : settings.Antialiasing;
        if (!InitWindow(msaa)) return false;
        var renderer = GlInfo.Renderer();
        // Not known (no GL library to ask): taken for a GPU, so later starts do not ask again.
        settings.SoftwareRenderer = PlayerSettings.IsSoftwareRenderer(renderer);
        if (!msaa && settings.Antialiasing)
        {
            Raylib.CloseWindow();
            msaa = true;
            if (!InitWindow(msaa)) return false;
        }
        engine.Log.Info($"Renderer: {renderer ?? "unknown"}; smooth edges {(msaa ? "on" : "off")}");
        return true;
    }

    private bool InitWindow(bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.TargetFps > 0 && options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Holdout");
        if (Raylib.IsWindowReady()) return true;
        Console.Error.WriteLine(NoDisplayMessage);
        return false;
    }

    /// <summary>The game, or a replay's engine on a scratch folder when --replay was given (null
    /// with a message when the replay cannot be read).</summary>
    private Engine? StartEngine(out Replays? replays, out string? scratch)
    {
        replays = null;
        scratch = null;
        if (!options.Values.TryGetValue("replay", out var file)) return GameSetup.Start(options);
        ReplayFile data;
        try { data = ReplayFile.Read(file); }
        catch (InvalidDataException e) { Console.Error.WriteLine("holdout: " + e.Message); return null; }
        scratch = Path.Combine(Path.GetTempPath(), "holdout-replay-" + Guid.NewGuid().ToString("N"));
        var engine = Replays.StartPlayback(data, scratch);
        replays = Replays.Of(engine);
        if (data.Events.FirstOrDefault(e => e.Contains(" z ")) is { } size && size.Split(' ') is { Length: 4 } p &&
            float.TryParse(p[2], System.Globalization.CultureInfo.InvariantCulture, out float w) && float.TryParse(p[3], System.Globalization.CultureInfo.InvariantCulture, out float h))
            (options.WindowWidth, options.WindowHeight) = (Math.Clamp((int)w, 480, 7680), Math.Clamp((int)h, 360, 4320));
        return engine;
    }

    private void FeedInput(Engine engine)
    {
        var input = engine.Input;
        var bindings = input.Bindings;
        if (bindings.Version != keyTableVersion) { keys = BuildKeyTable(bindings); keyTableVersion = bindings.Version; }
        int pad = Gamepad.First();
        bool panel = engine.World.Ui.Focus.Active;
        // A rebinding waits for a key or button: catch it, and let the game see no actions meanwhile.
        bool capturing = input.CaptureRequest != null;
        if (capturing) Capture(input, pad);
        foreach (var a in InputMap.Actions)
        {
            if (capturing) { input.SetAction(a.Name, false); continue; }
            bool down = false;
            foreach (var k in bindings.KeysOf(a.Name))
                if (keys.TryGetValue(k, out var key) && KeyHeld(key)) { down = true; break; }
            if (!down && pad >= 0 && InputMap.PadFeeds(a.Name, panel))
                foreach (var b in bindings.PadOf(a.Name))
                    if (Gamepad.IsDown(pad, b)) { down = true; break; }
            input.SetAction(a.Name, down);
        }
        input.SetPadStick(pad >= 0 ? Gamepad.LeftStick(pad) : Vector2.Zero);
        // F11 flips the stored setting; the window follows the setting (also set from the settings panel).
        var settings = engine.PlayerSettings;
        if (Pressed(bindings.KeysOf(InputMap.Fullscreen))) settings.FullScreen = !settings.FullScreen;
        if (settings.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.ScrollDelta = wheel;
    }

    /// <summary>Down now, or tapped since the last frame (a tap shorter than a frame still counts once).</summary>
    private static bool KeyHeld(KeyboardKey key) =>
        Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key) ||
        (key == KeyboardKey.Enter && (Raylib.IsKeyDown(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));

    private static void Capture(InputState input, int pad)
    {
        if (input.Captured != null) return;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (input.CaptureRequest == "key" || key is KeyboardKey.Escape or KeyboardKey.Backspace) { input.Captured = key.ToString(); return; }
        }
        if (input.CaptureRequest == "pad" && pad >= 0)
            foreach (var b in InputMap.Pad.All)
                if (Gamepad.IsPressed(pad, b)) { input.Captured = b; return; }
    }

    private bool Pressed(IReadOnlyList<string> names)
    {
        foreach (var n in names) if (keys.TryGetValue(n, out var k) && Raylib.IsKeyPressed(k)) return true;
        return false;
    }

    /// <summary>Every key name the bindings use, matched to the backend's key by name.</summary>
    private static Dictionary<string, KeyboardKey> BuildKeyTable(InputBindings bindings)
    {
        var table = new Dictionary<string, KeyboardKey>();
        foreach (var n in bindings.AllKeys)
            if (KeyNames.TryParse(n, out var k)) table[n] = k;
        return table;
    }

    /// <summary>"Watch run": the replay plays in a second window of the game, so this run stays as it is.</summary>
    private static void OpenReplayWindow(Engine engine, string file)
    {
        try
        {
            var exe = Environment.ProcessPath ?? "dotnet";
            var start = new ProcessStartInfo(exe) { UseShellExecute = false };
            // Run through "dotnet": name the game's assembly first.
            if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(DesktopApp).Assembly.Location);
            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(file);
            Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            engine.World.Ui.Toasts.Show("The replay could not be opened: " + e.Message);
        }
    }

    /// <summary>F12: the frame drawn so far to "screenshots/" in the data folder, with a toast either way.</summary>
    private static void PlayerScreenshot(Engine engine)
    {
        var file = Path.Combine(engine.DataFolder, "screenshots", "holdout-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        var error = SaveScreenshot(file);
        engine.World.Ui.Toasts.Show(error == null ? "Screenshot saved: screenshots/" + Path.GetFileName(file) : "Screenshot failed: " + error);
        if (error == null) engine.Audio.PlayOneShot("SFX/Click");
        else engine.Log.Warn("Screenshot: " + error);
    }

    /// <summary>Saves the frame drawn so far (call before EndDrawing) to a full path; returns an error or null.</summary>
    private static string? SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) { return $"cannot create the folder for '{full}': {e.Message}"; }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        // The framebuffer's alpha is lowered where see-through panels were blended: drop it, or the
        // picture shows those places washed out instead of dimmed.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        return ok && File.Exists(full) ? null : $"could not write the screenshot '{full}'";
    }
}

/// <summary>Average frame cost over a run (printed after --frames runs), with the 3D pass's draw
/// calls and vertices per frame.</summary>
internal sealed class FrameStats
{
    private readonly List<(double update, double draw, double total, int calls, long vertices)> samples = new();

    public void Add(double update, double draw, double total, int calls, long vertices) => samples.Add((update, draw, total, calls, vertices));

    public string Summary(int frames)
    {
        // Skip the first frames: shader compiles and first-use allocations.
        var s = samples.Skip(Math.Min(10, samples.Count / 4)).ToList();
        if (s.Count == 0) return $"frames: {frames}";
        return $"frames: {frames}; average ms: update {s.Average(x => x.update):0.00}, draw {s.Average(x => x.draw):0.00}, " +
               $"frame incl. present {s.Average(x => x.total):0.00} (max {s.Max(x => x.total):0.00}); " +
               $"3D draw calls {s.Average(x => x.calls):0}, vertices {s.Average(x => x.vertices):0} per frame";
    }
}
