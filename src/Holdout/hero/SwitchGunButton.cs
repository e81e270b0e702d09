using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Hero;

/// <summary>A gun won as a skill card: which gun, the skill's id and its picture.</summary>
public sealed class GunSkill
{
    public int gunName;
    public int skillID;
    public string? SkillImage;
}

/// <summary>
/// The button that cycles the guns gained as skills during a run. Hidden until the first gun skill
/// arrives; each press hands the hero the next gun at that skill's level.
/// </summary>
public class SwitchGunButton : Behaviour
{
    public Image? GunUI;
    public List<GunSkill> Guns = new();
    public int gunIndex;
    public Widget? ButtonSwitch;
    public PlayerCon? tempPlayerCon;
    /// <summary>Level of a skill by id (the hero's skill counts); 0 when unknown.</summary>
    public Func<int, int>? tempSkillCap;

    public override void Start()
    {
        tempPlayerCon ??= World.FindWithTag(Tags.Player)?.GetComponent<PlayerCon>();
        if (Guns.Count == 0) ButtonSwitch?.Hide();
    }

    private int SkillLevel(GunSkill g) => tempSkillCap?.Invoke(g.skillID) ?? 0;

    /// <summary>A gun skill was picked: a new one joins the list, a known one is switched to.</summary>
    public void AddGun(GunSkill gun)
    {
        int known = Guns.FindIndex(g => g.skillID == gun.skillID);
        if (known >= 0)
        {
            SwitchToGun(known);
            ShowPicture(Guns[known]);
            return;
        }
        Guns.Add(gun);
        if (gunIndex < Guns.Count) ShowPicture(Guns[gunIndex]);
        ButtonSwitch?.Show();
    }

    /// <summary>The button: the next gun in the list (wrapping).</summary>
    public void SwitchGun()
    {
        if (Guns.Count == 0) return;
        gunIndex = (gunIndex + 1) % Guns.Count;
        Give(Guns[gunIndex]);
    }

    public void SwitchToGun(int index)
    {
        if (Guns.Count == 0) return;
        if (index >= Guns.Count || index < 0) index = 0;
        Give(Guns[index]);
    }

    private void Give(GunSkill g)
    {
        var gm = GameManager.Of(World);
        if (gm != null) gm.TemporaryGunChange(g.gunName, false, SkillLevel(g));
        else tempPlayerCon?.changeGuns(g.gunName, false, SkillLevel(g));
        ShowPicture(g);
        World.Log.Info(g.skillID + " = Skill");
    }

    private void ShowPicture(GunSkill g)
    {
        if (GunUI != null) GunUI.Sprite = g.SkillImage ?? HeroHud.GunIcon(g.gunName);
    }
}
