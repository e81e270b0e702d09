using System.Numerics;

namespace Holdout.Platform;

public enum ShapeKind { Box, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>One primitive of a low-poly model, in the object's local space.</summary>
public struct ShapePart
{
    public ShapeKind Kind;
    public Vector3 Offset;
    /// <summary>Box: full size; sphere: diameter in X; cylinder/cone: diameter X/Z, height Y; capsule: diameter X, height Y; plane: X by Z.</summary>
    public Vector3 Size;
    public Quaternion Rotation;
    public Color Color;

    public ShapePart(ShapeKind kind, Vector3 offset, Vector3 size, Color color, Quaternion? rotation = null)
    {
        Kind = kind; Offset = offset; Size = size; Color = color; Rotation = rotation ?? Quaternion.Identity;
    }
}

/// <summary>
/// What the window draws for an object: a list of primitives composed into a model. Pure data:
/// the simulation never reads it. <see cref="Tint"/> and <see cref="Flash"/> let game code show
/// hits (white flash), slows (blue tint) and so on without rebuilding the model.
/// </summary>
public sealed class Visual : Component
{
    public List<ShapePart> Parts { get; } = new();
    /// <summary>Multiplied into every part's colour (alpha fades the model).</summary>
    public Color Tint = Color.White;
    private float flash;

    /// <summary>0..1 blend towards white, for hit flashes; fades back to 0 by itself over
    /// <see cref="FlashFade"/> seconds of scaled time.</summary>
    public float Flash
    {
        get => flash;
        set
        {
            bool was = flash > 0;
            flash = Math.Clamp(value, 0f, 1f);
            if (!was && flash > 0 && owner != null) World.flashing.Add(this);
        }
    }

    public float FlashFade = 0.15f;

    internal bool FadeFlash(float dt)
    {
        flash = FlashFade <= 0 ? 0 : Math.Max(0, flash - dt / FlashFade);
        return flash > 0;
    }
    public bool CastShadow = true;

    public Visual Add(ShapeKind kind, Vector3 offset, Vector3 size, Color color, Quaternion? rotation = null)
    {
        Parts.Add(new ShapePart(kind, offset, size, color, rotation));
        return this;
    }

    public Visual Box(Vector3 offset, Vector3 size, Color color, float yaw = 0) =>
        Add(ShapeKind.Box, offset, size, color, yaw == 0 ? null : MathUtil.YawRotation(yaw));
    public Visual Sphere(Vector3 offset, float diameter, Color color) => Add(ShapeKind.Sphere, offset, new Vector3(diameter), color);
    public Visual Cylinder(Vector3 offset, float diameter, float height, Color color) => Add(ShapeKind.Cylinder, offset, new Vector3(diameter, height, diameter), color);
    public Visual Cone(Vector3 offset, float diameter, float height, Color color) => Add(ShapeKind.Cone, offset, new Vector3(diameter, height, diameter), color);
    public Visual Capsule(Vector3 offset, float diameter, float height, Color color) => Add(ShapeKind.Capsule, offset, new Vector3(diameter, height, diameter), color);
    public Visual Plane(Vector3 offset, float sizeX, float sizeZ, Color color) => Add(ShapeKind.Plane, offset, new Vector3(sizeX, 0, sizeZ), color);

    internal override void OnAttachedInternal() { }

    private (Color tint, bool shadow, float fade) made;

    internal override void OnPooledInternal() => made = (Tint, CastShadow, FlashFade);

    /// <summary>Taken again: tint and shadow as made, no flash.</summary>
    internal override void OnRevivedInternal()
    {
        (Tint, CastShadow, FlashFade) = made;
        if (flash > 0) World.flashing.Remove(this);
        flash = 0;
    }
}

/// <summary>
/// The camera. Placed by its object's transform; <see cref="FollowTarget"/> makes it trail an object
/// with an offset each LateUpdate-equivalent step. <see cref="WorldToScreen"/> is pure maths so world
/// UI projection can be tested headless.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 45f;
    public float Near = 0.3f;
    public float Far = 500f;
    public Color Background = Palette.Sky;
    public SceneObject? FollowTarget;
    public Vector3 FollowOffset = new(0, 18, -14);
    /// <summary>How fast the camera catches up (1/s); 0 snaps.</summary>
    public float FollowSharpness = 8f;

    public override void LateUpdate()
    {
        if (FollowTarget == null) return;
        var want = FollowTarget.Transform.Position + FollowOffset;
        float k = FollowSharpness <= 0 ? 1f : 1f - MathF.Exp(-FollowSharpness * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(Transform.Position - FollowOffset);
    }

    /// <summary>Snap to the follow position at once (after a teleport or on scene start).</summary>
    public void SnapToTarget()
    {
        if (FollowTarget == null) return;
        Transform.Position = FollowTarget.Transform.Position + FollowOffset;
        Transform.LookAt(Transform.Position - FollowOffset);
    }

    public Matrix4x4 View
    {
        get
        {
            // The engine is left-handed (Right = up x forward, yaw clockwise from above); CreateLookAt is
            // right-handed, so flip view-space X or the picture comes out mirrored (+X on the left).
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Vector3.UnitY) * Matrix4x4.CreateScale(-1, 1, 1);
        }
    }

    public Matrix4x4 Projection(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, aspect <= 0 ? 1 : aspect, Near, Far);

    /// <summary>Screen pixel position of a world point (origin top left); Z &lt;= 0 when behind the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world, float screenW, float screenH)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), View * Projection(screenW / Math.Max(1, screenH)));
        if (clip.W <= 1e-5f) return new Vector3(-10000, -10000, -1);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x * 0.5f + 0.5f) * screenW, (1 - (y * 0.5f + 0.5f)) * screenH, clip.W);
    }

    /// <summary>Ray from the camera through a screen pixel (for picking the ground).</summary>
    public (Vector3 origin, Vector3 dir) ScreenRay(float sx, float sy, float screenW, float screenH)
    {
        float x = sx / screenW * 2 - 1, y = 1 - sy / screenH * 2;
        var inv = Matrix4x4.Invert(View * Projection(screenW / Math.Max(1, screenH)), out var m) ? m : Matrix4x4.Identity;
        var a = Vector4.Transform(new Vector4(x, y, 0, 1), inv);
        var b = Vector4.Transform(new Vector4(x, y, 1, 1), inv);
        var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return (pa, Vector3.Normalize(pb - pa));
    }
}

/// <summary>A light source the window uses for simple shading (direction only).</summary>
public sealed class SunLight : Component
{
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color Color = Color.White;
    public float Ambient = 0.45f;
}
