using System.Text.Json;

namespace Holdout.Platform;

/// <summary>
/// The player's keys and pad buttons per action: the defaults of <see cref="InputMap.Actions"/>
/// with the player's changes, kept in the preferences under "Bindings" (only changed actions are
/// stored). Each action has <see cref="Slots"/> key slots and as many pad slots. A binding that
/// another action already uses in the same context is refused and the other action is named;
/// the pad's A and B may serve both a game action and a panel action, since the pad drives only
/// one of them at a time (<see cref="InputMap.PadFeeds"/>).
/// </summary>
public sealed class InputBindings
{
    public const string PrefsKey = "Bindings";
    public const int Slots = 2;
    private const int MaxNameLength = 24;

    private readonly PreferenceStore? prefs;
    private readonly Dictionary<string, string[]> keys = new(), pad = new();

    /// <summary>Changes to the bindings (the window rebuilds its key table).</summary>
    public int Version { get; private set; }

    public InputBindings(PreferenceStore? prefs)
    {
        this.prefs = prefs;
        ResetAll(save: false);
        Load();
    }

    public IReadOnlyList<string> KeysOf(string action) => keys.GetValueOrDefault(action) ?? Array.Empty<string>();
    public IReadOnlyList<string> PadOf(string action) => pad.GetValueOrDefault(action) ?? Array.Empty<string>();

    /// <summary>Every key name any action uses (the backend polls these).</summary>
    public IEnumerable<string> AllKeys => keys.Values.SelectMany(k => k).Distinct();

    /// <summary>Binds slot <paramref name="slot"/> of an action's keys (or pad buttons) to
    /// <paramref name="name"/>. Returns null when done, else why not (the action that holds it).</summary>
    public string? Bind(string action, bool padButton, int slot, string name)
    {
        var def = InputMap.Find(action);
        if (def == null) return $"Unknown action '{action}'.";
        if (slot < 0 || slot >= Slots) return $"Slot {slot} is out of range.";
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength) return "Not a key.";
        var table = padButton ? pad : keys;
        foreach (var other in InputMap.Actions)
        {
            if (other.Name == action || !table[other.Name].Contains(name)) continue;
            if (padButton && !SameContext(def, other)) continue;
            return $"{name} is already used by {other.Label}.";
        }
        var list = table[action].ToList();
        while (list.Count <= slot) list.Add("");
        list[slot] = name;
        table[action] = list.Where(s => s.Length > 0).Distinct().ToArray();
        Changed();
        return null;
    }

    /// <summary>Empties a slot.</summary>
    public void Clear(string action, bool padButton, int slot)
    {
        var table = padButton ? pad : keys;
        if (!table.TryGetValue(action, out var list) || slot < 0 || slot >= list.Length) return;
        table[action] = list.Where((_, i) => i != slot).ToArray();
        Changed();
    }

    /// <summary>Every action back to its defaults.</summary>
    public void ResetAll() => ResetAll(save: true);

    private void ResetAll(bool save)
    {
        foreach (var a in InputMap.Actions)
        {
            keys[a.Name] = a.Keys.ToArray();
            pad[a.Name] = a.PadButtons.ToArray();
        }
        if (save) Changed();
    }

    // Pause drives the game and the panels alike; other actions live in one of the two.
    private static bool SameContext(InputMap.ActionDef a, InputMap.ActionDef b) =>
        a.Name == InputMap.Pause || b.Name == InputMap.Pause || a.Ui == b.Ui;

    private void Changed()
    {
        Version++;
        if (prefs == null) return;
        var changed = new Dictionary<string, Dictionary<string, string[]>>();
        foreach (var a in InputMap.Actions)
        {
            if (keys[a.Name].SequenceEqual(a.Keys) && pad[a.Name].SequenceEqual(a.PadButtons)) continue;
            changed[a.Name] = new() { ["keys"] = keys[a.Name], ["pad"] = pad[a.Name] };
        }
        if (changed.Count == 0) prefs.DeleteKey(PrefsKey);
        else prefs.SetString(PrefsKey, JsonSerializer.Serialize(changed));
    }

    private void Load()
    {
        var text = prefs?.GetString(PrefsKey, "") ?? "";
        if (text.Length == 0) return;
        Dictionary<string, Dictionary<string, string[]>>? stored;
        try { stored = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string[]>>>(text); }
        catch (JsonException) { return; } // unreadable: the defaults stand
        if (stored == null) return;
        foreach (var (action, slots) in stored)
        {
            if (InputMap.Find(action) == null || slots == null) continue;
            if (slots.TryGetValue("keys", out var k) && k != null) keys[action] = Clean(k);
            if (slots.TryGetValue("pad", out var p) && p != null) pad[action] = Clean(p);
        }
    }

    private static string[] Clean(string[] names) =>
        names.Where(n => !string.IsNullOrWhiteSpace(n) && n.Length <= MaxNameLength).Distinct().Take(Slots).ToArray();
}
