using System.Globalization;
using System.Numerics;
using Holdout.App;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>
/// Replays of the play scenes. Every play scene starts from a seed of its own (drawn from the
/// engine's random source and put back into it) and records the seed, the save and preferences it
/// started from, the wall clock and the host's input per frame (<see cref="InputTape"/>) to
/// "replays/" in the data folder when it ends; the last <see cref="KeepFiles"/> are kept.
/// <see cref="StartPlayback"/> builds an engine on a scratch copy of that save and feeds the
/// recorded input instead of the host's; every second it compares a hash of the state (unit
/// positions, health, resources) with the recorded one and reports the first frame that differs.
/// </summary>
public sealed class Replays
{
    public static readonly string[] PlayScenes = { "Defense", "Attacker" };
    public const string Folder = "replays";
    public const int KeepFiles = 10;
    public const int HashEvery = 60;

    private readonly Engine engine;
    private bool wired;

    private ReplayFile? rec;
    private World? recWorld;
    private InputTape? tape;

    private ReplayFile? play;
    private World? playWorld;
    private FakeClock? playClock;
    private int nextEvent;
    private Vector2 playScreen = UiRoot.ReferenceSize;
    private readonly Dictionary<int, string> expected = new();

    /// <summary>Off: play scenes still take their own seed but write no replay.</summary>
    public bool Recording { get; set; } = true;
    /// <summary>The replay written last, if any.</summary>
    public string? LastFile { get; private set; }
    /// <summary>The replay being played back, if any.</summary>
    public ReplayFile? Playing => play;
    /// <summary>True once the played-back scene has run all its recorded frames (or left the scene).</summary>
    public bool PlaybackOver { get; private set; }
    /// <summary>First frame whose state hash differed from the recording, if any.</summary>
    public int? DivergedAt { get; private set; }
    /// <summary>Hash checks that matched.</summary>
    public int Matched { get; private set; }

    private Replays(Engine engine) { this.engine = engine; }

    public static Replays Of(Engine engine) => engine.Service(e => new Replays(e));

    public static void Register(Engine engine)
    {
        var r = Of(engine);
        foreach (var scene in PlayScenes)
            engine.Scenes.AddHook(SceneLoader.BeforeBuild(scene), nameof(Replays), r.SceneStarting);
        foreach (var scene in PlayScenes)
            engine.Scenes.AddHook(scene, WatchButtonName, r.AddWatchButtons);
        if (r.wired) return;
        r.wired = true;
        engine.BeforeFrame += r.BeforeFrame;
        engine.PauseChanged += r.OnFocus;
        engine.Quitting += r.Finish;
    }

    // ---- watching the run -----------------------------------------------------------------

    public const string WatchButtonName = "WatchRun";
    /// <summary>The outcome panels that offer to watch the run.</summary>
    public static readonly string[] OutcomePanels = { "UIVictory", "UIShowPlayerDie" };

    /// <summary>A replay the player asked to watch; the window opens it and clears this.</summary>
    public string? WatchRequest { get; set; }

    /// <summary>Ends the recording of the run now and asks the host to show it.</summary>
    public void WatchRun()
    {
        if (play != null) return;
        Finish();
        if (LastFile == null) { engine.World.Ui.Toasts.Show("No replay of this run was recorded."); return; }
        WatchRequest = LastFile;
        engine.World.Ui.Toasts.Show("The replay opens in a new window.");
    }

    private void AddWatchButtons(World w)
    {
        if (play != null || !Recording) return;
        foreach (var name in OutcomePanels)
        {
            if (w.Ui.Find(name) is not Panel card) continue;
            var b = card.Add(new Button { Name = WatchButtonName, CornerRadius = 10, Color = Palette.PanelEdge });
            // Just below the card, clear of its buttons and badges.
            b.At(0.5f, 1, 0, 48).Sized(170, 38);
            b.Label = "WATCH RUN";
            b.LabelText!.FontSize = 16;
            b.AddListener(WatchRun);
        }
    }

    // ---- recording ----------------------------------------------------------------------

    private void SceneStarting(World w)
    {
        Finish();
        if (play != null && playWorld == null && w.SceneName == play.Scene)
        {
            engine.Random.Reseed(play.Seed);
            playWorld = w;
            return;
        }
        int seed = engine.Random.Range(0, int.MaxValue);
        engine.Random.Reseed(seed);
        if (!Recording || play != null) return;
        string save = "";
        var savePath = Path.Combine(engine.DataFolder, GameData.FileName);
        try { if (File.Exists(savePath)) save = File.ReadAllText(savePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { engine.Log.Warn($"Replay: the save could not be read ({e.Message}); not recording."); return; }
        rec = new ReplayFile
        {
            Version = engine.Version,
            Scene = w.SceneName,
            Seed = seed,
            ClockStart = engine.Clock.EpochSeconds,
            Flags = engine.Flags.OrderBy(f => f, StringComparer.Ordinal).ToList(),
            Save = save,
            Prefs = engine.Prefs.Snapshot(),
            Overlays = new Dictionary<string, string>(engine.Assets.Overlays),
        };
        recWorld = w;
        tape = new InputTape();
    }

    private void BeforeFrame()
    {
        if (rec != null)
        {
            if (!ReferenceEquals(engine.World, recWorld)) Finish();
            else
            {
                int f = recWorld!.Time.FrameCount;
                if (f > 0 && f % HashEvery == 0) rec.Hashes.Add(ReplayFile.Hash(f, StateHash(recWorld)));
                tape!.Capture(engine, f, rec.Events);
            }
        }
        if (play != null && playWorld != null && !PlaybackOver) Feed();
    }

    private void OnFocus(bool lost)
    {
        if (rec != null && ReferenceEquals(engine.World, recWorld)) rec.Events.Add(InputTape.Focus(recWorld!.Time.FrameCount, lost));
    }

    /// <summary>Ends the recording of the current play scene and writes it (scene change, quit).</summary>
    public void Finish()
    {
        if (rec == null || recWorld == null) return;
        var r = rec;
        var w = recWorld;
        rec = null; recWorld = null; tape = null;
        r.Frames = w.Time.FrameCount;
        if (r.Frames == 0) return;
        r.Hashes.Add(ReplayFile.Hash(r.Frames, StateHash(w)));
        try
        {
            var dir = Path.Combine(engine.DataFolder, Folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var file = Path.Combine(dir, $"{r.Scene}-{stamp}{ReplayFile.Extension}");
            for (int n = 2; File.Exists(file); n++) file = Path.Combine(dir, $"{r.Scene}-{stamp}-{n}{ReplayFile.Extension}");
            r.Write(file);
            LastFile = file;
            Prune(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            engine.Log.Warn($"Replay not written: {e.Message}");
        }
    }

    /// <summary>Keeps the newest <see cref="KeepFiles"/> replays.</summary>
    private static void Prune(string dir)
    {
        var old = new DirectoryInfo(dir).GetFiles("*" + ReplayFile.Extension)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).Skip(KeepFiles);
        foreach (var f in old) f.Delete();
    }

    private static readonly string[] HashedTags = { Tags.Player, Tags.Enemy, Tags.Soldier };

    /// <summary>A cheap hash of what a run is about: the position and health of the hero and every
    /// unit, the health of HQ and fence, the resources and the kill counters.</summary>
    public static ulong StateHash(World w)
    {
        ulong h = 14695981039346656037UL;
        void Add(ulong v) { h ^= v; h *= 1099511628211UL; }
        void AddF(float v) => Add(BitConverter.SingleToUInt32Bits(v));
        // The units of both sides and the hero, in creation order; scenery and UI objects stay out,
        // so a new decoration does not count as a different run.
        foreach (var tag in HashedTags)
        {
            Add((ulong)tag.Length);
            foreach (var o in w.TaggedRaw(tag))
            {
                if (!o.ActiveInHierarchy) continue;
                var p = o.Transform.Position;
                AddF(p.X); AddF(p.Y); AddF(p.Z);
                if (o.GetComponent<Enemy>() is { } e) AddF(e.health);
                else if (o.GetComponent<Soldier>() is { } s) AddF(s.health);
                else if (o.GetComponent<Civilian>() is { } c) AddF(c.health);
            }
        }
        var gm = GameManager.Of(w);
        if (gm != null)
        {
            Add((ulong)gm.ZombieDie); Add((ulong)gm.BossDie); AddF(gm.HPPlayer);
            var gd = gm.GD;
            if (gd != null)
            {
                AddF(gd.HPPlayer); AddF(gd.HPHQ); AddF(gd.HPFence);
                foreach (var v in new[] { gd.GoldCoins, gd.Woods, gd.Stones, gd.ScrapMetals, gd.Coppers, gd.Irons, gd.Gems }) Add((ulong)v);
            }
        }
        return h;
    }

    // ---- playback -----------------------------------------------------------------------

    /// <summary>
    /// An engine that plays a replay back: a scratch data folder holding the recorded save and
    /// preferences, the recorded switches, seed and clock, and the recorded scene loaded. The
    /// host then runs frames as usual (without feeding its own input) until <see cref="PlaybackOver"/>.
    /// </summary>
    public static Engine StartPlayback(ReplayFile file, string scratchFolder, string? assetRoot = null, Action<string>? logSink = null)
    {
        Directory.CreateDirectory(scratchFolder);
        if (file.Save.Length > 0) File.WriteAllText(Path.Combine(scratchFolder, GameData.FileName), file.Save);
        File.WriteAllText(Path.Combine(scratchFolder, "prefs.json"), file.Prefs);
        var clock = new FakeClock(file.ClockStart);
        var engine = new Engine(new EngineOptions { DataFolder = scratchFolder, Seed = file.Seed, Clock = clock, AssetRoot = assetRoot, LogSink = logSink });
        foreach (var f in file.Flags) engine.Flags.Add(f);
        engine.Assets.SetOverlays(file.Overlays);
        GameSetup.RegisterAll(engine);
        var r = Of(engine);
        r.Recording = false;
        r.play = file;
        r.playClock = clock;
        foreach (var line in file.Hashes)
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int fr)) r.expected[fr] = parts[1];
        }
        if (file.Version != engine.Version) engine.Log.Warn($"Replay recorded with version {file.Version}, playing on {engine.Version}.");
        engine.Scenes.LoadNow(file.Scene);
        return engine;
    }

    private void Feed()
    {
        if (!ReferenceEquals(engine.World, playWorld)) { PlaybackOver = true; return; }
        int f = playWorld!.Time.FrameCount;
        Check(f);
        if (f >= play!.Frames) { PlaybackOver = true; return; }
        var events = play.Events;
        while (nextEvent < events.Count && InputTape.FrameOf(events[nextEvent]) <= f)
        {
            if (!InputTape.Apply(engine, events[nextEvent], playClock, ref playScreen))
                engine.Log.Warn($"Replay: unreadable event '{events[nextEvent]}' skipped.");
            nextEvent++;
        }
        playWorld.Ui.ScreenSize = playScreen;
    }

    /// <summary>Compares the state after <paramref name="frame"/> frames with the recording, when it has a hash there.</summary>
    private void Check(int frame)
    {
        if (!expected.TryGetValue(frame, out var want)) return;
        expected.Remove(frame);
        if (StateHash(playWorld!).ToString("x16", CultureInfo.InvariantCulture) == want) { Matched++; return; }
        DivergedAt ??= frame;
    }

    /// <summary>True when the played-back scene has run its recorded frames or was left: run no more frames.</summary>
    public bool Done =>
        play != null && (PlaybackOver || playWorld == null || !ReferenceEquals(engine.World, playWorld) || playWorld.Time.FrameCount >= play.Frames);

    /// <summary>After the last frame: checks the final state (the host calls this once it has run the frames).</summary>
    public void CheckEnd()
    {
        if (play != null && playWorld != null && ReferenceEquals(engine.World, playWorld)) Check(playWorld.Time.FrameCount);
        if (play != null && playWorld != null && playWorld.Time.FrameCount >= play.Frames) PlaybackOver = true;
    }

    /// <summary>Frames the played-back scene has run.</summary>
    public int FramesPlayed => playWorld?.Time.FrameCount ?? 0;

    /// <summary>One line on how the playback went.</summary>
    public string Report()
    {
        if (play == null) return "replay: nothing played";
        int frames = FramesPlayed;
        if (DivergedAt is int d)
            return $"replay: DIVERGED at frame {d} ({d / 60f:0.#} s): the state no longer matches the recording (last match at frame {Math.Max(0, d - HashEvery)}); {frames} of {play.Frames} frames of '{play.Scene}' played";
        if (frames < play.Frames) return $"replay: stopped after {frames} of {play.Frames} frames of '{play.Scene}' (the scene ended early)";
        return $"replay: {frames} frames of '{play.Scene}' matched the recording ({Matched} checks)";
    }

    /// <summary>The --headless --replay run: plays the file to its end, writes --dump-state, reports.
    /// Exit code 0 when it matched, 1 when it diverged or could not be read.</summary>
    public static int RunHeadless(LaunchOptions o, string file, TextWriter output)
    {
        ReplayFile data;
        try { data = ReplayFile.Read(file); }
        catch (InvalidDataException e) { output.WriteLine("replay: " + e.Message); return 1; }
        var scratch = Path.Combine(Path.GetTempPath(), "holdout-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = StartPlayback(data, scratch);
            var r = Of(engine);
            while (!r.Done && !engine.QuitRequested) engine.Frame(Engine.FrameStep);
            r.CheckEnd();
            if (o.Values.TryGetValue("dump-state", out var dumpFile))
                StateDump.Write(StateDump.Capture(engine, engine.World.Time.FrameCount * Engine.FrameStep), dumpFile, output);
            engine.Quit();
            output.WriteLine(r.Report());
            return r.DivergedAt == null && r.FramesPlayed >= data.Frames ? 0 : 1;
        }
        finally { try { Directory.Delete(scratch, true); } catch (Exception) { /* scratch only */ } }
    }
}
