using System.Collections;
using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>
/// A boss hazard's damage volume: a "Player" or "Soldier" collider entering it takes
/// <see cref="Damage"/> (not as a shot). Objects without a damage receiver (civilians) are spared.
/// Each target is hurt once per hazard.
/// </summary>
public abstract class BossHazard : Behaviour
{
    public float Damage = 20;
    /// <summary>The skill that made it (its hit counter).</summary>
    public ZombieBossSkillBase? Source;
    private readonly HashSet<SceneObject> hit = new();

    public override void OnTriggerEnter(Collider other)
    {
        var o = other.Owner;
        if (o.Tag != Tags.Player && o.Tag != Tags.Soldier) return;
        if (o.GetComponent<Civilian>() != null) return;
        var r = o.GetComponent<ITakeDamage>();
        if (r == null || !hit.Add(o)) return;
        r.TakeDamage(Damage, false);
        if (Source != null) Source.Hits++;
    }
}

/// <summary>One spike: its damage volume goes after 0.5 s, the spike after 2 s.</summary>
public class SpikeDestroy : BossHazard
{
    public SceneObject? Damagecollider;

    public override void OnEnable()
    {
        if (Damagecollider != null) Destroy(Damagecollider, 0.5f);
        Destroy(Owner, 2f);
        StartCoroutine(Rise());
    }

    private IEnumerator Rise()
    {
        // Shoots up out of the ground, then sinks back before it goes.
        for (float t = 0; t < 2f; t += Time.DeltaTime)
        {
            float h = t < 0.12f ? t / 0.12f : t > 1.6f ? MathF.Max(0, (2f - t) / 0.4f) : 1f;
            Transform.LocalScale = new Vector3(1, MathF.Max(0.05f, h), 1);
            yield return null;
        }
    }
}

/// <summary>The landing shock of a leap: gone 1 s after its first frame.</summary>
public class GroundSlamColliderCheck : BossHazard
{
    public override void Start() => Destroy(Owner, 1f);
}

/// <summary>A thrown rock or knife: flies <see cref="speed"/> along its forward axis and passes
/// through what it hits; gone after <see cref="lifetime"/> s.</summary>
public class Rockmove : BossHazard
{
    public float speed = 5;
    public float lifetime = 3;

    public override void Awake()
    {
        // A body of its own, so the arena walls (bodiless volumes) meet it.
        if (GetComponent<Rigidbody>() == null) { var rb = Owner.AddComponent<Rigidbody>(); rb.IsKinematic = true; rb.UseGravity = false; }
    }

    public override void Start() => Destroy(Owner, lifetime);

    public override void Update() => Position += Transform.Forward * (speed * Time.DeltaTime);

    public override void OnTriggerEnter(Collider other)
    {
        // An arena wall stops it.
        if (other.Tag == Tags.BossWall) { Destroy(Owner); return; }
        base.OnTriggerEnter(other);
    }
}

/// <summary>Throws one rock (or knife) at its own position and heading each time it is enabled.</summary>
public class RunnerRockThrower : Behaviour
{
    public Func<World, Vector3, Quaternion, SceneObject>? Rock;
    public float Damage = 10;
    public ZombieBossSkillBase? Source;

    public override void OnEnable()
    {
        if (Rock == null) return;
        var r = Rock(World, Position, Transform.Rotation);
        var m = r.GetComponent<Rockmove>();
        if (m != null) { m.Damage = Damage; m.Source = Source; }
        if (Source != null) Source.Hazards++;
    }
}

/// <summary>The charging boss's damage volume: a "BossWall" ends the charge; "Player" and
/// "Soldier" colliders take its damage.</summary>
public class ChargeSkillCollider : BossHazard
{
    public BossSkillWalker? bossSkillWalker;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.BossWall) { bossSkillWalker?.ChargeEnd(); return; }
        base.OnTriggerEnter(other);
    }
}

/// <summary>Marks a "BossWall" volume (the tag does the work: a charge ends on it).</summary>
public class BossWallMark : Behaviour { }

/// <summary>Armour-break volume: a soldier walking in loses its armour for good.</summary>
public class DebuffCollider : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Soldier) return;
        other.Owner.GetComponent<Soldier>()?.getArmorbreak();
    }
}

/// <summary>A ground mark that pulses, then goes after its life (0 or less: kept until destroyed).</summary>
public class Telegraph : Behaviour
{
    public float Life;
    private Visual? v;
    private float age;

    public override void Awake() => v = GetComponent<Visual>();

    public override void Update()
    {
        age += Time.DeltaTime;
        if (v != null) v.Tint = Color.White.WithAlpha(0.55f + 0.45f * MathF.Abs(MathF.Sin(age * 9f)));
        if (Life > 0 && age >= Life) Destroy(Owner);
    }
}

/// <summary>The hazard and telegraph objects of the boss skills, in the boss palette.</summary>
public static class BossHazards
{
    public static readonly Color Mark = Palette.Danger;
    public static readonly Color Bone = Color.Hex("#E8DCC0");

    private static SceneObject Make(World w, string name, Vector3 at, Quaternion rot)
    {
        var o = w.Create(name);
        o.Transform.Position = at;
        o.Transform.Rotation = rot;
        return o;
    }

    private static T Volume<T>(SceneObject o, float radius, float height = 2f) where T : Component, new()
    {
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        c.Center = new Vector3(0, height / 2, 0);
        return o.AddComponent<T>();
    }

    /// <summary>A red disc on the ground (a spike spot, a landing ring, a scream ring).</summary>
    public static SceneObject Ring(World w, string name, Vector3 at, float radius, float life, Color color)
    {
        var o = Make(w, name, new Vector3(at.X, 0.07f, at.Z), Quaternion.Identity);
        var v = o.AddComponent<Visual>();
        v.CastShadow = false;
        v.Cylinder(Vector3.Zero, radius * 2, 0.04f, color.WithAlpha(0.35f));
        v.Cylinder(new Vector3(0, 0.01f, 0), radius * 1.2f, 0.05f, color.WithAlpha(0.6f));
        Rim(v, radius, color);
        o.AddComponent<Telegraph>().Life = life;
        return o;
    }

    /// <summary>How far a hazard can go from <paramref name="from"/> along <paramref name="dir"/>, up to
    /// <paramref name="full"/>: to the first "BossWall" or the end of the walkable ground ahead.</summary>
    public static float Reach(World w, Vector3 from, Vector3 dir, float full)
    {
        float reach = full;
        foreach (var hit in w.Physics.RaycastAll(from + new Vector3(0, 1.2f, 0), dir, full, includeTriggers: true))
            if (hit.Collider.Tag == Tags.BossWall) { reach = hit.Distance + 0.5f; break; }
        for (float d = 1; d < reach; d += 1)
            if (w.Navigation.IsBlocked(from + dir * d)) return d;
        return reach;
    }

    /// <summary>A bright edge round a ground disc, so its reach reads at a glance.</summary>
    private static void Rim(Visual v, float radius, Color color)
    {
        const int n = 20;
        float chord = 2 * radius * MathF.Sin(MathF.PI / n) * 1.08f;
        float width = MathF.Max(0.18f, radius * 0.07f);
        for (int i = 0; i < n; i++)
        {
            float a = i * 360f / n;
            var at = MathUtil.YawRotation(a);
            v.Box(Vector3.Transform(new Vector3(0, 0.03f, radius - width / 2), at), new Vector3(chord, 0.05f, width), color.WithAlpha(0.9f), a);
        }
    }

    /// <summary>A strip on the ground ahead of <paramref name="rot"/> (a charge lane, a knife line).</summary>
    public static SceneObject Lane(World w, string name, Vector3 at, Quaternion rot, float length, float width, float life, SceneObject? parent = null)
    {
        var o = w.Create(name, parent);
        if (parent == null) { o.Transform.Position = new Vector3(at.X, 0.07f, at.Z); o.Transform.Rotation = rot; }
        else o.Transform.LocalPosition = new Vector3(0, 0.07f, 0);
        var v = o.AddComponent<Visual>();
        v.CastShadow = false;
        v.Box(new Vector3(0, 0, length / 2), new Vector3(width, 0.04f, length), Mark.WithAlpha(0.35f));
        v.Box(new Vector3(0, 0.01f, length / 2), new Vector3(width * 0.25f, 0.05f, length), Mark.WithAlpha(0.7f));
        v.Add(ShapeKind.Cone, new Vector3(0, 0.02f, length), new Vector3(width * 1.4f, 0.05f, width), Mark.WithAlpha(0.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        o.AddComponent<Telegraph>().Life = life;
        return o;
    }

    public static SceneObject Spike(World w, Vector3 at, Quaternion rot, float scale, float damage, ZombieBossSkillBase? source)
    {
        var o = Make(w, "Spike", at, rot);
        var v = o.AddComponent<Visual>();
        // A cluster filling the marked spot: a tall bone spike ringed by shorter ones.
        v.Cone(new Vector3(0, 1.4f * scale, 0), 1.2f * scale, 2.8f * scale, Bone);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3 + 0.4f, r = (i % 2 == 0 ? 0.95f : 0.75f) * scale, h = (i % 2 == 0 ? 1.7f : 1.3f) * scale;
            v.Cone(new Vector3(MathF.Cos(a) * r, h / 2, MathF.Sin(a) * r), 0.6f * scale, h, i % 2 == 0 ? Bone : Palette.Boss);
        }
        var dmg = w.Create("Damagecollider", o);
        var s = Volume<SpikeDamage>(dmg, 1.6f * scale);
        s.Damage = damage; s.Source = source;
        var spike = o.AddComponent<SpikeDestroy>();
        spike.Damage = damage; spike.Source = source;
        spike.Damagecollider = dmg;
        Fx.Spawn(w, "SpikeDust", at, EffectKind.Burst, Bone, 1.4f * scale, 0.5f);
        return o;
    }

    /// <summary>The damage volume of a spike (a child, so it can go before the spike).</summary>
    public class SpikeDamage : BossHazard { }

    public static SceneObject GroundSlam(World w, Vector3 at, float radius, float damage, ZombieBossSkillBase? source)
    {
        var o = Make(w, "GroundSlam", at, Quaternion.Identity);
        var s = Volume<GroundSlamColliderCheck>(o, radius);
        s.Damage = damage; s.Source = source;
        Fx.Spawn(o, EffectKind.Shockwave, Palette.Boss, radius, 0.6f);
        Fx.Spawn(w, "SlamDust", at, EffectKind.Smoke, Bone.WithAlpha(0.7f), radius * 0.6f, 0.9f);
        return o;
    }

    public static SceneObject Rock(World w, Vector3 at, Quaternion rot, float scale)
    {
        var o = Make(w, "Rock", at, rot);
        var v = o.AddComponent<Visual>();
        v.Sphere(new Vector3(0, 0.6f, 0), 1.1f * scale, Color.Hex("#6B5B4B"));
        v.Sphere(new Vector3(0.2f, 0.85f, 0.1f), 0.6f * scale, Color.Hex("#85735F"));
        var m = Volume<Rockmove>(o, 0.8f * scale, 1.2f);
        m.speed = 14;
        m.lifetime = 3;
        return o;
    }

    public static SceneObject Knife(World w, Vector3 at, Quaternion rot, float scale)
    {
        var o = Make(w, "Knife", at, rot);
        var v = o.AddComponent<Visual>();
        v.Box(new Vector3(0, 1.2f, 0), new Vector3(0.16f, 0.06f, 1.1f) * scale, Palette.Metal);
        v.Box(new Vector3(0, 1.2f, -0.55f * scale), new Vector3(0.22f, 0.1f, 0.35f) * scale, Palette.Boss);
        var m = Volume<Rockmove>(o, 0.6f * scale, 2.4f);
        m.speed = 18;
        m.lifetime = 1.6f;
        return o;
    }

    /// <summary>A child of the boss with throwers at the given headings (degrees from its forward).</summary>
    public static SceneObject Throwers(SceneObject boss, string name, float height, ZombieBossSkillBase source,
        Func<World, Vector3, Quaternion, SceneObject> shot, params float[] headings)
    {
        var pivot = boss.World.Create(name, boss);
        pivot.Transform.LocalPosition = new Vector3(0, height, 0);
        foreach (float deg in headings)
        {
            var t = boss.World.Create("Thrower", pivot);
            t.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathF.PI / 180f);
            t.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, 1.2f), t.Transform.LocalRotation);
            var r = t.AddComponent<RunnerRockThrower>();
            r.Rock = shot;
            r.Source = source;
        }
        pivot.SetActive(false);
        return pivot;
    }

    /// <summary>Sets every thrower's damage, then throws (activates and at once deactivates).</summary>
    public static void Throw(SceneObject? pivot, float damage)
    {
        if (pivot == null) return;
        foreach (var t in pivot.GetComponentsInChildren<RunnerRockThrower>(true)) t.Damage = damage;
        pivot.SetActive(true);
        pivot.SetActive(false);
    }

    internal static void Sound() => SoundManager.Instance?.PlayAnySound(SoundLibrary.RockImpact);
}
