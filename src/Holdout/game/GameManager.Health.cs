using System.Collections;
using System.Globalization;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.Services;

namespace Holdout.Game;

/// <summary>Health of the hero, the HQ and the fence, and their bars; death, revival and repair;
/// the end of an attack run (defeat, mission failure, continues, victory).</summary>
public partial class GameManager
{
    /// <summary>The map's barricades (opened when the map is won) and their animator.</summary>
    public BlockWay? blockWay;
    public Animator? animatorBarricade;

    /// <summary>Tutorial steps below this make every continue free.</summary>
    public const int TutorialFreeBelow = 22;
    public const int MaxPaidContinues = 2;
    public const long ReviveDefensePrice = 2000;
    public const long ContinueTimeoutPrice = 1000;
    public const int DecisionSeconds = 8;

    /// <summary>The rewards shown at the last victory (gold, wood, stone, scrap, copper, iron); paid on leaving.</summary>
    public long[] VictoryRewards { get; private set; } = new long[6];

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
        // The mode's own maximum: at start-up the in-run maximum is not set yet, and a stored dead
        // hero must still die rather than count as full.
        if (IsAttacker ? h >= MaxHPplayer : h >= m && m > 0)
        {
            if (IsAttacker) HPPlayer = MaxHPplayer;
            else HPPlayer = h = GD.MaxHPPlayer;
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

    /// <summary>True while a hero death is being handled (until revival).</summary>
    public bool HeroDown => deathRunning;

    private IEnumerator DeathPanel()
    {
        yield return new WaitForSeconds(4f);
        if (HPPlayer <= 0)
        {
            UIWarning?.Show();
            UIShowPlayerDie?.Show();
            // Defense keeps running behind the panel.
            if (IsAttacker)
            {
                StartCoroutine(DecisionCountdown());
                World.Time.TimeScale = 0f;
            }
        }
        // Healed meanwhile (the victory heals the hero): the body gets up again rather than
        // lying there for good with no panel to revive it.
        else if (deathRunning) PlayerDie(true);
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

    // ---- repair ----

    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Gold price of an HQ repair: 1000 per HQ level; level 0 repairs for free.</summary>
    public long RepairPriceHQ => Math.Max(0, 1000L * PlotLevel(0));

    /// <summary>Gold price of a fence repair: 1000 per fence level plus 1000.</summary>
    public long RepairPriceFence => 1000L * Math.Max(0, PlotLevel(1)) + 1000;

    /// <summary>A price as the buttons show it.</summary>
    public static string PriceText(long price) => price <= 0 ? "Free" : Num(price);

    /// <summary>Shows the warning panel with one of its entries (0 plain text, 1 HQ repair, …) and a message.</summary>
    public void ShowWarning(int entry, string message) => ShowWarningEntry(entry, message);

    private void ShowWarningEntry(int entry, string message)
    {
        UIWarning?.Show();
        UIWarningText?.Show();
        for (int i = 0; i < UIShowWarning.Count; i++) UIShowWarning[i].SetActive(i == entry);
        if (TextWarning != null) TextWarning.Content = message;
    }

    private void HideWarning()
    {
        UIWarning?.Hide();
        UIWarningText?.Hide();
        foreach (var w in UIShowWarning) w.Hide();
    }

    public void ShowUIRepairHQ()
    {
        ShowWarningEntry(1, "Your HQ has been destroyed.\nPlease select a method to repair it.");
        if (PriceRepairHQ != null) PriceRepairHQ.Content = PriceText(RepairPriceHQ);
    }

    public void ShowUIRepairFence()
    {
        ShowWarningEntry(3, "Your Fence has been destroyed.\nPlease select a method to repair it.");
        if (PriceRepairFence != null) PriceRepairFence.Content = PriceText(RepairPriceFence);
    }

    /// <summary>Repairs the HQ: after an ad, or for its price in gold (nothing happens without the gold).</summary>
    public void HQDie(bool Ads)
    {
        long price = RepairPriceHQ;
        // A free repair needs no gold, even with a balance below zero.
        if (!Ads && price > 0 && GD.GoldCoins < price) return;
        CheckHQDie = false;
        HPHQ = GD.MaxHPHQ;
        ChangeHPHQ(GD.MaxHPHQ);
        if (!Ads)
        {
            if (price > 0) ChangeGC(-price);
            World.Time.TimeScale = 1f;
        }
        HideWarning();
        Holdout.Meta.SoundManager.Instance?.PlayBuildingSound();
    }

    /// <summary>Repairs the fence: after an ad, or for its price in gold.</summary>
    public void FenceDie(bool Ads)
    {
        long price = RepairPriceFence;
        if (!Ads && GD.GoldCoins < price) return;
        CheckFenceDie = false;
        HPFence = GD.MaxHPFence;
        ChangeHPFence(GD.MaxHPFence);
        if (!Ads)
        {
            ChangeGC(-price);
            World.Time.TimeScale = 1f;
        }
        HideWarning();
        Holdout.Meta.SoundManager.Instance?.PlayBuildingSound();
    }

    public void ShowUICancelAll() => ShowWarningEntry(2, "Do you want to clear all your training queue?");

    /// <summary>The army button: opens the army panel unless the HQ or the fence lies destroyed.</summary>
    public void CheckUITraining()
    {
        if (GD.HPHQ > 0 && GD.HPFence > 0)
        {
            BGArmy?.Show();
            PokeArmy?.Hide();
            return;
        }
        if (GD.HPFence <= 0) ShowWarningEntry(3, "Your Fence has been destroyed.\nRepair it in order to train troop.");
        else ShowWarningEntry(1, "Your HQ has been destroyed.\nRepair it in order to train troop.");
        if (PriceRepairHQ != null) PriceRepairHQ.Content = PriceText(RepairPriceHQ);
        if (PriceRepairFence != null) PriceRepairFence.Content = PriceText(RepairPriceFence);
    }

    // ---- end of an attack run ----

    private bool FreeContinue => GD.Tutorial < TutorialFreeBelow;

    /// <summary>The attack timer ran out.</summary>
    public void Defeated()
    {
        foreach (var t in textPayWarning) t.Content = FreeContinue ? "Free" : Num(ContinueTimeoutPrice);
        UIWarning?.Show();
        UIShowGameOver?.Show();
        RunEvent("GameOver");
        Holdout.Meta.SoundManager.Instance?.PlayLoseSound();
        StartCoroutine(DecisionCountdown());
        World.Time.TimeScale = 0f;
    }

    /// <summary>The escorted civilian died.</summary>
    public void MissionFail()
    {
        foreach (var t in textPayWarning) t.Content = FreeContinue ? "Free" : Num(ContinueTimeoutPrice);
        UIWarning?.Show();
        UIShowMissionFail?.Show();
        RunEvent("GameOver");
        Holdout.Meta.SoundManager.Instance?.PlayLoseSound();
        StartCoroutine(DecisionCountdown());
        World.Time.TimeScale = 0f;
    }

    /// <summary>Eight seconds of real time to decide (runs while the game is paused). Without an
    /// action the continue offers are withdrawn and only the way home remains.</summary>
    public IEnumerator DecisionCountdown()
    {
        if (CheckNotice || GD.Tutorial <= 0) yield break;
        CheckNotice = true;
        for (int i = 0; i <= DecisionSeconds; i++)
        {
            foreach (var t in textTimeWarning) t.Content = Num(DecisionSeconds - i);
            yield return new WaitForSecondsRealtime(1f);
        }
        foreach (var t in textTimeWarning) t.Content = "";
        if (!CheckActionWarning)
        {
            if (Ws != null) Ws.Victory = false;
            foreach (var w in SlotButtonWarning) w.Hide();
            foreach (var w in ButtonHome) w.Show();
        }
        CheckActionWarning = false;
        CheckNotice = false;
    }

    /// <summary>A granted continue: the hero back at full health, more time (and, after an ad, reinforcements).</summary>
    public void CheckContinue(bool Ads)
    {
        CheckPlayerDie = false;
        CheckAdsDefeat = false;
        CheckAdsMissionFail = false;
        UIWarning?.Hide();
        UIShowMissionFail?.Hide();
        UIShowGameOver?.Hide();
        PlayerDie(true);
        if (_Civilian) _Civilian!.Revive();
        if (Ads)
        {
            Ws?.AddTime(120);
            SpawnReinforcements();
        }
        else Ws?.AddTime(30);
        World.Time.TimeScale = 1f;
    }

    private static readonly string[] ReinforcementTemplates = { "Soldier/Soldier2", "Soldier/Soldier3", "Soldier/Soldier4", "Soldier/Soldier5" };

    /// <summary>Two soldiers of each of four kinds at the hero, outside the command points.</summary>
    private void SpawnReinforcements()
    {
        var at = Pcon != null ? Pcon.Owner : World.FindWithTag(Tags.Player);
        if (at == null) return;
        foreach (var path in ReinforcementTemplates)
        {
            if (!Engine.Assets.HasTemplate(path)) { World.Log.Warn($"Reinforcement '{path}' is not registered."); continue; }
            for (int n = 0; n < 2; n++)
            {
                var o = World.Instantiate(path, at.Position, at.Rotation);
                if (o.GetComponent<Holdout.Units.Soldier>() is { } soldier) soldier.spawnFromSkill = true;
            }
        }
    }

    /// <summary>Pay-to-continue buttons (the price on the button). Free during the tutorial.</summary>
    public void WarningPayGC(int GC)
    {
        bool free = FreeContinue;
        if (!free && GD.GoldCoins < GC) return;
        if (IsAttacker)
        {
            if (!free && CountOfPay >= MaxPaidContinues) return;
            CheckActionWarning = true;
            CheckContinue(false);
            if (free) return;
            ChangeGC(-GC);
            CountOfPay += 1;
            if (CountOfPay >= MaxPaidContinues) foreach (var b in ButtonPay) b.Hide();
        }
        else
        {
            if (!free) ChangeGC(-GC);
            PlayerDie(false);
        }
    }

    // ---- rewarded offers (paid through CheckRewardAds, GameManager.Offers.cs) ----

    public void AdsResetPlayerDie()
    {
        CheckActionWarning = true;
        RequestOffer(Offer.PlayerDie, false);
    }

    public void AdsDefeat()
    {
        CheckActionWarning = true;
        RequestOffer(Offer.Defeat, false);
    }

    public void AdsMissionFail()
    {
        CheckActionWarning = true;
        RequestOffer(Offer.MissionFail, false);
    }

    public void AdsResetHQDie() => RequestOffer(Offer.HQDie, false);

    public void AdsResetFenceDie() => RequestOffer(Offer.FenceDie, false);

    public void AdsVictory() => RequestOffer(Offer.Victory, false);

    public void ButtonGoToHome()
    {
        World.Time.TimeScale = 1f;
        loadScenes?.GoToSeceneDefense();
    }

    // ---- victory ----

    /// <summary>A won attack run: progress for the difficulty, the reward lines (paid on leaving) and the finish line.</summary>
    public void Victory(long GC, long Wood, long Stone, long Scrap, long Copper, long iron)
    {
        Holdout.Meta.SoundManager.Instance?.PlayWinSound();
        RunEvent("ClearStage1");
        Services.ResourceEvent("source", "Gold", 100, "Reward", "Stage Clear");
        int map = Engine.Prefs.GetInt("Map");
        AttackerMap = AttackerHard = AttackerHell = map;
        switch (Engine.Prefs.GetInt("TypeMode"))
        {
            case 0 when map == GD.AttackerMap: ChangeAttackerMap(); break;
            case 1 when map == GD.AttackerHard: ChangeAttackerHard(); break;
            case 2 when map == GD.AttackerHell: ChangeAttackerHell(); break;
        }
        VictoryRewards = new[] { GC, Wood, Stone, Scrap, Copper, iron };
        for (int i = 0; i < VictoryRewards.Length; i++)
        {
            bool shown = VictoryRewards[i] > 0;
            if (i < ShowRewardVictory.Count) ShowRewardVictory[i].SetActive(shown);
            if (shown && i < RewardVictory.Count) RewardVictory[i].Content = AmountFormat.Format(VictoryRewards[i]);
        }
        VictoryTrigger?.SetActive(true);
    }

    public void ChangeAttackerMap()
    {
        if (GD.AttackerMap == 4)
        {
            PlayerDie(true);
            UIWarning?.Show();
            UIShowPopupURL?.Show();
        }
        AttackerMap = GD.AttackerMap + 1;
        GD.SetAttackerMap(AttackerMap);
    }

    public void ChangeAttackerHard()
    {
        AttackerHard = GD.AttackerHard + 1;
        GD.SetAttackerHard(AttackerHard);
    }

    public void ChangeAttackerHell()
    {
        AttackerHell = GD.AttackerHell + 1;
        GD.SetAttackerHell(AttackerHell);
    }

    /// <summary>The questionnaire popup's button: closes it and opens the link from the settings.</summary>
    public void URLQuestionnaire()
    {
        UIWarning?.Hide();
        UIShowPopupURL?.Hide();
        LinkOpener.Open(Engine, Engine.Settings.Get("QuestionnaireUrl"));
    }

    /// <summary>The victory nuke, once every barrack's boss is down.</summary>
    public void VictoryNuke()
    {
        if (!AllBossesDead) return;
        RaiseNukeEvent();
        Holdout.Meta.SoundManager.Instance?.PlayNuclearSound();
        NukeParticle?.Play();
        CloseSkill = true;
    }

    /// <summary>The finish line was crossed: the victory panel.</summary>
    public void ShowVictory()
    {
        UIWarning?.Show();
        UIVictory?.Show();
    }
}
