using System.Globalization;
using System.Text;

namespace Holdout.Platform;

/// <summary>
/// What the player must hear about their files: one-off notices (a damaged preferences or settings
/// file), writes that are failing now (shown until a later write succeeds) and a run-wide block on
/// saving (a broken shipped table: nothing of such a run may overwrite the player's save).
/// </summary>
public sealed class StorageStatus
{
    private readonly Dictionary<string, string> failing = new(StringComparer.Ordinal);
    private readonly List<string> notices = new();

    /// <summary>Writes that failed in this run (a headless run then exits non-zero).</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Why no save is written in this run, or null.</summary>
    public string? SavesBlocked { get; private set; }

    /// <summary>The folder writes go to (named in the warning).</summary>
    public string Folder { get; set; } = "";

    public void WriteFailed(string path, string reason)
    {
        FailedWrites++;
        failing[path] = reason;
    }

    public void WriteSucceeded(string path) => failing.Remove(path);

    /// <summary>The text of the persistent warning while some write is failing, else null.</summary>
    public string? WriteProblem
    {
        get
        {
            if (failing.Count == 0) return null;
            var (path, reason) = failing.First();
            var folder = Path.GetDirectoryName(path) is { Length: > 0 } d ? d : Folder;
            return $"Progress cannot be saved: {reason}\nFolder: {folder}";
        }
    }

    public void BlockSaves(string reason) => SavesBlocked ??= reason;

    /// <summary>Adds a notice for the player (kept until <see cref="TakeNotices"/>).</summary>
    public void Notice(string text)
    {
        if (!notices.Contains(text)) notices.Add(text);
    }

    /// <summary>The pending notices; each is handed out once.</summary>
    public List<string> TakeNotices()
    {
        var list = new List<string>(notices);
        notices.Clear();
        return list;
    }

    public IReadOnlyList<string> PendingNotices => notices;
}

/// <summary>Crash-safe whole-file writes and bounded reads of the player's files.</summary>
public static class SafeFile
{
    /// <summary>Test hook: runs between the temporary write and the rename.</summary>
    internal static Action<string>? BeforeRename;

    /// <summary>Writes the text (see <see cref="TryWriteAllText"/>); a failure is logged.</summary>
    public static bool WriteAllText(string path, string text, Log log, bool keepBackup)
    {
        if (TryWriteAllText(path, text, keepBackup, out var problem)) return true;
        log.Error($"Writing '{path}' failed: {problem}");
        return false;
    }

    /// <summary>
    /// Writes the text to "file.tmp" in the same folder and flushes it to disk; when asked, copies the
    /// previous file to "file.bak.tmp" and renames that over "file.bak" (so the backup is always a
    /// whole earlier file); then renames the temporary file over the target. Temporary files are
    /// created new (an existing entry, a symbolic link included, is removed first, never followed).
    /// False, with the reason, when any step fails; the old file is then untouched.
    /// </summary>
    public static bool TryWriteAllText(string path, string text, bool keepBackup, out string problem)
    {
        string tmp = path + ".tmp", bakTmp = path + ".bak.tmp";
        problem = "";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(path) && !IsLink(path)) throw new IOException($"'{Path.GetFileName(path)}' is a folder");
            WriteNew(tmp, new UTF8Encoding(false).GetBytes(text));
            BeforeRename?.Invoke(path);
            if (keepBackup && IsRegularFile(path))
            {
                WriteNew(bakTmp, File.ReadAllBytes(path));
                if (Directory.Exists(path + ".bak") && !IsLink(path + ".bak")) throw new IOException($"'{Path.GetFileName(path)}.bak' is a folder");
                File.Move(bakTmp, path + ".bak", true);
            }
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e)
        {
            problem = e.Message;
            foreach (var t in new[] { tmp, bakTmp })
                try { if (File.Exists(t) || IsLink(t)) File.Delete(t); } catch { /* best effort */ }
            return false;
        }
    }

    // Creates the file new: whatever stands at the name (a stale file, a link) is removed, and
    // O_EXCL keeps a link planted in between from being followed.
    private static void WriteNew(string file, byte[] bytes)
    {
        if (IsLink(file) || File.Exists(file)) File.Delete(file);
        else if (Directory.Exists(file)) throw new IOException($"'{Path.GetFileName(file)}' is a folder");
        using var fs = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes, 0, bytes.Length);
        fs.Flush(true);
    }

    /// <summary>True when something (a file, folder, link or device) stands at the path.</summary>
    public static bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch { return false; }
    }

    // A file with content, after following links. Pipes and devices report no size, so they are
    // never opened (opening a pipe would wait for a writer).
    private static bool IsRegularFile(string path)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(true) ?? info;
            return info is FileInfo f && f.Exists && (f.Attributes & FileAttributes.Directory) == 0 && f.Length > 0;
        }
        catch { return false; }
    }

    /// <summary>
    /// Reads a player's file as strict UTF-8: only a file with content (no folder, pipe or device) of
    /// at most <paramref name="maxBytes"/>. False with the reason otherwise.
    /// </summary>
    public static bool TryReadAllText(string path, long maxBytes, out string text, out string problem)
    {
        text = "";
        problem = "";
        try
        {
            if (Directory.Exists(path)) { problem = "it is a folder"; return false; }
            if (!IsRegularFile(path)) { problem = File.Exists(path) ? "it is empty or not a regular file" : "it is missing"; return false; }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(fs.Length + 1, 4096))];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > maxBytes) { problem = $"it is larger than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes"; return false; }
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            return true;
        }
        catch (Exception e)
        {
            problem = e is DecoderFallbackException ? "it is not UTF-8 text" : e.Message;
            return false;
        }
    }

    /// <summary>The name, or the name with "-1", "-2", … when something stands there already.</summary>
    public static string FreeName(string name)
    {
        var target = name;
        for (int i = 1; EntryExists(target); i++) target = name + "-" + i.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>Moves the entry at the path aside as "path.corrupt-&lt;UTC time&gt;" (a free name).
    /// Returns the new name, or null (with the reason) when it cannot be moved.</summary>
    public static string? KeepAside(string path, DateTimeOffset utcNow, out string problem)
    {
        problem = "";
        var target = FreeName(path + ".corrupt-" + utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        try
        {
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Why a data folder cannot be used (a file or device stands there or above it, or it cannot be
    /// created), or null when it exists as a folder now.
    /// </summary>
    public static string? CheckFolder(string folder)
    {
        try
        {
            for (var d = new DirectoryInfo(Path.GetFullPath(folder)); d != null; d = d.Parent)
            {
                if (d.Exists) break;
                if (EntryExists(d.FullName)) return $"'{d.FullName}' is not a folder";
            }
            Directory.CreateDirectory(folder);
            return Directory.Exists(folder) ? null : "it cannot be created";
        }
        catch (Exception e) { return e.Message; }
    }
}
