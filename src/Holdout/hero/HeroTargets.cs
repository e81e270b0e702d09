using System.Numerics;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Hero;

/// <summary>What the hero's guns need from something they may shoot: a zombie or a zombie building.</summary>
public interface IHeroTarget
{
    /// <summary>Current health; 0 or below counts as dead for the search.</summary>
    float TargetHealth { get; }
    /// <summary>Burrowed or otherwise hidden: never chosen.</summary>
    bool Stealth { get; }
    /// <summary>Death flag (set once the unit started dying).</summary>
    bool ZombieDie { get; }
    /// <summary>A building rather than a zombie: shots hurt it with Shoot = false and never stun it.</summary>
    bool IsBuilding { get; }
    void getStun(float stunTime);
}

/// <summary>The hero's side of the shared target rules: which tagged objects are candidates, the
/// nearest pick, and how a shot hurts what it reaches.</summary>
public static class HeroTargets
{
    /// <summary>A candidate has a zombie with health above 0 that is not stealthed, or, with no live
    /// zombie on it, a zombie building with health above 0.</summary>
    public static bool IsCandidate(SceneObject o)
    {
        IHeroTarget? building = null;
        foreach (var t in o.GetComponents<IHeroTarget>())
        {
            if (!t.IsBuilding)
            {
                if (t.TargetHealth > 0) return !t.Stealth;
            }
            else building ??= t;
        }
        return building != null && building.TargetHealth > 0;
    }

    /// <summary>True when a held target is gone or its death flag is set.</summary>
    public static bool IsDead(SceneObject? o)
    {
        if (o == null || !o.ActiveInHierarchy) return true;
        var t = o.GetComponent<IHeroTarget>();
        return t == null || t.ZombieDie;
    }

    /// <summary>Nearest candidate by straight 3D distance within <paramref name="limit"/>; on equal
    /// distance the first in tag order stays. Null when none is in reach.</summary>
    public static SceneObject? Nearest(World world, string tag, Vector3 from, float limit)
    {
        SceneObject? best = null;
        float bestDist = float.PositiveInfinity;
        foreach (var o in world.FindObjectsWithTag(tag))
        {
            if (!IsCandidate(o)) continue;
            float d = Vector3.Distance(from, o.Transform.Position);
            if (d < bestDist) { bestDist = d; best = o; }
        }
        return best != null && bestDist <= limit ? best : null;
    }

    /// <summary>One hit of a hero shot: a zombie is stunned first when asked and hurt as a shot; a
    /// building takes the damage without the shot flag.</summary>
    public static void Hit(SceneObject? o, int damage, bool stun)
    {
        if (o == null) return;
        var t = o.GetComponent<IHeroTarget>();
        var receiver = o.GetComponent<ITakeDamage>();
        if (t != null && !t.IsBuilding)
        {
            if (stun) t.getStun(1f);
            receiver?.TakeDamage(damage, true);
        }
        else receiver?.TakeDamage(damage, false);
    }
}
