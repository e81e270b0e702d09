using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Xunit.Sdk;

namespace Holdout.Tests;

/// <summary>How a <see cref="TestGame"/> starts. The defaults give a bare engine: no game content,
/// seed 1, a fake clock and a fresh data folder.</summary>
internal sealed record TestGameSetup
{
    public int Seed { get; init; } = 1;
    /// <summary>Registers the game's content (sprites, templates, scenes, tools) as the game does.</summary>
    public bool Content { get; init; }
    /// <summary>Launch flags such as "skip-tutorial".</summary>
    public string[] Flags { get; init; } = Array.Empty<string>();
    /// <summary>Writes a save before the first scene: it runs on the Title scene's game data, which is
    /// then saved (needs <see cref="Content"/>).</summary>
    public Action<GameData>? PrepareSave { get; init; }
    /// <summary>Scene loaded at the start (none when null).</summary>
    public string? Scene { get; init; }
    /// <summary>The mode the scene's manager is put in once the scene is built.</summary>
    public GameMode? Mode { get; init; }
    /// <summary>Frames run after the scene loads.</summary>
    public int Steps { get; init; }
    public FakeClock? Clock { get; init; }
    /// <summary>An existing data folder, left in place (a second start of the same game). Null: a
    /// fresh folder that the game deletes when disposed.</summary>
    public string? Folder { get; init; }
    public string Version { get; init; } = "1.0.0";
    /// <summary>Where data records are read from (null: the assets shipped beside the tests).</summary>
    public string? AssetRoot { get; init; }
}

/// <summary>
/// The one test kit: a headless game with a fake clock, a fixed seed and a data folder of its own.
/// Dispose it (<c>using var game = ...</c>): it shuts the engine down, deletes its folder and fails
/// the test when the log holds an error the test did not declare with <see cref="ExpectError"/>.
/// The fixtures (<c>DefenseFixture</c>, <c>UnitFixture</c>, ...) are presets of it.
/// </summary>
internal class TestGame : IDisposable
{
    private const string ModeHook = "TestGame.Mode";
    private readonly List<string> errors = new();
    private readonly List<string> expected = new();
    private readonly List<TestGame> restarts = new();
    private readonly bool ownsFolder;
    private bool disposed;
    private TestGame? owner;

    public TestGameSetup Setup { get; }
    public HeadlessHost Host { get; }
    public FakeClock Clock { get; }
    public string Folder { get; }
    public Engine Engine => Host.Engine;
    public World World => Host.World;
    public Log Log => Engine.Log;
    /// <summary>Every error logged so far.</summary>
    public IReadOnlyList<string> Errors => errors;

    public TestGame(TestGameSetup? setup = null)
    {
        Setup = setup ??= new TestGameSetup();
        ownsFolder = setup.Folder == null;
        Folder = setup.Folder ?? NewFolder();
        Directory.CreateDirectory(Folder);
        Clock = setup.Clock ?? new FakeClock();
        Host = new HeadlessHost(new EngineOptions
        {
            Clock = Clock,
            Seed = setup.Seed,
            DataFolder = Folder,
            AssetRoot = setup.AssetRoot,
            Version = setup.Version,
            LogSink = line => { if (line.StartsWith("[error]")) lock (errors) errors.Add(line); },
        });
        foreach (var f in setup.Flags) Engine.Flags.Add(f);
        if (setup.Content) Holdout.App.GameSetup.RegisterAll(Engine);
        if (setup.PrepareSave != null) PrepareSave(setup.PrepareSave);
        if (setup.Scene != null) Load(setup.Scene, setup.Steps);
    }

    /// <summary>A bare engine with its own folder: the engine tests' start.</summary>
    public static TestGame Bare(int seed = 7) => new(new TestGameSetup { Seed = seed });

    /// <summary>The game's content registered, no scene loaded yet.</summary>
    public static TestGame WithContent(int seed = 3, params string[] flags) =>
        new(new TestGameSetup { Seed = seed, Content = true, Flags = flags });

    internal static void DeleteFolder(string path)
    {
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A fresh folder under the system's temp folder.</summary>
    public static string NewFolder() =>
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "holdout-tests", Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>The next start of this game on the same folder (as after a restart). The folder
    /// stays this game's; disposing this game disposes the restart first, and errors are checked
    /// over both against the errors either declared.</summary>
    public TestGame Restart(string? version = null, FakeClock? clock = null) =>
        Own(new TestGame(Setup with { Folder = Folder, Version = version ?? Setup.Version, PrepareSave = null, Clock = clock }));

    /// <summary>Takes a later start over the same folder into this game's keeping.</summary>
    protected T Own<T>(T restart) where T : TestGame
    {
        restarts.Add(restart);
        restart.owner = this;
        return restart;
    }

    /// <summary>Declares an error the test provokes: logged errors containing <paramref name="part"/>
    /// pass, and the test fails if none is logged by the end.</summary>
    public TestGame ExpectError(string part)
    {
        expected.Add(part);
        return this;
    }

    /// <summary>Loads a scene at once (with <see cref="TestGameSetup.Mode"/> applied) and runs frames.</summary>
    public TestGame Load(string scene, int steps = 0)
    {
        if (Setup.Mode != null) Engine.Scenes.AddHook(scene, ModeHook, ApplyMode);
        Engine.Scenes.LoadNow(scene);
        Step(steps);
        return this;
    }

    /// <summary>Puts the scene's manager in <see cref="TestGameSetup.Mode"/> (when set); a preset
    /// whose own builder needs the mode early calls it there.</summary>
    protected void ApplyMode(World w)
    {
        if (Setup.Mode is not { } mode) return;
        var gm = w.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        if (gm == null) return;
        gm.gameMode = mode;
        gm._GameMode = mode.ToString();
    }

    private void PrepareSave(Action<GameData> prepare)
    {
        // The Title scene creates the game data; write it out, and the next scene loads it.
        Engine.Scenes.LoadNow("Title");
        var gd = GameData.Find(World) ?? throw new InvalidOperationException("The Title scene made no game data.");
        prepare(gd);
        gd.SaveFile();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Watches the supply card on screen to its end (the reward notification, then hidden);
    /// false when no card shows.</summary>
    public bool WatchAd()
    {
        var card = World.FindObjectOfType<Holdout.Services.SupplyCard>();
        if (card == null) return false;
        card.Finish();
        return true;
    }
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60) => Host.RunUntil(condition, maxFrames);
    public bool Click(string buttonName) => Host.Click(buttonName);

    /// <summary>This game and its restarts.</summary>
    private IEnumerable<TestGame> Family() => restarts.SelectMany(r => r.Family()).Prepend(this);

    private List<string> AllErrors()
    {
        var all = new List<string>();
        foreach (var g in Family()) lock (g.errors) all.AddRange(g.errors);
        return all;
    }

    /// <summary>Errors logged so far (here or in a restart) that no <see cref="ExpectError"/> covers.</summary>
    public List<string> UnexpectedErrors()
    {
        var declared = Family().SelectMany(g => g.expected).ToList();
        return AllErrors().Where(e => !declared.Any(e.Contains)).ToList();
    }

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var r in restarts) r.Dispose();
        try { Engine.Shutdown(); }
        catch (Exception e) { lock (errors) errors.Add("[error] Shutdown failed: " + e); }
        // A restart is checked with the game that owns it.
        if (owner != null) return;
        if (ownsFolder) DeleteFolder(Folder);

        var unexpected = UnexpectedErrors();
        var all = AllErrors();
        var missing = Family().SelectMany(g => g.expected).Where(x => !all.Any(e => e.Contains(x))).ToList();
        if (unexpected.Count == 0 && missing.Count == 0) return;
        var message = new List<string>();
        if (unexpected.Count > 0) message.Add("The game logged errors the test did not expect:\n  " + string.Join("\n  ", unexpected));
        if (missing.Count > 0) message.Add("Expected errors were never logged: " + string.Join(", ", missing.Select(m => $"\"{m}\"")));
        throw new XunitException(string.Join("\n", message));
    }
}

/// <summary>A fresh folder of a test's own, deleted on Dispose (for tests of files without a game).</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = TestGame.NewFolder();
    public static implicit operator string(TempFolder f) => f.Path;
    public void Dispose() => TestGame.DeleteFolder(Path);
}

/// <summary>Base for test classes whose helpers start games: every game passed through
/// <see cref="Keep"/> is disposed (and so checked) after each test, newest first.</summary>
public abstract class GameTests : IDisposable
{
    private readonly List<TestGame> games = new();

    private protected T Keep<T>(T game) where T : TestGame
    {
        games.Add(game);
        return game;
    }

    public virtual void Dispose()
    {
        var failures = new List<Exception>();
        for (int i = games.Count - 1; i >= 0; i--)
            try { games[i].Dispose(); } catch (Exception e) { failures.Add(e); }
        games.Clear();
        if (failures.Count == 1) throw failures[0];
        if (failures.Count > 1) throw new AggregateException(failures);
    }
}
