using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tools;

/// <summary>
/// "--idle-hero": a player who starts the base and then does nothing. The title's start button is
/// pressed for it and, on a fresh base, the first tower is bought from the save as that player
/// would have (it is what starts the waves); after that no input comes: no reload, no repair, the
/// hero stands where it spawned. A balancing check that neglect loses the fence.
/// </summary>
public static class IdleHero
{
    public const string Flag = "idle-hero";

    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Flag)) return;
        engine.Scenes.AddHook("Title", nameof(AutoplayStart), w => w.Create("AutoplayStart").AddComponent<AutoplayStart>());
        engine.Scenes.AddHook(GameScenes.SaveLoadedHook, Flag, w => { if (GameData.Find(w) is { } gd) BuyFirstTower(w.Engine, gd); });
    }

    /// <summary>On a base without its tower, buys the cheapest tower with the save's resources; true when it did.</summary>
    public static bool BuyFirstTower(Engine engine, GameData gd)
    {
        if (gd.BuildTurret.Count < 3 || gd.BuildTurret[2] >= 0) return false;
        var (gold, wood, stone) = Holdout.Base.BasePlots.SelectPrices[0];
        if (gd.GoldCoins < gold || gd.Woods < wood || gd.Stones < stone) return false;
        gd.SetGoldCoins(gd.GoldCoins - gold);
        gd.SetWoods(gd.Woods - wood);
        gd.SetStones(gd.Stones - stone);
        gd.SetTypeTurret(2, "Select0");
        gd.SetBuildTurret(2, 0);
        gd.SaveFile();
        engine.Log.Info("idle-hero: the first tower is bought; no more input.");
        return true;
    }
}
