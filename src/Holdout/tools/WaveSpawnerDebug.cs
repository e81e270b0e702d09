using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tools;

/// <summary>Debug switches of the Defense scene that let the waves be watched without playing up to them.</summary>
public static class WaveSpawnerDebug
{
    /// <summary>The "--build-plots" switch.</summary>
    public const string BuildPlotsFlag = "build-plots";

    /// <summary>Last plot the switch builds (the HQ goes to level 1, the plots up to this one to level 0).</summary>
    public const int LastPlot = 6;

    /// <summary>Hooks the switch into the Defense scene, between loading the save and building from it.</summary>
    public static void Register(Engine engine) =>
        engine.Scenes.AddHook(GameScenes.SaveLoadedHook, BuildPlotsFlag, w =>
        {
            if (GameData.Find(w) is { } gd) ApplyBuildPlots(w.Engine, gd);
        });

    /// <summary>With "--build-plots" on a fresh base (nothing built beyond the HQ and the fence),
    /// raises the HQ to level 1 and builds plots 1-6 at level 0, then saves.</summary>
    public static bool ApplyBuildPlots(Engine engine, GameData gd)
    {
        if (!engine.Flags.Contains(BuildPlotsFlag)) return false;
        var plots = gd.BuildTurret;
        for (int i = 2; i < plots.Count; i++) if (plots[i] >= 0) return false;
        if (plots.Count == 0) return false;
        gd.SetBuildTurret(0, Math.Max(1, plots[0]));
        for (int i = 1; i <= LastPlot && i < plots.Count; i++) if (plots[i] < 0) gd.SetBuildTurret(i, 0);
        float maxHQ = 500 * plots[0] + 500;
        gd.SetMaxHPHQ(maxHQ);
        gd.SetHPHQ(maxHQ);
        gd.SaveFile();
        engine.Log.Info("build-plots: HQ at level 1, plots 1-" + LastPlot + " built.");
        return true;
    }
}
