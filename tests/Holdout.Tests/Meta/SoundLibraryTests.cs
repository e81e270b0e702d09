/*
 * Checks the sound library, the audio system's clip cache and the signal tools that clips are
 * built from. Clips are rendered in memory by path, so the tests can measure their samples
 * directly: level, length, ends, loop joint and likeness to each other. Tests that only measure
 * share one static cache of rendered clips, while those about registration, warm-up and
 * repeatability go to the library or a fresh AudioSystem themselves. The second class tests the
 * filters, envelopes, noise and loop builder on small inputs whose results can be worked out by
 * hand.
 */
using Holdout.Meta;
using Holdout.Meta.Audio;
using Holdout.Platform;

namespace Holdout.Tests.Meta;

public class SoundLibraryTests
{
    // Every clip path the game's behaviours name, plus the clips the engine and game code play directly.
    public static TheoryData<string> NamedClips => new()
    {
        "SFX/Click", "SFX/CollectCoin", "SFX/Upgrade", "SFX/Nuclear", "SFX/SoldierDie", "SFX/ZombieDeath",
        "SFX/Building", "SFX/Win", "SFX/Lose", "SFX/AntiMaterialRifle_1p_01",
        "SFX/Spawn0", "SFX/Spawn1", "SFX/Spawn2",
        "SFX/BossSoundHorror", "SFX/Healing", "SFX/Boomerang", "SFX/Light Saber", "SFX/SummonSniperBomber",
        "SFX/RockImapctCrawler", "SFX/Dynamite", "SFX/Error", "SFX/Alert",
    };

    public static TheoryData<string> AllClips => new(SoundLibrary.AllClipPaths);

    /// <summary>
    /// Static because xUnit makes a new test class instance for each case; an instance field would
    /// lose the rendered clips every time.
    /// </summary>
    private static readonly Dictionary<string, AudioClipData> rendered = new();

    private static AudioClipData Clip(string path)
    {
        lock (rendered)
        {
            // Renders on first request and stores the result. The null-forgiving mark means an
            // unknown path fails later, where the clip is used, so callers pass paths from the
            // library's own list.
            if (!rendered.TryGetValue(path, out var c)) rendered[path] = c = SoundLibrary.Render(path)!;
            return c;
        }
    }

    [Theory]
    [MemberData(nameof(NamedClips))]
    public void EveryNamedClipIsRegistered(string path)
    {
        var audio = new AudioSystem();
        SoundLibrary.RegisterAll(audio);
        Assert.True(audio.HasClip(path), path);
        Assert.Contains(path, SoundLibrary.AllClipPaths);
    }

    [Fact]
    public void PathsAreUniqueAndGunShotsCoverEveryGun()
    {
        Assert.Equal(SoundLibrary.AllClipPaths.Count, SoundLibrary.AllClipPaths.Distinct().Count());
        // Gun indexes 0 to 5 must give six different paths, all of them in the library's list.
        var guns = Enumerable.Range(0, 6).Select(SoundLibrary.GunShot).ToList();
        Assert.Equal(6, guns.Distinct().Count());
        Assert.All(guns, g => Assert.Contains(g, SoundLibrary.AllClipPaths));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void ClipRendersCleanly(string path)
    {
        var clip = Clip(path);
        var s = clip.Samples;
        bool music = SoundLibrary.MusicPaths.Contains(path);

        Assert.Equal(path, clip.Path);
        Assert.Equal(22050, clip.SampleRate);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = Dsp.Peak(s);
        Assert.InRange(peak, 0.6f, 0.75f);                 // about -3 dBFS, never clipping
        Assert.True(Dsp.Rms(s) > 0.02, "clip is nearly silent");
        Assert.InRange(Math.Abs(s.Average()), 0, 1e-3);     // no DC offset
        if (music)
        {
            // Music is held to a closed joint, not to silent ends as effects are: a fade would be
            // heard as a gap on each repeat.
            Assert.InRange(clip.Duration, 8f, 16f);
            // The loop joins: the last sample leads smoothly into the first.
            Assert.InRange(Math.Abs(s[^1] - s[0]), 0, 0.1f);
        }
        else
        {
            Assert.InRange(clip.Duration, 0.04f, 3f);
            Assert.InRange(Math.Abs(s[0]), 0, 0.01f);       // faded: no click at either end
            Assert.InRange(Math.Abs(s[^1]), 0, 0.01f);
        }
    }

    [Fact]
    public void MostEffectsAreShorterThanASecond()
    {
        var effects = SoundLibrary.AllClipPaths.Except(SoundLibrary.MusicPaths).ToList();
        int shortOnes = effects.Count(p => Clip(p).Duration < 1f);
        // Two thirds, written in whole numbers to avoid rounding: of 30 effects, 20 short ones
        // pass since 60 >= 60, and 19 fail since 57 < 60.
        Assert.True(shortOnes * 3 >= effects.Count * 2, $"{shortOnes} of {effects.Count} under 1 s");
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        // Calls Render twice and bypasses the shared cache, which would compare an array with
        // itself.
        foreach (var path in new[] { SoundLibrary.Nuclear, SoundLibrary.Spawn(1), SoundLibrary.BaseMusic })
            Assert.Equal(SoundLibrary.Render(path)!.Samples, SoundLibrary.Render(path)!.Samples);
    }

    /// <summary>Loudness over eight time slices, zero-crossing rate and length.</summary>
    private static double[] Fingerprint(AudioClipData c)
    {
        var s = c.Samples;
        // Length counts in seconds and loudness four times over, so in ClipsAreDistinct a length
        // gap above 0.05 s, or an RMS gap above 0.0125, is enough alone to tell two clips apart.
        var f = new List<double> { c.Duration, Dsp.Rms(s) * 4 };
        int crossings = 0;
        // Counts sign changes, with zero taken as positive: 0.1, -0.1, 0 gives two. More crossings
        // mean a brighter or noisier sound.
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // Divided by the sample count so that length does not matter. A 440 Hz tone of one second
        // has about 880 crossings in 22050 samples, which gives about 0.8.
        f.Add(crossings / (double)s.Length * 20);
        for (int k = 0; k < 8; k++)
        {
            // Multiplying before dividing makes the slices meet without gaps: for 10 samples,
            // slice 3 runs from 3 to 5, slice 7 from 8 to 10, and none is lost at the end.
            int a = s.Length * k / 8, b = s.Length * (k + 1) / 8;
            f.Add(Dsp.Rms(s.AsSpan(a, b - a)) * 4);
        }
        return f.ToArray();
    }

    [Fact]
    public void ClipsAreDistinct()
    {
        var prints = SoundLibrary.AllClipPaths.ToDictionary(p => p, p => Fingerprint(Clip(p)));
        var paths = prints.Keys.ToList();
        for (int i = 0; i < paths.Count; i++)
            for (int j = i + 1; j < paths.Count; j++)
            {
                // Straight-line distance between the two fingerprints, which all have the same
                // eleven entries, so Zip drops nothing.
                double d = Math.Sqrt(prints[paths[i]].Zip(prints[paths[j]], (a, b) => (a - b) * (a - b)).Sum());
                Assert.True(d > 0.05, $"{paths[i]} and {paths[j]} sound alike (distance {d:F3})");
            }
    }

    [Fact]
    public void GameStartUpRegistersTheLibrary()
    {
        // The registry holds delegates, so the library is recognised by the type that declares the
        // delegate's method.
        Assert.Contains(Holdout.App.ContentRegistry.SpritesAndClips, s => s.Method.DeclaringType == typeof(SoundLibrary));
        using var game = TestGame.Bare(seed: 1);
        var engine = game.Engine;
        SoundLibrary.Register(engine);
        Assert.All(SoundLibrary.AllClipPaths, p => Assert.True(engine.Audio.HasClip(p), p));
    }

    [Fact]
    public void RegisteredClipsRenderOnceAndAreCached()
    {
        var audio = new AudioSystem();
        SoundLibrary.RegisterAll(audio);
        var a = audio.GetClip(SoundLibrary.Click);
        Assert.NotNull(a);
        Assert.Same(a, audio.GetClip(SoundLibrary.Click));
    }

    [Fact]
    public async Task WarmUpRendersEveryClipAheadAndKeepsReRegisteredOnesCurrent()
    {
        var audio = new AudioSystem();
        int renders = 0;
        // The counter is raised with Interlocked because warm-up may run the generators on other
        // threads.
        audio.RegisterClip("SFX/A", () => { Interlocked.Increment(ref renders); return new AudioClipData("SFX/A", [0.1f]); });
        audio.RegisterClip("SFX/B", () => { Interlocked.Increment(ref renders); return new AudioClipData("SFX/B", [0.2f]); });
        // A generator that throws must not make the awaited warm-up fail or stop the other clips.
        // Its exception surfaces when the clip itself is asked for, at the end of the test.
        audio.RegisterClip("SFX/Broken", () => throw new InvalidOperationException("bad recipe"));
        // The time limit turns a warm-up that hangs into a failure. Naming B does not restrict the
        // work: A is rendered too, hence two renders.
        await audio.WarmUp(["SFX/B"]).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(2, renders);
        // Taken from the warm-up, not rendered again.
        Assert.Equal(0.2f, audio.GetClip("SFX/B")!.Samples[0]);
        Assert.Equal(0.1f, audio.GetClip("SFX/A")!.Samples[0]);
        Assert.Equal(2, renders);
        // A clip registered again after the warm-up comes from its new generator.
        await audio.WarmUp().WaitAsync(TimeSpan.FromSeconds(10));
        // The old samples of A are already rendered by now, so registering again has to discard
        // them; otherwise 0.1 would come back.
        audio.RegisterClip("SFX/A", () => new AudioClipData("SFX/A", [0.9f]));
        Assert.Equal(0.9f, audio.GetClip("SFX/A")!.Samples[0]);
        Assert.Throws<InvalidOperationException>(() => audio.GetClip("SFX/Broken"));
    }

    [Fact]
    public void EnsureRegisteredKeepsExistingClips()
    {
        var audio = new AudioSystem();
        var own = new AudioClipData("SFX/Click", [0.1f, 0.2f]);
        // Registered before EnsureRegistered, which must fill in the missing paths, such as the
        // boss music, without replacing this one.
        audio.RegisterClip("SFX/Click", () => own);
        SoundLibrary.EnsureRegistered(audio);
        Assert.Same(own, audio.GetClip("SFX/Click"));
        Assert.True(audio.HasClip(SoundLibrary.BossMusic));
    }
}

public class SoundDspTests
{
    [Fact]
    public void SoftClipKeepsQuietSamplesAndBoundsLoudOnes()
    {
        // Both sides of the knee: 0.3 and -0.5 must come out exactly as they went in, while 2 and
        // -5 must be brought within -1 to 1.
        float[] buf = [0.3f, -0.5f, 2f, -5f, 0.9f];
        Dsp.SoftClip(buf);
        Assert.Equal(0.3f, buf[0]);
        Assert.Equal(-0.5f, buf[1]);
        Assert.All(buf, x => Assert.InRange(x, -1f, 1f));
        // Compares 2 with 0.9 after clipping: the louder input must stay louder, and 0.9 must not
        // be crushed to 0.6 or below.
        Assert.True(buf[2] > buf[4] && buf[4] > 0.6f, "order is kept above the knee");
    }

    [Fact]
    public void EnvelopeRisesHoldsAndReleasesToZero()
    {
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s. With a note held for 1 s
        // the peak is at 0.1, the sustain is reached by 0.2, the release runs from 1.0 to 1.2, and
        // 1.25 is past the end.
        var e = new Adsr(0.1, 0.1, 0.5, 0.2);
        Assert.Equal(0, e.At(0, 1));
        Assert.Equal(1, e.At(0.1, 1), 3);
        Assert.Equal(0.5, e.At(0.5, 1), 3);
        Assert.InRange(e.At(1.1, 1), 0.0, 0.5);
        Assert.Equal(0, e.At(1.25, 1));
        Assert.Equal(1.2, e.Length(1), 6);
        // A percussive envelope needs no held time: its length is attack plus decay, 0.01 + 0.1 =
        // 0.11 s.
        var perc = Adsr.Perc(0.01, 0.1);
        Assert.Equal(0.11, perc.Length(0), 6);
        Assert.Equal(0, perc.At(0.2, 0));
    }

    [Fact]
    public void LowPassDampsHighFrequenciesAndHighPassRemovesDc()
    {
        // 8000 Hz lies far above the 300 Hz cutoff, so the filter must take away at least nine
        // tenths of the RMS level.
        var hi = Enumerable.Range(0, 2205).Select(i => (float)Math.Sin(2 * Math.PI * 8000 * i / Dsp.Rate)).ToArray();
        double before = Dsp.Rms(hi);
        Dsp.LowPass(hi, 300);
        Assert.True(Dsp.Rms(hi) < before * 0.1);

        var dc = Enumerable.Repeat(0.5f, 22050).ToArray();
        Dsp.HighPass(dc, 40);
        // Only the last sample is checked, because a high-pass filter lets the initial jump to 0.5
        // through and needs time to settle to zero.
        Assert.InRange(Math.Abs(dc[^1]), 0, 1e-3);
    }

    [Fact]
    public void NoiseIsSeededAndBounded()
    {
        // Equal seeds must repeat the same sequence, which repeatable clip rendering relies on; a
        // different seed must give another one.
        var a = new Noise(7); var b = new Noise(7); var c = new Noise(8);
        var xa = Enumerable.Range(0, 1000).Select(_ => a.Next()).ToArray();
        var xb = Enumerable.Range(0, 1000).Select(_ => b.Next()).ToArray();
        var xc = Enumerable.Range(0, 1000).Select(_ => c.Next()).ToArray();
        Assert.Equal(xa, xb);
        Assert.NotEqual(xa, xc);
        Assert.All(xa, x => Assert.InRange(x, -1f, 1f));
        Assert.InRange(xa.Average(), -0.1, 0.1);
    }

    [Fact]
    public void LoopFoldsItsTailOntoTheStart()
    {
        // The note starts at 0.9 s, is held for 0.3 s and released over 0.2 s, so it ends at 1.4
        // s. With a loop of 1.0 s, the last 0.4 s must be added onto the start.
        var b = new ClipBuilder(1.5);
        b.Tone(0.9, 0.3, 440, gain: 0.5f, env: new Adsr(0.01, 0.05, 0.8, 0.2));
        var clip = b.FinishLoop("loop", 1.0);
        Assert.Equal(22050, clip.Samples.Length);
        // The first 2205 samples are 0.1 s of the loop. No note starts there, so any sound in them
        // comes from the folded tail.
        Assert.True(Dsp.Rms(clip.Samples.AsSpan(0, 2205)) > 0.05, "the note rings on into the loop start");
    }
}
