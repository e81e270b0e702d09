using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Hero;

/// <summary>What a skill card does when taken.</summary>
public interface ISkill
{
    void Activate(SkillCapacityManager owner);
    void Upgrade();
}

/// <summary>
/// A skill card read from "Data/DataSkill": name, picture, one text per pick, its id (the index of
/// the hero's count) and which strip lists it. The kinds below say what taking it does; each raises
/// the count first (guns after equipping), so <c>n</c> in an effect is the count after this pick.
/// </summary>
public abstract class SkillBase : ISkill
{
    public string Name = "";
    public string SkillImage = "";
    public string[] SkillDesc = [];
    public int skillID;
    public bool IsPassive, IsActive;

    public abstract void Activate(SkillCapacityManager owner);
    public void Upgrade() { }

    /// <summary>The text of the pick that follows <paramref name="count"/> earlier picks (the last when past the end).</summary>
    public string DescFor(int count) => SkillDesc.Length == 0 ? "" : SkillDesc[Math.Clamp(count, 0, SkillDesc.Length - 1)];

    /// <summary>The kind a table row names, filled from the row.</summary>
    public static SkillBase From(DataSkill row)
    {
        SkillBase s = row.Kind switch
        {
            nameof(OffensiveSkill) => new OffensiveSkill { Damage = row.Damage, Range = row.Range, skillPreafab = row.skillPreafab },
            nameof(PowerUp) => new PowerUp { PowerName = (Powerup)row.PowerName, powerPercent = row.powerPercent },
            nameof(ResourceInceaseSkill) => new ResourceInceaseSkill { amount = row.amount },
            nameof(SummonSkill) => new SummonSkill { summonName = (SummonName)row.summonName, AmountToSummon = row.AmountToSummon },
            nameof(TemporaryGuns) => new TemporaryGuns { gunName = row.gunName },
            _ => throw new ArgumentException("unknown skill kind '" + row.Kind + "'"),
        };
        s.Name = row.Name;
        s.SkillImage = row.SkillImage;
        s.SkillDesc = row.SkillDesc;
        s.skillID = row.skillID;
        s.IsPassive = row.IsPassive;
        s.IsActive = row.IsActive;
        return s;
    }

    /// <summary>Every skill of the table, in its order.</summary>
    public static List<SkillBase> FromTable(SkillTable table) => table.Skills.Select(From).ToList();
}

/// <summary>A skill object carried under the hero's skill pivot: made on the first pick, raised on later ones.</summary>
public sealed class OffensiveSkill : SkillBase
{
    public float Damage, Range;
    public string skillPreafab = "";

    public override void Activate(SkillCapacityManager owner)
    {
        owner.setSKill(skillID);
        int n = owner.getSkill(skillID);
        var pivot = owner.Hero?.skillPivotPlayer;
        if (pivot == null) return;
        var w = owner.World;
        if (n == 1)
        {
            if (!w.Engine.Assets.HasTemplate(skillPreafab)) { w.Log.Warn("skill template '" + skillPreafab + "' is not registered"); return; }
            var o = w.Instantiate(skillPreafab, pivot.Transform.Position, pivot.Transform.Rotation, pivot);
            var skill = o.GetComponent<IUpgradeSkill>();
            if (skill == null) return;
            skill.SkillID = skillID;
            skill.upgradeSetting(1);
            return;
        }
        foreach (var s in pivot.GetComponentsInChildren<IUpgradeSkill>(true))
            if (s.SkillID == skillID) s.upgradeSetting(n);
    }
}

/// <summary>A hero stat bonus: maximum health adds up per pick, the other stats take the new value.</summary>
public sealed class PowerUp : SkillBase
{
    public Powerup PowerName;
    public float powerPercent;
    public float PercentCalcurated;

    public override void Activate(SkillCapacityManager owner)
    {
        owner.setSKill(skillID);
        var hero = owner.Hero;
        if (hero == null) return;
        float value = powerPercent * owner.getSkill(skillID) / 100f;
        if (PowerName == Powerup.HP) value *= hero.returnStat(0);
        hero.PowerUp((int)PowerName, value);
    }
}

/// <summary>More army capacity: amount × picks command points, added to what earlier picks gave.</summary>
public sealed class ResourceInceaseSkill : SkillBase
{
    public int amount;

    public override void Activate(SkillCapacityManager owner)
    {
        owner.setSKill(skillID);
        GameManager.Of(owner.World)?.AddMaxCostUnit(amount * owner.getSkill(skillID), true);
    }
}

/// <summary>Soldiers called to the hero's side: more with each pick.</summary>
public sealed class SummonSkill : SkillBase
{
    public SummonName summonName;
    public int AmountToSummon;
    public string? SummonSound;

    /// <summary>The soldier a summon calls ("" for none).</summary>
    public static string returnSoldierToSummon(SummonName name) => name switch
    {
        SummonName.Drone => "Soldier14",
        SummonName.Chopper => "Soldier15",
        SummonName.Bomber => "Soldier3",
        SummonName.Sniper => "Soldier2",
        _ => "",
    };

    public override void Activate(SkillCapacityManager owner)
    {
        owner.setSKill(skillID);
        int n = owner.getSkill(skillID);
        var hero = owner.Hero;
        var w = owner.World;
        string soldier = returnSoldierToSummon(summonName);
        string path = DataAssets.SoldierTemplate(soldier);
        if (hero != null && soldier.Length > 0 && w.Engine.Assets.HasTemplate(path))
        {
            int count = AmountToSummon <= 0 ? 1 : AmountToSummon * n;
            for (int i = 0; i < count; i++)
            {
                // Spread a little round the hero so they do not stand in one spot.
                float a = i * MathF.Tau / Math.Max(1, count);
                var at = hero.Position + new System.Numerics.Vector3(MathF.Sin(a) * 2.5f, 0, MathF.Cos(a) * 2.5f);
                var o = w.Instantiate(path, at, hero.Transform.Rotation);
                if (o.GetComponent<Soldier>() is { } s) s.spawnFromSkill = true;
            }
        }
        SummonSound = SoundLibrary.SummonSniperBomber;
        SoundManager.Instance?.PlayAnySound(SummonSound);
    }
}

/// <summary>A gun for the run: equipped at the level of earlier picks, then handed to the gun-skill button.</summary>
public sealed class TemporaryGuns : SkillBase
{
    public int gunName;

    public override void Activate(SkillCapacityManager owner)
    {
        int before = owner.getSkill(skillID);
        var gm = GameManager.Of(owner.World);
        if (gm != null) gm.TemporaryGunChange(gunName, false, before);
        else owner.Hero?.changeGuns(gunName, false, before);
        owner.setSKill(skillID);
        owner.GunButton?.AddGun(new GunSkill { gunName = gunName, skillID = skillID, SkillImage = SkillImage });
    }
}
