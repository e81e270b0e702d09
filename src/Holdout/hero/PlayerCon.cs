using System.Numerics;
using Holdout.Platform;

namespace Holdout.Hero;

/// <summary>The hero: walks with the joystick (keyboard or the on-screen stick) and stays out of
/// solid buildings. Guns, dash and aim grow from here.</summary>
public partial class PlayerCon : Behaviour
{
    /// <summary>True while the hero is moving.</summary>
    public bool Walk;
    public float speed = 9f;
    public bool IsDead { get; private set; }
    /// <summary>Movement lock (tutorial, map scripts).</summary>
    public bool CantWalk;
    private Collider? body;

    public override void Awake() => body = GetComponent<Collider>();

    public override void Update()
    {
        var axes = Engine.Input.MoveAxes;
        Walk = !IsDead && !CantWalk && axes.LengthSquared() > 0.01f;
        if (!Walk) return;
        // Screen up is world +Z (the camera looks north).
        var dir = new Vector3(axes.X, 0, axes.Y);
        var target = Position + dir * speed * Time.DeltaTime;
        if (body != null) World.Physics.ResolveSolid(body, target); else Position = target;
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(dir), 720 * Time.DeltaTime);
    }

    public virtual void PlayerDie() { IsDead = true; Walk = false; }
    public virtual void PlayerRevive() { IsDead = false; }
}
