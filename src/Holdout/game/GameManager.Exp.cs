using System.Collections;
using System.Globalization;
using Holdout.Hero;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Experience and levels of a run, and the unlock animation of the base's buttons.</summary>
public partial class GameManager
{
    public const int MaxLevel = 10;

    /// <summary>The level-up panel made on the first frame (null when none is registered).</summary>
    public RandomSkillDrop? SkillDrop => SkillDropPrefab ? SkillDropPrefab!.GetComponent<RandomSkillDrop>() : null;
    /// <summary>True while the level-up panel is shown.</summary>
    public bool SkillPanelOpen => SkillDrop is { Open: true };
    /// <summary>Raised at each level-up with the new level.</summary>
    public event Action<int>? LevelUp;

    /// <summary>Pickups collected and lost over this run.</summary>
    public PickupCounts Pickups { get; } = new();

    /// <summary>Entry <paramref name="level"/> of the experience table (0 when there is none).</summary>
    private float Threshold(int level)
    {
        var t = _ExpGenerator?.DataExp.Exp;
        return t != null && level >= 0 && level < t.Count ? t[level] : 0f;
    }

    /// <summary>Adds experience and takes at most one level-up; the rest waits for
    /// <see cref="checkExp"/>. While the level-up panel is shown it only adds.</summary>
    public void SetExp(float AddExp)
    {
        Exp += AddExp;
        int L = Level;
        bool levelled = false;
        if (!SkillPanelOpen && L <= 8 && Threshold(L) > 0 && Exp >= Threshold(L))
        {
            Level = L + 1;
            MaxExp = Threshold(L + 1);
            Exp -= Threshold(L);
            levelled = true;
        }
        else if (!SkillPanelOpen && L == 9 && Threshold(9) > 0 && Exp >= Threshold(9))
        {
            Level = MaxLevel;
            MaxExp = Threshold(9);
            Exp = Threshold(9);
            levelled = true;
        }
        ShowExp();
        if (!levelled) return;
        LevelUp?.Invoke(Level);
        SoundManager()?.PlayAnySound(Holdout.Meta.SoundLibrary.LevelUp);
        SkillDrop?.Show();
    }

    private static Holdout.Meta.SoundManager? SoundManager() => Holdout.Meta.SoundManager.Instance;

    /// <summary>After the level-up panel closes: the next level-up owed, if the stored experience
    /// already passes the threshold.</summary>
    public void checkExp()
    {
        if (Level < MaxLevel && Exp > MaxExp) SetExp(0);
    }

    /// <summary>The level text, the bar's fill (empty while no threshold is set) and its blink.</summary>
    public void ShowExp()
    {
        if (TextLevel != null) TextLevel.Content = "LEVEL " + Level.ToString(CultureInfo.InvariantCulture);
        if (FillExp != null) FillExp.FillAmount = MaxExp > 0 ? Math.Clamp(Exp / MaxExp, 0f, 1f) : 0f;
        AnimatorExpbar ??= FillExp != null ? new WidgetAnimator(FillExp) : null;
        AnimatorExpbar?.SetTrigger("Blink");
    }

    /// <summary>The flying icons of the unlock animation (three entries).</summary>
    public List<CoinCollect> ShowUI = new();

    /// <summary>The unlock animation after a station is built: icons fly to the counter and the
    /// unlocked buttons appear. 0: the bar and entries 0 and 1; 1: entry 3; others nothing.</summary>
    public void ButtonAnim(int ShowID)
    {
        UnlockAnimations.Add(ShowID);
        PokeArmy?.Show();
        if (ShowID == 0 || ShowID == 1) StartCoroutine(ButtonAnimRoutine(ShowID));
    }

    private IEnumerator ButtonAnimRoutine(int ShowID)
    {
        if (ShowID == 0)
        {
            At(ShowUI, 0)?.StartUIMove();
            yield return new WaitForSecondsRealtime(2f);
            UIBar?.Show();
            At(UnlockUI, 0)?.Show();
            At(ShowUI, 1)?.StartUIMove();
            yield return new WaitForSecondsRealtime(2f);
            At(UnlockUI, 1)?.Show();
        }
        else
        {
            At(ShowUI, 2)?.StartUIMove();
            yield return new WaitForSecondsRealtime(2f);
            At(UnlockUI, 3)?.Show();
        }
    }

    private static T? At<T>(List<T> list, int i) where T : class => i >= 0 && i < list.Count ? list[i] : null;

    /// <summary>Unlock animations asked for in this scene, in order.</summary>
    public List<int> UnlockAnimations { get; } = new();

    /// <summary>The reward spin at the end of an air drop ("AirdropFinishSpin"; <paramref name="showAgain"/> is not used).</summary>
    public void SpinFinish(bool showAgain) => OpenRewardSpin(true);

    /// <summary>A research granted for a while: no such research exists, so nothing.</summary>
    public void TemporaryResearch(int ResearchID) { }
}

/// <summary>Pickups of a run: paid by kind, coins paid doubled, and those that vanished unpaid.</summary>
public sealed class PickupCounts
{
    public int coin, exp, heal, expired, doubled;
}
