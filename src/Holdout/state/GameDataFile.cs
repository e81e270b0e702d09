using System.Globalization;
using Holdout.Platform;

namespace Holdout.State;

public partial class GameData
{
    /// <summary>Largest save file read (a save is a few kilobytes).</summary>
    public const long MaxSaveBytes = 4 * 1024 * 1024;
    /// <summary>Last second a stored finish time may name (the end of year 9999).</summary>
    public const long MaxEpoch = 253_402_300_799;
    public const int MaxQueueEntries = 200;
    public const int MaxSoldiersWaiting = 999;
    public const int MaxBoosterCharges = 999;
    public const string MsgCorrected = "Some values in your save file were out of range and were corrected.\nThe original file was kept.";
    public const string MsgNotLoaded = "Your save file could not be loaded.\nNothing will be saved in this session.";

    /// <summary>Keys without which a file is not taken for a save at all.</summary>
    public static readonly string[] CoreKeys =
        ["_HPPlayer", "_MaxHPPlayer", "_HPHQ", "_MaxHPHQ", "_HPFence", "_MaxHPFence", "_GoldCoins", "_Tutorial", "_BuildTurret", "_TypeTurret"];

    /// <summary>What the load corrected in a readable file (each also logged).</summary>
    public List<string> LoadCorrections { get; } = new();

    /// <summary>What the player is told about the load, or null when the file was taken as it was.</summary>
    public string? LoadNotice => LoadProblem ?? (LoadCorrections.Count > 0 ? MsgCorrected : null);

    // False until LoadFile has finished: nothing may be written over a file not yet read.
    private bool loadFinished;

    /// <summary>Writes the whole record to the save file (crash-safe: temporary file, backup of the
    /// previous file as "savedata.json.bak", rename). A failure is logged, shown to the player
    /// (<see cref="StorageStatus.WriteProblem"/>) and leaves the old file.</summary>
    public bool SaveFile()
    {
        if (string.IsNullOrEmpty(filePath)) return false;
        string? refused = !loadFinished ? "the save file has not been loaded yet"
            : writesBlocked ? "the unreadable save could not be moved aside, so it is kept as it is"
            : Engine.Storage.SavesBlocked is { } why ? $"the game's data is damaged ({why})" : null;
        if (refused != null)
        {
            Engine.Log.Error($"Save skipped: {refused}.");
            Engine.Storage.WriteFailed(filePath, refused);
            return false;
        }
        return Write();
    }

    private bool Write()
    {
        string problem = "";
        bool ok;
        try { ok = WriteWithUnsavedRefunds(() => SafeFile.TryWriteAllText(filePath, SaveFileFormat.Write(this), keepBackup: true, out problem)); }
        catch (Exception e) { ok = false; problem = e.Message; }
        if (ok) Engine.Storage.WriteSucceeded(filePath);
        else
        {
            Engine.Log.Error($"Writing '{filePath}' failed: {problem}");
            Engine.Storage.WriteFailed(filePath, problem);
        }
        return ok;
    }

    /// <summary>
    /// Stamps the version (a first start on a new version with no file writes the current record),
    /// then reads the save file into the record. An unreadable file (whatever went wrong) is kept
    /// aside as "savedata.json.corrupt-&lt;UTC time&gt;"; the backup is loaded if it reads, else the
    /// game starts from the initial record; <see cref="LoadProblem"/> tells the player. A readable file
    /// with values out of range is corrected, kept aside the same way, and <see cref="LoadCorrections"/>
    /// lists what changed. Nothing is written before the load has finished.
    /// </summary>
    public void LoadFile()
    {
        loadFinished = false;
        LoadProblem = null;
        LoadCorrections.Clear();
        try { LoadCore(); }
        catch (Exception e)
        {
            // Nothing below should throw; if it does, the file stays untouched and this run writes nothing.
            Engine.Log.Error($"Loading '{filePath}' failed: {e}");
            try { CopyRecord(initial, fromInitial: true); } catch (Exception) { /* the initial record is shipped data */ }
            writesBlocked = true;
            LoadProblem = MsgNotLoaded;
        }
        loadFinished = true;
    }

    private void LoadCore()
    {
        // A run that may not save (a broken shipped table) leaves every file as it is.
        bool mayWrite = Engine.Storage.SavesBlocked == null;
        var prefs = Engine.Prefs;
        // A new save is a new player: a prologue won on a save that is gone must not keep this one
        // out of it (and out of its reward).
        if (!SafeFile.EntryExists(filePath) && mayWrite) prefs.DeleteKey(TutorialProgress.PrologueWonKey);
        if (prefs.GetString("version", "") != Engine.Version)
        {
            if (!SafeFile.EntryExists(filePath) && mayWrite) Write();
            prefs.SetString("version", Engine.Version);
        }
        if (!SafeFile.EntryExists(filePath))
        {
            Engine.Log.Info("File not found.");
            return;
        }
        if (TryLoad(filePath, out var data, out var fixes, out var problem))
        {
            CopyRecord(data, fromInitial: false);
            if (fixes.Count == 0) return;
            LoadCorrections.AddRange(fixes);
            Engine.Log.Warn($"Save file '{filePath}' corrected: {string.Join("; ", fixes)}");
            // The original stays on disk; the corrected record takes its place at once.
            if (mayWrite && KeepAside(filePath)) Write();
            return;
        }

        Engine.Log.Error($"Save file '{filePath}' cannot be read: {problem}");
        if (mayWrite) KeepAside(filePath);
        var bak = filePath + ".bak";
        string bakProblem = "";
        if (SafeFile.EntryExists(bak) && TryLoad(bak, out var backup, out var bakFixes, out bakProblem))
        {
            CopyRecord(backup, fromInitial: false);
            LoadProblem = MsgBackupRestored;
            Engine.Log.Warn($"Loaded the backup '{bak}'" + (bakFixes.Count > 0 ? $", corrected: {string.Join("; ", bakFixes)}" : "."));
        }
        else
        {
            if (SafeFile.EntryExists(bak)) Engine.Log.Error($"Backup '{bak}' cannot be read either ({bakProblem}).");
            CopyRecord(initial, fromInitial: true);
            LoadProblem = MsgNewGame;
        }
        // Put a readable file in place at once so the next start does not fall back again.
        if (mayWrite && !writesBlocked) Write();
    }

    /// <summary>Reads, parses and checks a save file without touching the live record. Any failure,
    /// of whatever kind, makes the file unreadable.</summary>
    private bool TryLoad(string path, out SaveData data, out List<string> fixes, out string problem)
    {
        data = new SaveData();
        fixes = new List<string>();
        try
        {
            if (!SafeFile.TryReadAllText(path, MaxSaveBytes, out var text, out problem)) return false;
            return TryCheckText(text, out data, out fixes, out problem);
        }
        catch (Exception e)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>Parses and checks a save's text exactly as a save file is checked (missing keys,
    /// ranges, list lengths, indices); short lists are padded when copied in. Nothing live changes.</summary>
    public bool TryCheckText(string text, out SaveData data, out List<string> fixes, out string problem)
    {
        data = new SaveData();
        fixes = new List<string>();
        try
        {
            if (text.Length > MaxSaveBytes) { problem = "it is too large"; return false; }
            var present = new HashSet<string>(StringComparer.Ordinal);
            if (!SaveFileFormat.TryParse(text, out data, out _, out problem, present)) return false;
            var missingCore = CoreKeys.Where(k => !present.Contains(k)).ToList();
            if (missingCore.Count > 0)
            {
                problem = "it lacks " + string.Join(", ", missingCore);
                return false;
            }
            if (!SaveFileFormat.TryParseQueue(data._StringQueue, SoldierSlots, out _, out _))
            {
                problem = "'_StringQueue' is not a list of queue entries";
                return false;
            }
            var check = new SaveChecks(initial, Engine.Assets, fixes);
            return check.Apply(data, present, out problem);
        }
        catch (Exception e)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>A one-line summary of a save for the player (gold, gems, HQ level, plots built, tutorial).</summary>
    public static string Summary(SaveData d)
    {
        int built = d._BuildTurret.Count(l => l >= 0);
        int hq = d._BuildTurret.Count > 0 ? d._BuildTurret[0] : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{d._GoldCoins} gold, {d._Gems} gems, HQ level {hq}, {built} plots built, {d._AttackerMap} maps won");
    }

    /// <summary>The live record as a summary (see <see cref="Summary(SaveData)"/>).</summary>
    public string Summary() => Summary(new SaveData
    {
        _GoldCoins = _GoldCoins, _Gems = _Gems, _BuildTurret = new List<int>(_BuildTurret), _AttackerMap = _AttackerMap,
    });

    /// <summary>
    /// Replaces the save with a checked record (a cloud copy): the save file as it is now is kept as
    /// "savedata.json.before-restore-&lt;UTC time&gt;", then the record goes live and is written the
    /// usual crash-safe way. False, with nothing changed, when the old file cannot be kept or saving
    /// is not possible in this run.
    /// </summary>
    public bool RestoreRecord(SaveData data, out string problem)
    {
        problem = "";
        if (!loadFinished || writesBlocked || Engine.Storage.SavesBlocked != null) { problem = "saving is not possible in this session"; return false; }
        if (SafeFile.EntryExists(filePath))
        {
            var kept = filePath + ".before-restore-" + Engine.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            if (!SafeFile.TryReadAllText(filePath, MaxSaveBytes, out var old, out problem)
                || !SafeFile.TryWriteAllText(kept, old, keepBackup: false, out problem))
            {
                problem = "the current save could not be kept: " + problem;
                return false;
            }
        }
        CopyRecord(data, fromInitial: false);
        if (Write()) return true;
        problem = Engine.Storage.WriteProblem ?? "the save could not be written";
        return false;
    }

    private bool KeepAside(string path)
    {
        var target = SafeFile.KeepAside(path, Engine.Clock.UtcNow, out var problem);
        if (target != null)
        {
            Engine.Log.Warn($"The save file as it was is kept as '{target}'.");
            return true;
        }
        Engine.Log.Error($"Cannot keep the save file aside: {problem}. It will not be overwritten.");
        writesBlocked = true;
        return false;
    }

    /// <summary>Copies a checked record into the live fields; short lists are padded from the initial record.</summary>
    private void CopyRecord(SaveData d, bool fromInitial)
    {
        _HPPlayer = d._HPPlayer;
        _MaxHPPlayer = d._MaxHPPlayer;
        _HPHQ = d._HPHQ;
        _MaxHPHQ = d._MaxHPHQ;
        _HPFence = d._HPFence;
        _MaxHPFence = d._MaxHPFence;
        _GoldCoins = d._GoldCoins;
        _Gems = d._Gems;
        _Woods = d._Woods;
        _Stones = d._Stones;
        _ScrapMetals = d._ScrapMetals;
        _Coppers = d._Coppers;
        _Irons = d._Irons;
        _Map = unchecked((int)d._Map);
        // The wave index is never restored from the save file: it keeps its initial value.
        if (fromInitial) _Wave = unchecked((int)d._Wave);
        _MaxWave = unchecked((int)d._MaxWave);
        _StatWave = unchecked((int)d._StatWave);
        _AttackerMap = unchecked((int)d._AttackerMap);
        _AttackerHard = unchecked((int)d._AttackerHard);
        _AttackerHell = unchecked((int)d._AttackerHell);
        _Tutorial = unchecked((int)d._Tutorial);

        _BuildTurret = Padded(d._BuildTurret, initial._BuildTurret);
        _TypeTurret = Padded(d._TypeTurret, initial._TypeTurret);
        if (!SaveFileFormat.TryParseQueue(d._StringQueue, SoldierSlots, out _Queue, out _)) _Queue = new();
        _StringQueue = SaveFileFormat.WriteQueue(_Queue);
        _Soldier = Padded(d._Soldier, initial._Soldier);
        _LevelSoldier = Padded(d._LevelSoldier, initial._LevelSoldier);
        _LevelResearch = Padded(d._LevelResearch, initial._LevelResearch);
        _TimeResearch = new List<long>(d._TimeResearch);
        _NukeAds = d._NukeAds;
        _NukeTime = d._NukeTime;
        _MagnetAds = d._MagnetAds;
        _MagnetTime = d._MagnetTime;
        _GunHave = Padded(d._GunHave, initial._GunHave);
        _GunLevel = Padded(d._GunLevel, initial._GunLevel);
        _GunID = d._GunID;
        _TimeRemainingNormal = d._TimeRemainingNormal;
        _TimeRemainingPremium = d._TimeRemainingPremium;
    }

    /// <summary>A copy of the list, padded to the initial record's length with its own entries.</summary>
    private static List<T> Padded<T>(List<T> read, List<T> init)
    {
        var list = new List<T>(read);
        for (int i = list.Count; i < init.Count; i++) list.Add(init[i]);
        return list;
    }
}
