using System.Security.Cryptography;
using Holdout.Platform;

namespace Holdout.Services;

/// <summary>A remote key-value save store with an anonymous sign-in (the cloud of the save).</summary>
public interface ICloudStore
{
    /// <summary>Signs in; the player's id.</summary>
    Task<string> SignInAnonymouslyAsync();
    Task<List<string>> ListKeysAsync();
    /// <summary>Stores the pairs, overwriting what is there.</summary>
    Task ForceSaveAsync(IReadOnlyDictionary<string, string> pairs);
    /// <summary>The stored values of the asked keys that exist.</summary>
    Task<Dictionary<string, string>> LoadAsync(IReadOnlyCollection<string> keys);
}

/// <summary>A cloud problem the player can be told about (the message names no path).</summary>
public sealed class CloudException(string message) : Exception(message);

/// <summary>
/// The desktop's cloud: a folder (setting "CloudFolder", a synced folder typically). Sign-in works
/// when the folder is writable; the player id is random and kept in the folder, so two computers on
/// one synced folder are one player. Each known key is one file "&lt;key&gt;.cloud" written atomically.
/// </summary>
public sealed class FolderCloudStore : ICloudStore
{
    public const string Setting = "CloudFolder";
    public const string PlayerFile = "player-id";
    public const long MaxValueBytes = GameDataLimits.MaxSaveBytes;
    /// <summary>The keys this game stores; any other key is refused.</summary>
    public static readonly string[] KnownKeys = { AuthenicatorVelkor.CloudKey };

    private readonly string folder;
    private string? playerId;

    public FolderCloudStore(string folder) { this.folder = folder; }

    /// <summary>The store of the settings, or null when "CloudFolder" is empty (cloud off).</summary>
    public static FolderCloudStore? FromSettings(Settings s)
    {
        var f = s.Get(Setting).Trim();
        return f.Length == 0 ? null : new FolderCloudStore(Path.GetFullPath(f));
    }

    private void EnsureSignedIn() { if (playerId == null) throw new CloudException("not signed in"); }

    private static string FileOf(string folder, string key)
    {
        if (!KnownKeys.Contains(key)) throw new CloudException($"'{key}' is not a cloud key of this game");
        return Path.Combine(folder, key + ".cloud");
    }

    public Task<string> SignInAnonymouslyAsync()
    {
        if (SafeFile.CheckFolder(folder) is { } why) throw new CloudException("the cloud folder cannot be used: " + why);
        var idFile = Path.Combine(folder, PlayerFile);
        if (SafeFile.TryReadAllText(idFile, 200, out var text, out _) && IsId(text.Trim())) playerId = text.Trim();
        else
        {
            var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            if (!SafeFile.TryWriteAllText(idFile, id, keepBackup: false, out var problem)) throw new CloudException("the cloud folder is not writable: " + problem);
            playerId = id;
        }
        return Task.FromResult(playerId);
    }

    private static bool IsId(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigitLower);

    public Task<List<string>> ListKeysAsync()
    {
        EnsureSignedIn();
        return Task.FromResult(KnownKeys.Where(k => File.Exists(FileOf(folder, k))).ToList());
    }

    public Task ForceSaveAsync(IReadOnlyDictionary<string, string> pairs)
    {
        EnsureSignedIn();
        foreach (var (key, value) in pairs)
            if (!SafeFile.TryWriteAllText(FileOf(folder, key), value, keepBackup: true, out var problem))
                throw new CloudException("the cloud copy could not be written: " + problem);
        return Task.CompletedTask;
    }

    public Task<Dictionary<string, string>> LoadAsync(IReadOnlyCollection<string> keys)
    {
        EnsureSignedIn();
        var result = new Dictionary<string, string>();
        foreach (var key in keys)
        {
            var file = FileOf(folder, key);
            if (!SafeFile.EntryExists(file)) continue;
            if (!SafeFile.TryReadAllText(file, MaxValueBytes, out var text, out var problem))
                throw new CloudException("the cloud copy cannot be read: " + problem);
            result[key] = text;
        }
        return Task.FromResult(result);
    }
}

/// <summary>The engine's cloud store (null: cloud off); tests put their own here.</summary>
public sealed class CloudSetup(ICloudStore? store)
{
    public ICloudStore? Store { get; } = store;
    public static CloudSetup Of(Engine engine) => engine.Service(e => new CloudSetup(FolderCloudStore.FromSettings(e.Settings)));
}

/// <summary>Sizes shared with the save file.</summary>
public static class GameDataLimits
{
    public const long MaxSaveBytes = Holdout.State.GameData.MaxSaveBytes;
}
