/*
 * Checks that preferences, file writes, the choice of data folder and asset loading behave on a
 * real disk, including damaged files and failed writes. The tests with files work in a TempFolder,
 * which converts to a path string; xUnit builds a new class instance for each test case, so no
 * files carry over between them. What reached the disk is proved by opening a second store on the
 * same path or by reading the file itself. SafeFile.BeforeRename is static state that outlives a
 * test, so whoever sets it must clear it.
 */
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public sealed class StorageTests : IDisposable
{
    private readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    [Fact]
    public void PreferencesRoundTripWithinASessionAndAcrossRestarts()
    {
        string dir = temp;
        var log = new Log { Sink = null };
        var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"), log);
        prefs.SetInt("Gold", 120);
        prefs.SetFloat("Volume", 0.25f);
        prefs.SetString("Name", "Ada");
        // The first pass reads the live store, the second a new one opened on the same file. No
        // save or close call comes in between, so each Set must have reached the disk by the time
        // it returned.
        foreach (var p in new[] { prefs, new PreferenceStore(Path.Combine(dir, "prefs.json"), log) })
        {
            Assert.Equal(120, p.GetInt("Gold"));
            Assert.Equal(0.25f, p.GetFloat("Volume"), 5);
            Assert.Equal("Ada", p.GetString("Name"));
            Assert.True(p.HasKey("Gold"));
            Assert.False(p.HasKey("Gems"));
            Assert.Equal(5, p.GetInt("Gems", 5));
            Assert.Equal(120f, p.GetFloat("Gold"), 3); // an int reads as a float
            Assert.Equal("x", p.GetString("Gold", "x")); // a wrong type reads as the default
        }
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void DamagedPrefsFileIsKeptAsideAndStoreStartsEmpty()
    {
        string dir = temp;
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "{\"Gold\": 12, broken");
        var prefs = new PreferenceStore(path, new Log { Sink = null });
        Assert.False(prefs.HasKey("Gold"));
        // The unreadable text is moved to a copy whose path is CorruptCopy, so a player's data can
        // still be recovered by hand. The later SetInt shows that the normal path takes writes
        // again.
        Assert.NotNull(prefs.CorruptCopy);
        Assert.Equal("{\"Gold\": 12, broken", File.ReadAllText(prefs.CorruptCopy!));
        prefs.SetInt("Gold", 1);
        Assert.Equal(1, new PreferenceStore(path, new Log { Sink = null }).GetInt("Gold"));
    }

    [Fact]
    public void CrashBeforeRenameLeavesTheOldFileIntact()
    {
        string dir = temp;
        var path = Path.Combine(dir, "prefs.json");
        var log = new Log { Sink = null };
        new PreferenceStore(path, log).SetInt("Gold", 7);
        var before = File.ReadAllText(path);

        // The hook gets the final path, not the .tmp one. It throws for this file alone, because
        // the hook is static and tests in other classes may be writing their own files at the same
        // time.
        SafeFile.BeforeRename = p => { if (p == path) throw new IOException("power cut"); };
        try
        {
            var prefs = new PreferenceStore(path, log);
            prefs.SetInt("Gold", 999);
            // A failed write is reported as false, not thrown. SetInt just above must also return
            // normally, or the test would stop there.
            Assert.False(SafeFile.WriteAllText(path, "junk", log, keepBackup: true));
        }
        finally { SafeFile.BeforeRename = null; }

        // Three things must hold after the failure: the old text is unchanged, no .tmp file is
        // left behind, and a new store reads 7 and not 999.
        Assert.Equal(before, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(7, new PreferenceStore(path, log).GetInt("Gold"));
    }

    [Fact]
    public void SafeWriteKeepsABackupWhenAsked()
    {
        var path = Path.Combine(temp, "save.json");
        var log = new Log { Sink = null };
        Assert.True(SafeFile.WriteAllText(path, "one", log, keepBackup: true));
        // The first write has nothing to back up. This one replaces "one", which therefore ends up
        // in the .bak file.
        Assert.True(SafeFile.WriteAllText(path, "two", log, keepBackup: true));
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
    }

    /// <summary>
    /// Order of choice: the explicit folder, then HOLDOUT_DATA_DIR, both used as given; then
    /// XDG_DATA_HOME with /Holdout added; then .local/share/Holdout under the home folder. A
    /// relative XDG path is passed over, and an empty variable counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/tmp/explicit", "/env", "/xdg", "/tmp/explicit")]
    [InlineData(null, "/env/holdout", "/xdg", "/env/holdout")]
    [InlineData(null, null, "/xdg", "/xdg/Holdout")]
    [InlineData(null, null, "relative/xdg", "/home/ada/.local/share/Holdout")]
    [InlineData(null, "", null, "/home/ada/.local/share/Holdout")]
    public void DataFolderResolution(string? explicitDir, string? dataDir, string? xdg, string expected)
    {
        // The lookup is passed in as a function, so the test never changes the real environment of
        // the process.
        string? Env(string name) => name switch { "HOLDOUT_DATA_DIR" => dataDir, "XDG_DATA_HOME" => xdg, _ => null };
        Assert.Equal(expected, DataPaths.Resolve(explicitDir, Env, "/home/ada"));
    }
}

public sealed class AssetTests : IDisposable
{
    private readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Plain public fields, so the loader has to fill fields and not only properties.
    /// </summary>
    public sealed class DataSoldier { public string Name = ""; public int Hp; public float Speed; }

    /// <summary>
    /// Tests write their files after the registry is built, so it must look for them at load time
    /// and not list the folder once in its constructor.
    /// </summary>
    private AssetRegistry Registry(out string root)
    {
        root = temp;
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        return new AssetRegistry(root, new Log { Sink = null });
    }

    [Fact]
    public void LoadsDataAndNamesPathAndFieldWhenMalformed()
    {
        var reg = Registry(out var root);
        File.WriteAllText(Path.Combine(root, "Data", "DataSoldier.json"), "{ \"Name\": \"Rifle\", \"Hp\": 100, \"Speed\": 3.5 }");
        // Valid JSON, but Hp is text where the field is an int. The error must name both the asset
        // path and the field, so that the bad file can be found from the message.
        File.WriteAllText(Path.Combine(root, "Data", "Broken.json"), "{ \"Name\": \"x\",\n \"Hp\": \"lots\" }");
        var d = reg.LoadData<DataSoldier>("Data/DataSoldier");
        Assert.Equal(100, d.Hp);
        // The second load returns the same object, so a change made by one caller is seen by the
        // others.
        Assert.Same(d, reg.LoadData<DataSoldier>("Data/DataSoldier"));

        var bad = Assert.Throws<AssetException>(() => reg.LoadData<DataSoldier>("Data/Broken"));
        Assert.Contains("Data/Broken", bad.Message);
        Assert.Contains("Hp", bad.Message);
        var missing = Assert.Throws<AssetException>(() => reg.LoadData<DataSoldier>("Data/Nope"));
        Assert.Contains("Data/Nope", missing.Message);
    }

    [Fact]
    public void UnknownTemplateNamesThePath()
    {
        using var host = TestGame.Bare();
        var e = Assert.Throws<AssetException>(() => host.World.Instantiate("Tower/Nope"));
        Assert.Contains("Tower/Nope", e.Message);
    }

    /// <summary>
    /// Spaces and hyphens are fine inside a name. Refused are parent steps, absolute and drive
    /// paths, empty segments, names starting with a dot, control characters, non-ASCII letters, a
    /// leading space and an empty path.
    /// </summary>
    [Theory]
    [InlineData("Data/DataSoldier", true)]
    [InlineData("Tower/Cannon Mk-2", true)]
    [InlineData("SFX/Click", true)]
    [InlineData("../secrets", false)]
    [InlineData("Data/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\Windows", false)]
    [InlineData("C:/Windows", false)]
    [InlineData("Data//x", false)]
    [InlineData("Data/.hidden", false)]
    [InlineData("Data/x\u0000y", false)]
    [InlineData("Data/ünï", false)]
    [InlineData(" Data", false)]
    [InlineData("", false)]
    public void SafePaths(string path, bool safe) => Assert.Equal(safe, AssetRegistry.IsSafePath(path));
}
