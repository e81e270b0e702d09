/*
 * Records Defense runs and plays them back on a second engine, checking that the replay ends in
 * the same state, that changed data is noticed, and that replay files are kept, pruned and refused
 * as they should be. Record loads the scene, steps it with scripted input or the autoplayer, and
 * returns the replay file with a dump of the final state. Play reads such a file, runs it to its
 * end in a scratch folder and returns the Replays object with its own dump. Equal dumps and a null
 * DivergedAt together mean an exact replay.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.Tools;

namespace Holdout.Tests.Tools;

public class ReplayTests
{
    /// <summary>A player's few seconds: walks with keys and the pad's stick, dashes, opens the pause
    /// menu and leaves it with the pointer, cycles the game speed, loses and regains focus.</summary>
    private static void Player(Engine e, int frame)
    {
        // The input depends only on the frame number and the UI of the moment, and is set again on
        // each frame. The ranges overlap on purpose: from 60 to 89 both W and D are down, so the
        // walk is diagonal.
        var input = e.Input;
        input.SetKey("W", frame is >= 10 and < 90);
        input.SetKey("D", frame is >= 60 and < 140);
        input.SetKey("Space", frame is 70 or 71);
        input.SetPadStick(frame is >= 150 and < 230 ? new Vector2(-0.7f, -0.4f) : Vector2.Zero);
        input.SetKey("Tab", frame == 240);
        input.SetKey("Escape", frame == 260);
        // Lays out the menu opened at frame 260, so that the button's Rect is up to date before
        // its centre is used.
        if (frame == 280) e.World.Ui.Layout();
        var resume = e.World.Ui.Find<Button>("PauseResume");
        // The pointer rests on the button from 280 to 299 and is pressed from 285 to 289, so press
        // and release both fall on it. At other times it wanders near the corner, with y going
        // from 5 to 11.
        input.SetPointer(resume != null && frame is >= 280 and < 300 ? resume.Rect.Center : new Vector2(5, 5 + frame % 7), frame is >= 285 and < 290);
        if (frame == 320) { input.ReleaseAll(); e.Pause(true); }
        if (frame == 330) e.Pause(false);
    }

    private static readonly string[] Flags = { "skip-tutorial", "build-plots" };

    /// <summary>Records a Defense run of <paramref name="frames"/> frames; returns the replay file and the run's dump.</summary>
    private static (string file, string dump) Record(TestGame g, int frames, Action<Engine, int>? script, params string[] extra)
    {
        _ = extra;
        g.Load("Defense");
        // The script runs before the step, so input for frame f acts in that same frame.
        for (int f = 0; f < frames; f++) { script?.Invoke(g.Engine, f); g.Step(1); }
        var dump = Holdout.Tools.StateDump.Capture(g.Engine, 0).ToJson();
        // Quitting ends the recording, so LastFile is read only after it, while the dump is taken
        // before it.
        g.Engine.Quit();
        return (Replays.Of(g.Engine).LastFile!, dump);
    }

    private static (Replays r, string dump) Play(string file, string? assetRoot = null)
    {
        // Playback gets a data folder of its own, so nothing from the recorded game's folder, such
        // as a save or mods, can help it along.
        using var scratch = new TempFolder();
        var engine = Replays.StartPlayback(ReplayFile.Read(file), scratch, assetRoot, _ => { });
        try
        {
            var r = Replays.Of(engine);
            while (!r.Done) engine.Frame(Engine.FrameStep);
            // Called after the last frame and before the engine shuts down; callers read the
            // results from r afterwards.
            r.CheckEnd();
            return (r, Holdout.Tools.StateDump.Capture(engine, 0).ToJson());
        }
        finally { engine.Shutdown(); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARecordedRun_ReplaysToTheSameDump(bool autoplay)
    {
        var flags = autoplay ? Flags.Append("autoplay").ToArray() : Flags;
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = flags });
        // With autoplay on there is no script, since the game then makes its own moves.
        var (file, dump) = Record(g, 900, autoplay ? null : Player);
        Assert.StartsWith(Path.Combine(g.Folder, Replays.Folder), file);
        var (r, replayed) = Play(file);
        Assert.Null(r.DivergedAt);
        Assert.Equal(900, r.FramesPlayed);
        // States are compared once every HashEvery frames, so a full match count shows that no
        // comparison was skipped.
        Assert.Equal(900 / Replays.HashEvery, r.Matched);
        Assert.Equal(dump, replayed);
    }

    [Fact]
    public void AReplayOfARunWhoseDataChanged_ReportsTheFirstDivergingFrame()
    {
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = Flags.Append("autoplay").ToArray() });
        var (file, _) = Record(g, 1800, null);

        // The same data but dearer buildings and faster, tougher zombies.
        using var assets = new TempFolder();
        // Works on a copy, so the shipped assets stay untouched.
        CopyDir(Holdout.Platform.AssetRegistry.DefaultRoot(), assets);
        int changed = Change(Path.Combine(assets, "Data", "DataBuilding.json"), row =>
        {
            // A row without this list returns false and is not counted as changed.
            if (row["UpgradeGC"] is not System.Text.Json.Nodes.JsonArray gc) return false;
            for (int i = 0; i < gc.Count; i++) gc[i] = gc[i]!.GetValue<long>() + 300;
            return true;
        });
        changed += Change(Path.Combine(assets, "Data", "DataZombie.json"), row =>
        {
            if (row["Speed"] is not { } speed || row["HP"] is not { } hp) return false;
            // The added 1 makes the value differ even where the speed is 0; a speed of 2 becomes
            // 5.
            row["Speed"] = speed.GetValue<double>() * 2 + 1;
            row["HP"] = hp.GetValue<double>() * 3;
            return true;
        });
        // Guards the test itself: if the field names in the data changed, nothing would be edited
        // and the replay would rightly match.
        Assert.True(changed > 2);

        var (r, _) = Play(file, assets);
        Assert.NotNull(r.DivergedAt);
        // HashEvery is the first frame at which a difference can show, and 1800 is the length of
        // the run.
        Assert.InRange(r.DivergedAt!.Value, Replays.HashEvery, 1800);
        Assert.Contains($"DIVERGED at frame {r.DivergedAt}", r.Report());
    }

    [Fact]
    public void ARunWithMods_ReplaysWithTheSameModdedData()
    {
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = Flags.Append("autoplay").ToArray() });
        var mods = Path.Combine(g.Folder, Holdout.State.Mods.Folder, "Rich", "Data");
        Directory.CreateDirectory(mods);
        // Faster, tougher zombies.
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Holdout.Platform.AssetRegistry.DefaultRoot(), "Data", "DataZombie.json")))!;
        // Each mod row names the shipped row it changes by its index in "_row" and carries only
        // the two fields that differ.
        var rows = new System.Text.Json.Nodes.JsonArray();
        var zombies = shipped["DataZombie"]!.AsArray();
        for (int i = 0; i < zombies.Count; i++)
            rows.Add(new System.Text.Json.Nodes.JsonObject
            {
                ["_row"] = i,
                ["Speed"] = zombies[i]!["Speed"]!.GetValue<double>() * 2 + 1,
                ["HP"] = zombies[i]!["HP"]!.GetValue<double>() * 3,
            });
        File.WriteAllText(Path.Combine(mods, "DataZombie.json"), new System.Text.Json.Nodes.JsonObject { ["DataZombie"] = rows }.ToJsonString());
        // The mod is applied before Record loads the scene, so the whole run is played with the
        // changed zombies.
        Assert.Equal(new[] { "Rich" }, Holdout.State.Mods.Apply(g.Engine).Applied);
        var (file, dump) = Record(g, 1800, null);
        Assert.NotEmpty(ReplayFile.Read(file).Overlays);
        // The scratch folder holds no mods, so the same dump can only come from the overlays
        // stored in the replay file.
        var (r, replayed) = Play(file);
        Assert.Null(r.DivergedAt);
        Assert.Equal(dump, replayed);
    }

    [Fact]
    public void Recording_KeepsTheLastTenReplays()
    {
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = Flags });
        var dir = Path.Combine(g.Folder, Replays.Folder);
        Directory.CreateDirectory(dir);
        for (int i = 0; i < 12; i++)
        {
            var old = Path.Combine(dir, $"Defense-2000010{i % 10}-0000{i:00}{ReplayFile.Extension}");
            File.WriteAllText(old, "x");
            // Gives the twelve files write times a minute apart, with number 0 the oldest. The day
            // in the name wraps after ten files, so sorting by name would give another order than
            // sorting by time.
            File.SetLastWriteTimeUtc(old, new DateTime(2001, 1, 1).AddMinutes(i));
        }
        var (file, _) = Record(g, 30, null);
        var left = Directory.GetFiles(dir).Select(Path.GetFileName).ToList();
        Assert.Equal(Replays.KeepFiles, left.Count);
        Assert.Contains(Path.GetFileName(file), left);
        // This is the name made for i = 0, the oldest file, which has to go first.
        Assert.DoesNotContain("Defense-20000100-000000" + ReplayFile.Extension, left);
    }

    [Fact]
    public void WatchRun_OnTheOutcomePanels_EndsTheRecordingAndAsksTheWindowToShowIt()
    {
        using var g = new TestGame(new TestGameSetup { Content = true, Flags = Flags });
        g.Load("Defense", 120);
        var card = g.World.Ui.Find("UIShowPlayerDie")!;
        // Shows the card and each of its parents, so that no hidden parent keeps the button out of
        // reach.
        for (var w = card; w != null; w = w.Parent) w.Show();
        var watch = card.Find<Button>(Replays.WatchButtonName)!;
        Assert.True(g.World.Ui.Press(watch));
        var r = Replays.Of(g.Engine);
        Assert.NotNull(r.WatchRequest);
        Assert.Equal(r.LastFile, r.WatchRequest);
        // Exactly the 120 frames run by Load are in the file, so the press closed the recording at
        // that point.
        Assert.Equal(120, ReplayFile.Read(r.WatchRequest!).Frames);
        Assert.NotNull(g.World.Ui.Find("UIVictory")!.Find<Button>(Replays.WatchButtonName));
    }

    [Theory]
    [InlineData("not gzip at all")]
    [InlineData("")]
    public void ABrokenReplayFile_IsRefusedWithAReadableMessage(string content)
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir, "x" + ReplayFile.Extension);
        File.WriteAllText(file, content);
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(file));
        // The library's own decompression error can be of the same type, so the word "replay"
        // tells the reader's message from it.
        Assert.Contains("replay", e.Message);
    }

    /// <summary>Recorded runs kept with the tests: they must replay exactly on every build. After a
    /// change that is meant to change play, record them again with HOLDOUT_RERECORD=1 dotnet test
    /// --filter StoredRuns (they are written back into tests/Holdout.Tests/Tools/Replays).</summary>
    [Theory]
    [InlineData("defense-autoplay-30s", true, 1800)]
    [InlineData("defense-player-6s", false, 360)]
    public void StoredRuns_ReplayExactly(string name, bool autoplay, int frames)
    {
        var stored = Path.Combine(TestPaths.RepoRoot, "tests", "Holdout.Tests", "Tools", "Replays", name + ReplayFile.Extension);
        // Overwrites the stored file in the source tree, then goes on to play the new one, so a
        // fresh recording is checked at once.
        if (Environment.GetEnvironmentVariable("HOLDOUT_RERECORD") == "1")
        {
            using var g = new TestGame(new TestGameSetup { Content = true, Flags = autoplay ? Flags.Append("autoplay").ToArray() : Flags });
            var (file, _) = Record(g, frames, autoplay ? null : Player);
            File.Copy(file, stored, true);
        }
        var (r, _) = Play(stored);
        // The frame count is checked too, because a replay that stops early could end without any
        // divergence.
        Assert.True(r.DivergedAt == null && r.FramesPlayed == frames,
            r.Report() + ". If play was meant to change, record again: HOLDOUT_RERECORD=1 dotnet test --filter StoredRuns");
    }

    private static int Change(string file, Func<System.Text.Json.Nodes.JsonObject, bool> change)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        // The callback edits a row and returns whether it did, so Count both applies the change
        // and counts it. ToList comes first because Rows is lazy, and editing an object while it
        // is being enumerated would throw.
        int n = Rows(node).ToList().Count(change);
        File.WriteAllText(file, node.ToJsonString());
        return n;
    }

    /// <summary>
    /// Yields the objects at any depth, a parent before its children. Plain values and nulls yield
    /// nothing, so callers must test for the fields they need.
    /// </summary>
    private static IEnumerable<System.Text.Json.Nodes.JsonObject> Rows(System.Text.Json.Nodes.JsonNode node)
    {
        if (node is System.Text.Json.Nodes.JsonObject o)
        {
            yield return o;
            foreach (var kv in o) if (kv.Value != null) foreach (var r in Rows(kv.Value)) yield return r;
        }
        else if (node is System.Text.Json.Nodes.JsonArray a)
            foreach (var item in a) if (item != null) foreach (var r in Rows(item)) yield return r;
    }

    private static void CopyDir(string from, string to)
    {
        // Folders are made first because File.Copy does not create them. Target paths come from
        // replacing the text of from, so that text must not occur a second time further down a
        // path.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), true);
    }
}
