using System.Globalization;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// The shared unit panel: a soldier type's or a zombie's values (<see cref="ShowData"/>), or the
/// before/after preview of a soldier type in a building's upgrade panel (<see cref="ShowUpgradeData"/>).
/// Nine text lines, an icon and the panel itself, linked by the scene builder.
/// </summary>
public partial class ShowInfo : Behaviour
{
    public const string Green = "<color=#00FF00>";

    public List<Image> ImageData = new();
    public List<Text> TextData = new();
    public List<Widget> UIShowInfo = new();

    private static string N(double v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Up(float v) => N(Math.Ceiling(v));

    private void Line(int i, string text) { if (i < TextData.Count) TextData[i].Content = text; }

    private void Open(string sprite)
    {
        if (ImageData.Count > 0) ImageData[0].Sprite = sprite;
        if (UIShowInfo.Count > 0) UIShowInfo[0].Show();
    }

    public void Close() { if (UIShowInfo.Count > 0) UIShowInfo[0].Hide(); }

    /// <summary>"Training Time : " and the duration: "45 s.", "1 min. 30 s." or "2 min." (hours are not shown).</summary>
    public static string Duration(long seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        string m = N(t.Minutes), s = N(t.Seconds);
        if (seconds < 60) return "Training Time : " + s + " s.";
        if (t.Seconds != 0) return "Training Time : " + m + " min. " + s + " s.";
        return "Training Time : " + m + " min.";
    }

    /// <summary>The duration with a green arrow to the new one, in the form of the old duration.</summary>
    public static string DurationUpgrade(long seconds, long upgraded)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        var u = TimeSpan.FromSeconds(Math.Max(0, upgraded));
        if (seconds < 60) return "Training Time : " + N(t.Seconds) + " s. " + Green + ">> " + N(u.Seconds) + " s.</color> ";
        if (t.Seconds != 0)
            return "Training Time : " + N(t.Minutes) + " min. " + N(t.Seconds) + " s. " + Green + ">> " + N(u.Minutes) + " min. " + N(u.Seconds) + "s.</color> ";
        return "Training Time : " + N(t.Minutes) + " min. " + Green + ">> " + N(u.Minutes) + "min.</color> ";
    }

    public void ShowData(bool Soldier, bool Boss, bool MiniBoss, string Name, int ID, int Level, float HP, float Damage, float Speed,
        string AttackType, string Targets, long TimeTrain, long Cost, string Skill)
    {
        Open((Soldier ? "Soldier/Logo" : "Zombie/Logo") + N(ID));
        if (Soldier)
        {
            Line(0, Name + " (Level " + N(Level) + ")");
            Line(3, Duration(TimeTrain));
            Line(4, "Unit of Space : " + N(Cost));
            Line(5, "Movement Speed : " + N(Speed));
            Line(6, "Attack Type : " + AttackType);
            Line(7, "Targets : " + Targets);
        }
        else
        {
            Line(0, Name + (Boss ? " (Boss)" : MiniBoss ? " (Mini Boss)" : ""));
            Line(3, "Movement Speed : " + N(Speed));
            Line(4, "Attack Type : " + AttackType);
            Line(5, "Targets : " + Targets);
            Line(6, "");
            Line(7, "");
        }
        Line(1, "Health : " + Up(HP));
        Line(2, "Damage : " + Up(Damage));
        Line(8, Skill);
    }

    public virtual void ShowUpgradeData(string name, int id, int level, int cost, float hp, float upgradeHP, float damage, float upgradeDamage,
        float speed, float upgradeSpeed, string attackType, string targets, long timeTrain, long upgradeTimeTrain, string skill)
    {
        if (level < 0 || level > 4) return;
        LastShown = (name, id, level, hp, upgradeHP, damage, upgradeDamage);
        Open("Soldier/Logo" + N(id));
        Line(0, name + " (Level " + N(level) + " " + Green + ">> " + N(level + 1) + "</color> )");
        Line(1, "Health : " + Up(hp) + " " + Green + ">> " + Up(upgradeHP) + "</color> ");
        Line(2, "Damage : " + Up(damage) + " " + Green + ">> " + Up(upgradeDamage) + "</color> ");
        Line(3, timeTrain < upgradeTimeTrain ? DurationUpgrade(timeTrain, upgradeTimeTrain) : Duration(timeTrain));
        Line(4, "Unit of Space : " + N(cost));
        Line(5, upgradeSpeed > speed
            ? "Movement Speed : " + N(speed) + " " + Green + ">> " + N(upgradeSpeed) + "</color> "
            : "Movement Speed : " + N(speed));
        Line(6, "Attack Type : " + attackType);
        Line(7, "Targets : " + targets);
        Line(8, skill);
    }

    /// <summary>The last preview shown (level 0 to 4 only).</summary>
    public (string name, int id, int level, float hp, float upgradeHP, float damage, float upgradeDamage)? LastShown { get; private set; }
}

/// <summary>The card of one zombie in a map preview: a boss, mini-boss or zombie of the table.
/// A card that stands for a group of bosses (<see cref="IDBoss"/>) opens nothing.</summary>
public class EnemyStat : Behaviour
{
    public GameManager? GM;
    public ShowInfo? SI;
    public Image? Logo;
    public int ID;
    public bool Boss, MiniBoss;
    public List<int> IDBoss = new();
    public Text? TextType;

    public override void Start()
    {
        GM = GameManager.Of(World);
        SI = World.FindWithTag(Tags.GameManager)?.GetComponent<ShowInfo>() ?? World.FindObjectOfType<ShowInfo>();
        if (TextType != null) TextType.Content = Boss ? "Boss" : MiniBoss ? "Mini\nBoss" : "";
        if (Logo != null && string.IsNullOrEmpty(Logo.Sprite))
            Logo.Sprite = IDBoss.Count > 0 ? "Zombie/LogoRandom" : "Zombie/Logo" + ID.ToString(CultureInfo.InvariantCulture);
    }

    public void Info()
    {
        if (IDBoss.Count > 0 || SI == null) return;
        var table = GameManager._ZombieGenerator;
        var rows = table == null ? null : Boss ? table.DataBoss : MiniBoss ? table.DataMiniBoss : table.DataZombie;
        if (rows == null || ID < 0 || ID >= rows.Length) return;
        var r = rows[ID];
        SI.ShowData(false, Boss, MiniBoss, r.Name, ID, 0, r.HP, r.Damage, r.Speed, r.AttackType, r.Targets, 0, 0, r.Skill);
    }
}
