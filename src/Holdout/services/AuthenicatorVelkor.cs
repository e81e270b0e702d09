using Holdout.Platform;
using Holdout.State;

namespace Holdout.Services;

/// <summary>
/// The cloud copy of the save. At creation it signs in to the cloud store (off the main thread) and
/// lists the keys held for the player; <see cref="SaveSomeData"/> uploads a text under "JsonVelkor"
/// and <see cref="LoadSomeData"/> only logs what is stored. <see cref="Restore"/> fetches the copy
/// and puts it through the same checks as a local save file before anything is replaced. Results
/// come back to the main thread through <see cref="Engine.Posts"/>. No store (setting "CloudFolder"
/// empty) keeps it off.
/// </summary>
public sealed class AuthenicatorVelkor : Behaviour
{
    public const string CloudKey = "JsonVelkor";
    public List<string> keys = new();
    public ICloudStore? Store;
    public bool SignedIn { get; private set; }
    public bool Busy { get; private set; }
    /// <summary>The last outcome, for the cloud panel.</summary>
    public string Status { get; private set; } = "";
    /// <summary>A checked cloud copy waiting for the player's yes (with both summaries).</summary>
    public GameData.SaveData? PendingRestore { get; private set; }
    public string PendingSummary { get; private set; } = "";
    public string LocalSummary { get; private set; } = "";
    public event Action? Changed;

    public const string MsgOff = "Cloud saves are off (no cloud folder is set).";

    public static AuthenicatorVelkor? Of(World w) => w.FindObjectOfType<AuthenicatorVelkor>();

    public override void Start()
    {
        Store ??= CloudSetup.Of(Engine).Store;
        if (Store == null) { Report(MsgOff); return; }
        Report("Signing in…");
        SignInAnonymously();
    }

    private void Report(string status) { Status = status; Changed?.Invoke(); }

    private void Run<T>(Func<ICloudStore, Task<T>> work, Action<T> done, string failedAs)
    {
        var store = Store;
        if (store == null) { Report(MsgOff); return; }
        Busy = true;
        var posts = Engine.Posts;
        posts.RunTask(() => work(store),
            r => { if (!Owner) return; Busy = false; done(r); },
            e =>
            {
                if (!Owner) return;
                Busy = false;
                string why = e is CloudException c ? c.Message : e.GetType().Name;
                World.Log.Warn($"{failedAs}: {why}");
                Report($"{failedAs}: {why}.");
            });
    }

    public void SignInAnonymously() => Run(async s =>
    {
        await s.SignInAnonymouslyAsync().ConfigureAwait(false);
        return await s.ListKeysAsync().ConfigureAwait(false);
    }, list =>
    {
        SignedIn = true;
        keys = list;
        // The player id stays out of the log.
        World.Log.Info("Signed in to the cloud store.");
        Report(keys.Contains(CloudKey) ? "Signed in. A cloud copy is stored." : "Signed in. No cloud copy yet.");
    }, "Sign-in failed");

    /// <summary>Uploads the text under "JsonVelkor" (overwrites the stored copy).</summary>
    public void SaveSomeData(string jsonData)
    {
        if (!SignedIn) { Report(Store == null ? MsgOff : "Not signed in to the cloud."); return; }
        Report("Uploading…");
        Run(async s => { await s.ForceSaveAsync(new Dictionary<string, string> { [CloudKey] = jsonData }).ConfigureAwait(false); return true; },
            _ => { if (!keys.Contains(CloudKey)) keys.Add(CloudKey); Report("Save uploaded."); }, "Upload failed");
    }

    /// <summary>Fetches the stored copy and writes it to the log only.</summary>
    public void LoadSomeData() => Run(s => s.LoadAsync(new[] { CloudKey }), values =>
    {
        if (!values.TryGetValue(CloudKey, out var v)) { World.Log.Warn("Cloud load failed: no copy is stored."); return; }
        World.Log.Info("Done: " + v);
    }, "Cloud load failed");

    /// <summary>Uploads the current save file's text (the save is written first).</summary>
    public void UploadSave(GameData gd)
    {
        if (!gd.SaveFile()) { Report("The save could not be written, so nothing was uploaded."); return; }
        if (!SafeFile.TryReadAllText(gd.filePath, GameData.MaxSaveBytes, out var text, out var problem)) { Report("The save file cannot be read: " + problem + "."); return; }
        SaveSomeData(text);
    }

    /// <summary>Fetches the cloud copy and checks it as a local file would be checked; a good copy
    /// waits in <see cref="PendingRestore"/> for <see cref="ConfirmRestore"/>. A damaged copy is kept
    /// beside the save as "cloud-savedata.json.corrupt-&lt;time&gt;" and nothing changes.</summary>
    public void Restore(GameData gd)
    {
        if (!SignedIn) { Report(Store == null ? MsgOff : "Not signed in to the cloud."); return; }
        PendingRestore = null;
        Report("Fetching the cloud copy…");
        Run(s => s.LoadAsync(new[] { CloudKey }), values =>
        {
            if (!values.TryGetValue(CloudKey, out var text)) { Report("No cloud copy is stored."); return; }
            if (!gd.TryCheckText(text, out var data, out var fixes, out var problem))
            {
                var aside = Path.Combine(Path.GetDirectoryName(gd.filePath) ?? Engine.DataFolder, "cloud-savedata.json");
                SafeFile.TryWriteAllText(aside, text, keepBackup: false, out _);
                var kept = SafeFile.KeepAside(aside, Engine.Clock.UtcNow, out _);
                World.Log.Warn($"The cloud copy cannot be used: {problem}.");
                Report("The cloud copy is damaged and was not used" + (kept != null ? $" (kept as {Path.GetFileName(kept)})." : "."));
                return;
            }
            PendingRestore = data;
            PendingSummary = GameData.Summary(data) + (fixes.Count > 0 ? " (some values corrected)" : "");
            LocalSummary = gd.Summary();
            Report("Replace this save with the cloud copy?");
        }, "Cloud restore failed");
    }

    /// <summary>The player said yes: the old save is kept aside and the cloud copy written in its place.</summary>
    public bool ConfirmRestore(GameData gd)
    {
        var data = PendingRestore;
        PendingRestore = null;
        if (data == null) return false;
        if (!gd.RestoreRecord(data, out var problem)) { Report("Restore failed: " + problem + "."); return false; }
        Report("Save restored from the cloud.");
        return true;
    }

    public void CancelRestore() { PendingRestore = null; Report("Restore cancelled."); }
}
