using System.Globalization;
using Holdout.Platform;

namespace Holdout.State;

public partial class GameData
{
    /// <summary>Writes the whole record to the save file (crash-safe: temporary file, backup of the
    /// previous file as "savedata.json.bak", rename). A failure is logged and leaves the old file.</summary>
    public bool SaveFile()
    {
        if (string.IsNullOrEmpty(filePath)) return false;
        if (writesBlocked)
        {
            Engine.Log.Error($"Save skipped: the unreadable save at '{filePath}' could not be moved aside and is kept.");
            return false;
        }
        return WriteWithUnsavedRefunds(() => SafeFile.WriteAllText(filePath, SaveFileFormat.Write(this), Engine.Log, keepBackup: true));
    }

    /// <summary>
    /// Stamps the version (a first start on a new version with no file writes the current record),
    /// then reads the save file into the record. An unreadable file is kept aside as
    /// "savedata.json.corrupt-&lt;UTC time&gt;"; the backup is loaded if it reads, else the game
    /// starts from the initial record; <see cref="LoadProblem"/> tells the player.
    /// </summary>
    public void LoadFile()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetString("version", "") != Engine.Version)
        {
            if (!File.Exists(filePath)) SaveFile();
            prefs.SetString("version", Engine.Version);
        }
        if (!File.Exists(filePath))
        {
            Engine.Log.Info("File not found.");
            return;
        }
        if (TryRead(filePath, out var data, out var problem))
        {
            CopyRecord(data, fromInitial: false);
            return;
        }

        Engine.Log.Error($"Save file '{filePath}' cannot be read: {problem}");
        KeepAside(filePath);
        var bak = filePath + ".bak";
        if (File.Exists(bak) && TryRead(bak, out var backup, out var bakProblem))
        {
            CopyRecord(backup, fromInitial: false);
            LoadProblem = MsgBackupRestored;
            Engine.Log.Warn($"Loaded the backup '{bak}'.");
        }
        else
        {
            if (File.Exists(bak)) Engine.Log.Error($"Backup '{bak}' cannot be read either.");
            LoadProblem = MsgNewGame;
        }
        // Put a readable file in place at once so the next start does not fall back again.
        SaveFile();
    }

    private bool TryRead(string path, out SaveData data, out string problem)
    {
        data = new SaveData();
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        if (!SaveFileFormat.TryParse(text, out data, out _, out problem)) return false;
        if (!SaveFileFormat.TryParseQueue(data._StringQueue, SoldierSlots, out _, out _))
        {
            problem = "'_StringQueue' is not a list of queue entries";
            return false;
        }
        return true;
    }

    private void KeepAside(string path)
    {
        var stamp = Engine.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = path + ".corrupt-" + stamp;
        for (int i = 1; File.Exists(target); i++) target = path + ".corrupt-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            Engine.Log.Warn($"The unreadable save was kept as '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Cannot keep the unreadable save aside: {e.Message}. It will not be overwritten.");
            writesBlocked = true;
        }
    }

    /// <summary>Copies a parsed record into the live fields, checking what came from outside:
    /// short lists are padded from the initial record, indexes are checked, bad entries dropped.</summary>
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

        int map = unchecked((int)d._Map);
        if (!fromInitial && !Engine.Assets.HasData(TablePaths.DefenseMap(map)))
        {
            Engine.Log.Warn($"Saved map {map} has no '{TablePaths.DefenseMap(map)}'; using map {initial._Map}.");
            map = unchecked((int)initial._Map);
        }
        _Map = map;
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
        if (!SaveFileFormat.TryParseQueue(d._StringQueue, SoldierSlots, out _Queue, out int dropped)) _Queue = new();
        if (dropped > 0) Engine.Log.Warn($"Dropped {dropped} training queue entries that were not [soldier, time].");
        _StringQueue = SaveFileFormat.WriteQueue(_Queue);
        _Soldier = Padded(d._Soldier, initial._Soldier);
        _LevelSoldier = Padded(d._LevelSoldier, initial._LevelSoldier);
        _LevelResearch = Padded(d._LevelResearch, initial._LevelResearch);
        _TimeResearch = new List<long>(d._TimeResearch);
        if (_TimeResearch.Count != 0 && !(_TimeResearch.Count == 2 && _TimeResearch[0] >= 0 && _TimeResearch[0] < _LevelResearch.Count))
        {
            Engine.Log.Warn("Saved running research is not [id, time]; none is running.");
            _TimeResearch.Clear();
        }
        _NukeAds = d._NukeAds;
        _NukeTime = d._NukeTime;
        _MagnetAds = d._MagnetAds;
        _MagnetTime = d._MagnetTime;
        _GunHave = Padded(d._GunHave, initial._GunHave);
        _GunLevel = Padded(d._GunLevel, initial._GunLevel);
        _GunID = d._GunID;
        if (_GunID < 0 || _GunID >= Math.Max(6, _GunLevel.Count))
        {
            Engine.Log.Warn($"Saved gun {_GunID} is not valid; using gun {initial._GunID}.");
            _GunID = initial._GunID;
        }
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
