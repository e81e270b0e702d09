using System.Numerics;
using Holdout.Platform;

namespace Holdout.Hero;

/// <summary>
/// The play camera: sits at a fixed offset from the hero, in a far or a near view. A scene always
/// starts in the far view; the view button toggles it and stores the choice under "Camera"
/// (1 far, 0 near).
/// </summary>
public partial class CameraController : Behaviour
{
    public const string PrefKey = "Camera";
    public static readonly Vector3 FarOffset = new(0, 36, -27);
    public static readonly Vector3 NearOffset = new(0, 15, -20.5f);
    public const float FarPitch = 45f, NearPitch = 35f;

    public SceneObject? TragetPlayer;
    public Vector3 CameraOffset = FarOffset;
    /// <summary>True in the far view.</summary>
    public bool CheckCam = true;
    private float pitch = FarPitch;

    public override void Start()
    {
        TragetPlayer ??= World.Find("Player");
        // The engine camera's own follow would fight this one.
        var cam = GetComponent<Camera>();
        if (cam != null) cam.FollowTarget = null;
        ApplyView(true);
        Place();
    }

    public override void LateUpdate() => Place();

    /// <summary>The view button: toggles far and near and stores the choice.</summary>
    public virtual void SetCamera()
    {
        Engine.Prefs.SetInt(PrefKey, CheckCam ? 0 : 1);
        ApplyView(Engine.Prefs.GetInt(PrefKey, 1) == 1);
        Place();
    }

    private void ApplyView(bool far)
    {
        CheckCam = far;
        CameraOffset = far ? FarOffset : NearOffset;
        pitch = far ? FarPitch : NearPitch;
    }

    private void Place()
    {
        if (TragetPlayer == null) return;
        Transform.Position = TragetPlayer.Transform.Position + CameraOffset;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad);
    }
}
