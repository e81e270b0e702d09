/*
 * Loads the "Attacker" scene through ArmyFixture, then replaces the experience table and reads the
 * skill list from the same game's assets. Take applies a skill directly to the hero's counts and
 * strips, without opening the panel, while Drop and HeroAt place pickups relative to the hero. The
 * shortcuts read through Game on each call, and disposing the fixture disposes that game.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Maps;
using Holdout.Units;

namespace Holdout.Tests.Hero;

/// <summary>The real "Attacker" scene on the test range with no zombies, the experience table set
/// to T = [5, 10, 20, 40, …, 2560] and helpers to take skills and drop pickups.</summary>
internal sealed class SkillFixture : IDisposable
{
    public static readonly float[] T = { 5, 10, 20, 40, 80, 160, 320, 640, 1280, 2560 };
    public ArmyFixture Game { get; }
    public World W => Game.World;
    public GameManager GM => Game.GM;
    public GameData GD => GM.GD;
    public PlayerCon Hero => GM.Pcon!;
    public SkillCapacityManager Cap => Hero.GetComponent<SkillCapacityManager>()!;
    public RandomSkillDrop Panel => GM.SkillDrop!;
    public List<SkillBase> Skills { get; }

    public SkillFixture(Action<GameData>? prepare = null)
    {
        Game = new ArmyFixture(prepare);
        // The table is static on GameManager, so each fixture installs its own; ToList copies T,
        // which keeps the shared array out of the game's hands.
        GameManager._ExpGenerator = new EXPGenerator { DataExp = new DataEXP { Exp = T.ToList() } };
        Skills = SkillBase.FromTable(GameTables.Skills(Game.Engine.Assets));
    }

    public SkillBase Skill(int id) => Skills.First(s => s.skillID == id);

    /// <summary>Takes skill <paramref name="id"/> <paramref name="times"/> times as a card would.</summary>
    public void Take(int id, int times = 1)
    {
        for (int i = 0; i < times; i++) new SkillSetting { Skill = Skill(id) }.SkillActivate(Cap, Panel.PassiveStrip, Panel.ActiveStrip);
    }

    public T Carried<T>() where T : class => Hero.skillPivotPlayer!.GetComponentInChildren<T>(true)!;

    public ItemDrop Drop(string template, Vector3 at, Action<ItemDrop>? prepare = null)
    {
        // The drop already exists when prepare runs, but no frame has been stepped since, so a
        // test can still set its fields first.
        var d = W.Instantiate(template, at, Quaternion.Identity).GetComponent<ItemDrop>()!;
        prepare?.Invoke(d);
        return d;
    }

    public Vector3 HeroAt(float dx, float y = 8, float dz = 0) => Hero.Position + new Vector3(dx, y, dz);

    public void Dispose() => Game.Dispose();
}
