namespace Holdout.Platform;

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal float elapsed;
    internal readonly float duration;
    internal SceneLoadOperation(string scene, float duration) { Scene = scene; this.duration = duration; }
    public string Scene { get; }
    /// <summary>0..1; reaches 0.9 while waiting for activation, 1 when done (Unity-like).</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>When false, the load stops at 0.9 until it is set true.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>
/// Named scene builders. <see cref="Load"/> replaces the world at the end of the current frame;
/// <see cref="LoadAsync"/> reports progress over a short real-time span (the "Loading" scene shows
/// it) and then replaces the world. A scene change destroys every object of the old scene.
/// Tools decorate a scene through named hooks (<see cref="AddHook"/>) instead of replacing its
/// builder: the hooks of a scene's name run right after its builder (those of <see cref="BeforeBuild"/> right
/// before it, on the empty world), and a builder may run hooks
/// of its own points inside it (<see cref="RunHooks"/>).
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<World>> builders = new();
    private readonly Dictionary<string, List<(string name, Action<World> hook)>> hooks = new();
    private string? pendingScene;
    private SceneLoadOperation? pendingAsync;

    internal SceneLoader(Engine engine) { this.engine = engine; }

    /// <summary>Seconds an asynchronous load takes (tests may set 0).</summary>
    public float AsyncLoadSeconds { get; set; } = 0.6f;
    public string Current => engine.World.SceneName;
    public List<string> History { get; } = new();

    public void Register(string name, Action<World> build) => builders[name] = build;
    public bool Has(string name) => builders.ContainsKey(name);
    /// <summary>Every registered scene name.</summary>
    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Adds the hook <paramref name="name"/> at <paramref name="point"/> (a scene name, or a
    /// point its builder runs). Hooks run in the order added; adding a name again replaces that hook.</summary>
    public void AddHook(string point, string name, Action<World> hook)
    {
        if (!hooks.TryGetValue(point, out var list)) hooks[point] = list = new();
        int i = list.FindIndex(h => h.name == name);
        if (i >= 0) list[i] = (name, hook);
        else list.Add((name, hook));
    }

    /// <summary>The hook point that runs on a scene's new, empty world before its builder.</summary>
    public static string BeforeBuild(string scene) => scene + ".BeforeBuild";

    /// <summary>Names of the hooks at a point, in run order.</summary>
    public IEnumerable<string> HookNames(string point) =>
        hooks.TryGetValue(point, out var list) ? list.Select(h => h.name) : Enumerable.Empty<string>();

    /// <summary>Runs the hooks at a point on the world being built; a failing hook is logged and skipped.</summary>
    public void RunHooks(string point, World w)
    {
        if (!hooks.TryGetValue(point, out var list)) return;
        foreach (var (name, hook) in list.ToArray())
        {
            try { hook(w); }
            catch (Exception e) { engine.Log.Error($"Scene hook '{name}' at '{point}' failed: {e}"); }
        }
    }

    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) { engine.Log.Error($"Scene '{name}' is not registered."); return; }
        pendingScene = name;
    }

    /// <summary>Loads at once (used by hosts at start-up, outside a frame).</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var b)) { engine.Log.Error($"Scene '{name}' is not registered."); return; }
        pendingScene = null;
        pendingAsync = null;
        History.Add(name);
        engine.ReplaceWorld(name, w =>
        {
            RunHooks(BeforeBuild(name), w);
            b(w);
            RunHooks(name, w);
        });
    }

    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name, AsyncLoadSeconds);
        if (!builders.ContainsKey(name)) { engine.Log.Error($"Scene '{name}' is not registered."); op.IsDone = true; op.Progress = 1; return op; }
        pendingAsync = op;
        return op;
    }

    internal void AfterFrame()
    {
        if (pendingAsync != null)
        {
            var op = pendingAsync;
            op.elapsed += engine.World.Time.UnscaledDeltaTime;
            op.Progress = op.duration <= 0 ? 0.9f : Math.Min(0.9f, op.elapsed / op.duration * 0.9f);
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                pendingAsync = null;
                LoadNow(op.Scene);
                op.Progress = 1f;
                op.IsDone = true;
            }
            return;
        }
        if (pendingScene != null) LoadNow(pendingScene);
    }
}
