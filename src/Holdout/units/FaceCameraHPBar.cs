using System.Globalization;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>
/// A health bar over a unit or building. After each frame's updates it shows, by its flags: the HQ, the fence (with its number), a zombie, a soldier, a civilian or,
/// with none of these, the hero.
/// </summary>
public class FaceCameraHPBar : PooledBehaviour
{
    public static readonly Color Green = new(0, 1, 0.007843138f, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);

    public GameManager? gm;
    public bool HQ;
    public bool Fence;
    public WorldBar? HPbar;
    public SceneObject? ObjLook;
    public Enemy? enemy;
    public Soldier? sol;
    public Civilian? civilian;
    public SceneObject? alert;
    public WorldLabel? TextHP;
    public bool zombie;

    public override void Awake()
    {
        gm = GameManager.Of(World);
        HPbar ??= GetComponent<WorldBar>();
    }

    private float shownFenceHP = float.NaN;

    public override void LateUpdate()
    {
        // The bar and its label are drawn flat on the screen; only a 3D marker needs turning.
        if (ObjLook != null && World.MainCameraObject is { } cam)
            ObjLook.Transform.LookAt(ObjLook.Position + cam.Transform.Forward);
        if (HPbar == null) return;
        if (gm == null && (HQ || Fence || (!zombie && sol == null && civilian == null)))
            gm = GameManager.Of(World);
        if (HQ)
        {
            if (gm == null || gm.GD == null) return;
            float f = gm.GD.MaxHPHQ > 0 ? gm.HPHQ / gm.GD.MaxHPHQ : 0;
            HPbar.Fill = Math.Clamp(f, 0, 1);
            bool low = f <= 0.25f;
            HPbar.FillColor = low ? Red : Green;
            alert?.SetActive(low);
        }
        else if (Fence)
        {
            if (gm == null || gm.GD == null) return;
            if (TextHP != null && gm.HPFence != shownFenceHP)
            {
                shownFenceHP = gm.HPFence;
                TextHP.Text = gm.HPFence.ToString(CultureInfo.InvariantCulture);
            }
            float f = gm.GD.MaxHPFence > 0 ? gm.HPFence / gm.GD.MaxHPFence : 0;
            HPbar.Fill = Math.Clamp(f, 0, 1);
            HPbar.FillColor = f <= 0.25f ? Red : Green;
            alert?.SetActive(f <= 0);
        }
        else if (zombie)
        {
            if (enemy != null) HPbar.Fill = enemy.MaxHealth > 0 ? Math.Clamp(enemy.health / enemy.MaxHealth, 0, 1) : 0;
        }
        else if (sol != null)
        {
            HPbar.Fill = sol.MaxHealth > 0 ? Math.Clamp(sol.health / sol.MaxHealth, 0, 1) : 0;
        }
        else if (civilian != null)
        {
            HPbar.FillColor = Blue;
            HPbar.Fill = civilian.MaxHealth > 0 ? Math.Clamp(civilian.health / civilian.MaxHealth, 0, 1) : 0;
        }
        else if (gm != null && gm.GD != null)
        {
            float max = gm.IsAttacker ? gm.MaxHPplayer : gm.GD.MaxHPPlayer;
            HPbar.Fill = max > 0 ? Math.Clamp(gm.HPPlayer / max, 0, 1) : 0;
        }
    }
}
