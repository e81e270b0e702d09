using System.Globalization;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Hero;

/// <summary>One gun's row in the gun panel: parts owned against the next level's price, the stats
/// at the level, an upgrade button (shown only when affordable) and a select button.</summary>
public class UpgradeGun : Behaviour
{
    public GameManager? GM;
    public Text? gunsPartText, gunsDamage, gunFirerate, gunRange, gunLevelText;
    public Image? upgradeBar;
    public int GunID;
    public Button? equipButton, upgradeButton, Ultibutton, changeWeaponButton;
    public Widget? thisGun;

    private GameManager? Manager => GM != null && GM ? GM : GameManager.Of(World);

    /// <summary>The upgrade button: spends parts for a level when enough are owned.</summary>
    public void UpgradeGuns()
    {
        var gm = Manager;
        if (gm == null) return;
        int before = Level(gm);
        gm.CheckUpgradeGun(GunID);
        if (Level(gm) > before) SoundManager.Instance?.PlayUpgradeSound();
        Refresh();
    }

    /// <summary>The select button: the hero takes this gun at its stored level.</summary>
    public void SelectGun()
    {
        var hero = Manager?.Pcon ?? World.FindWithTag(Tags.Player)?.GetComponent<PlayerCon>();
        if (hero == null) return;
        hero.changeGuns(GunID);
        SoundManager.Instance?.PlayClickSound();
    }

    public void CurrentEquip() { }

    private int Level(GameManager gm) => GunID < gm.GD.GunLevel.Count ? gm.GD.GunLevel[GunID] : 0;

    /// <summary>Writes the texts, the bar and the buttons from the save and the gun table.</summary>
    public void Refresh()
    {
        var gm = Manager;
        if (gm == null || gm.GD == null) return;
        var gd = gm.GD;
        int parts = GunID < gd.GunHave.Count ? gd.GunHave[GunID] : 0;
        int level = Level(gm);
        var ci = CultureInfo.InvariantCulture;
        if (gunsPartText != null) gunsPartText.Content = parts.ToString(ci) + "/" + (level + 1).ToString(ci);
        var db = GameManager._dataGuns;
        if (db != null && GunID < db.dataGuns.Length)
        {
            var rec = db.dataGuns[GunID];
            if (gunsDamage != null) gunsDamage.Content = Stat(rec.damages, level).ToString(ci);
            if (gunFirerate != null) gunFirerate.Content = Stat(rec.fireRates, level).ToString(ci);
            if (gunRange != null) gunRange.Content = Stat(rec.gunranges, level).ToString(ci);
        }
        if (gunLevelText != null) gunLevelText.Content = "Lv " + level.ToString(ci);
        if (upgradeBar != null) upgradeBar.FillAmount = Math.Clamp(parts / (float)(level + 1), 0, 1);
        upgradeButton?.SetActive(parts >= level + 1);
        if (equipButton != null)
        {
            bool held = gd.GunID == GunID;
            equipButton.Label = held ? "HELD" : "SELECT";
            equipButton.Color = held ? Palette.ButtonGreen : Palette.Button;
        }
    }

    private static float Stat(float[] values, int level) =>
        values.Length == 0 ? 0f : values[Math.Clamp(level, 0, values.Length - 1)];
}

/// <summary>Sets the game manager's walking ban while its object is enabled (tutorial panels).
/// With <see cref="Restore"/> the ban goes back to what it was when the object was enabled
/// (a panel opened during a lesson that bans walking keeps the lesson's ban), else it ends.</summary>
public class CantWalkPlayerOnOff : Behaviour
{
    public bool Enable, Disable, Restore;
    private bool before;

    public override void OnEnable()
    {
        if (!Enable || GameManager.Of(World) is not { } gm) return;
        before = gm.cantWalk;
        gm.cantWalk = true;
    }

    public override void OnDisable()
    {
        if (Disable && GameManager.Of(World) is { } gm) gm.cantWalk = Restore && before;
    }
}

/// <summary>Bans walking while a panel is open: a <see cref="CantWalkPlayerOnOff"/> object that
/// follows the panel's visibility, restoring the ban it found when the panel closes.</summary>
public sealed class PanelWalkBan : Behaviour
{
    public Widget? Panel;
    public SceneObject? Ban;

    /// <summary>Adds the ban to the panel named <paramref name="name"/>; a missing panel is skipped.</summary>
    public static PanelWalkBan? Add(World w, string name)
    {
        var panel = w.Ui.Find(name);
        if (panel == null) { w.Log.Warn("Walking ban: no panel '" + name + "'."); return null; }
        var o = w.Create("WalkBan " + name);
        var ban = w.Create("CantWalk", o);
        ban.SetActive(false);
        ban.AddComponent(new CantWalkPlayerOnOff { Enable = true, Disable = true, Restore = true });
        var pw = o.AddComponent<PanelWalkBan>();
        pw.Panel = panel;
        pw.Ban = ban;
        return pw;
    }

    public override void LateUpdate()
    {
        if (Panel == null || Ban == null) return;
        bool open = Panel.VisibleInHierarchy;
        if (Ban.ActiveSelf != open) Ban.SetActive(open);
    }
}
