using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tests.State;

/// <summary>A bare engine over a data folder with the shipped assets, for save tests (a
/// <see cref="TestGame"/> preset). Without a folder it makes its own and deletes it when disposed.</summary>
internal sealed class StateHost(string? folder = null, string version = "1.0.0", FakeClock? clock = null)
    : TestGame(new TestGameSetup { Seed = 3, Folder = folder, Version = version, Clock = clock, AssetRoot = AssetRoot })
{
    public string SavePath => Path.Combine(Folder, GameData.FileName);

    public static string AssetRoot => Path.Combine(TestPaths.RepoRoot, "assets");

    public GameData NewGameData() => GameData.CreateIn(Host.World).GetComponent<GameData>()!;

    /// <summary>A second start of the game on the same folder (a new engine, as after a restart),
    /// disposed with this one.</summary>
    public StateHost Restart(string? version = null) => Own(new StateHost(Folder, version ?? Engine.Version));
}
