using System.Diagnostics;
using System.Numerics;
using Holdout.App;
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

    private readonly Dictionary<string, KeyboardKey> keys = BuildKeyTable();
    private readonly FrameStats stats = new();

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public int Run()
    {
        // Build the game first, so a bad --scene fails before a window appears.
        var engine = GameSetup.Start(options);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (engine.PlayerSettings.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (options.TargetFps > 0 && options.Frames == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Holdout");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        Raylib.SetWindowMinSize(480, 360);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);

        var fonts = FontSet.Load();
        var scene = new SceneRenderer();
        var ui = new UiRenderer(fonts);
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
            FeedInput(engine);
            bool f = Raylib.IsWindowFocused();
            if (f != focused)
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
            double update = sw.Elapsed.TotalMilliseconds;

            var world = engine.World;
            world.Ui.ScreenSize = screen;
            Raylib.BeginDrawing();
            var cam = world.MainCamera;
            Raylib.ClearBackground(Colors.ToRay(cam != null ? cam.Background : Palette.Sky));
            if (cam != null) scene.Draw(world, cam, screen);
            ui.DrawWorldUi(world, cam, screen);
            ui.DrawCanvas(engine, world);
            audio.Update(engine.Audio);
            drawn++;
            if (options.ScreenshotFile != null && drawn == options.Frames)
                shotError = SaveScreenshot(options.ScreenshotFile);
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

    private void FeedInput(Engine engine)
    {
        var input = engine.Input;
        foreach (var (name, key) in keys)
        {
            bool down = Raylib.IsKeyDown(key) || (key == KeyboardKey.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
            input.SetKey(name, down);
        }
        // F11 flips the stored setting; the window follows the setting (also set from the settings panel).
        var settings = engine.PlayerSettings;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) settings.FullScreen = !settings.FullScreen;
        if (settings.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.ScrollDelta = wheel;
    }

    /// <summary>Every key name the input map uses, matched to the backend's key by name.</summary>
    private static Dictionary<string, KeyboardKey> BuildKeyTable()
    {
        var table = new Dictionary<string, KeyboardKey>();
        foreach (var names in InputMap.Keys.Values)
            foreach (var n in names)
                if (Enum.TryParse<KeyboardKey>(n, ignoreCase: true, out var k) && k != KeyboardKey.Null) table[n] = k;
        return table;
    }

    /// <summary>Saves the frame drawn so far (call before EndDrawing) to a full path; returns an error or null.</summary>
    private static string? SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) { return $"cannot create the folder for '{full}': {e.Message}"; }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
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
