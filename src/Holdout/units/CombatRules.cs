using System.Numerics;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// Rules every unit kind shares: the difficulty multiplier, melee reach, turning and the firing
/// rhythm. Plain static helpers so soldiers, civilians and towers use the very same maths.
/// </summary>
public static class CombatRules
{
    /// <summary>Seconds between two target searches.</summary>
    public const float SearchPeriod = 0.5f;

    /// <summary>The pause after a melee blow (one blow a second), and after a blow on the hero.
    /// Waits hold only their length, so every routine can yield the same one.</summary>
    public static readonly WaitForSeconds BlowPause = new(1f), HeroBlowPause = new(3f);

    /// <summary>Soldier statuses: a stun lasts one second, rooting, disarming, slowing and walking
    /// back three, the "MISS" marker two; poison ticks every second.</summary>
    public static readonly WaitForSeconds StunTime = new(1f), StatusTime = new(3f), MissTime = new(2f), PoisonTickTime = new(1f);

    /// <summary>Difficulty multiplier for a "TypeMode" preference: 0 → 1, 1 → HardMode, 2 → HellMode, anything else → 1.</summary>
    public static float DifficultyMultiplier(int typeMode, ZombieGenerator? table) => typeMode switch
    {
        1 => table?.HardMode ?? 1f,
        2 => table?.HellMode ?? 1f,
        _ => 1f,
    };

    /// <summary>The multiplier read from the engine's preference store.</summary>
    public static float DifficultyMultiplier(Engine engine, ZombieGenerator? table) =>
        DifficultyMultiplier(engine.Prefs.GetInt("TypeMode"), table);

    /// <summary>Melee reach: the attacker's range plus the target's body radius (0 when the
    /// target kind adds none).</summary>
    public static float MeleeReach(float range, float targetOffsetRange) => range + targetOffsetRange;

    /// <summary>True when a melee attacker at <paramref name="from"/> can strike the target.</summary>
    public static bool InReach(Vector3 from, Vector3 target, float checkRange) => Vector3.Distance(from, target) <= checkRange;

    /// <summary>
    /// Turning rule: blend from the current rotation towards the look rotation at the target by
    /// dt × turnSpeed, then keep only the yaw (units never tilt).
    /// </summary>
    public static void TurnTowards(Transform t, Vector3 target, float turnSpeed, float dt)
    {
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        var from = t.Rotation;
        if (Turned(from, dir, Math.Clamp(dt * turnSpeed, 0f, 1f), out var to)) t.Rotation = to;
    }

    /// <summary>The same turn for a unit that turns every frame: a unit facing a still target
    /// asks the same turn again and again (same rotation, direction and step), so the answer of
    /// the last turn is reused for the very same inputs (compared bit for bit).</summary>
    public static void TurnTowards(Transform t, Vector3 target, float turnSpeed, float dt, ref TurnMemo memo)
    {
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        var from = t.Rotation;
        float k = Math.Clamp(dt * turnSpeed, 0f, 1f);
        if (!memo.Holds(from, dir, k))
        {
            memo.writes = Turned(from, dir, k, out memo.to);
            memo.Keep(from, dir, k);
        }
        if (memo.writes) t.Rotation = memo.to;
    }

    private static bool Turned(Quaternion from, Vector3 dir, float k, out Quaternion to)
    {
        to = default;
        var look = MathUtil.LookRotation(dir);
        var q = Quaternion.Slerp(from, look, k);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        if (fwd.X * fwd.X + fwd.Z * fwd.Z < 1e-8f) return false;
        float yaw = MathUtil.YawOf(fwd);
        if (yaw < 0) yaw += 360f;
        to = MathUtil.YawRotation(yaw);
        return true;
    }

    /// <summary>The inputs and answer of a unit's last turn (see the memo form of TurnTowards).</summary>
    public struct TurnMemo
    {
        private Quaternion from;
        private Vector3 dir;
        private float k;
        private bool valid;
        internal bool writes;
        internal Quaternion to;

        internal readonly bool Holds(Quaternion f, Vector3 d, float step) => valid
            && Same(from.X, f.X) && Same(from.Y, f.Y) && Same(from.Z, f.Z) && Same(from.W, f.W)
            && Same(dir.X, d.X) && Same(dir.Y, d.Y) && Same(dir.Z, d.Z) && Same(k, step);

        internal void Keep(Quaternion f, Vector3 d, float step) { from = f; dir = d; k = step; valid = true; }

        // Bits, not ==: -0 and 0 are equal but may turn differently; NaN is never equal.
        private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
    }

    /// <summary>
    /// Firing rhythm of ranged units and towers, for one frame with the target in range: fires
    /// (returns true) when the countdown is spent and the unit is not disarmed, resetting it to
    /// 1 / fireRate; the countdown then drops by the frame time either way.
    /// </summary>
    public static bool FireRhythm(ref float fireCountdown, float fireRate, bool disarmed, float dt)
    {
        bool fire = false;
        if (fireCountdown <= 0f && !disarmed)
        {
            fire = true;
            fireCountdown = fireRate > 0 ? 1f / fireRate : float.PositiveInfinity;
        }
        fireCountdown -= dt;
        return fire;
    }

    /// <summary>First search delay that spreads units over the search period, so a crowd
    /// spawned in one frame does not search in one frame. Deterministic per object.</summary>
    public static float StaggeredFirstSearch(SceneObject o) => (o.Id * 7 % 10) * (SearchPeriod / 10f);

    /// <summary>Rotation that faces from one point to another on the ground plane.</summary>
    public static Quaternion FlatLook(Vector3 from, Vector3 to)
    {
        var d = to - from; d.Y = 0;
        return d.LengthSquared() < 1e-8f ? Quaternion.Identity : MathUtil.LookRotation(d);
    }
}
