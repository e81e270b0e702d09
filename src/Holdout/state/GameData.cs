/*
 * Keeps the player's progress in public fields and lists, filled in Awake first from a starting
 * record and then from the save file. Most changes come in through pairs of methods: a SetX call
 * hands the iterator Set_X to Run, which starts it as a routine or, on an inactive object, steps
 * it once by hand. Each iterator does all its work before its single yield, so one step is enough
 * to store the value. Some setters also call SaveFile in that step; the others leave the value in
 * memory until a later save, such as the one on pause or quit. Lists are indexed by plot, soldier,
 * research or gun number, and a number outside the accepted range is logged and ignored.
 */
using System.Collections;
using System.Globalization;
using Holdout.Platform;

namespace Holdout.State;

/// <summary>
/// The player's persistent state: one per scene, on the object tagged "GameData". Holds every
/// saved value, loads the save file at creation and writes it at the save points. Changes go
/// through the setters (each a one-frame timed routine whose first step stores at once).
/// </summary>
public partial class GameData : Behaviour
{
    public const string TagName = Tags.GameData;
    public const string FileName = "savedata.json";
    public const string MsgBackupRestored = "Your save file could not be read.\nA backup was restored.";
    public const string MsgNewGame = "Your save file could not be read.\nA new game was started.";
    /// <summary>
    /// Upper limit on gun list growth: GrowGuns accepts ids 0 to 63, so a wild id cannot make it
    /// append zeros without end.
    /// </summary>
    internal const int MaxGunSlots = 64;

    // ---- persistent fields (declaration order = file order) ------------------------------

    public string filePath = "";
    public float _HPPlayer;
    public float _MaxHPPlayer;
    public float _HPHQ;
    public float _MaxHPHQ;
    public float _HPFence;
    public float _MaxHPFence;
    /// <summary>
    /// The seven resource counters, from here to _Irons, are raised by Shift while a save is being
    /// written and lowered again in its finally block. Code that runs inside the write therefore
    /// sees the refunded amounts, not the live ones.
    /// </summary>
    public long _GoldCoins;
    public long _Gems;
    public long _Woods;
    public long _Stones;
    public long _ScrapMetals;
    public long _Coppers;
    public long _Irons;
    public int _Map;
    public int _Wave;
    public int _MaxWave;
    public int _StatWave;
    public int _AttackerMap;
    public int _AttackerHard;
    public int _AttackerHell;
    public int _Tutorial;
    /// <summary>
    /// Level per plot number. _TypeTurret uses the same plot numbers, so the two lists must keep
    /// the same order.
    /// </summary>
    public List<int> _BuildTurret = new();
    public List<string> _TypeTurret = new();
    public List<string> _DataTypeTurret = new();
    /// <summary>
    /// The queue as numbers; _StringQueue is the same queue as text. Set_Queuq and LoadInitial
    /// rewrite the text from the list, so change the queue through SetQueue or the two drift apart.
    /// </summary>
    public List<List<long>> _Queue = new();
    public string _StringQueue = "[]";
    public List<int> _Soldier = new();
    public List<int> _LevelSoldier = new();
    /// <summary>
    /// Either empty, when no research runs, or exactly the two values SetTimeResearch adds: the
    /// research id, then its time.
    /// </summary>
    public List<long> _TimeResearch = new();
    public List<int> _LevelResearch = new();
    public int _NukeAds;
    public long _NukeTime;
    public int _MagnetAds;
    public long _MagnetTime;
    public int _GunID;
    /// <summary>
    /// Indexed by gun id, like _GunLevel. Reading through GunHave or GunLevel first pads the list
    /// to six entries, whereas reading the field directly may meet a shorter one.
    /// </summary>
    public List<int> _GunHave = new();
    public List<int> _GunLevel = new();
    public long _TimeRemainingNormal;
    public long _TimeRemainingPremium;

    /// <summary>Set when the save file could not be read; the game shows it to the player.</summary>
    public string? LoadProblem;

    // The new player's record: loaded at creation, also the source of padding for short lists.
    private SaveData initial = new();
    /// <summary>
    /// Starting value of _DataTypeTurret. LoadInitial fills it from the parsed file or, when that
    /// gives nothing, from the record's _TypeTurret.
    /// </summary>
    private List<string> initialDataTypeTurret = new();
    /// <summary>
    /// Replaces the shipped starting record when set. It is read once, in LoadInitial, so it has no
    /// effect after Awake.
    /// </summary>
    internal SaveData? injectedInitial;
    // Set when an unreadable save could not be moved aside: then it is never overwritten.
    private bool writesBlocked;

    // ---- creation ------------------------------------------------------------------------

    /// <summary>Creates the tagged GameData object of a scene. The component loads the initial
    /// record (or <paramref name="initialRecord"/>) and then the save file.</summary>
    public static SceneObject CreateIn(World w, SaveData? initialRecord = null) =>
        w.Build(TagName, root =>
        {
            root.Tag = TagName;
            // The record is set before the component is added, so it is already in place when
            // Awake looks for it.
            var gd = new GameData { injectedInitial = initialRecord };
            root.AddComponent(gd);
        });

    /// <summary>The scene's GameData (the object tagged "GameData"), or null.</summary>
    public static GameData? Find(World w)
    {
        var o = w.FindWithTag(TagName);
        if (o == null) return null;
        return o.GetComponent<GameData>();
    }

    /// <summary>
    /// The order matters. LoadInitial puts a complete starting state in the fields, LoadFile then
    /// works on top of it, and only after both does _Tutorial hold the step to report as reached.
    /// </summary>
    public override void Awake()
    {
        filePath = Engine.DataFolder + "/" + FileName;
        LoadInitial();
        LoadFile();
        TutorialProgress.Of(Engine).Reached(_Tutorial);
    }

    /// <summary>The base counts the time each lesson waits (for the stuck report).</summary>
    public override void Update()
    {
        // Uses unscaled time, so waiting still counts while the game's time scale is zero. Scenes
        // other than the base add nothing.
        if (Engine.Scenes.Current == BaseScene) TutorialProgress.Of(Engine).Wait(_Tutorial, Time.UnscaledDeltaTime);
    }

    private const string BaseScene = "Defense";

    /// <summary>
    /// Picks the starting record in order of preference: the injected one, the shipped file, then
    /// BareRecord. A missing, unreadable or unparsable file is logged and does not stop the game
    /// from starting.
    /// </summary>
    private void LoadInitial()
    {
        if (injectedInitial != null) initial = injectedInitial;
        else
        {
            var file = Engine.Assets.DataFile(TablePaths.InitialSave);
            string text = "";
            string problem = "file not found";
            bool ok = false;
            try
            {
                if (File.Exists(file))
                {
                    text = File.ReadAllText(file);
                    // A failed parse may leave anything in the two out values, which is why the
                    // branch for a failed read replaces both of them.
                    ok = SaveFileFormat.TryParse(text, out initial, out initialDataTypeTurret, out problem);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
            if (!ok)
            {
                Engine.Log.Error($"Initial record '{TablePaths.InitialSave}' cannot be read ({problem}); using a bare record.");
                initial = BareRecord();
                initialDataTypeTurret = new List<string>();
            }
        }
        // Copied rather than shared, so later edits to one list do not show up in the other. An
        // injected record takes this path too, as it brings no separate type list.
        if (initialDataTypeTurret.Count == 0) initialDataTypeTurret = new List<string>(initial._TypeTurret);
        CopyRecord(initial, fromInitial: true);
        // A second copy, so that changes to the live list leave the starting values intact.
        _DataTypeTurret = new List<string>(initialDataTypeTurret);
        // Queue text that does not parse becomes an empty queue rather than an error.
        if (!SaveFileFormat.TryParseQueue(initial._StringQueue, SoldierSlots, out _Queue, out _)) _Queue = new();
        // Written back from the parsed list, so the text matches the list even when the original
        // text was rejected.
        _StringQueue = SaveFileFormat.WriteQueue(_Queue);
    }

    /// <summary>The last-resort new record when the shipped one is missing.</summary>
    private static SaveData BareRecord()
    {
        // List lengths matter here as much as values: the plot, soldier and research setters write
        // only to existing entries and never grow their lists. This record allows 2 plots, 20
        // soldier numbers and 5 researches.
        var d = new SaveData { _HPPlayer = 100, _MaxHPPlayer = 100, _HPHQ = 500, _MaxHPHQ = 500, _HPFence = 1000, _MaxHPFence = 1000, _GoldCoins = 500 };
        // Plot 0 is the HQ and plot 1 the Fence, both at level 0. The type texts added next must
        // follow the same order.
        d._BuildTurret.AddRange(new[] { 0, 0 });
        d._TypeTurret.AddRange(new[] { "HQ", "Fence" });
        for (int i = 0; i < 20; i++) { d._Soldier.Add(0); d._LevelSoldier.Add(-1); }
        for (int i = 0; i < 5; i++) d._LevelResearch.Add(-1);
        for (int i = 0; i < 6; i++) { d._GunHave.Add(0); d._GunLevel.Add(0); }
        return d;
    }

    /// <summary>
    /// Slot count given to the queue parser, never below 20: a starting record with 12 soldier
    /// entries gives 20, one with 25 gives 25.
    /// </summary>
    private int SoldierSlots => Math.Max(20, initial._Soldier.Count);

    // ---- read accessors ------------------------------------------------------------------

    public float HPPlayer => _HPPlayer;
    public float MaxHPPlayer => _MaxHPPlayer;
    public float HPHQ => _HPHQ;
    public float MaxHPHQ => _MaxHPHQ;
    public float HPFence => _HPFence;
    public float MaxHPFence => _MaxHPFence;
    public long GoldCoins => _GoldCoins;
    public long Gems => _Gems;
    public long Woods => _Woods;
    public long Stones => _Stones;
    public long ScrapMetals => _ScrapMetals;
    public long Coppers => _Coppers;
    public long Irons => _Irons;

    /// <summary>The stored amount of every resource.</summary>
    public ResourceSet Resources => new(_GoldCoins, _Woods, _Stones, _ScrapMetals, _Coppers, _Irons, _Gems);
    public int Map => _Map;
    public int Wave => _Wave;
    public int MaxWave => _MaxWave;
    public int StatWave => _StatWave;
    public int AttackerMap => _AttackerMap;
    public int AttackerHard => _AttackerHard;
    public int AttackerHell => _AttackerHell;
    public int Tutorial => _Tutorial;
    /// <summary>
    /// The list accessors hand out the live list, not a copy. A caller that edits one changes the
    /// game state directly, without the setter's range check or save.
    /// </summary>
    public List<int> BuildTurret => _BuildTurret;
    public List<string> TypeTurret => _TypeTurret;
    public List<List<long>> Queue => _Queue;
    public string StringQueue => _StringQueue;
    public List<int> Soldier => _Soldier;
    public List<int> LevelSoldier => _LevelSoldier;
    public List<long> TimeResearch => _TimeResearch;
    public List<int> LevelResearch => _LevelResearch;
    /// <summary>
    /// Reading can lengthen the stored list, since padding is done in place. Callers can rely on
    /// indexes 0 to 5 being present.
    /// </summary>
    public List<int> GunHave { get { PadGuns(_GunHave); return _GunHave; } }
    public List<int> GunLevel { get { PadGuns(_GunLevel); return _GunLevel; } }
    public int NukeAds => _NukeAds;
    public long NukeTime => _NukeTime;
    public int MagnetAds => _MagnetAds;
    public long MagnetTime => _MagnetTime;
    public int GunID => _GunID;
    /// <summary>
    /// Returns the stored number as it is; nothing is subtracted for the time that has passed since
    /// it was set.
    /// </summary>
    public long TimeRemainingNormal() => _TimeRemainingNormal;
    public long TimeRemainingPremium() => _TimeRemainingPremium;

    /// <summary>Now in epoch seconds (true UTC), the unit of every stored finish time.</summary>
    public long EpochNow => Engine.Clock.EpochSeconds;

    /// <summary>
    /// Six matches the ids in the Guns enum, 0 to 5. Longer lists are left alone, and existing
    /// entries keep their values.
    /// </summary>
    private static void PadGuns(List<int> list) { while (list.Count < 6) list.Add(0); }

    // ---- setters -------------------------------------------------------------------------

    // Runs a setter routine; on an inactive object (where routines cannot start) the store still
    // happens at once.
    private RoutineHandle Run(IEnumerator routine)
    {
        if (!IsDestroyed && Owner.ActiveInHierarchy) return StartCoroutine(routine);
        // Runs the iterator up to its first yield, which is where every setter has finished
        // storing. Work placed after the yield in a setter would be lost on this path.
        routine.MoveNext();
        // Reported as done, so a caller waiting on the handle is not held up by a routine that was
        // never started.
        return new RoutineHandle { IsDone = true };
    }

    /// <summary>
    /// Takes a long because research ids are stored as long; int plot and soldier numbers widen to
    /// it. An empty list rejects every index, and the warning then reads "0..-1".
    /// </summary>
    private bool InRange<T>(List<T> list, long index, string setter)
    {
        if (index >= 0 && index < list.Count) return true;
        Engine.Log.Warn($"GameData.{setter}: index {index} is outside 0..{list.Count - 1}; ignored.");
        return false;
    }

    public RoutineHandle SetHPPlayer(float HP) => Run(Set_HPPlayer(HP));
    /// <summary>
    /// Calling a Set_ method on its own only creates the iterator and stores nothing until it is
    /// stepped. Use the SetX form, or yield the iterator from another routine.
    /// </summary>
    public IEnumerator Set_HPPlayer(float HP) { _HPPlayer = HP; yield return null; }

    public RoutineHandle SetMaxHPPlayer(float MaxHP) => Run(Set_MaxHPPlayer(MaxHP));
    public IEnumerator Set_MaxHPPlayer(float MaxHP) { _MaxHPPlayer = MaxHP; yield return null; }

    public RoutineHandle SetHPHQ(float HP) => Run(Set_HPHQ(HP));
    public IEnumerator Set_HPHQ(float HP) { _HPHQ = HP; yield return null; }

    public RoutineHandle SetMaxHPHQ(float MaxHP) => Run(Set_MaxHPHQ(MaxHP));
    public IEnumerator Set_MaxHPHQ(float MaxHP) { _MaxHPHQ = MaxHP; yield return null; }

    public RoutineHandle SetHPFence(float HP) => Run(Set_HPFence(HP));
    public IEnumerator Set_HPFence(float HP) { _HPFence = HP; yield return null; }

    public RoutineHandle SetMaxHPFence(float MaxHP) => Run(Set_MaxHPFence(MaxHP));
    public IEnumerator Set_MaxHPFence(float MaxHP) { _MaxHPFence = MaxHP; yield return null; }

    public RoutineHandle SetGoldCoins(long GoldCoin) => Run(Set_GoldCoins(GoldCoin));
    /// <summary>
    /// The amount is the new total, not a change: to add 50 to 200, pass 250. Nothing is written to
    /// disk here, and the same holds for the other resource setters.
    /// </summary>
    public IEnumerator Set_GoldCoins(long GoldCoin) { _GoldCoins = GoldCoin; yield return null; }

    public RoutineHandle SetGems(long Gem) => Run(Set_Gems(Gem));
    public IEnumerator Set_Gems(long Gem) { _Gems = Gem; yield return null; }

    public RoutineHandle SetWoods(long Wood) => Run(Set_Woods(Wood));
    public IEnumerator Set_Woods(long Wood) { _Woods = Wood; yield return null; }

    public RoutineHandle SetStones(long Stone) => Run(Set_Stones(Stone));
    public IEnumerator Set_Stones(long Stone) { _Stones = Stone; yield return null; }

    public RoutineHandle SetScrapMetals(long ScrapMetal) => Run(Set_ScrapMetals(ScrapMetal));
    public IEnumerator Set_ScrapMetals(long ScrapMetal) { _ScrapMetals = ScrapMetal; yield return null; }

    public RoutineHandle SetCoppers(long Copper) => Run(Set_Coppers(Copper));
    public IEnumerator Set_Coppers(long Copper) { _Coppers = Copper; yield return null; }

    public RoutineHandle SetIrons(long Iron) => Run(Set_Irons(Iron));
    public IEnumerator Set_Irons(long Iron) { _Irons = Iron; yield return null; }

    /// <summary>Stores one resource at once, as its setter's routine does in its first step (for
    /// callers that wait on nothing: a pickup changes three resources).</summary>
    public void StoreResource(Resource r, long amount)
    {
        // Must cover the same resources as SetResource. A value outside the enum throws instead of
        // being dropped silently.
        switch (r)
        {
            case Resource.Gold: _GoldCoins = amount; break;
            case Resource.Wood: _Woods = amount; break;
            case Resource.Stone: _Stones = amount; break;
            case Resource.ScrapMetal: _ScrapMetals = amount; break;
            case Resource.Copper: _Coppers = amount; break;
            case Resource.Iron: _Irons = amount; break;
            case Resource.Gem: _Gems = amount; break;
            default: throw new ArgumentOutOfRangeException(nameof(r), r, null);
        }
    }

    /// <summary>Stores one resource through its setter.</summary>
    public RoutineHandle SetResource(Resource r, long amount) => r switch
    {
        Resource.Gold => SetGoldCoins(amount),
        Resource.Wood => SetWoods(amount),
        Resource.Stone => SetStones(amount),
        Resource.ScrapMetal => SetScrapMetals(amount),
        Resource.Copper => SetCoppers(amount),
        Resource.Iron => SetIrons(amount),
        Resource.Gem => SetGems(amount),
        _ => throw new ArgumentOutOfRangeException(nameof(r), r, null),
    };

    public RoutineHandle SetNormalTimeGacha(long normalTime) => Run(Set_NormalTimeGacha(normalTime));
    public IEnumerator Set_NormalTimeGacha(long normalTime) { _TimeRemainingNormal = normalTime; yield return null; }

    public RoutineHandle SetPremiumTimeGacha(long premiumTime) => Run(Set_PremiumTimeGacha(premiumTime));
    public IEnumerator Set_PremiumTimeGacha(long premiumTime) { _TimeRemainingPremium = premiumTime; yield return null; }

    public RoutineHandle SetWaves(int Wave) => Run(Set_Waves(Wave));
    public IEnumerator Set_Waves(int Wave) { _Wave = Wave; yield return null; }

    public RoutineHandle SetStatWaves(int StatWave) => Run(Set_StatWaves(StatWave));
    public IEnumerator Set_StatWaves(int StatWave) { _StatWave = StatWave; yield return null; }

    public RoutineHandle SetAttackerMap(int AttackerMap) => Run(Set_AttackerMap(AttackerMap));
    /// <summary>
    /// SaveFile comes before the yield, so the new map is saved in the same step that stores it.
    /// The two setters below follow the same order.
    /// </summary>
    public IEnumerator Set_AttackerMap(int AttackerMap) { _AttackerMap = AttackerMap; SaveFile(); yield return null; }

    public RoutineHandle SetAttackerHard(int AttackerHard) => Run(Set_AttackerHard(AttackerHard));
    public IEnumerator Set_AttackerHard(int AttackerHard) { _AttackerHard = AttackerHard; SaveFile(); yield return null; }

    public RoutineHandle SetAttackerHell(int AttackerHell) => Run(Set_AttackerHell(AttackerHell));
    public IEnumerator Set_AttackerHell(int AttackerHell) { _AttackerHell = AttackerHell; SaveFile(); yield return null; }

    public RoutineHandle SetTutorial(int Tutorial) => Run(Set_Tutorial(Tutorial));
    /// <summary>
    /// The step is stored before SaveFile runs, so the file holds the new lesson; the progress
    /// tracker is told in between.
    /// </summary>
    public IEnumerator Set_Tutorial(int Tutorial) { _Tutorial = Tutorial; TutorialProgress.Of(Engine).Reached(Tutorial); SaveFile(); yield return null; }

    public RoutineHandle SetBuildTurret(int Number, int Level) => Run(Set_BuildTurret(Number, Level));
    public IEnumerator Set_BuildTurret(int Number, int Level)
    {
        // A rejected plot number skips the save as well as the store.
        if (InRange(_BuildTurret, Number, nameof(SetBuildTurret)))
        {
            _BuildTurret[Number] = Level;
            SaveFile();
        }
        yield return null;
    }

    public RoutineHandle SetTypeTurret(int Number, string Type) => Run(Set_TypeTurret(Number, Type));
    public IEnumerator Set_TypeTurret(int Number, string Type)
    {
        // A null type is stored as empty text, so the list never gains a null here. This setter
        // does not save; calling it before SetBuildTurret for the same plot lets that setter's
        // save include both changes.
        if (InRange(_TypeTurret, Number, nameof(SetTypeTurret))) _TypeTurret[Number] = Type ?? "";
        yield return null;
    }

    public RoutineHandle SetQueue(List<List<long>> queue) => Run(Set_Queuq(queue));
    public IEnumerator Set_Queuq(List<List<long>> queue)
    {
        // Keeps the caller's list itself, not a copy. If the caller edits it later, _StringQueue
        // stays out of date until SetQueue is called again. A null queue becomes an empty one.
        _Queue = queue ?? new List<List<long>>();
        _StringQueue = SaveFileFormat.WriteQueue(_Queue);
        SaveFile();
        yield return null;
    }

    public RoutineHandle SetSoldier(int Number, int NumSoldier) => Run(Set_Soldier(Number, NumSoldier));
    public IEnumerator Set_Soldier(int Number, int NumSoldier)
    {
        // Replaces the count, unlike SetGunHave, which adds to it.
        if (InRange(_Soldier, Number, nameof(SetSoldier))) _Soldier[Number] = NumSoldier;
        yield return null;
    }

    public RoutineHandle SetLevelSoldier(int Number, int Level) => Run(Set_LevelSoldier(Number, Level));
    public IEnumerator Set_LevelSoldier(int Number, int Level)
    {
        if (InRange(_LevelSoldier, Number, nameof(SetLevelSoldier))) _LevelSoldier[Number] = Level;
        yield return null;
    }

    public RoutineHandle SetTimeResearch(long ID, long TimeResearch) => Run(Set_TimeResearch(ID, TimeResearch));
    public IEnumerator Set_TimeResearch(long ID, long TimeResearch)
    {
        // One research at a time: a running one is left alone.
        if (_TimeResearch.Count == 0 && InRange(_LevelResearch, ID, nameof(SetTimeResearch)))
        {
            // The id goes first and the time second. These two entries also mark research as
            // running, since the check above accepts a new one only while the list is empty.
            _TimeResearch.Add(ID);
            _TimeResearch.Add(TimeResearch);
        }
        yield return null;
    }

    public RoutineHandle SetLevelResearch(int Number, int Level) => Run(Set_LevelResearch(Number, Level));
    public IEnumerator Set_LevelResearch(int Number, int Level)
    {
        // Setting a level ends the running research: the list is emptied, so SetTimeResearch can
        // accept the next one.
        _TimeResearch.Clear();
        if (InRange(_LevelResearch, Number, nameof(SetLevelResearch))) _LevelResearch[Number] = Level;
        yield return null;
    }

    public RoutineHandle SetNukeAds(int nukeAds, long time) => Run(Set_NukeAds(nukeAds, time));
    public IEnumerator Set_NukeAds(int nukeAds, long time) { _NukeAds = nukeAds; _NukeTime = time; yield return null; }

    public RoutineHandle SetMagnetAds(int magnetAds, long time) => Run(Set_MagnetAds(magnetAds, time));
    public IEnumerator Set_MagnetAds(int magnetAds, long time) { _MagnetAds = magnetAds; _MagnetTime = time; yield return null; }

    public RoutineHandle SetGunHave(int ID, int have) => Run(Set_GunHave(ID, have));
    public IEnumerator Set_GunHave(int ID, int have)
    {
        // Adds to the count instead of replacing it: with 2 stored, passing 3 gives 5. GrowGuns
        // has to run first, because the list may still be shorter than the id.
        if (GrowGuns(_GunHave, ID, nameof(SetGunHave))) _GunHave[ID] += have;
        yield return null;
    }

    public RoutineHandle SetGunLevel(int ID, int level) => Run(Set_GunLevel(ID, level));
    public IEnumerator Set_GunLevel(int ID, int level)
    {
        if (GrowGuns(_GunLevel, ID, nameof(SetGunLevel))) _GunLevel[ID] = level;
        yield return null;
    }

    /// <summary>
    /// Makes sure list[id] exists, filling any gap with zeros. For id 8 on a list of six, three
    /// zeros are added, giving indexes 0 to 8.
    /// </summary>
    private bool GrowGuns(List<int> list, int id, string setter)
    {
        // Checked before any growth, so a rejected id leaves the list unchanged.
        if (id < 0 || id >= MaxGunSlots)
        {
            Engine.Log.Warn($"GameData.{setter}: gun id {id} is not valid; ignored.");
            return false;
        }
        while (list.Count < id + 1) list.Add(0);
        return true;
    }

    /// <summary>Selects the hero's gun at once (no routine).</summary>
    public void SetGunID(int gunID) => _GunID = gunID;

    // ---- tutorial checks -------------------------------------------------------------------

    /// <summary>Last step of the guided tutorial.</summary>
    public int MaxTutorial() => 23;

    /// <summary>True when soldiers of number 0 or 1 queued plus waiting number more than 9.</summary>
    public bool CheckSoldierNumberTutorial(int soldierNum) => soldierNum is 0 or 1 && CheckSoldierCountTutorial(soldierNum) > 9;

    /// <summary>Soldiers of number 0 or 1 queued (read from the queue text) plus waiting to deploy; 0 for other numbers.</summary>
    public int CheckSoldierCountTutorial(int soldierNum)
    {
        if (soldierNum is not (0 or 1)) return 0;
        // Dropping brackets, commas and spaces flattens the queue into a plain run of numbers:
        // "[[0,50],[1,60],[0,70]]" becomes 0, 50, 1, 60, 0, 70.
        var pieces = (_StringQueue ?? "").Split(['[', ']', ',', ' '], StringSplitOptions.RemoveEmptyEntries);
        int count = 0;
        // Steps by two because the loop treats the numbers as pairs that start with a soldier
        // number. In the example above, soldier 0 is found at positions 0 and 4, so the count is
        // 2. A leftover single number at the end is ignored.
        for (int i = 0; i + 1 < pieces.Length; i += 2)
            if (long.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) && n == soldierNum) count++;
        // A soldier list too short to hold this number counts as nobody waiting.
        int waiting = soldierNum < _Soldier.Count ? _Soldier[soldierNum] : 0;
        return count + waiting;
    }

    // ---- save points ---------------------------------------------------------------------

    public override void OnApplicationPause(bool paused)
    {
        // Saves when the pause begins; resuming writes nothing.
        if (paused) SaveFile();
    }

    /// <summary>
    /// Catches values whose setters do not save by themselves, such as resources, hit points and
    /// soldier counts.
    /// </summary>
    public override void OnApplicationQuit() => SaveFile();
}
