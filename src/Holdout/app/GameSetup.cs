using Holdout.Tools;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.App;

/// <summary>
/// The one start-up entry point: everything the game needs before its first scene is registered
/// by <see cref="RegisterAll"/>, which runs <see cref="ContentRegistry"/> phase by phase.
/// </summary>
public static class GameSetup
{
    public static void RegisterAll(Engine engine)
    {
        foreach (var (phase, steps) in ContentRegistry.Phases) RunSteps(engine, steps, phase);
    }

    /// <summary>Runs registration steps in order; one broken module must not keep the game from starting.</summary>
    public static void RunSteps(Engine engine, IEnumerable<Action<Engine>> steps, string phase = "content")
    {
        foreach (var step in steps)
        {
            try { step(engine); }
            catch (Exception e) { engine.Log.Error($"Registration ({phase}) {step.Method.DeclaringType?.Name}.{step.Method.Name} failed: {e}"); }
        }
    }

    /// <summary>The scene to start: the one asked for, else "Title" when registered, else the demo.</summary>
    public static string ResolveStartScene(Engine engine, string? requested)
    {
        if (!string.IsNullOrEmpty(requested))
        {
            if (engine.Scenes.Has(requested)) return requested;
            throw new CommandLineException($"Scene '{requested}' is not registered.");
        }
        return engine.Scenes.Has("Title") ? "Title" : DemoScene.SceneName;
    }

    /// <summary>Engine options from the command line. A data folder that cannot be used (a file or
    /// device stands there or above it, or it cannot be created) is refused.</summary>
    public static EngineOptions EngineOptionsFor(LaunchOptions o, IClock? clock = null)
    {
        var folder = DataPaths.Resolve(o.DataDir);
        if (SafeFile.CheckFolder(folder) is { } why)
            throw new CommandLineException($"The data folder '{folder}' cannot be used: {why}.");
        return new() { DataFolder = folder, Seed = o.Seed, Clock = clock };
    }

    /// <summary>Creates the engine, registers everything and loads the start scene.</summary>
    public static Engine Start(LaunchOptions o, Func<EngineOptions, Engine>? create = null)
    {
        var engine = (create ?? (opts => new Engine(opts)))(EngineOptionsFor(o));
        Prepare(engine, o);
        return engine;
    }

    /// <summary>Applies the command line to a fresh engine: flags, registrations, start scene.</summary>
    public static void Prepare(Engine engine, LaunchOptions o)
    {
        Mods.Apply(engine);
        foreach (var f in o.Flags) engine.Flags.Add(f);
        DemoScene.OptionsOf(engine).ExtraBoxes = o.DemoBoxes;
        RegisterAll(engine);
        StoreMapChoice(engine, o);
        engine.Scenes.LoadNow(ResolveStartScene(engine, o.Scene));
    }

    /// <summary>--map and --difficulty: stored as "Map" and "TypeMode"; a map without its table is refused.</summary>
    public static void StoreMapChoice(Engine engine, LaunchOptions o)
    {
        if (o.Map is int map)
        {
            string table = Holdout.State.TablePaths.AttackerMap(map);
            if (!engine.Assets.HasData(table)) throw new CommandLineException($"Map {map} has no table ('{table}' not found).");
            engine.Prefs.SetInt("Map", map);
        }
        if (o.Difficulty is int mode) engine.Prefs.SetInt("TypeMode", mode);
    }

    /// <summary>The --headless run: frames of <see cref="Engine.FrameStep"/> for the asked seconds, then quit.</summary>
    public static int RunHeadless(LaunchOptions o, TextWriter output)
    {
        if (o.Values.TryGetValue("replay", out var replay)) return Replays.RunHeadless(o, replay, output);
        // Autoplay moves a fake wall clock with play time, so timed research finishes in the run.
        bool autoplay = o.Flags.Contains("autoplay");
        var host = new HeadlessHost(EngineOptionsFor(o, autoplay ? new FakeClock(DateTimeOffset.UtcNow.ToUnixTimeSeconds()) : null));
        Prepare(host.Engine, o);
        float seconds = o.Seconds ?? LaunchOptions.DefaultHeadlessSeconds;
        var start = System.Diagnostics.Stopwatch.StartNew();
        host.RunSeconds(seconds);
        int frames = host.World.Time.FrameCount;
        if (o.Values.TryGetValue("dump-state", out var dumpFile)) StateDump.Write(StateDump.Capture(host.Engine, seconds), dumpFile, output);
        if (autoplay) output.WriteLine(Autoplay.Summary(host.Engine));
        host.Engine.Quit();
        if (Replays.Of(host.Engine).LastFile is { } recorded) output.WriteLine($"replay recorded: {recorded}");
        output.WriteLine($"headless: {frames} frames ({seconds:0.###} s) of scene '{host.Engine.Scenes.Current}' in {start.Elapsed.TotalSeconds:0.00} s real time, {host.Engine.Log.ErrorCount} errors");
        return SaveFailureExit(host.Engine, output);
    }

    /// <summary>--check-data: checks the shipped tables and maps, then each mod of the data folder,
    /// and prints what it found. 0 when everything is sound, 1 with the messages otherwise.</summary>
    public static int CheckData(LaunchOptions o, TextWriter output)
    {
        var root = AssetRegistry.DefaultRoot();
        var shipped = Mods.Validate(root, new Dictionary<string, string>());
        output.WriteLine(shipped == null ? $"shipped data: ok ({root})" : "shipped data: " + shipped);
        var modsFolder = Path.Combine(DataPaths.Resolve(o.DataDir), Mods.Folder);
        var result = Mods.Apply(new AssetRegistry(root, new Log { Sink = null }), modsFolder);
        foreach (var m in result.Applied) output.WriteLine($"mod '{m}': ok");
        foreach (var p in result.Skipped) output.WriteLine(p.ToString());
        if (result.Applied.Count == 0 && result.Skipped.Count == 0) output.WriteLine($"mods: none in {modsFolder}");
        return shipped == null && result.Skipped.Count == 0 ? 0 : 1;
    }

    /// <summary>Exit code when saves failed in a run (the progress of such a run is not on disk).</summary>
    public const int ExitSaveFailed = 3;

    /// <summary>0, or <see cref="ExitSaveFailed"/> with a line saying why when any write failed.</summary>
    public static int SaveFailureExit(Engine engine, TextWriter output)
    {
        var s = engine.Storage;
        if (s.FailedWrites == 0 && s.SavesBlocked == null) return 0;
        var why = s.SavesBlocked ?? s.WriteProblem ?? "a write failed and a later one succeeded";
        output.WriteLine($"holdout: {s.FailedWrites} save(s) failed in this run: {why.Replace('\n', ' ')}");
        return ExitSaveFailed;
    }
}
