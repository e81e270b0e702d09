using System.Numerics;
using Holdout.Platform;
using Holdout.Units;

namespace Holdout.Hero;

/// <summary>Puts the hero into a play scene: the "Player" object with its body, pivots, range ring
/// and dash trail, its HUD controls, and the follow camera.</summary>
public static class HeroBuilder
{
    /// <summary>Builds the hero at <paramref name="position"/>; its gun model ("PlayerGuns/" + gun
    /// name) is loaded on its first frame.</summary>
    public static SceneObject Create(World world, Vector3 position)
    {
        PlayerCon pc = null!;
        var hero = world.Build("Player", o =>
        {
            o.Tag = Tags.Player;
            o.Transform.Position = position;
            var col = o.AddComponent<CapsuleCollider>();
            col.Center = new Vector3(0, 1, 0);
            col.Radius = 0.6f;
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var anim = o.AddComponent<Animator>();
            anim.AddClip("Idle", 1f, loop: true).AddClip("Walk", 0.6f, loop: true).AddClip("Hit", 0.25f)
                .AddClip("Dead", 1f, next: "Dead");
            anim.WhileBool("Walk", "Walk").WhileBool("Dead", "Dead").OnTrigger("Hit", "Hit");
            anim.SetLayerWeight(1, 1);

            var ring = world.Create("RangeRing", o);
            var rv = ring.AddComponent<Visual>();
            rv.CastShadow = false;
            // A continuous thin ring on the ground at the gun's reach (scaled to the range in use).
            const int segments = 72;
            float seg = MathF.Tau * 50 / segments + 0.1f;
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                rv.Box(new Vector3(MathF.Sin(a) * 50, 0.06f, MathF.Cos(a) * 50), new Vector3(seg, 0.04f, 0.5f), Palette.Player.Scale(1.2f).WithAlpha(0.35f), a * MathUtil.Rad2Deg);
            }

            var dash = world.Create("DashVFX", o);
            dash.Transform.LocalPosition = new Vector3(0, 1, 0);
            Fx.Spawn(dash, EffectKind.Aura, Palette.Player.Scale(1.3f), 3f, 0.2f, FxEnd.Loop);

            pc = o.AddComponent<PlayerCon>();
            pc._Rigidbody = rb;
            pc._RigidbodyRotate = rb;
            pc.playerAnim = anim;
            o.AddComponent<SkillCapacityManager>();
            pc.damageRangeCircle = ring;
            pc.dashVFX = dash;
        });
        // The skill pivot follows the hero's position but keeps its own facing.
        var pivot = world.Create("SkillPivot");
        pivot.Transform.Position = position;
        pivot.AddComponent<followgameObject>().targetObject = hero;
        pc.skillPivotPlayer = pivot;
        var controller = hero.AddComponent<SkillController>();
        controller.Allskill.Add(pivot);
        HeroHud.Build(world, pc);
        return hero;
    }

    /// <summary>Hands the scene camera to the hero's <see cref="CameraController"/> (far view, placed at once).</summary>
    public static CameraController AttachCamera(Camera cam, SceneObject hero)
    {
        cam.FollowTarget = null;
        var cc = cam.Owner.AddComponent<CameraController>();
        cc.TragetPlayer = hero;
        cam.Transform.Position = hero.Transform.Position + CameraController.FarOffset;
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CameraController.FarPitch * MathUtil.Deg2Rad);
        return cc;
    }
}
