using System.Globalization;
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>
/// Skills for testing: "--give-skills ID:N,..." starts an attack run with those skills taken N times
/// (for screenshots), and under "--autoplay" the player takes a card on every skill panel (an
/// offensive skill it lacks, else the first card). <see cref="PickupGoal"/> tells the army autoplay
/// where a pickup lies when no zombie is near. <see cref="RunFields"/> is the skill part of a run's record.
/// </summary>
public static class SkillAutoplay
{
    public const string GiveFlagPrefix = "give-skills=";
    public const string PanelFlag = "skill-panel";

    public static void Register(Engine engine)
    {
        var give = engine.Flags.FirstOrDefault(f => f.StartsWith(GiveFlagPrefix, StringComparison.OrdinalIgnoreCase));
        if (give != null)
        {
            var list = ParseGive(give[GiveFlagPrefix.Length..]);
            engine.Scenes.AddHook(AttackerScene.Name, nameof(GiveSkills), w => w.Create("GiveSkills").AddComponent<GiveSkills>().Skills = list);
        }
        if (engine.Flags.Contains(PanelFlag))
            engine.Scenes.AddHook(AttackerScene.Name, "SkillPanelAtStart", w => w.Create("SkillPanelAtStart").AddComponent<LevelUpAtStart>());
        if (engine.Flags.Contains(Autoplay.Flag))
            engine.Scenes.AddHook(AttackerScene.Name, nameof(SkillPicker), w => w.Create("SkillPicker").AddComponent<SkillPicker>());
    }

    /// <summary>"ID:N,ID:N": skill ids 0-19 and counts 1-3. Throws <see cref="FormatException"/> naming the bad part.</summary>
    public static List<(int id, int count)> ParseGive(string value)
    {
        var list = new List<(int, int)>();
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var bits = part.Split(':');
            if (bits.Length != 2
                || !int.TryParse(bits[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                || !int.TryParse(bits[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
                || id < 0 || id >= GameTables.SkillCount || n < 1 || n > GameTables.SkillPicks)
                throw new FormatException($"'{part}' is not ID:N with ID 0-{GameTables.SkillCount - 1} and N 1-{GameTables.SkillPicks}");
            list.Add((id, n));
        }
        if (list.Count == 0) throw new FormatException("no skill given");
        return list;
    }

    /// <summary>The card the autoplay takes: the first offensive skill the hero lacks, else card 0.</summary>
    public static int Choose(RandomSkillDrop panel, SkillCapacityManager cap)
    {
        int first = -1;
        for (int i = 0; i < panel.Skills.Length; i++)
        {
            var c = panel.Skills[i];
            if (c is not { Visible: true, Skill: not null }) continue;
            if (first < 0) first = i;
            if (c.Skill is OffensiveSkill && cap.getSkill(c.Skill.skillID) == 0) return i;
        }
        return first;
    }

    /// <summary>A pickup still lying on the map within 40 of the hero when no living zombie is within 25; else null.</summary>
    public static Vector3? PickupGoal(World world, Vector3 hero)
    {
        foreach (var z in world.TaggedRaw(Tags.Enemy))
            if (z && z.ActiveInHierarchy && z.GetComponent<Enemy>() is { ZombieDie: false } && Vector3.Distance(z.Transform.Position, hero) < 25) return null;
        Vector3? best = null;
        float bestD = 40;
        foreach (var d in world.FindObjectsOfType<ItemDrop>())
        {
            if (d.movement || d.Collected) continue;
            var p = d.Position;
            float dist = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(hero.X, hero.Z));
            if (dist < bestD) { bestD = dist; best = p; }
        }
        return best;
    }

    /// <summary>The skill part of a run's record: level and experience, cards taken, the skills and
    /// skill objects, the pickups.</summary>
    public static Dictionary<string, object?> RunFields(World world)
    {
        var gm = GameManager.Of(world);
        var cap = world.FindWithTag(Tags.Player)?.GetComponent<SkillCapacityManager>();
        var names = new Dictionary<int, string>();
        try { foreach (var s in GameTables.Skills(world.Engine.Assets).Skills) names[s.skillID] = s.Name; }
        catch (AssetException) { }
        var objects = new List<object>();
        var pivot = gm?.Pcon?.skillPivotPlayer;
        if (pivot != null)
            foreach (var s in pivot.GetComponentsInChildren<IUpgradeSkill>(true))
                objects.Add(new { name = s.Owner.Name, level = cap?.getSkill(s.SkillID) ?? 0 });
        var p = gm?.Pickups;
        return new Dictionary<string, object?>
        {
            ["level"] = gm?.Level ?? 0,
            ["exp"] = gm?.Exp ?? 0,
            ["maxExp"] = gm?.MaxExp ?? 0,
            ["picks"] = gm?.SkillDrop?.Picks ?? 0,
            ["panelOpen"] = gm?.SkillPanelOpen ?? false,
            ["skills"] = cap == null ? new List<object>() : cap.Taken().Select(t => (object)new { id = t.id, name = names.GetValueOrDefault(t.id, ""), count = t.count }).ToList(),
            ["skillObjects"] = objects,
            ["pickups"] = new { coin = p?.coin ?? 0, exp = p?.exp ?? 0, heal = p?.heal ?? 0, expired = p?.expired ?? 0, doubled = p?.doubled ?? 0 },
        };
    }
}

/// <summary>Takes the listed skills once the hero is set up, then goes.</summary>
public sealed class GiveSkills : Behaviour
{
    public List<(int id, int count)> Skills = new();

    public override void Update()
    {
        var cap = World.FindWithTag(Tags.Player)?.GetComponent<SkillCapacityManager>();
        var gm = GameManager.Of(World);
        if (cap == null || gm?.SkillDrop == null) return;
        var panel = gm.SkillDrop;
        var all = SkillBase.FromTable(GameTables.Skills(Engine.Assets));
        foreach (var (id, count) in Skills)
        {
            var skill = all.Find(s => s.skillID == id);
            if (skill == null) continue;
            for (int i = cap.getSkill(id); i < count; i++)
                new SkillSetting { Skill = skill }.SkillActivate(cap, panel.PassiveStrip, panel.ActiveStrip);
        }
        Destroy(Owner);
    }
}

/// <summary>Gives the experience of one level a moment into the run, so the level-up panel shows.</summary>
public sealed class LevelUpAtStart : Behaviour
{
    private float wait = 0.3f;

    public override void Update()
    {
        wait -= Time.DeltaTime;
        var gm = GameManager.Of(World);
        if (wait > 0 || gm == null) return;
        gm.SetExp(Math.Max(1, gm.MaxExp));
        Destroy(Owner);
    }
}

/// <summary>Autoplay's card: on every open skill panel it takes one (see <see cref="SkillAutoplay.Choose"/>),
/// once the panel's lines are read; on the prologue's panel the first card, as its lesson says.</summary>
public sealed class SkillPicker : Behaviour
{
    public override void Update()
    {
        var cap = World.FindWithTag(Tags.Player)?.GetComponent<SkillCapacityManager>();
        var gm = GameManager.Of(World);
        // A pick under the open lines would leave the game paused once they close.
        if (cap == null || gm?.Dialogue is { IsOpen: true }) return;
        foreach (var panel in World.FindObjectsOfType<RandomSkillDrop>())
        {
            if (!panel.Open) continue;
            int i = gm?.GD?.Tutorial == 0 ? First(panel) : SkillAutoplay.Choose(panel, cap);
            if (i >= 0) panel.Pick(i);
        }
    }

    private static int First(RandomSkillDrop panel)
    {
        for (int i = 0; i < panel.Skills.Length; i++)
            if (panel.Skills[i] is { Visible: true, Skill: not null }) return i;
        return -1;
    }
}
