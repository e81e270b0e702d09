using System.Collections;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Resources, the persistent change operations, base score, command points and the alert banner.</summary>
public partial class GameManager
{
    // ---- the seven resources: the base is always the stored value, so the counter cannot drift ----

    public void ChangeGC(long GC) { GoldCoins = GD.GoldCoins + GC; ShowTextCurrency(0, GoldCoins); if (GC != 0) StartCoroutine(ChangeDataGC()); }
    public void ChangeWood(long Wood) { Woods = GD.Woods + Wood; ShowTextCurrency(1, Woods); if (Wood != 0) StartCoroutine(ChangeDataWoods()); }
    public void ChangeStone(long Stone) { Stones = GD.Stones + Stone; ShowTextCurrency(2, Stones); if (Stone != 0) StartCoroutine(ChangeDataStones()); }
    public void ChangeScrapMetal(long ScrapMetal) { ScrapMetals = GD.ScrapMetals + ScrapMetal; ShowTextCurrency(3, ScrapMetals); if (ScrapMetal != 0) StartCoroutine(ChangeDataScrapMetals()); }
    public void ChangeCopper(long Copper) { Coppers = GD.Coppers + Copper; ShowTextCurrency(4, Coppers); if (Copper != 0) StartCoroutine(ChangeDataCoppers()); }
    public void ChangeIron(long Iron) { Irons = GD.Irons + Iron; ShowTextCurrency(5, Irons); if (Iron != 0) StartCoroutine(ChangeDataIrons()); }
    public void ChangeGem(long Gem) { Gems = GD.Gems + Gem; ShowTextCurrency(6, Gems); if (Gem != 0) StartCoroutine(ChangeDataGems()); }

    public IEnumerator ChangeDataGC() { yield return GD.SetGoldCoins(GoldCoins); }
    public IEnumerator ChangeDataWoods() { yield return GD.SetWoods(Woods); }
    public IEnumerator ChangeDataStones() { yield return GD.SetStones(Stones); }
    public IEnumerator ChangeDataScrapMetals() { yield return GD.SetScrapMetals(ScrapMetals); }
    public IEnumerator ChangeDataCoppers() { yield return GD.SetCoppers(Coppers); }
    public IEnumerator ChangeDataIrons() { yield return GD.SetIrons(Irons); }
    public IEnumerator ChangeDataGems() { yield return GD.SetGems(Gems); }

    /// <summary>Test operation: 10,000 of every resource but gems.</summary>
    public void AddGC()
    {
        ChangeGC(10000); ChangeWood(10000); ChangeStone(10000); ChangeScrapMetal(10000); ChangeCopper(10000); ChangeIron(10000);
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
        string s = AmountFormat.Format(TotalAmount);
        foreach (var t in texts) t.Content = s;
    }

    // ---- other persistent changes: setter at once, follow-up after the setter's frame ----

    public void ChangeWave(int numWave) { Wave = numWave; StartCoroutine(ChangeDataWave(numWave)); }
    public IEnumerator ChangeDataWave(int numWave) { yield return GD.SetWaves(Wave); }

    public void ChangeStatWave() { ChackStatWave(); StartCoroutine(ChangeDataStatWave()); }
    public IEnumerator ChangeDataStatWave() { yield return GD.SetStatWaves(StatWave); }

    public void ChangeTurret(int number, int level) => StartCoroutine(ChangeDataTurret(number, level));

    public IEnumerator ChangeDataTurret(int number, int level)
    {
        yield return GD.SetBuildTurret(number, level);
        if (number == 1) ChangeMaxHPFence();
        if (number == 5 && level == 0 && Engine.Assets.HasTemplate("Zombie/ZombieNuke"))
            World.Instantiate("Zombie/ZombieNuke");
        ActiveBuilding();
        int n = _WaveGen?.Wave?.Length ?? 0;
        ChangeWave(Math.Max(0, Math.Min(StatWave / 3, n - 1)));
    }

    public void ChangeTypeTurret(int number, string type) => StartCoroutine(ChangeDataTypeTurret(number, type));
    public IEnumerator ChangeDataTypeTurret(int number, string type) { yield return GD.SetTypeTurret(number, type); }

    public void ChangeQueue(List<List<long>> queue) => StartCoroutine(ChangeDataQueue(queue));
    public IEnumerator ChangeDataQueue(List<List<long>> queue) { yield return GD.SetQueue(queue); CheckTotalCost(); }

    public void ChangeSoldier(int number, int NumSoldier) => StartCoroutine(ChangeDataSoldier(number, NumSoldier));
    public IEnumerator ChangeDataSoldier(int number, int NumSoldier) { yield return GD.SetSoldier(number, NumSoldier); CheckTotalCost(); }

    public void ChangeLevelSoldier(int number, int level) => StartCoroutine(ChangeDataLevelSoldier(number, level));
    public IEnumerator ChangeDataLevelSoldier(int number, int level)
    {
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

    public void ChangeTutorial() { Tutorial = GD.Tutorial + 1; StartCoroutine(ChangeDataTutorial(Tutorial)); }
    public void ChangeTutorial(int specific) { Tutorial = specific; StartCoroutine(ChangeDataTutorial(specific)); }
    public IEnumerator ChangeDataTutorial(int tutorial) { yield return GD.SetTutorial(tutorial); }

    /// <summary>Base score: level 0 and level 1 both count 1, higher levels their value, unbuilt plots nothing.</summary>
    public void ChackStatWave()
    {
        StatWave = 0;
        foreach (int level in GD.BuildTurret)
        {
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
        if (h >= l + 1 && l <= 4)
        {
            have[gunID] = h - (l + 1);
            level[gunID] = l + 1;
        }
    }

    // ---- command points ----

    public string CostUnitText => $"{CostUnit} / {MaxCostUnit}";

    public void CheckCostUnit(int AddCost)
    {
        CostUnit += AddCost;
        bool waiting = GD.Soldier.Exists(n => n > 0);
        bool warning = false;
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
        if (TotalCostUnit.Count == 0)
            for (int i = 0; i < n; i++) TotalCostUnit.Add(i < GD.Soldier.Count ? GD.Soldier[i] : 0);
        for (int s = 0; s < TotalCostUnit.Count; s++)
        {
            int owned = s < GD.Soldier.Count ? Math.Max(0, GD.Soldier[s]) : 0;
            int queued = 0;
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
        yield return new WaitForSeconds(2f);
        UIZombieIncoming?.Hide();
    }
}
