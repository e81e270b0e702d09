/*
 * Applies changes to the player's saved values and keeps the running game's copies and displays in
 * step. A resource change starts from the amount stored in GD, then sets the in-run counter, the
 * texts and finally the store. The other changes start a routine that yields on a GD setter, and
 * follow-up work that reads the saved data comes after that yield. Storing a building level also
 * sets off further work: fence health, active buildings and the wave number. The rest derives the
 * base score, the soldier totals and the command points in use from GD and the manager's fields,
 * and shows short alerts.
 */
using System.Collections;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Game;

/// <summary>Resources, the persistent change operations, base score, command points and the alert banner.</summary>
public partial class GameManager
{
    // ---- the seven resources: the base is always the stored value, so the counter cannot drift ----

    /// <summary>The in-run amount of every resource.</summary>
    public ResourceSet Resources => new(GoldCoins, Woods, Stones, ScrapMetals, Coppers, Irons, Gems);

    /// <summary>The in-run counter of one resource.</summary>
    public long Counter(Resource r) => r switch
    {
        Resource.Gold => GoldCoins, Resource.Wood => Woods, Resource.Stone => Stones, Resource.ScrapMetal => ScrapMetals,
        Resource.Copper => Coppers, Resource.Iron => Irons, Resource.Gem => Gems,
        _ => throw new ArgumentOutOfRangeException(nameof(r), r, null),
    };

    /// <summary>
    /// Writes the counter field alone; showing and storing are left to Change. A new resource kind
    /// needs a case here and in Counter, or both throw.
    /// </summary>
    private void SetCounter(Resource r, long total)
    {
        switch (r)
        {
            case Resource.Gold: GoldCoins = total; break;
            case Resource.Wood: Woods = total; break;
            case Resource.Stone: Stones = total; break;
            case Resource.ScrapMetal: ScrapMetals = total; break;
            case Resource.Copper: Coppers = total; break;
            case Resource.Iron: Irons = total; break;
            case Resource.Gem: Gems = total; break;
            default: throw new ArgumentOutOfRangeException(nameof(r), r, null);
        }
    }

    /// <summary>Adds a signed amount to the stored value, shows it and stores it (0 only refreshes the display).</summary>
    public void Change(Resource r, long amount)
    {
        // With 500 stored and a counter at 480, a change of -100 gives 400 for both. Nothing here
        // stops the total from going below zero, so code that spends must compare the price with
        // the balance first, as HQDie and FenceDie do.
        long total = GD.Resources[r] + amount;
        SetCounter(r, total);
        // The cast ties the enum's numeric values to the kinds in CurrencyTexts, so reordering the
        // enum would send amounts to the wrong texts.
        ShowTextCurrency((int)r, total);
        // By this point an amount of 0 has also set the counter back to the stored value.
        if (amount == 0) return;
        // The setter's routine would store at once and then only wait a frame: an active manager
        // stores directly (every pickup changes resources; no routine per change).
        if (!IsDestroyed && Owner.ActiveInHierarchy) GD.StoreResource(r, Counter(r));
        else StartCoroutine(ChangeData(r));
    }

    /// <summary>Adds every amount of a set (kinds at 0 are left alone).</summary>
    public void Change(in ResourceSet amounts)
    {
        foreach (var r in ResourceSet.All) if (amounts[r] != 0) Change(r, amounts[r]);
    }

    /// <summary>
    /// The counter is read when the routine runs, not when it is created, so the latest total is
    /// what gets stored.
    /// </summary>
    public IEnumerator ChangeData(Resource r) { yield return GD.SetResource(r, Counter(r)); }

    /// <summary>
    /// Amounts are signed: a payment passes a negative one, as the repairs do with -price.
    /// </summary>
    public void ChangeGC(long GC) => Change(Resource.Gold, GC);
    public void ChangeWood(long Wood) => Change(Resource.Wood, Wood);
    public void ChangeStone(long Stone) => Change(Resource.Stone, Stone);
    public void ChangeScrapMetal(long ScrapMetal) => Change(Resource.ScrapMetal, ScrapMetal);
    public void ChangeCopper(long Copper) => Change(Resource.Copper, Copper);
    public void ChangeIron(long Iron) => Change(Resource.Iron, Iron);
    public void ChangeGem(long Gem) => Change(Resource.Gem, Gem);

    public IEnumerator ChangeDataGC() => ChangeData(Resource.Gold);
    public IEnumerator ChangeDataWoods() => ChangeData(Resource.Wood);
    public IEnumerator ChangeDataStones() => ChangeData(Resource.Stone);
    public IEnumerator ChangeDataScrapMetals() => ChangeData(Resource.ScrapMetal);
    public IEnumerator ChangeDataCoppers() => ChangeData(Resource.Copper);
    public IEnumerator ChangeDataIrons() => ChangeData(Resource.Iron);
    public IEnumerator ChangeDataGems() => ChangeData(Resource.Gem);

    /// <summary>Test operation: 10,000 of every resource but gems.</summary>
    public void AddGC()
    {
        foreach (var r in ResourceSet.Prices) Change(r, 10000);
    }

    /// <summary>Texts that show one resource kind (0 gold … 6 gems), or null for other kinds.</summary>
    public List<Text>? CurrencyTexts(int kind) => kind switch
    {
        0 => TextGoldCoins, 1 => TextWoods, 2 => TextStones, 3 => TextScrapMetals, 4 => TextCoppers, 5 => TextIrons, 6 => TextGems,
        _ => null,
    };

    public void ShowTextCurrency(int TypeCurrency, long TotalAmount)
    {
        var texts = CurrencyTexts(TypeCurrency);
        if (texts == null) return;
        // Formatted when drawn: a pickup changes the amount far more often than a frame is drawn.
        foreach (var t in texts) t.SetNumber(TotalAmount, AmountFormat.Format);
    }

    // ---- other persistent changes: setter at once, follow-up after the setter's frame ----

    public void ChangeWave(int numWave) { Wave = numWave; StartCoroutine(ChangeDataWave(numWave)); }
    /// <summary>
    /// Stores the Wave field, so it has to be set before this runs, as ChangeWave does.
    /// </summary>
    public IEnumerator ChangeDataWave(int numWave) { yield return GD.SetWaves(Wave); }

    /// <summary>
    /// The score is recounted first because the routine stores the StatWave field.
    /// </summary>
    public void ChangeStatWave() { ChackStatWave(); StartCoroutine(ChangeDataStatWave()); }
    public IEnumerator ChangeDataStatWave() { yield return GD.SetStatWaves(StatWave); }

    public void ChangeTurret(int number, int level) => StartCoroutine(ChangeDataTurret(number, level));

    public IEnumerator ChangeDataTurret(int number, int level)
    {
        // The level is stored before the steps below, which work from the saved building levels.
        yield return GD.SetBuildTurret(number, level);
        // Plot 1 is the fence. Each store of a level above 0 adds 500 to its maximum health and
        // refills it, even when the level is the same as before.
        if (number == 1) ChangeMaxHPFence();
        if (number == 5 && level == 0 && Engine.Assets.HasTemplate("Zombie/ZombieNuke"))
            World.Instantiate("Zombie/ZombieNuke");
        ActiveBuilding();
        int n = _WaveGen?.Wave?.Length ?? 0;
        // One wave further per 3 points of base score, kept within the wave list: a score of 10
        // gives wave 3, but 2 when there are only 3 waves. With no waves the upper bound is -1 and
        // the outer Max brings it back to 0.
        ChangeWave(Math.Max(0, Math.Min(StatWave / 3, n - 1)));
    }

    public void ChangeTypeTurret(int number, string type) => StartCoroutine(ChangeDataTypeTurret(number, type));
    public IEnumerator ChangeDataTypeTurret(int number, string type) { yield return GD.SetTypeTurret(number, type); }

    public void ChangeQueue(List<List<long>> queue) => StartCoroutine(ChangeDataQueue(queue));
    /// <summary>
    /// The totals are counted from GD.Queue, so they are refreshed only after the new queue is set.
    /// </summary>
    public IEnumerator ChangeDataQueue(List<List<long>> queue) { yield return GD.SetQueue(queue); CheckTotalCost(); }

    public void ChangeSoldier(int number, int NumSoldier) => StartCoroutine(ChangeDataSoldier(number, NumSoldier));
    public IEnumerator ChangeDataSoldier(int number, int NumSoldier) { yield return GD.SetSoldier(number, NumSoldier); CheckTotalCost(); }

    public void ChangeLevelSoldier(int number, int level) => StartCoroutine(ChangeDataLevelSoldier(number, level));
    public IEnumerator ChangeDataLevelSoldier(int number, int level)
    {
        // The army button's hint appears at once; CheckUITraining hides it when the army panel
        // opens.
        PokeArmy?.Show();
        yield return GD.SetLevelSoldier(number, level);
    }

    public void ChangeTimeResearch(long ID, long TimeResearch) => StartCoroutine(ChangeDataTimeResearch(ID, TimeResearch));
    public IEnumerator ChangeDataTimeResearch(long ID, long TimeResearch) { yield return GD.SetTimeResearch(ID, TimeResearch); }

    public void ChangeLevelResearch(int number, int level) => StartCoroutine(ChangeDataLevelResearch(number, level));
    public IEnumerator ChangeDataLevelResearch(int number, int level) { yield return GD.SetLevelResearch(number, level); }

    public void ChangeGunHave(int ID, int have) => StartCoroutine(ChangeDataGunHave(ID, have));
    public IEnumerator ChangeDataGunHave(int ID, int have) { yield return GD.SetGunHave(ID, have); }

    public void ChangeGunLevel(int ID, int level) => StartCoroutine(ChangeDataGunLevel(ID, level));
    public IEnumerator ChangeDataGunLevel(int ID, int level) { yield return GD.SetGunLevel(ID, level); }

    public void ChangeTimeNormal(long normalTime) => StartCoroutine(ChangeDataTimeNormal(normalTime));
    public IEnumerator ChangeDataTimeNormal(long normalTime) { yield return GD.SetNormalTimeGacha(normalTime); }

    public void ChangeTimePremium(long premiumTime) => StartCoroutine(ChangeDataTimePremium(premiumTime));
    public IEnumerator ChangeDataTimePremium(long premiumTime) { yield return GD.SetPremiumTimeGacha(premiumTime); }

    /// <summary>
    /// Counts on from the saved step, because the manager's own copy may still be 0 after a
    /// restart. Going from 21 to 22 ends the free continues.
    /// </summary>
    public void ChangeTutorial() { Tutorial = GD.Tutorial + 1; StartCoroutine(ChangeDataTutorial(Tutorial)); }
    public void ChangeTutorial(int specific) { Tutorial = specific; StartCoroutine(ChangeDataTutorial(specific)); }
    public IEnumerator ChangeDataTutorial(int tutorial) { yield return GD.SetTutorial(tutorial); }

    /// <summary>Base score: level 0 and level 1 both count 1, higher levels their value, unbuilt plots nothing.</summary>
    public void ChackStatWave()
    {
        StatWave = 0;
        foreach (int level in GD.BuildTurret)
        {
            // Levels 0, 1, 3 and -1 add up to 1 + 1 + 3 = 5; a negative level marks an unbuilt
            // plot.
            if (level == 0) StatWave += 1;
            else if (level > 0) StatWave += level;
        }
    }

    /// <summary>Upgrades a gun in place when enough copies are owned: level l+1 costs l+1 copies, 5 is the top.</summary>
    public void CheckUpgradeGun(int gunID)
    {
        var have = GD.GunHave;
        var level = GD.GunLevel;
        if (gunID < 0 || gunID >= have.Count || gunID >= level.Count) return;
        int h = have[gunID], l = level[gunID];
        // One level per call: a level 2 gun with 4 copies pays 3, keeps 1 and becomes level 3.
        // Level 4 is the last that can rise, for 5 copies.
        if (h >= l + 1 && l <= 4)
        {
            have[gunID] = h - (l + 1);
            level[gunID] = l + 1;
        }
    }

    // ---- command points ----

    public string CostUnitText => $"{CostUnit} / {MaxCostUnit}";

    /// <summary>
    /// Takes a signed change to the command points in use; 0 just checks the warning again and
    /// refreshes the text.
    /// </summary>
    public void CheckCostUnit(int AddCost)
    {
        CostUnit += AddCost;
        bool waiting = GD.Soldier.Exists(n => n > 0);
        bool warning = false;
        // Warns when soldiers are waiting but no points are in use, and stops the "AddCost"
        // animation so that "EmptyCost" can take its place.
        if (waiting && CostUnit <= 0)
        {
            CostUnit = 0;
            ObjAddUnitCost?.SetBool("AddCost", false);
            VFXAddUnitCost?.SetBool("AddCost", false);
            warning = true;
        }
        UIWarningCost?.SetActive(warning);
        ObjAddUnitCost?.SetBool("EmptyCost", warning);
        if (TextCostUnit != null) TextCostUnit.Content = CostUnitText;
    }

    /// <summary>
    /// Raises the limit and leaves the points in use alone: "3 / 10" plus 5 reads "3 / 15".
    /// </summary>
    public void AddMaxCostUnit(int AddMax, bool Animation)
    {
        MaxCostUnit += AddMax;
        if (TextCostUnit != null) TextCostUnit.Content = CostUnitText;
        if (Animation) StartCoroutine(ShowVFXAddCost());
    }

    public IEnumerator ShowVFXAddCost()
    {
        UIVFXAddUnitCost?.Show();
        ObjAddUnitCost?.SetBool("AddCost", true);
        VFXAddUnitCost?.SetBool("AddCost", true);
        ObjAddUnitCost?.SetBool("EmptyCost", false);
        UIWarningCost?.Hide();
        yield return new WaitForSeconds(2f);
        // Checked after the wait, since soldiers may have been deployed during those two seconds;
        // the warning hidden above returns only if no points are in use.
        if (CostUnit <= 0)
        {
            UIWarningCost?.Show();
            ObjAddUnitCost?.SetBool("EmptyCost", true);
        }
        UIVFXAddUnitCost?.Hide();
        ObjAddUnitCost?.SetBool("AddCost", false);
        VFXAddUnitCost?.SetBool("AddCost", false);
    }

    public void CheckTotalCost()
    {
        int n = _SoldierGenerator?.DataSoldier?.Length ?? GD.Soldier.Count;
        // The list gets its length once, while empty, with one slot per soldier kind. The values
        // put in here are overwritten by the loop below.
        if (TotalCostUnit.Count == 0)
            for (int i = 0; i < n; i++) TotalCostUnit.Add(i < GD.Soldier.Count ? GD.Soldier[i] : 0);
        for (int s = 0; s < TotalCostUnit.Count; s++)
        {
            int owned = s < GD.Soldier.Count ? Math.Max(0, GD.Soldier[s]) : 0;
            int queued = 0;
            // Each queue entry counts as one soldier, and its first number is the kind. With 4
            // owned of kind 2 and three entries starting with 2, the total is 7.
            foreach (var e in GD.Queue) if (e.Count > 0 && e[0] == s) queued++;
            TotalCostUnit[s] = owned + queued;
        }
    }

    /// <summary>True while a soldier of this cost still fits the command points.</summary>
    public bool CanDeploy(int cost) => MaxCostUnit >= CostUnit + cost;

    // ---- the alert banner ----

    public void ShowTextAlert(string Showtext) => StartCoroutine(ShowAlert(Showtext));

    public IEnumerator ShowAlert(string Showtext)
    {
        if (TextWarningAlert != null) TextWarningAlert.Content = Showtext;
        UIZombieIncoming?.Show();
        Engine.Audio.PlayOneShot("SFX/Alert");
        // This wait follows game time, unlike the real-time wait in DecisionCountdown, so the
        // banner stays up while the time scale is 0.
        yield return new WaitForSeconds(2f);
        UIZombieIncoming?.Hide();
    }
}
