using System.Reflection;
using Holdout.Demo;
using Holdout.Platform;

namespace Holdout.App;

/// <summary>Marks a <c>public static void Name(Engine engine)</c> method that registers scenes,
/// templates, sprites or clips. <see cref="GameSetup.RegisterAll"/> finds every such method in the
/// game assembly and calls them by <see cref="Order"/>, then by type and method name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class GameRegistrationAttribute(int order = 0) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// The one start-up entry point: everything the game needs before its first scene is registered
/// here. The demo scene comes first; then every <see cref="GameRegistrationAttribute"/> method;
/// then the actions in <see cref="Registrations"/> (added with <see cref="Register"/>), in order.
/// Later registrations replace earlier ones of the same path.
/// </summary>
public static class GameSetup
{
    private static readonly List<Action<Engine>> registrations = new();

    public static List<Action<Engine>> Registrations => registrations;

    /// <summary>Adds a registration step (the same delegate twice is kept once).</summary>
    public static void Register(Action<Engine> step)
    {
        lock (registrations) if (!registrations.Contains(step)) registrations.Add(step);
    }

    public static void RegisterAll(Engine engine)
    {
        DemoScene.Register(engine);
        foreach (var m in DiscoveredSteps)
            Run(engine, m.DeclaringType!.Name + "." + m.Name, e => m.Invoke(null, new object[] { e }));
        Action<Engine>[] steps;
        lock (registrations) steps = registrations.ToArray();
        foreach (var step in steps) Run(engine, step.Method.DeclaringType?.Name + "." + step.Method.Name, step);
    }

    private static void Run(Engine engine, string what, Action<Engine> step)
    {
        // One broken module must not keep the game from starting.
        try { step(engine); }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            engine.Log.Error($"Registration {what} failed: {inner}");
        }
    }

    private static IReadOnlyList<MethodInfo>? discovered;

    /// <summary>Methods marked with <see cref="GameRegistrationAttribute"/> in the game assembly, in call order.</summary>
    public static IReadOnlyList<MethodInfo> DiscoveredSteps => discovered ??= Discover();

    private static List<MethodInfo> Discover()
    {
        var found = new List<(int order, string key, MethodInfo m)>();
        Type[] types;
        try { types = typeof(GameSetup).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                var a = m.GetCustomAttribute<GameRegistrationAttribute>();
                if (a == null) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1 || ps[0].ParameterType != typeof(Engine) || m.ReturnType != typeof(void))
                    throw new InvalidOperationException($"{t.Name}.{m.Name}: [GameRegistration] methods take one Engine and return void.");
                found.Add((a.Order, t.FullName + "." + m.Name, m));
            }
        return found.OrderBy(f => f.order).ThenBy(f => f.key, StringComparer.Ordinal).Select(f => f.m).ToList();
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
        foreach (var f in o.Flags) engine.Flags.Add(f);
        DemoScene.ExtraBoxes = o.DemoBoxes;
        RegisterAll(engine);
        engine.Scenes.LoadNow(ResolveStartScene(engine, o.Scene));
    }

    /// <summary>The --headless run: frames of <see cref="Engine.FrameStep"/> for the asked seconds, then quit.</summary>
    public static int RunHeadless(LaunchOptions o, TextWriter output)
    {
        // Autoplay moves a fake wall clock with play time, so timed research finishes in the run.
        bool autoplay = o.Flags.Contains("autoplay");
        var host = new HeadlessHost(EngineOptionsFor(o, autoplay ? new FakeClock(DateTimeOffset.UtcNow.ToUnixTimeSeconds()) : null));
        Prepare(host.Engine, o);
        float seconds = o.Seconds ?? LaunchOptions.DefaultHeadlessSeconds;
        var start = System.Diagnostics.Stopwatch.StartNew();
        host.RunSeconds(seconds);
        int frames = host.World.Time.FrameCount;
        if (o.Values.TryGetValue("dump-state", out var dumpFile)) StateDump.Write(StateDump.Capture(host.Engine, seconds), dumpFile, output);
        if (autoplay) output.WriteLine(Holdout.Base.Autoplay.Summary(host.Engine));
        host.Engine.Quit();
        output.WriteLine($"headless: {frames} frames ({seconds:0.###} s) of scene '{host.Engine.Scenes.Current}' in {start.Elapsed.TotalSeconds:0.00} s real time, {host.Engine.Log.ErrorCount} errors");
        return SaveFailureExit(host.Engine, output);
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
