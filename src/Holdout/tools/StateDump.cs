/*
 * Gathers the state of a running engine into one plain object and writes it as indented JSON.
 * Capture reads the world, the game manager, its wave spawner and its game data, and leaves
 * defaults wherever one of these is absent. It then passes the same object to a series of helpers
 * that add sections to Extra, and reads the error log last. Write serialises the result through
 * ToJson and reports success or failure on the given text writer.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tools;

/// <summary>
/// A JSON summary of a headless run's counters (the --dump-state option). The base's part
/// (research, soldier levels, what autoplay did) lands under <see cref="Extra"/>.
/// </summary>
public sealed class StateDump
{
    public string Scene { get; set; } = "";
    public float Seconds { get; set; }
    public int Frames { get; set; }
    public string Mode { get; set; } = "";
    public int Wave { get; set; }
    public int WaveMax { get; set; }
    public int StatWave { get; set; }
    public int WavesStarted { get; set; }
    public bool WavesHeldBack { get; set; }
    public int ZombiesSpawned { get; set; }
    public int BossesSpawned { get; set; }
    public int ZombiesKilled { get; set; }
    public int ZombiesAlive { get; set; }
    public int ZombieDie { get; set; }
    public int BossDie { get; set; }
    public Health Hero { get; set; } = new();
    public Health HQ { get; set; } = new();
    public Health Fence { get; set; } = new();
    public Dictionary<string, long> Resources { get; set; } = new();
    public List<Plot> Plots { get; set; } = new();
    public int Tutorial { get; set; }
    public int Errors { get; set; }
    public List<string> ErrorLines { get; set; } = new();
    /// <summary>
    /// Values are declared as object, so the serializer goes by their runtime type; that is what
    /// lets the helpers store anonymous objects and lists here. Sections are set by key, so reusing
    /// a key replaces the earlier section.
    /// </summary>
    public Dictionary<string, object?> Extra { get; set; } = new();

    public sealed class Health
    {
        public float HP { get; set; }
        public float Max { get; set; }
    }

    public sealed record Plot(int Index, string Type, int Level);

    /// <summary>
    /// The camel-case policy renames properties, including those of anonymous objects, so HP
    /// becomes hp. Dictionary keys are written exactly as given, so they must already be in the
    /// wanted case. Nulls are written too, which keeps a key such as researchRunning present when
    /// nothing is running.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static StateDump Capture(Engine engine, float seconds)
    {
        var world = engine.World;
        var d = new StateDump { Scene = engine.Scenes.Current ?? "", Seconds = seconds, Frames = world.Time.FrameCount };
        var gm = GameManager.Of(world);
        // Without a game manager the mode stays empty, the counters stay 0 and the plot and
        // resource collections stay empty, so a reader of the JSON can't tell "absent" from "zero"
        // by these fields alone.
        if (gm != null)
        {
            d.Mode = gm._GameMode;
            d.Wave = gm.Wave;
            d.WaveMax = gm.WaveMax;
            d.StatWave = gm.StatWave;
            d.ZombieDie = gm.ZombieDie;
            d.BossDie = gm.BossDie;
            var ws = gm.Ws;
            if (ws != null)
            {
                d.WavesStarted = ws.WavesStarted;
                d.WavesHeldBack = ws.WavesHeldBack;
                d.ZombiesSpawned = ws.SpawnedZombies;
                d.BossesSpawned = ws.SpawnedBosses;
                d.ZombiesKilled = ws.ClearedZombies;
            }
            var gd = gm.GD;
            if (gd != null)
            {
                // For an attacker the hero's health comes from the game manager, otherwise from
                // the game data; current and maximum must come from the same source to be
                // comparable.
                d.Hero = new Health { HP = gm.IsAttacker ? gm.HPPlayer : gd.HPPlayer, Max = gm.IsAttacker ? gm.MaxHPplayer : gd.MaxHPPlayer };
                d.HQ = new Health { HP = gd.HPHQ, Max = gd.MaxHPHQ };
                d.Fence = new Health { HP = gd.HPFence, Max = gd.MaxHPFence };
                d.Resources = new Dictionary<string, long>
                {
                    ["gold"] = gd.GoldCoins, ["wood"] = gd.Woods, ["stone"] = gd.Stones, ["scrap"] = gd.ScrapMetals,
                    ["copper"] = gd.Coppers, ["iron"] = gd.Irons, ["gems"] = gd.Gems,
                };
                // BuildTurret decides how many plots are listed. TypeTurret may be shorter, and
                // plots past its end get an empty type instead of an index error.
                for (int i = 0; i < gd.BuildTurret.Count; i++)
                    d.Plots.Add(new Plot(i, i < gd.TypeTurret.Count ? gd.TypeTurret[i] : "", gd.BuildTurret[i]));
                d.Tutorial = gd.Tutorial;
            }
        }
        // Counts tagged objects in the world directly, so it works without a game manager too.
        d.ZombiesAlive = world.FindObjectsWithTag(Tags.Enemy).Length;
        // The helpers run after the fields above are filled, because AddTutorial falls back on
        // dump.Tutorial.
        AddBase(engine, d);
        AddOffers(engine, d);
        AddTutorial(engine, d);
        ArmyAutoplay.AddDump(engine, d);
        BossArenaScene.AddDump(engine, d);
        GasTestScene.AddDump(engine, d);
        MapDump.AddDump(engine, d);
        d.Errors = engine.Log.ErrorCount;
        // Keeps at most the first 20 error lines in log order, while Errors holds the log's own
        // count: with 35 logged errors, Errors can read 35 beside 20 lines.
        foreach (var line in engine.Log.Lines)
            if (line.StartsWith("[error]", StringComparison.Ordinal) && d.ErrorLines.Count < 20) d.ErrorLines.Add(line);
        return d;
    }

    /// <summary>Research levels, the running research, soldier levels and what autoplay did.</summary>
    private static void AddBase(Engine e, StateDump dump)
    {
        var gd = GameData.Find(e.World);
        // Leaving here also skips the autoplay section, even when its flag is set.
        if (gd == null) return;
        dump.Extra["researchLevels"] = gd.LevelResearch.ToList();
        // TimeResearch holds the id first and the end time in epoch seconds second: an end of 1000
        // at clock 940 gives 60 seconds left. The result goes negative once the end has passed.
        // Fewer than two entries means no research is running.
        dump.Extra["researchRunning"] = gd.TimeResearch.Count >= 2 ? new { id = gd.TimeResearch[0], secondsLeft = gd.TimeResearch[1] - e.Clock.EpochSeconds } : null;
        dump.Extra["soldierLevels"] = gd.LevelSoldier.ToList();
        if (e.Flags.Contains(Autoplay.Flag))
        {
            var a = Autoplay.Find(e.World);
            // With the flag set but no autoplay object found, the section is still written, with
            // zeros.
            dump.Extra["autoplay"] = new { builds = a?.Builds ?? 0, upgrades = a?.Upgrades ?? 0, researches = a?.ResearchesStarted ?? 0, reloads = a?.Reloads ?? 0, repairs = a?.Repaired ?? 0, fightSeconds = a?.FightSeconds ?? 0 };
        }
    }

    /// <summary>The lessons: the step, the steps in the order first reached, the prologue, a lesson
    /// that kept the base waiting too long, and the walking ban.</summary>
    private static void AddTutorial(Engine e, StateDump dump)
    {
        var p = TutorialProgress.Of(e);
        var gd = GameData.Find(e.World);
        // Step numbers become invariant strings to serve as JSON keys. Seconds are rounded to
        // whole numbers with halves going to the even one, so 12.5 becomes 12.
        dump.Extra["tutorial"] = new
        {
            step = gd?.Tutorial ?? dump.Tutorial,
            path = p.Path.ToList(),
            prologueWon = p.PrologueWon,
            stuck = p.Stuck is { } s ? new { step = s.Step, seconds = MathF.Round(s.Seconds) } : null,
            walkingBanned = GameManager.Of(e.World)?.cantWalk ?? false,
            baseSecondsByStep = p.SecondsByStep.ToDictionary(kv => kv.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), kv => MathF.Round(kv.Value)),
        };
    }

    /// <summary>What the offers, boosters, gacha and ads did in this run.</summary>
    private static void AddOffers(Engine e, StateDump dump)
    {
        var c = RunCounters.Of(e);
        var gm = GameManager.Of(e.World);
        var ads = Holdout.Services.GameServices.Of(e).Ads;
        // Pending offers are turned into strings here, and the list is empty when there is no game
        // manager.
        dump.Extra["offers"] = new
        {
            requested = c.OffersRequested, paid = c.OffersPaid, cancelled = c.OffersCancelled, failed = c.OffersFailed,
            pending = gm?.PendingOffers().Select(o => o.ToString()).ToList() ?? new List<string>(),
            timeScale = e.World.Time.TimeScale,
        };
        dump.Extra["boosters"] = new { nukes = c.Nukes, magnets = c.Magnets, refills = c.Refills, doubledCoins = c.DoubledCoins };
        dump.Extra["gacha"] = new { pulls = c.Pulls, free = c.FreePulls, paid = c.PaidPulls, ads = c.AdPulls };
        dump.Extra["airdrops"] = new { dropped = c.Airdrops, claimed = c.AirdropsClaimed };
        dump.Extra["ads"] = new { mode = ads.Mode.ToString().ToLowerInvariant(), loadFailures = ads.Stats.LoadFailures, retryDelays = ads.Stats.RetryDelays.ToList(), shown = ads.Stats.Shown };
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>
    /// Returns false for the listed path, access and serialisation errors after printing the
    /// reason; other exceptions reach the caller.
    /// </summary>
    public static bool Write(StateDump dump, string file, TextWriter output)
    {
        try
        {
            // The full path is taken first so that a bare file name resolves to the current
            // directory instead of an empty one.
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The JSON is built before the file is opened, so a serialisation error leaves an
            // existing file untouched; otherwise its content is replaced.
            File.WriteAllText(file, dump.ToJson());
            output.WriteLine($"state written to {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            output.WriteLine($"state not written to {file}: {e.Message}");
            return false;
        }
    }
}
