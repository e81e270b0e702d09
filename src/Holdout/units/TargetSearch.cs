using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>Decides whether a tagged object may be picked as a target. Implemented by small
/// structs so a search never allocates (no closures, no boxing).</summary>
public interface ICandidateRule
{
    bool IsCandidate(SceneObject o);
}

/// <summary>
/// The shared nearest-target search every unit runs twice a second.
///
/// <para>Shape (for zombies, soldiers, civilians and towers alike):</para>
/// <code>
/// var rule = new TargetSearch.PlayerTowerRule();            // or ZombieRule, SoldierSideRule, ZombieTowerRule
/// var best = TargetSearch.Nearest(World, "Enemy", Position, range, ref rule, out float d);
/// // or, for searchers among thousands of candidates, grid-culled by radius:
/// var best = TargetSearch.NearestInSphere(World, "Enemy", Position, range, ref rule, out float d);
/// </code>
/// <para>Both walk the candidates once, keep the nearest by straight 3D distance, replace it only
/// when a later one is strictly nearer (so the first found wins ties) and return null when none
/// lies within <c>limit</c> (pass <see cref="float.PositiveInfinity"/> to accept any distance).
/// <see cref="Nearest{TRule}"/> walks the tag list in creation order; <see cref="NearestInSphere{TRule}"/>
/// asks the physics grid and so sees only objects with a collider, in grid order. Neither
/// allocates. Among many candidates <see cref="Nearest{TRule}"/> walks the world's per-tag grid in
/// rings outwards from the searcher and stops once no nearer one can follow; it returns what the
/// whole walk would. Zombies and zombie towers then offer the hero through <see cref="HeroIsTarget"/>.</para>
/// </summary>
public static class TargetSearch
{
    private static readonly List<Collider> sphereScratch = new(256);

    /// <summary>Tags with fewer objects are walked whole; more go through the world's tag grid (so does
    /// a search without limit, unless an object of the tag stands nowhere).</summary>
    public const int GridFrom = 48;

    /// <summary>Nearest candidate with the tag within <paramref name="limit"/>, in tag (creation) order.</summary>
    public static SceneObject? Nearest<TRule>(World world, string tag, Vector3 from, float limit, ref TRule rule, out float distance)
        where TRule : struct, ICandidateRule
    {
        var list = world.TaggedRaw(tag);
        if (list.Count >= GridFrom)
        {
            // Rings of the tag's grid outwards from the searcher, until no nearer one can follow.
            // Cells come in no set order: of equally near ones the first created wins, as in the list.
            var grid = world.Tags.Grid(tag, world.Time.FrameCount);
            if (limit < float.PositiveInfinity || grid.Unplaced == 0)
            {
                var near = new NearestVisitor<TRule> { From = from, Limit = limit, Best = null, BestD = float.PositiveInfinity, Rule = rule };
                grid.Walk(from, ref near);
                distance = near.BestD;
                return near.Best;
            }
        }
        SceneObject? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            float d = Vector3.Distance(from, o.Transform.Position);
            if (d > limit || d >= bestD) continue;
            if (!rule.IsCandidate(o)) continue;
            best = o;
            bestD = d;
        }
        distance = bestD;
        return best;
    }

    private struct NearestVisitor<TRule> : ITagVisitor where TRule : struct, ICandidateRule
    {
        public Vector3 From;
        public float Limit;
        public SceneObject? Best;
        public float BestD;
        public TRule Rule;

        public readonly float Reach => MathF.Min(BestD, Limit);

        public bool Visit(SceneObject o)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) return true;
            float d = Vector3.Distance(From, o.Transform.Position);
            if (d > Limit || d > BestD || (d == BestD && (Best == null || o.Id > Best.Id))) return true;
            if (!Rule.IsCandidate(o)) return true;
            Best = o;
            BestD = d;
            return true;
        }
    }

    /// <summary>Nearest candidate with the tag whose collider overlaps a sphere of
    /// <paramref name="radius"/> (distance measured to the object's position, at most the radius).</summary>
    public static SceneObject? NearestInSphere<TRule>(World world, string tag, Vector3 from, float radius, ref TRule rule, out float distance)
        where TRule : struct, ICandidateRule
    {
        SceneObject? best = null;
        float bestD = float.PositiveInfinity;
        var cols = sphereScratch;
        world.Physics.OverlapSphere(from, radius, cols);
        for (int i = 0; i < cols.Count; i++)
        {
            var o = cols[i].Owner;
            if (o.Tag != tag || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            float d = Vector3.Distance(from, o.Transform.Position);
            if (d > radius || d >= bestD) continue;
            if (!rule.IsCandidate(o)) continue;
            best = o;
            bestD = d;
        }
        cols.Clear();
        distance = bestD;
        return best;
    }

    /// <summary>The hero may be offered as a target: alive by the manager's count, not immortal,
    /// and (for zombies) not marked as outside the defence.</summary>
    public static bool HeroIsTarget(GameManager? gm, PlayerCon? hero, bool checkOutsideDefense)
    {
        if (hero == null || gm == null || gm.HPPlayer <= 0) return false;
        if (hero.Immortal || hero.ImmortalCount) return false;
        return !checkOutsideDefense || !hero.IsOutsideDefense;
    }

    /// <summary>Is the fence standing? Without a save (test scenes) it counts as standing.</summary>
    public static bool FenceStanding(GameData? gd) => gd == null || gd.HPFence > 0;

    /// <summary>The base's HQ still stands (always outside the base).</summary>
    public static bool HQStanding(GameData? gd) => gd == null || gd.HPHQ > 0;

    // ---- candidate rules ----------------------------------------------------------------

    /// <summary>Zombies searching "Soldier": a live, visible soldier they can reach (melee never
    /// a flyer; ranged <c>ID</c> 1 never a flyer; bosses any); else a live civilian outside a
    /// safe zone; else a tower: the fence while it stands, the HQ while it stands, any other tower
    /// that is not a wreck. Once the fence is down the zombies go on to the HQ and the stations.</summary>
    public struct ZombieRule : ICandidateRule
    {
        public bool BossKind;
        public bool Melee;
        public int Id;
        public bool FenceStanding;
        public bool HQStanding;

        public ZombieRule(bool bossKind, bool melee, int id, bool fenceStanding, bool hqStanding = true)
        {
            BossKind = bossKind; Melee = melee; Id = id; FenceStanding = fenceStanding; HQStanding = hqStanding;
        }

        public readonly bool IsCandidate(SceneObject o)
        {
            var s = o.GetComponent<Soldier>();
            if (s != null && s.health > 0)
            {
                if (s.Stealth) return false;
                if (BossKind) return true;
                if (Melee) return !s.Isflying;
                return !(Id == 1 && s.Isflying);
            }
            var c = o.GetComponent<Civilian>();
            if (c != null && c.health > 0 && c.Targetable) return true;
            var t = o.GetComponent<Turret>();
            if (t == null) return false;
            if (t.Fence) return FenceStanding;
            if (t.HQ) return HQStanding;
            return !t.Die;
        }
    }

    /// <summary>Soldiers and civilians searching "Enemy": a live zombie that is not stealthed
    /// (a melee searcher never a flyer); else a live zombie tower.</summary>
    public struct SoldierSideRule : ICandidateRule
    {
        public bool Shooter;
        public SoldierSideRule(bool shooter) { Shooter = shooter; }

        public readonly bool IsCandidate(SceneObject o)
        {
            var e = o.GetComponent<Enemy>();
            if (e != null && e.health > 0)
                return !e.Stealth && (Shooter || !e.Isflying);
            var t = o.GetComponent<Turret>();
            return t != null && t.health > 0;
        }
    }

    /// <summary>Player towers searching "Enemy": any live zombie (stealth and flight not checked).</summary>
    public struct PlayerTowerRule : ICandidateRule
    {
        public readonly bool IsCandidate(SceneObject o)
        {
            var e = o.GetComponent<Enemy>();
            return e != null && e.health > 0;
        }
    }

    /// <summary>Zombie towers searching "Soldier": a live visible soldier, else a live civilian
    /// outside a safe zone. The tower's <c>targetPlayer</c> flag is set by any "Soldier"-tagged
    /// object at all (see <see cref="AnyTagged"/>), never cleared.</summary>
    public struct ZombieTowerRule : ICandidateRule
    {
        public readonly bool IsCandidate(SceneObject o)
        {
            var s = o.GetComponent<Soldier>();
            if (s != null && s.health > 0) return !s.Stealth;
            var c = o.GetComponent<Civilian>();
            return c != null && c.health > 0 && c.Targetable;
        }
    }

    /// <summary>True when at least one active object carries the tag (what a zombie tower "sees").</summary>
    public static bool AnyTagged(World world, string tag)
    {
        var list = world.TaggedRaw(tag);
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i].ActiveInHierarchy) return true;
        return false;
    }
}
