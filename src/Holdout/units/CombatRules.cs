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
        var look = MathUtil.LookRotation(dir);
        var q = Quaternion.Slerp(t.Rotation, look, Math.Clamp(dt * turnSpeed, 0f, 1f));
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        if (fwd.X * fwd.X + fwd.Z * fwd.Z < 1e-8f) return;
        float yaw = MathUtil.YawOf(fwd);
        if (yaw < 0) yaw += 360f;
        t.Rotation = MathUtil.YawRotation(yaw);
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
