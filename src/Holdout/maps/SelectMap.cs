using System.Globalization;
using Holdout.Base;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Maps;

/// <summary>
/// The campaign's map selection behind the base HUD's map button (<see cref="GameManager.UIMap"/>):
/// two world pages of map buttons, the difficulty chooser, the chosen map's zombies, towers and
/// rewards, and its start button. Map n of a difficulty opens once that difficulty's progress is
/// at least n; hard opens after five normal wins and hell after five hard ones.
/// </summary>
public class SelectMap : Behaviour
{
    public const string NoTroops = "You don't have troops, please train troops.";
    public static readonly string[] ModeNames = { "Normal", "Hard", "Hell" };

    public GameManager? GM;
    public List<Image> UIWorldMaps = new();
    public List<Image> UIButton = new();
    public List<Button> MapButton = new();
    public List<Widget> ButtonNextMap = new();
    public LoadScenes? loadScenes;
    public List<Widget> ButtonAttackMap = new();
    public List<Text> TextDataMap = new();
    public SpawnGenerator? SG;
    public List<SceneObject> UIZombie = new();
    public Widget? StationShowUIZombie;
    public Widget? BarMode;
    public Image? ImageUseMode, ImageUseLogoMode;
    public List<string> BarUseMode = new(), LogoMode = new();
    public List<Button> ButtonMode = new();
    public Text? TexeMode;
    /// <summary>"after 5 … wins" under the hard and hell buttons, shown while they are locked.</summary>
    public List<Widget> ModeHints = new();

    /// <summary>Name and idea of the chosen map, and the hint shown while none is chosen.</summary>
    public Text? TextMapName, TextMapIdea;
    /// <summary>The map whose details show, or −1.</summary>
    public int Selected { get; private set; } = -1;
    public int Page { get; private set; }

    public override void Start()
    {
        GM ??= GetComponent<GameManager>() ?? GameManager.Of(World);
        loadScenes ??= GetComponent<LoadScenes>();
        for (int i = 0; i < UIWorldMaps.Count; i++) UIWorldMaps[i].Sprite = DataAssets.WorldMapImage(i);
        for (int i = 0; i < UIButton.Count; i++) UIButton[i].Sprite = DataAssets.MapImage(i);
        ShowAttackerMap(StoredMode());
        ShowPage(0);
    }

    /// <summary>The stored difficulty; a value outside 0–2 opens the chooser on normal.</summary>
    public int StoredMode()
    {
        int m = Engine.Prefs.GetInt("TypeMode");
        return m is >= 0 and <= 2 ? m : 0;
    }

    private GameData? GD => GM?.GD;

    /// <summary>Whether map buttons of a difficulty are open at all, and up to which map.</summary>
    public static bool ModeOpen(int mode, int normal, int hard) => mode switch { 0 => true, 1 => normal >= 5, _ => hard >= 5 };

    public static int ModeProgress(int mode, int normal, int hard, int hell) => mode switch { 0 => normal, 1 => hard, _ => hell };

    public void ShowAttackerMap(int Mode)
    {
        Mode = Math.Clamp(Mode, 0, 2);
        Engine.Prefs.SetInt("TypeMode", Mode);
        if (ImageUseMode != null && Mode < BarUseMode.Count) ImageUseMode.Sprite = BarUseMode[Mode];
        if (ImageUseLogoMode != null && Mode < LogoMode.Count) ImageUseLogoMode.Sprite = LogoMode[Mode];
        ClearShowDataMap();
        if (TexeMode != null) TexeMode.Content = ModeNames[Mode];
        if (GD == null) return;
        if (!ModeOpen(Mode, GD.AttackerMap, GD.AttackerHard)) return;
        int progress = ModeProgress(Mode, GD.AttackerMap, GD.AttackerHard, GD.AttackerHell);
        for (int i = 0; i < MapButton.Count; i++) MapButton[i].Interactable = progress >= i;
    }

    public void ActiveBarMode()
    {
        if (BarMode != null) BarMode.Visible = !BarMode.Visible;
        SetDataButton();
    }

    public void SetDataButton()
    {
        if (GD == null) return;
        if (ButtonMode.Count > 0) ButtonMode[0].Interactable = true;
        if (ButtonMode.Count > 1) ButtonMode[1].Interactable = GD.AttackerMap > 4;
        if (ButtonMode.Count > 2) ButtonMode[2].Interactable = GD.AttackerHard > 4;
        for (int i = 0; i < ModeHints.Count && i + 1 < ButtonMode.Count; i++) ModeHints[i].SetActive(!ButtonMode[i + 1].Interactable);
    }

    public void BackMap() => ShowPage(0);
    public void NextMap() => ShowPage(1);

    private void ShowPage(int page)
    {
        Page = page;
        for (int i = 0; i < UIWorldMaps.Count; i++) UIWorldMaps[i].SetActive(i == page);
        if (ButtonNextMap.Count > 1)
        {
            ButtonNextMap[0].SetActive(page == 1);
            ButtonNextMap[1].SetActive(page == 0);
        }
    }

    public void ClearShowDataMap()
    {
        BarMode?.Hide();
        foreach (var b in ButtonAttackMap) b.Hide();
        for (int i = 0; i < TextDataMap.Count; i++) TextDataMap[i].Content = i < 2 ? "-" : "0";
        ClearCards();
        Selected = -1;
        if (TextMapName != null) TextMapName.Content = "Choose a map";
        if (TextMapIdea != null) TextMapIdea.Content = "";
    }

    private void ClearCards()
    {
        foreach (var c in UIZombie) if (c) Destroy(c);
        UIZombie.Clear();
    }

    public void ShowDataMap(int Map)
    {
        ClearCards();
        try { SG = GameTables.AttackerMap(Engine.Assets, Map); }
        catch (AssetException e) { World.Log.Warn(e.Message); return; }
        Selected = Map;
        foreach (var b in ButtonAttackMap) b.Hide();
        if (GD != null && Map >= 0 && Map < ButtonAttackMap.Count && GD.AttackerMap >= Map) ButtonAttackMap[Map].Show();
        int mode = Engine.Prefs.GetInt("TypeMode");
        if (mode is >= 0 and <= 2 && TextDataMap.Count > 1)
        {
            TextDataMap[0].Content = ZombieCount(SG, mode).ToString(CultureInfo.InvariantCulture);
            TextDataMap[1].Content = SG.TowerZombie.Length.ToString(CultureInfo.InvariantCulture);
        }
        SetTextReward();
        if (TextMapName != null) TextMapName.Content = MapTitle(SG, Map);
        if (TextMapIdea != null) TextMapIdea.Content = Map >= 0 && Map < Worlds.CampaignWorlds.Ideas.Length ? Worlds.CampaignWorlds.Ideas[Map] : "";
        foreach (var barrack in SG.BarrackBoss)
        {
            if (barrack.IDBoss.Count == 1) AddCard(barrack.IDBoss[0], boss: true, mini: false, null);
            else AddCard(0, boss: true, mini: false, barrack.IDBoss);
        }
        foreach (int id in SG.IDMiniBoss) AddCard(id, boss: false, mini: true, null);
        foreach (int id in SG.IDZombie) AddCard(id, boss: false, mini: false, null);
    }

    /// <summary>A map's name from its table, else "Map n" counted from 1.</summary>
    public static string MapTitle(SpawnGenerator? sg, int map) => string.IsNullOrEmpty(sg?.Name) ? "Map " + (map + 1) : sg.Name;

    /// <summary>Zombies of a difficulty's groups: every <c>TypeZombie</c> entry of every group.</summary>
    public static int ZombieCount(SpawnGenerator sg, int mode)
    {
        int n = 0;
        foreach (var g in sg.GroupsFor(mode)) foreach (int c in g.TypeZombie) n += c;
        return n;
    }

    private void AddCard(int id, bool boss, bool mini, List<int>? ids)
    {
        if (!Engine.Assets.HasTemplate(ArmyPanel.ZombieCardTemplate)) return;
        var o = World.Instantiate(ArmyPanel.ZombieCardTemplate);
        var e = o.GetComponent<EnemyStat>();
        if (e != null)
        {
            e.Boss = boss;
            e.MiniBoss = mini;
            e.ID = id;
            if (ids != null) e.IDBoss = new List<int>(ids);
            if (e.Logo != null) e.Logo.Sprite = ids != null && ids.Count != 1 ? "Zombie/LogoRandom" : "Zombie/Logo" + id.ToString(CultureInfo.InvariantCulture);
        }
        o.GetComponent<EnemyCard>()?.Attach(StationShowUIZombie);
        UIZombie.Add(o);
    }

    public void SetTextReward()
    {
        if (SG == null) return;
        float m = WaveSpawner.RewardMultiplier(SG, Engine.Prefs.GetInt("TypeMode"));
        var rewards = MapRewards.Base(SG);
        for (int i = 0; i < ResourceSet.Prices.Length && i + 2 < TextDataMap.Count; i++)
            TextDataMap[i + 2].Content = RewardText(m * rewards[ResourceSet.Prices[i]]);
    }

    /// <summary>A reward as the details show it: B, M and K from 10,000 up, else the plain number.</summary>
    public static string RewardText(float v)
    {
        var c = CultureInfo.InvariantCulture;
        if (v >= 1_000_000_000f) return (v / 1_000_000_000f).ToString("0.0", c) + "B";
        if (v >= 1_000_000f) return (v / 1_000_000f).ToString("0.0", c) + "M";
        if (v >= 10_000f) return (v / 1_000f).ToString("0.0", c) + "K";
        return v.ToString(c);
    }

    /// <summary>Does nothing: the pages do not scroll.</summary>
    public void ScrollToLevel(int levelIndex) { }

    /// <summary>The start button: an open map with troops waiting (or the test range) loads; otherwise the warning.</summary>
    public void Map(int map)
    {
        if (GM?.GD == null) return;
        bool troops = GM.GD.Soldier.Exists(n => n > 0);
        if (map == GameTables.TestMap || (GM.GD.AttackerMap >= map && troops))
        {
            Engine.Prefs.SetInt("Map", map);
            loadScenes?.GoToSeceneAttacker();
            return;
        }
        GM.UIMap?.Hide();
        GM.ShowWarning(0, NoTroops);
    }
}
