using System.Collections;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Health of the hero, the HQ and the fence, and their bars.</summary>
public partial class GameManager
{
    public static readonly Color BarGreen = new(0, 1, 0, 1);
    public static readonly Color BarYellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color BarRed = new(1, 0, 0, 1);

    /// <summary>Colour of the hero's bar for a fill: above half green, from a quarter to half yellow, below red.</summary>
    public static Color HealthBarColor(float fill) => fill > 0.5f ? BarGreen : fill >= 0.25f ? BarYellow : BarRed;

    private bool deathRunning;

    /// <summary>Signed change of the hero's health (negative hurts). A zero change only refreshes the bar.</summary>
    public virtual void ChangeHPPlayer(float Damage, bool Shoot)
    {
        float h;
        if (IsAttacker)
        {
            if (Damage != 0)
            {
                h = BossDie < BarrackCount ? HPPlayer + Damage : MaxHPplayer;
                HPPlayer = h;
            }
            else h = HPPlayer;
        }
        else
        {
            h = GD.HPPlayer + Damage;
            HPPlayer = h;
        }
        float m = IsAttacker ? MaxHPplayer : GD.MaxHPPlayer;
        float fill;
        if (h >= GD.MaxHPPlayer || h >= MaxHPplayer)
        {
            if (IsAttacker && h >= MaxHPplayer) HPPlayer = MaxHPplayer;
            if (!IsAttacker && h >= GD.MaxHPPlayer) HPPlayer = h = GD.MaxHPPlayer;
            fill = m > 0 ? HPPlayer / m : 0f;
        }
        else if (h <= 0)
        {
            HeroDeath();
            fill = 0f;
        }
        else fill = m > 0 ? h / m : 0f;
        if (ImageHPPlayer != null) { ImageHPPlayer.FillAmount = Math.Clamp(fill, 0, 1); ImageHPPlayer.Color = HealthBarColor(fill); }
        if (!IsAttacker && Damage != 0) GD.SetHPPlayer(HPPlayer);
    }

    /// <summary>Number of barracks whose bosses must fall (0 outside attack maps).</summary>
    public int BarrackCount => SG?.BarrackBoss?.Count ?? 0;

    /// <summary>True once every barrack's boss has fallen (a boss and a mini-boss may fall in one
    /// frame, so the count may pass the number of barracks).</summary>
    public bool AllBossesDead => BossDie >= BarrackCount;

    private void HeroDeath()
    {
        HPPlayer = 0;
        // One death path per death: further hits on a dead hero change nothing.
        if (deathRunning) return;
        deathRunning = true;
        Pcon?.PlayerDie();
        StartCoroutine(DeathPanel());
        foreach (var t in textPayWarning) t.Content = GD.Tutorial < 22 ? "Free" : "2000";
        Holdout.Meta.SoundManager.Instance?.PlaySoldierDieSound();
    }

    private IEnumerator DeathPanel()
    {
        yield return new WaitForSeconds(4f);
        if (HPPlayer <= 0)
        {
            UIWarning?.Show();
            UIShowPlayerDie?.Show();
            if (IsAttacker) World.Time.TimeScale = 0f;
        }
    }

    /// <summary>Revives the hero at full health.</summary>
    public virtual void PlayerDie(bool Ads)
    {
        float full = IsAttacker ? MaxHPplayer : GD.MaxHPPlayer;
        HPPlayer = full;
        deathRunning = false;
        ChangeHPPlayer(full, false);
        Pcon?.PlayerRevive();
        UIWarning?.Hide();
        UIShowPlayerDie?.Hide();
    }

    public void ChangeHPHQ(float Damage)
    {
        float v = GD.HPHQ + Damage;
        HPHQ = v;
        if (v >= GD.MaxHPHQ) HPHQ = GD.MaxHPHQ;
        else if (v <= 0 && IsDefense) HPHQ = 0;
        if (Damage != 0) GD.SetHPHQ(HPHQ);
    }

    public void ChangeHPFence(float Damage)
    {
        float v = GD.HPFence + Damage;
        HPFence = v;
        if (v >= GD.MaxHPFence) HPFence = GD.MaxHPFence;
        else if (v <= 0 && IsDefense)
        {
            HPFence = 0;
            if (PriceRepairFence != null) PriceRepairFence.Content = (1000 * PlotLevel(1) + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (Damage != 0) GD.SetHPFence(HPFence);
    }

    public void ChangeMaxHPPlayer()
    {
        int research = GD.LevelResearch.Count > 1 ? GD.LevelResearch[1] : -1;
        GD.SetMaxHPPlayer(MathF.Ceiling(100 + 50 * (research + 1)));
    }

    public void ChangeMaxHPHQ() => GD.SetMaxHPHQ(500 * PlotLevel(0) + 500);

    public void ChangeMaxHPFence()
    {
        if (PlotLevel(1) <= 0) return;
        StartCoroutine(RaiseFence());
    }

    private IEnumerator RaiseFence()
    {
        GD.SetMaxHPFence(GD.MaxHPFence + 500);
        yield return null;
        ChangeHPFence(GD.MaxHPFence);
    }
}
