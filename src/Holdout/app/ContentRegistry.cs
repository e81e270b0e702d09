using Holdout.Base;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.Tools;
using Holdout.Units;

namespace Holdout.App;

/// <summary>
/// Everything the game registers at start-up, in the order it runs: sprites and clips, then
/// templates, then scenes, then tools. To add content, write a <c>public static void
/// Register(Engine engine)</c> and add it on one line to its phase below. Later registrations
/// replace earlier ones of the same path; tools never replace a scene, they add a scene hook.
/// </summary>
public static class ContentRegistry
{
    /// <summary>Sprites, models and sound clips (no scene or template depends on their order).</summary>
    public static readonly Action<Engine>[] SpritesAndClips =
    {
        SoundLibrary.Register,
        Captions.Register,
        HeroModels.Register,
        Hud.RegisterSprites,
        ResearchPanel.RegisterSprites,
        StationHud.RegisterSprites,
        Holdout.Services.SupplyCard.RegisterSprites,
        BoosterHud.RegisterSprites,
        RewardPanels.RegisterSprites,
        GunGachaScroll.RegisterSprites,
        CivilianRewardSetup.RegisterSprites,
        SkillPanel.RegisterSprites,
        PologueDialogue.RegisterSprites,
        MapPanel.RegisterSprites,
    };

    /// <summary>Object templates built by path (units, towers, projectiles, effects).</summary>
    public static readonly Action<Engine>[] Templates =
    {
        ProjectileTemplates.Register,
        DefenseTowers.Register,
        StationBuildings.Register,
        TowerTemplates.Register,
        StatusMarkers.Register,
        ZombieTemplates.Register,
        SoldierTemplates.Register,
        CivilianTemplates.Register,
        TestRange.Register,
        Holdout.Maps.Worlds.CampaignWorlds.Register,
        ArmyPanel.Register,
        AirdropTemplates.Register,
        SkillTemplates.Register,
        SkillPanel.Register,
    };

    /// <summary>The game's scenes.</summary>
    public static readonly Action<Engine>[] Scenes =
    {
        GameScenes.Register,
        Holdout.Services.AdTestScene.Register,
        AttackerScene.Register,
    };

    /// <summary>Testing and balancing tools: their own scenes (the demo playground, the lane test) and scene hooks.</summary>
    public static readonly Action<Engine>[] Tools =
    {
        DemoScene.Register,
        LaneTestScene.Register,
        BossArenaScene.Register,
        GasTestScene.Register,
        CrowdScene.Register,
        WaveSpawnerDebug.Register,
        Autoplay.Register,
        LessonAutoplay.Register,
        PanelShow.Register,
        OfferAutoplay.Register,
        ArmyAutoplay.Register,
        MapAutoplay.Register,
        MapDump.Register,
        SoldierLineup.Register,
        IdleHero.Register,
        SaveLoop.Register,
        Replays.Register,
        SkillAutoplay.Register,
        CampaignAutoplay.Register,
        AttackLessonAutoplay.Register,
    };

    /// <summary>The phases in run order, with their names (used in failure messages).</summary>
    public static readonly IReadOnlyList<(string Phase, Action<Engine>[] Steps)> Phases = new[]
    {
        ("sprites and clips", SpritesAndClips),
        ("templates", Templates),
        ("scenes", Scenes),
        ("tools", Tools),
    };

    /// <summary>Every step in run order.</summary>
    public static IEnumerable<Action<Engine>> All => Phases.SelectMany(p => p.Steps);
}
