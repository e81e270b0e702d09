/*
 * Repairs a loaded save in place, using the new game's record and the asset tables as its
 * yardstick. Apply runs the steps in a fixed order: absent keys are filled first, short lists are
 * reported, counters are narrowed and then clamped, and lists are cut before their entries are
 * checked. Corrections are written into the save and described in the shared fixes list, while the
 * initial record is only read. When Apply returns false, the save and the fixes are left half
 * processed and the problem text gives the reason.
 */
using System.Globalization;
using System.Reflection;
using Holdout.Platform;

namespace Holdout.State;

/// <summary>
/// Checks a parsed save against the initial record and the tables before it goes live. Missing
/// keys take the initial record's values; levels, counts and indexes are clamped to their table's
/// range; lists longer than the initial record are cut to it. Every change is listed in the fixes.
/// Finish times outside 1970..9999 make the file unreadable.
/// </summary>
internal sealed class SaveChecks(GameData.SaveData initial, AssetRegistry assets, List<string> fixes)
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public bool Apply(GameData.SaveData d, HashSet<string> present, out string problem)
    {
        problem = "";
        // Must come first: a list filled in here has its full length, so the length checks below
        // do not also report it as padded.
        TakeMissing(d, present);
        Short(d._BuildTurret.Count, initial._BuildTurret.Count, "_BuildTurret");
        Short(d._TypeTurret.Count, initial._TypeTurret.Count, "_TypeTurret");
        Short(d._Soldier.Count, initial._Soldier.Count, "_Soldier");
        Short(d._LevelSoldier.Count, initial._LevelSoldier.Count, "_LevelSoldier");
        Short(d._LevelResearch.Count, initial._LevelResearch.Count, "_LevelResearch");
        Short(d._GunHave.Count, initial._GunHave.Count, "_GunHave");
        Short(d._GunLevel.Count, initial._GunLevel.Count, "_GunLevel");
        // A maximum of 0 or less would leave nothing to heal to (health itself may be anything finite).
        MaxHealth(ref d._MaxHPPlayer, initial._MaxHPPlayer, "_MaxHPPlayer");
        MaxHealth(ref d._MaxHPHQ, initial._MaxHPHQ, "_MaxHPHQ");
        MaxHealth(ref d._MaxHPFence, initial._MaxHPFence, "_MaxHPFence");

        // The eight counters are narrowed to 32 bits as they always were (a value that does not
        // fit counts as corrected), then kept in range.
        d._Map = Narrow(d._Map, "_Map"); d._Wave = Narrow(d._Wave, "_Wave"); d._MaxWave = Narrow(d._MaxWave, "_MaxWave");
        d._StatWave = Narrow(d._StatWave, "_StatWave"); d._AttackerMap = Narrow(d._AttackerMap, "_AttackerMap");
        d._AttackerHard = Narrow(d._AttackerHard, "_AttackerHard"); d._AttackerHell = Narrow(d._AttackerHell, "_AttackerHell");
        d._Tutorial = Narrow(d._Tutorial, "_Tutorial");
        // Arguments are evaluated left to right, so the old number is captured for the message
        // before the assignment in the third argument replaces it. The cast to int loses nothing,
        // as the value was narrowed above.
        if (!assets.HasData(TablePaths.DefenseMap((int)d._Map))) Fix("_Map", d._Map, d._Map = initial._Map);
        d._Wave = Clamp(d._Wave, 0, int.MaxValue, "_Wave");
        d._MaxWave = Clamp(d._MaxWave, 0, int.MaxValue, "_MaxWave");
        d._StatWave = Clamp(d._StatWave, 0, int.MaxValue, "_StatWave");
        // Counts attacker maps from 0 up to the first gap, at most 1000. The count itself is an
        // allowed value: with maps 0 to 4 the limit is 5, one past the last map.
        int attackerMaps = 0;
        while (attackerMaps < 1000 && assets.HasData(TablePaths.AttackerMap(attackerMaps))) attackerMaps++;
        d._AttackerMap = Clamp(d._AttackerMap, 0, attackerMaps, "_AttackerMap");
        d._AttackerHard = Clamp(d._AttackerHard, 0, attackerMaps, "_AttackerHard");
        d._AttackerHell = Clamp(d._AttackerHell, 0, attackerMaps, "_AttackerHell");
        d._Tutorial = Clamp(d._Tutorial, 0, int.MaxValue, "_Tutorial");

        var buildings = TryTable(() => GameTables.Buildings(assets));
        Cut(d._BuildTurret, initial._BuildTurret.Count, "_BuildTurret");
        for (int i = 0; i < d._BuildTurret.Count; i++)
        {
            // When the building table cannot be loaded, or has no row for this index, the level
            // has no upper limit, so a valid level is not lowered for lack of data.
            int max = buildings != null && i < buildings._UpgradeCost.Length ? buildings._UpgradeCost[i].MaxLevel : int.MaxValue;
            d._BuildTurret[i] = (int)Clamp(d._BuildTurret[i], -1, max, $"_BuildTurret[{i}]");
        }
        Cut(d._TypeTurret, initial._TypeTurret.Count, "_TypeTurret");
        for (int i = 0; i < d._TypeTurret.Count && i < initial._TypeTurret.Count; i++)
        {
            string t = d._TypeTurret[i], init = initial._TypeTurret[i];
            // The two "or" words belong to the "is" pattern, so the test on init guards all three
            // numbered names: "Select1" passes only where the new game has "Select".
            bool ok = t == "" || t == init || (init == "Select" && t is "Select0" or "Select1" or "Select2");
            if (!ok) { fixes.Add($"'_TypeTurret[{i}]' '{Clip(t)}' → '{init}'"); d._TypeTurret[i] = init; }
        }

        // The queue: entries that are not [soldier, time] are dropped, times must be real times.
        SaveFileFormat.TryParseQueue(d._StringQueue, Math.Max(GameTables.SoldierCount, initial._Soldier.Count), out var queue, out int dropped);
        if (dropped > 0) fixes.Add($"'_StringQueue' {dropped} entries that are not [soldier, time] dropped");
        // Tested before the cut, so a bad time fails the save even in an entry that the cut would
        // have removed.
        if (queue.Any(e => e[1] > GameData.MaxEpoch)) { problem = "'_StringQueue' holds a finish time out of range"; return false; }
        int before = queue.Count;
        Cut(queue, GameData.MaxQueueEntries, "_StringQueue");
        // The text is rewritten only if entries were dropped or cut; otherwise the saved string
        // stays exactly as it was.
        if (dropped > 0 || queue.Count != before) d._StringQueue = SaveFileFormat.WriteQueue(queue);

        // Soldier levels share one limit, the highest MaxLevel of any building row, or none when
        // the table did not load.
        int soldierLevels = buildings?._UpgradeCost.Max(r => r.MaxLevel) ?? int.MaxValue;
        Cut(d._Soldier, initial._Soldier.Count, "_Soldier");
        ClampAll(d._Soldier, 0, GameData.MaxSoldiersWaiting, "_Soldier");
        Cut(d._LevelSoldier, initial._LevelSoldier.Count, "_LevelSoldier");
        ClampAll(d._LevelSoldier, -1, soldierLevels, "_LevelSoldier");
        Cut(d._LevelResearch, initial._LevelResearch.Count, "_LevelResearch");
        ClampAll(d._LevelResearch, -1, GameTables.ResearchSteps - 1, "_LevelResearch");
        if (d._TimeResearch.Count != 0)
        {
            var tr = d._TimeResearch;
            // The initial count takes part because a short level list is still to be padded, so an
            // id beyond its present end can be valid. A wrong shape only clears the research,
            // whereas a right shape with a bad time rejects the save.
            bool shape = tr.Count == 2 && tr[0] >= 0 && tr[0] < Math.Max(d._LevelResearch.Count, initial._LevelResearch.Count);
            if (shape && (tr[1] < 0 || tr[1] > GameData.MaxEpoch)) { problem = "'_TimeResearch' holds a finish time out of range"; return false; }
            if (!shape) { fixes.Add("'_TimeResearch' is not [id, time]; no research runs"); tr.Clear(); }
        }

        d._NukeAds = (int)Clamp(d._NukeAds, 0, GameData.MaxBoosterCharges, "_NukeAds");
        d._MagnetAds = (int)Clamp(d._MagnetAds, 0, GameData.MaxBoosterCharges, "_MagnetAds");
        // The gun lists are cut to the slot limit rather than to the initial record's length, so
        // they may stay longer than a new game's.
        Cut(d._GunHave, GameData.MaxGunSlots, "_GunHave");
        ClampAll(d._GunHave, 0, int.MaxValue, "_GunHave");
        Cut(d._GunLevel, GameData.MaxGunSlots, "_GunLevel");
        ClampAll(d._GunLevel, 0, GameTables.GunLevels - 1, "_GunLevel");
        // An unknown gun falls back to the new game's gun; clamping would pick whichever gun is
        // last.
        if (d._GunID < 0 || d._GunID >= GameTables.GunCount) Fix("_GunID", d._GunID, d._GunID = initial._GunID);
        return true;
    }

    // A missing (or null) key takes the initial record's value, as a copy.
    private void TakeMissing(GameData.SaveData d, HashSet<string> present)
    {
        // Field names serve as the save's keys, so a public field added to SaveData is covered
        // without a change here. A new mutable type needs its own copying case below, or the save
        // would share the object with the initial record.
        foreach (var f in typeof(GameData.SaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (present.Contains(f.Name)) continue;
            var v = f.GetValue(initial);
            f.SetValue(d, v switch
            {
                List<int> l => new List<int>(l),
                List<long> l => new List<long>(l),
                List<string> l => new List<string>(l),
                _ => v,
            });
            fixes.Add($"'{f.Name}' missing; the new game's value is used");
        }
    }

    private void MaxHealth(ref float max, float initMax, string key)
    {
        // Written as a negated comparison so that NaN is caught too; "max <= 0" would let it
        // through.
        if (!(max > 0)) Fix(key, max, max = initMax > 0 ? initMax : 1);
    }

    private long Narrow(long v, string key)
    {
        // Keeps the low 32 bits: 4294967301 becomes 5, and 3000000000 becomes -1294967296, which a
        // later clamp from 0 raises to 0 as a second fix.
        int n = unchecked((int)v);
        if (n != v) Fix(key, v, n);
        return n;
    }

    private long Clamp(long v, long min, long max, string key)
    {
        // Math.Clamp throws if min exceeds max, so callers must pass an ordered range.
        long c = Math.Clamp(v, min, max);
        if (c != v) Fix(key, v, c);
        return c;
    }

    private void ClampAll(List<int> list, int min, int max, string key)
    {
        for (int i = 0; i < list.Count; i++) list[i] = (int)Clamp(list[i], min, max, $"{key}[{i}]");
    }

    // A short list is padded from the new game's record when it goes live.
    private void Short(int count, int full, string key)
    {
        // Reports only; the list stays short, which is why loops over it run to its own Count.
        if (count < full) fixes.Add($"'{key}' padded from {count} to {full} entries");
    }

    private void Cut<T>(List<T> list, int max, string key)
    {
        if (list.Count <= max) return;
        // Recorded before the removal, while Count still gives the old length.
        fixes.Add($"'{key}' cut from {list.Count} to {max} entries");
        list.RemoveRange(max, list.Count - max);
    }

    /// <summary>
    /// The invariant culture keeps numbers in the messages the same on every system, such as 0.5
    /// and not 0,5.
    /// </summary>
    private void Fix(string key, object was, object now) =>
        fixes.Add(string.Create(C, $"'{key}' {was} → {now}"));

    private static string Clip(string s) => s.Length > 24 ? s[..24] + "…" : s;

    private static T? TryTable<T>(Func<T> load) where T : class
    {
        // Only an AssetException becomes null; other exceptions still reach the caller.
        try { return load(); }
        catch (AssetException) { return null; }
    }
}
