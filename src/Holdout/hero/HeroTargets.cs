using System.Numerics;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Hero;

/// <summary>The hero's side of the shared target rules: the hero searches like a ranged soldier
/// (live zombies that are not stealthed, flying or not; else live zombie buildings), and its
/// shots hurt what they reach like any projectile aimed at zombies.</summary>
public static class HeroTargets
{
    public static bool IsCandidate(SceneObject o) => new TargetSearch.SoldierSideRule(true).IsCandidate(o);

    /// <summary>True when a held target is gone or its death flag is set.</summary>
    public static bool IsDead(SceneObject? o)
    {
        if (o == null || !o.ActiveInHierarchy) return true;
        var e = o.GetComponent<Enemy>();
        if (e != null) return e.ZombieDie;
        var t = o.GetComponent<Turret>();
        return t == null || t.ZombieDie;
    }

    /// <summary>Nearest candidate by straight 3D distance within <paramref name="limit"/>; on equal
    /// distance the first in tag order stays. Null when none is in reach.</summary>
    public static SceneObject? Nearest(World world, string tag, Vector3 from, float limit)
    {
        var rule = new TargetSearch.SoldierSideRule(true);
        return TargetSearch.Nearest(world, tag, from, limit, ref rule, out _);
    }

    /// <summary>One hit of a hero shot: a zombie is stunned first when asked and hurt as a shot; a
    /// building takes the damage without the shot flag.</summary>
    public static void Hit(SceneObject? o, int damage, bool stun)
    {
        if (o == null) return;
        var e = o.GetComponent<Enemy>();
        if (e != null)
        {
            if (stun) e.getStun(1f);
            e.TakeDamage(damage, true);
            return;
        }
        o.GetComponent<Turret>()?.TakeDamage(damage, false);
    }
}
