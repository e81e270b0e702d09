using Holdout.Platform;
using Holdout.State;

namespace Holdout.Hero;

/// <summary>
/// On the hero: how many times each skill was taken this run (ids 0-19, 0 to 3 each), and the icons
/// of the taken skills the panel's two strips show. Nothing of it is saved.
/// </summary>
public class SkillCapacityManager : Behaviour
{
    public int[] allSkill = new int[GameTables.SkillCount];
    public List<InfoSkillSetting> allPassiveSkillInfo = new(), allActiveSkillInfo = new();
    /// <summary>The hero's gun-skill button (found on the first use).</summary>
    public SwitchGunButton? GunButton;

    public PlayerCon? Hero => GetComponent<PlayerCon>();

    public override void Start()
    {
        GunButton ??= World.FindObjectOfType<SwitchGunButton>();
        // A gun skill's level is the number of picks before the latest.
        if (GunButton != null) GunButton.tempSkillCap = id => Math.Max(0, getSkill(id) - 1);
    }

    public void setSKill(int SkillID)
    {
        if (SkillID >= 0 && SkillID < allSkill.Length) allSkill[SkillID]++;
        if (GunButton == null) Start();
    }

    public int getSkill(int SkillID) => SkillID >= 0 && SkillID < allSkill.Length ? allSkill[SkillID] : 0;

    /// <summary>Skills taken at least once, as (id, count).</summary>
    public IEnumerable<(int id, int count)> Taken()
    {
        for (int i = 0; i < allSkill.Length; i++) if (allSkill[i] > 0) yield return (i, allSkill[i]);
    }
}
