using Holdout.Meta.Audio;
using Holdout.Platform;

namespace Holdout.Meta;

/// <summary>
/// Every clip of the game by asset path, each with its synthesis recipe. <see cref="RegisterAll"/>
/// only registers generators; a clip is rendered the first time it is asked for and then cached
/// by the audio system.
/// </summary>
public static class SoundLibrary
{
    // Effects of the sound manager's table.
    public const string Click = "SFX/Click";
    public const string CollectCoin = "SFX/CollectCoin";
    public const string Upgrade = "SFX/Upgrade";
    public const string Nuclear = "SFX/Nuclear";
    public const string SoldierDie = "SFX/SoldierDie";
    public const string ZombieDeath = "SFX/ZombieDeath";
    public const string Building = "SFX/Building";
    public const string Win = "SFX/Win";
    public const string Lose = "SFX/Lose";
    public const string TowerGun = "SFX/AntiMaterialRifle_1p_01";
    public const string SpawnPrefix = "SFX/Spawn";

    // Clips other behaviours hand to PlayAnySound.
    public const string Healing = "SFX/Healing";
    public const string Boomerang = "SFX/Boomerang";
    public const string LightSaber = "SFX/Light Saber";
    public const string SummonSniperBomber = "SFX/SummonSniperBomber";
    public const string RockImpact = "SFX/RockImapctCrawler";
    public const string Dynamite = "SFX/Dynamite";
    public const string Error = "SFX/Error";
    public const string Alert = "SFX/Alert";

    // Template sounds (guns, skills, units, pickups).
    public const string Pistol = "SFX/Pistol";
    public const string Rifle = "SFX/Rifle";
    public const string Shotgun = "SFX/Shotgun";
    public const string Sniper = "SFX/Sniper";
    public const string FlameThrower = "SFX/FlameThrower";
    public const string GatelingGun = "SFX/GatelingGun";
    public const string SoldierShot = "SFX/SoldierShot";
    public const string Melee = "SFX/Melee";
    public const string Explosion = "SFX/Explosion";
    public const string Rocket = "SFX/Rocket";
    public const string FlameGrenade = "SFX/FlameGrenade";
    public const string FreezeRay = "SFX/FreezeRay";
    public const string LaserBeam = "SFX/LaserBeam";
    public const string ZombieGroan = "SFX/ZombieGroan";
    public const string ZombieHit = "SFX/ZombieHit";
    public const string HeroHurt = "SFX/HeroHurt";
    public const string HeroDeath = "SFX/HeroDeath";
    public const string Hammer = "SFX/Hammer";
    public const string LevelUp = "SFX/LevelUp";
    public const string HelpCall = "SFX/HelpCall";
    public const string Checkpoint = "SFX/Checkpoint";
    public const string Helicopter = "SFX/Helicopter";
    public const string Pickup = "SFX/Pickup";

    // Music loops.
    public const string BossMusic = "SFX/BossSoundHorror";
    public const string BaseMusic = "Music/Base";
    public const string BattleMusic = "Music/Battle";

    /// <summary>The three deploy clips "SFX/Spawn0" .. "SFX/Spawn2".</summary>
    public static string Spawn(int index) => SpawnPrefix + index;

    /// <summary>Shot clip per gun id (Pistol 0, Rifle 1, Shotgun 2, Sniper 3, FlameThrower 4, GatelingGun 5).</summary>
    public static string GunShot(int gunId) => gunId switch
    {
        1 => Rifle,
        2 => Shotgun,
        3 => Sniper,
        4 => FlameThrower,
        5 => GatelingGun,
        _ => Pistol,
    };

    private static readonly (string Path, Func<string, AudioClipData> Render)[] recipes =
    [
        (Click, SfxRecipes.Click),
        (CollectCoin, SfxRecipes.CollectCoin),
        (Upgrade, SfxRecipes.Upgrade),
        (Nuclear, SfxRecipes.Nuclear),
        (SoldierDie, SfxRecipes.SoldierDie),
        (ZombieDeath, SfxRecipes.ZombieDeath),
        (Building, SfxRecipes.Building),
        (Win, SfxRecipes.Win),
        (Lose, SfxRecipes.Lose),
        (TowerGun, SfxRecipes.AntiMaterialRifle),
        (Spawn(0), p => SfxRecipes.Spawn(p, 0)),
        (Spawn(1), p => SfxRecipes.Spawn(p, 1)),
        (Spawn(2), p => SfxRecipes.Spawn(p, 2)),
        (Healing, SfxRecipes.Healing),
        (Boomerang, SfxRecipes.Boomerang),
        (LightSaber, SfxRecipes.LightSaber),
        (SummonSniperBomber, SfxRecipes.SummonSniperBomber),
        (RockImpact, SfxRecipes.RockImpact),
        (Dynamite, SfxRecipes.Dynamite),
        (Error, SfxRecipes.Error),
        (Alert, SfxRecipes.Alert),
        (Pistol, SfxRecipes.Pistol),
        (Rifle, SfxRecipes.Rifle),
        (Shotgun, SfxRecipes.Shotgun),
        (Sniper, SfxRecipes.Sniper),
        (FlameThrower, SfxRecipes.FlameThrower),
        (GatelingGun, SfxRecipes.GatelingGun),
        (SoldierShot, SfxRecipes.SoldierShot),
        (Melee, SfxRecipes.Melee),
        (Explosion, SfxRecipes.Explosion),
        (Rocket, SfxRecipes.Rocket),
        (FlameGrenade, SfxRecipes.FlameGrenade),
        (FreezeRay, SfxRecipes.FreezeRay),
        (LaserBeam, SfxRecipes.LaserBeam),
        (ZombieGroan, SfxRecipes.ZombieGroan),
        (ZombieHit, SfxRecipes.ZombieHit),
        (HeroHurt, SfxRecipes.HeroHurt),
        (HeroDeath, SfxRecipes.HeroDeath),
        (Hammer, SfxRecipes.Hammer),
        (LevelUp, SfxRecipes.LevelUp),
        (HelpCall, SfxRecipes.HelpCall),
        (Checkpoint, SfxRecipes.Checkpoint),
        (Helicopter, SfxRecipes.Helicopter),
        (Pickup, SfxRecipes.Pickup),
        (BossMusic, MusicRecipes.BossHorror),
        (BaseMusic, MusicRecipes.Base),
        (BattleMusic, MusicRecipes.Battle),
    ];

    private static readonly Dictionary<string, Func<string, AudioClipData>> byPath =
        recipes.ToDictionary(r => r.Path, r => r.Render);

    /// <summary>Every registered clip path, effects first, music last.</summary>
    public static IReadOnlyList<string> AllClipPaths { get; } = recipes.Select(r => r.Path).ToArray();

    /// <summary>The looping music clips.</summary>
    public static IReadOnlyList<string> MusicPaths { get; } = [BossMusic, BaseMusic, BattleMusic];

    /// <summary>Registers a generator for every clip (cheap: nothing is rendered yet).</summary>
    public static void RegisterAll(AudioSystem audio)
    {
        foreach (var (path, render) in recipes)
        {
            var p = path;
            audio.RegisterClip(p, () => render(p));
        }
    }

    /// <summary>Start-up hook: the whole library goes into the engine's audio system.</summary>
    public static void Register(Engine engine) => RegisterAll(engine.Audio);

    /// <summary>Registers only the clips the audio system does not hold yet (keeps caches and overrides).</summary>
    public static void EnsureRegistered(AudioSystem audio)
    {
        foreach (var (path, render) in recipes)
        {
            if (audio.HasClip(path)) continue;
            var p = path;
            audio.RegisterClip(p, () => render(p));
        }
    }

    /// <summary>Renders one clip directly (no caching); null for an unknown path.</summary>
    public static AudioClipData? Render(string path) => byPath.TryGetValue(path, out var r) ? r(path) : null;
}
