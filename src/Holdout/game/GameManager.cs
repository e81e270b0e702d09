using System.Collections;
using System.Numerics;
using Holdout.Base;
using Holdout.Hero;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.Services;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Game;

/// <summary>
/// The hub of a play scene: links the scene, loads the run's tables, keeps the in-run counters and
/// shows them, and owns the run's outcome. Exactly one lives per scene ("Defense" or "Attacker");
/// everything else reaches it through <see cref="instance"/> or a GM link, and the save through
/// <see cref="GD"/>. Split over partial files: start-up and frame loop here, resources in
/// GameManager.Resources.cs, health and outcome in GameManager.Health.cs, boosters in
/// GameManager.Boosters.cs.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager? instance;

    /// <summary>The manager of <paramref name="world"/>: <see cref="instance"/> when it lives there,
    /// else the world's object tagged "GameManager" (before the manager's Awake); null when none.</summary>
    public static GameManager? Of(World world)
    {
        var gm = instance;
        if (gm != null && ReferenceEquals(gm.World, world)) return gm;
        return world.FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
    }

    // ---- links (set by the scene builder) ----
    public GameMode gameMode;
    public string _GameMode = "";
    public GameData GD = null!;
    private PlayerCon? pcon;
    public PlayerCon? Pcon { get => pcon; set => pcon = value; }
    public QueueSystem? queue;
    public WaveGenerator? _WaveGen;
    public ShowInfo? SI;
    public WaveSpawner? Ws;
    public static SoldierGenerator? _SoldierGenerator;
    public static ZombieGenerator? _ZombieGenerator;
    public static CivilianGenerator? _CivilianGenerator;
    public static DataBuilding? _DataBuilding;
    public Insufficient? _Insufficient;
    public Civilian? _Civilian;
    public SpawnGenerator? SG;
    public CameraController? CamCon;
    public LoadScenes? loadScenes;
    public PologueDialogue? Dialogue;

    // ---- in-run counters ----
    public float HPPlayer, HPHQ, HPFence, MaxHPplayer;
    public long GoldCoins, Woods, Stones, ScrapMetals, Coppers, Irons, Gems;
    public int Map, AttackerMap, AttackerHard, AttackerHell;
    public int Wave, WaveMax, StatWave, Tutorial;
    public float MaxExp, Exp;
    public int Level;
    public int CostUnit;
    public List<int> TotalCostUnit = new();
    public int MaxCostUnit;
    public int StartWayPoint;
    public int TotalSoldier, UseSoldier, SoldierDie, SoldierEnter;
    public int TotalZombie, ZombieDie;
    public int SelectNumbberTurret;
    public int BossDie;
    public int CountOfPay;
    public int NumberPlayerWaypoint;
    public List<List<int>> UseUnit;

    // ---- UI ----
    public List<Text> TextGoldCoins = new(), TextWoods = new(), TextStones = new(), TextScrapMetals = new(),
        TextCoppers = new(), TextIrons = new(), TextGems = new();
    public Text? TextCoolDownNuke, TextCoolDownMagnet, TextLevel, TextCostUnit;
    public Image? ImageHPPlayer, ImageLoadNuke, ImageLoadMagnet, FillExp;
    public Button? ButtonReload, ButtonUpgrade, ButtonNuke, ButtonMegnet, ButtonSelect;
    /// <summary>Fill of the station reload cooldown.</summary>
    public Image? UIReload;
    /// <summary>Where the stations put their own upgrade and repair buttons.</summary>
    public Widget? StationButtons;
    /// <summary>The tower choice cards, highlighted when picked.</summary>
    public List<Button> SelectCards = new();
    /// <summary>The Secret Lab's research system of the scene.</summary>
    public ResearchSystem? Research;
    public Widget? UIWarning, UIShowPopupURL, UIShowPlayerDie, UIButtonHome, UIShowGameOver, UIShowMissionFail, UIVictory,
        UIWarningText, UIMap, UIWarningCost, UIAdsResetNuke, UIAdsResetMegnet, UIBar, UISelect, UIUpgrade, UIHPHQ,
        UIVFXAddUnitCost, UIZombieIncoming;
    public Text? TextWarning, TextWarningSelect, TextWarningTraining, TextNuke, TextMegnet, TextWarningAlert, PriceRepairHQ, PriceRepairFence;
    public List<Widget> UnlockUI = new(), UIShowWarning = new(), ButtonPay = new(), SlotButtonWarning = new(), ButtonHome = new();
    public WidgetAnimator? AnimatorWarningTraining, ObjAddUnitCost, VFXAddUnitCost, AnimatorExpbar;
    public Widget? BGArmy, PokeArmy;
    public List<Widget> ShowUpgrade = new(), ShowRewardVictory = new();
    public List<Text> CostUpgrade = new(), RewardVictory = new(), textTimeWarning = new(), textPayWarning = new();
    public List<Image> ShowUnlockUI = new();
    public List<int> UnitUpgrade = new();

    // ---- scene objects ----
    public List<SceneObject> StationBuilding = new();
    public SceneObject? nextBuilding;
    public SceneObject? SpawnPoint;
    public SceneObject? VictoryTrigger;
    public Effect? NukeParticle;
    public SceneObject? SkillDropPrefab;

    // ---- flags ----
    public bool PlayerTakeDamage, SetPlayerStay, CameraView, CloseSkill, CheckActionWarning, CheckNotice;
    public bool CheckAdsNuke, CheckAdsMagnet, CheckAdsTraining, CheckPlayerDie, CheckHQDie, CheckFenceDie, CheckAdsVictory,
        CheckAdsDefeat, CheckAdsMissionFail, CheckAdsAirdrop, CheckAdsAirdropFinish, CheckNormalGacha, CheckPremiumGacha, CheckAdsAirdropGun;
    public bool cantWalk;

    // ---- tuning ----
    public float TimeCoolDownNuke = 300f;
    public float CheckCoolDownNuke;
    public float TimeCoolDownMagnet = 30f;
    public int AirdropReward;

    public static DatabaseGun? _dataGuns;
    public static EXPGenerator? _ExpGenerator;

    /// <summary>The game clock: seconds since 1970 (UTC), refreshed at the moments the rules name.</summary>
    public TimeSpan epoch;
    public long EpochSeconds => (long)epoch.TotalSeconds;

    // Every zombie subscribes to the nuke: kept in handler lists, so a spawn or a death does not
    // copy the whole subscriber list as a multicast delegate would.
    private static readonly HandlerList nukeEvent = new(), magnetEvent = new();
    public static event Action? NukeEvent { add => nukeEvent.Add(value); remove => nukeEvent.Remove(value); }
    public static event Action? MagnetEvent { add => magnetEvent.Add(value); remove => magnetEvent.Remove(value); }
    /// <summary>Raised when a plot's building is finished and when a station's upgrade completes.</summary>
    public event Action<StationTurret>? StationBuilt, StationUpgraded;
    public void RaiseStationBuilt(StationTurret station) => StationBuilt?.Invoke(station);
    public void RaiseStationUpgraded(StationTurret station) => StationUpgraded?.Invoke(station);

    /// <summary>Drops every subscriber of both events (a new manager, or a world replaced).</summary>
    public static void ClearEvents() { nukeEvent.Clear(); magnetEvent.Clear(); }
    /// <summary>Forgets the run's tables (a world replaced; the next manager loads them again).</summary>
    public static void ClearTables()
    {
        _SoldierGenerator = null; _ZombieGenerator = null; _CivilianGenerator = null; _DataBuilding = null;
        _dataGuns = null; _ExpGenerator = null;
    }
    public static void RaiseNukeEvent() => nukeEvent.Raise();
    public static void RaiseMagnetEvent() => magnetEvent.Raise();
    public static int NukeSubscriberCount => nukeEvent.Count;

    /// <summary>Set when start-up found no usable table (the scene still runs, on empty data).</summary>
    public string? StartupProblem { get; private set; }

    public GameManager() { UseUnit = new List<List<int>>(); }

    public bool IsDefense => _GameMode == nameof(GameMode.Defense);
    public bool IsAttacker => _GameMode == nameof(GameMode.Attacker);

    private void RefreshEpoch() => epoch = TimeSpan.FromSeconds(Engine.Clock.EpochSeconds);

    public override void Awake()
    {
        if (instance == null) instance = this;
        else if (!ReferenceEquals(instance, this)) Owner.Destroy();

        _GameMode = gameMode.ToString();
        if (IsAttacker)
        {
            MaxExp = 5;
            SpawnPoint = World.FindWithTag(Tags.StationHQ);
            Ws = GetComponent<WaveSpawner>();
        }
        GD = World.FindWithTag(Tags.GameData)?.GetComponent<GameData>()!;
        Pcon = World.FindWithTag(Tags.Player)?.GetComponent<PlayerCon>();
        CamCon = World.FindWithTag(Tags.MainCamera)?.GetComponent<CameraController>();
        Ws ??= GetComponent<WaveSpawner>();
        LoadTables();
        TotalCostUnit.Clear();
        ClearEvents();
        StartServices();
    }

    private void LoadTables()
    {
        var assets = Engine.Assets;
        int map = GD != null ? GD.Map : 0;
        try
        {
            _WaveGen = GameTables.DefenseMap(assets, map);
            _SoldierGenerator = GameTables.Soldiers(assets);
            _ZombieGenerator = GameTables.Zombies(assets);
            _CivilianGenerator = GameTables.Civilians(assets);
            _DataBuilding = GameTables.Buildings(assets);
            _dataGuns = GameTables.GunTable(assets);
            _ExpGenerator = GameTables.Experience(assets);
        }
        catch (AssetException e)
        {
            StartupProblem = e.Message;
            World.Log.Error(e.Message);
            // A broken shipped table: this run must not overwrite the player's save.
            Engine.Storage.BlockSaves(e.Message);
        }
    }

    /// <summary>The engine's ad, analytics and social services.</summary>
    public GameServices Services => GameServices.Of(Engine);

    private void StartServices()
    {
        var s = Services;
        s.ConnectAttribution();
        s.InitAnalytics();
        s.InitAds(() =>
        {
            InitializeInterstitialAds();
            InitializeRewardedAds();
            InitializeBannerAds();
            s.StartSecondAttribution();
        });
    }

    public override void Start()
    {
        foreach (var r in ResourceSet.All) Change(r, 0);
        ChangeHPPlayer(0, false); ChangeHPHQ(0); ChangeHPFence(0);
        MaxHPplayer = GD.MaxHPPlayer;
        if (IsAttacker) { HPPlayer = GD.MaxHPPlayer; ChangeHPPlayer(0, false); }
        RefreshEpoch();
        if (IsDefense && PlotLevel(5) >= 0) ChangeNuke(0, GD.NukeTime);
        ChangeMagnet(0, GD.MagnetTime);
        if (StationBuilding.Count > 0) ActiveBuilding();
        // Same formula as when the nuke fires (plot 6), so the countdown and the fill agree.
        CheckCoolDownNuke = NukeCooldownSeconds();

        var services = Services;
        if (services.SocialInitialized) services.ActivateApp();
        else services.InitSocial(ok => { if (ok) services.ActivateApp(); });

        if (Engine.Prefs.GetInt("_currentAds") == 1 && GD.Tutorial > 21 && IsDefense)
        {
            // Shown as soon as it has loaded.
            returnInterstitialDue = !Services.Ads.IsReady(AdFormat.Interstitial);
            ShowInterstitial();
            Engine.Prefs.SetInt("_currentAds", 0);
        }
        string drop = GD.Tutorial != 0 ? RandomSkillDrop.Template : RandomSkillDrop.PrologueTemplate;
        if (Engine.Assets.HasTemplate(drop)) SkillDropPrefab = World.Instantiate(drop, Position, Quaternion.Identity, Owner);
        ShowExp();
        Dialogue?.Owner.SetActive(true);
        if (IsAttacker) RunEvent("Stage1");
        World.Time.TimeScale = 1f;
    }

    /// <summary>Effective nuke cooldown: shorter with every level of the nuke silo plot.</summary>
    public float NukeCooldownSeconds() => TimeCoolDownNuke - 12f * PlotLevel(6);

    /// <summary>Stored level of a plot, or -1 when the save has no such plot.</summary>
    public int PlotLevel(int plot) => GD != null && plot >= 0 && plot < GD.BuildTurret.Count ? GD.BuildTurret[plot] : -1;

    /// <summary>Seconds of play between two saves on the timer.</summary>
    public const float AutosaveSeconds = 60f;
    /// <summary>Play time (scaled) since the last timed save.</summary>
    public float AutosaveClock;

    public override void Update()
    {
        if (GD == null) return;
        // Progress reaches the file at least once a minute of play (the write carries the refunds
        // of purchases in flight, like every save point).
        AutosaveClock += World.Time.DeltaTime;
        if (AutosaveClock >= AutosaveSeconds)
        {
            AutosaveClock = 0;
            GD.SaveFile();
        }
        if (IsDefense && Pcon != null && !Pcon.Walk && !SetPlayerStay && HPPlayer > 0 && HPPlayer < GD.MaxHPPlayer)
            StartCoroutine(Regenerate());

        if (IsDefense && GD.NukeTime > 0)
        {
            RefreshEpoch();
            if (EpochSeconds < GD.NukeTime)
            {
                long r = GD.NukeTime - EpochSeconds;
                if (TextCoolDownNuke != null) TextCoolDownNuke.Content = r.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (ImageLoadNuke != null) ImageLoadNuke.FillAmount = CheckCoolDownNuke > 0 ? r / CheckCoolDownNuke : 0f;
            }
            else
            {
                ChangeNuke(0, 0);
                ResetNuke();
            }
        }

        if (GD.MagnetTime > 0)
        {
            RefreshEpoch();
            if (EpochSeconds < GD.MagnetTime)
            {
                long r = GD.MagnetTime - EpochSeconds;
                if (TextCoolDownMagnet != null) TextCoolDownMagnet.Content = r.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (ImageLoadMagnet != null) ImageLoadMagnet.FillAmount = TimeCoolDownMagnet > 0 ? r / TimeCoolDownMagnet : 0f;
                RaiseMagnetEvent();
            }
            else
            {
                if (TextCoolDownMagnet != null) TextCoolDownMagnet.Content = "";
                ChangeMagnet(0, 0);
            }
        }
    }

    private IEnumerator Regenerate()
    {
        SetPlayerStay = true;
        ChangeHPPlayer(10, false);
        yield return new WaitForSeconds(5f);
        SetPlayerStay = false;
    }

    /// <summary>Shows the built plots and the next one to build, then recounts the base score.</summary>
    public void ActiveBuilding()
    {
        for (int i = 0; i < StationBuilding.Count; i++)
        {
            if (PlotLevel(i) < 0) continue;
            if (StationBuilding[i]) StationBuilding[i].SetActive(true);
            int next = i + 1;
            if (next >= StationBuilding.Count) continue;
            // Plot 7 opens once the HQ has been upgraded at least once.
            if (i == 6 && PlotLevel(0) < 1) continue;
            if (StationBuilding[next]) { StationBuilding[next].SetActive(true); nextBuilding = StationBuilding[next]; }
        }
        ChackStatWave();
    }

    public override void OnApplicationPause(bool paused)
    {
        var s = Services;
        if (paused) s.DesignEvent("Application Paused");
        else s.ConnectAttribution();
    }

    public override void OnDestroy()
    {
        UnsubscribeAds();
        if (!ReferenceEquals(instance, this)) return;
        nukeEvent.Clear();
        instance = null;
    }

    // ---- forwarding ----

    public void SetCamera() => CamCon?.SetCamera();

    public void SelectTurret(int number)
    {
        if (number >= 0 && ButtonSelect != null) ButtonSelect.Interactable = true;
        SelectNumbberTurret = number;
    }

    public void dialogue(string[] _dia) => Dialogue?.DialogueTalk(_dia);
    public void dialogue(string[] _dia, bool IsStop) => Dialogue?.DialogueTalk(_dia, IsStop);
    public void dialogue(string _dia) => Dialogue?.DialogueTalk(_dia);

    public void playClicksoundFromgm() => Holdout.Meta.SoundManager.Instance?.PlayClickSound();

    public void ShowUpgradeData(int Unit)
    {
        if (SI == null || _SoldierGenerator == null || Unit < 0 || Unit >= UnitUpgrade.Count) return;
        int s = UnitUpgrade[Unit];
        if (s < 0 || s >= _SoldierGenerator.DataSoldier.Length || s >= GD.LevelSoldier.Count) return;
        int L = GD.LevelSoldier[s];
        var R = _SoldierGenerator.DataSoldier[s];
        SI.ShowUpgradeData(R.Name, s, L, R.Cost, R.HP * (0.5f * L + 1), R.HP * (0.5f * (L + 1) + 1), R.Damage * (0.5f * L + 1),
            R.Damage * (0.5f * (L + 1) + 1), R.Speed, R.Speed, R.AttackType, R.Targets, R.TimeSpawn, R.TimeSpawn, R.Skill);
    }

    public void Refresh() { }
}
