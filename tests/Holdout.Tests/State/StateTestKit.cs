using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

/// <summary>Headless engines over a fresh data folder, with the shipped assets.</summary>
internal sealed class StateHost
{
    public HeadlessHost Host { get; }
    public string Folder { get; }
    public Engine Engine => Host.Engine;
    public string SavePath => Path.Combine(Folder, GameData.FileName);

    public StateHost(string? folder = null, string version = "1.0.0", FakeClock? clock = null)
    {
        Folder = folder ?? NewFolder();
        Host = new HeadlessHost(new EngineOptions
        {
            Clock = clock ?? new FakeClock(),
            Seed = 3,
            DataFolder = Folder,
            AssetRoot = AssetRoot,
            Version = version,
            LogSink = _ => { },
        });
    }

    public static string AssetRoot => Path.Combine(TestPaths.RepoRoot, "assets");

    public static string NewFolder()
    {
        var d = Path.Combine(Path.GetTempPath(), "holdout-state-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    public GameData NewGameData() => GameData.CreateIn(Host.World).GetComponent<GameData>()!;

    /// <summary>A second start of the game on the same folder (a new engine, as after a restart).</summary>
    public StateHost Restart(string? version = null) => new(Folder, version ?? Engine.Version);
}
