namespace Holdout.Platform;

/// <summary>
/// The running game: services that outlive scenes (clock, random, preferences, assets, audio,
/// input, settings) and the current <see cref="World"/>. A host (the headless test host or the
/// desktop window) creates one engine and calls <see cref="Frame"/> once per drawn frame.
///
/// Scene changes: <see cref="Scenes"/> loads a scene at the end of the current frame (synchronous)
/// or after a few frames with progress (asynchronous). The old world is unloaded first: every
/// object is destroyed and OnDestroy runs, then <see cref="WorldReplacing"/> lets the game clear
/// its scene statics.
/// </summary>
public sealed class Engine
{
    public Log Log { get; } = new();
    public IClock Clock { get; }
    public GameRandom Random { get; }
    public string DataFolder { get; }
    public PreferenceStore Prefs { get; }
    /// <summary>Failing writes and notices about the player's files.</summary>
    public StorageStatus Storage { get; } = new();
    public Settings Settings { get; }
    public AssetRegistry Assets { get; }
    public SceneLoader Scenes { get; }
    public AudioSystem Audio { get; } = new();
    /// <summary>The player's settings (volumes, full screen, UI scale, damage numbers), in <see cref="Prefs"/>.</summary>
    public PlayerSettings PlayerSettings { get; }
    public InputState Input { get; }
    public string Version { get; }
    /// <summary>Command-line switches the game reads (for example "skip-tutorial").</summary>
    public HashSet<string> Flags { get; } = new(StringComparer.OrdinalIgnoreCase);
    public World World { get; private set; }
    /// <summary>Real seconds per fixed frame used by hosts that step deterministically.</summary>
    public const float FrameStep = 1f / 60f;
    public bool QuitRequested { get; private set; }

    private readonly Dictionary<Type, object> services = new();

    /// <summary>The engine's one <typeparamref name="T"/> (the game's services, the link opener),
    /// made by <paramref name="create"/> on first use and kept for the engine's life.</summary>
    public T Service<T>(Func<Engine, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>Replaces the engine's <typeparamref name="T"/> (tests put recorders here).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Raised when any engine replaces its world: after the old scene's objects are
    /// destroyed, before the new scene is built. The game clears its scene statics here.</summary>
    public static event Action? WorldReplacing;

    /// <summary>Raised when an engine is created (statics that carry across scene changes reset here).</summary>
    public static event Action? Starting;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Starting?.Invoke();
        Clock = options.Clock ?? new SystemClock();
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
        DataFolder = options.DataFolder ?? DataPaths.Resolve(null);
        try { Directory.CreateDirectory(DataFolder); }
        catch (Exception e) { Log.Error($"Cannot create data folder '{DataFolder}': {e.Message}"); }
        Storage.Folder = DataFolder;
        if (options.LogSink != null) Log.Sink = options.LogSink;
        Version = options.Version ?? AppInfo.Version;
        Prefs = new PreferenceStore(Path.Combine(DataFolder, "prefs.json"), Log, Storage);
        PlayerSettings = new PlayerSettings(Prefs, Audio);
        Input = new InputState(new InputBindings(Prefs));
        Settings = Settings.Load(options.SettingsPath ?? Path.Combine(AppContext.BaseDirectory, "settings.json"), Path.Combine(DataFolder, "settings.json"), Log, Storage);
        Assets = new AssetRegistry(options.AssetRoot ?? AssetRegistry.DefaultRoot(), Log);
        Scenes = new SceneLoader(this);
        World = new World(this, "");
    }

    /// <summary>Runs before each frame, before the input of the frame is taken (replays record and
    /// play back the input here).</summary>
    public Action? BeforeFrame { get; set; }
    /// <summary>Window focus changes (<see cref="Pause"/>), between frames.</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>After the quit callbacks of <see cref="Quit"/>.</summary>
    public event Action? Quitting;
    /// <summary>Results of work on other threads, run at the start of the next frame.</summary>
    public MainThreadPosts Posts { get; } = new();

    /// <summary>Runs one frame of the current world, then any scene change that is due.</summary>
    public void Frame(float realDelta)
    {
        BeforeFrame?.Invoke();
        Posts.Run(Log);
        Input.BeginFrame();
        World.Frame(realDelta);
        Scenes.AfterFrame();
        Input.EndFrame();
    }

    internal void ReplaceWorld(string sceneName, Action<World> build)
    {
        var old = World;
        old.Unload();
        WorldReplacing?.Invoke();
        Audio.StopAllOneShots();
        var w = new World(this, sceneName);
        World = w;
        w.Time.TimeScale = 1f;
        try { build(w); }
        catch (Exception e) { Log.Error($"Building scene '{sceneName}' failed: {e}"); }
    }

    /// <summary>Window focus lost (true) or regained (false).</summary>
    public void Pause(bool paused)
    {
        PauseChanged?.Invoke(paused);
        World.BroadcastPause(paused);
    }

    /// <summary>The application is closing: behaviours get OnApplicationQuit (the save is written there).</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        World.BroadcastQuit();
        Quitting?.Invoke();
    }

    /// <summary>Ends the engine: quit callbacks, then every object of the current scene is destroyed
    /// (tests and tools call this so scene singletons of one run never leak into the next).</summary>
    public void Shutdown()
    {
        Quit();
        World.Unload();
    }

    /// <summary>Asks the host to close (the exit button).</summary>
    public void RequestQuit() => Quit();
}

public sealed class EngineOptions
{
    public IClock? Clock { get; set; }
    public int? Seed { get; set; }
    public string? DataFolder { get; set; }
    public string? AssetRoot { get; set; }
    public string? SettingsPath { get; set; }
    public string? Version { get; set; }
    public Action<string>? LogSink { get; set; }
}

/// <summary>Application identity.</summary>
public static class AppInfo
{
    /// <summary>The version string of the game assembly (stamped into the preferences with each save).</summary>
    public static string Version { get; } =
        typeof(AppInfo).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";
}

/// <summary>Where the player's files live.</summary>
public static class DataPaths
{
    /// <summary>The explicit folder if given, else HOLDOUT_DATA_DIR, else $XDG_DATA_HOME/Holdout,
    /// else ~/.local/share/Holdout.</summary>
    public static string Resolve(string? explicitDir) =>
        Resolve(explicitDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Same rules with the environment and home folder given (a relative XDG_DATA_HOME is
    /// ignored, as the XDG rules say).</summary>
    public static string Resolve(string? explicitDir, Func<string, string?> getEnv, string? home)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = getEnv("HOLDOUT_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Holdout");
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "Holdout");
    }
}
