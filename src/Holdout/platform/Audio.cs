namespace Holdout.Platform;

/// <summary>Mono PCM samples of a clip (-1..1) at <see cref="SampleRate"/>.</summary>
public sealed class AudioClipData(string path, float[] samples, int sampleRate = 22050)
{
    public string Path { get; } = path;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Duration => Samples.Length / (float)SampleRate;
}

/// <summary>A request the window's audio backend plays.</summary>
public readonly record struct SoundRequest(string Clip, float Volume);

/// <summary>
/// Audio requests. Clips are registered by asset path ("SFX/Click") with a generator (our own
/// procedural synthesis); the game asks for one-shots and for a music clip, and the backend plays
/// them when an audio device exists. With none, requests are simply dropped: the game runs silent.
/// Every request is also counted, so tests can check that an action made its sound.
/// </summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, Func<AudioClipData>> generators = new();
    private readonly Dictionary<string, AudioClipData> cache = new();
    private readonly List<SoundRequest> pending = new();

    public Dictionary<string, int> PlayCounts { get; } = new();
    public string? MusicClip { get; private set; }
    /// <summary>Music level at full music volume (the music sits under the effects).</summary>
    public const float MusicGain = 0.45f;
    public float MusicVolume { get; set; } = MusicGain;
    public float EffectsVolume { get; set; } = 1f;
    public float MasterVolume { get; set; } = 1f;
    /// <summary>What the backend sets on the music stream.</summary>
    public float MusicOutput => Muted ? 0 : Math.Clamp(MusicVolume * MasterVolume, 0, 1);
    public bool Muted { get; set; }
    /// <summary>Changes whenever the music clip is swapped, so the backend can restart it.</summary>
    public int MusicVersion { get; private set; }

    public void RegisterClip(string path, Func<AudioClipData> generator)
    {
        generators[path] = generator;
        cache.Remove(path);
        rendered.TryRemove(path, out _);
    }

    /// <summary>Clips rendered by <see cref="WarmUp"/>, taken into the cache when first asked for.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (Func<AudioClipData> from, AudioClipData clip)> rendered = new();

    /// <summary>
    /// Renders every registered clip not yet cached on a background thread (the ones named in
    /// <paramref name="first"/> first), so no frame waits for a clip's synthesis. A clip asked for
    /// before its turn is rendered on the spot as before; one registered again meanwhile is rendered
    /// from its new generator.
    /// </summary>
    public Task WarmUp(IEnumerable<string>? first = null)
    {
        var order = new List<(string, Func<AudioClipData>)>();
        foreach (var p in first ?? Array.Empty<string>())
            if (generators.TryGetValue(p, out var g) && !cache.ContainsKey(p)) order.Add((p, g));
        foreach (var (p, g) in generators)
            if (!cache.ContainsKey(p) && !order.Exists(o => o.Item1 == p)) order.Add((p, g));
        return Task.Run(() =>
        {
            foreach (var (path, g) in order)
            {
                // A failing recipe is left for the main thread, which reports it on first use.
                try { rendered[path] = (g, g()); }
                catch (Exception) { }
            }
        });
    }
    public bool HasClip(string path) => generators.ContainsKey(path);
    public IEnumerable<string> ClipPaths => generators.Keys;

    /// <summary>Clip samples, generated on first use and cached.</summary>
    public AudioClipData? GetClip(string path)
    {
        if (cache.TryGetValue(path, out var c)) return c;
        if (!generators.TryGetValue(path, out var g)) return null;
        // Taken only when rendered from the generator registered now.
        if (rendered.TryRemove(path, out var ready) && ReferenceEquals(ready.from, g)) return cache[path] = ready.clip;
        return cache[path] = g();
    }

    /// <summary>Overlapping one-shot on the effects source.</summary>
    public void PlayOneShot(string clip, float volume = 1f)
    {
        PlayCounts[clip] = PlayCounts.GetValueOrDefault(clip) + 1;
        Started?.Invoke(clip);
        if (Muted) return;
        if (pending.Count < 64) pending.Add(new SoundRequest(clip, volume * EffectsVolume * MasterVolume));
    }

    /// <summary>Swaps the looping music clip (null stops the music).</summary>
    public void PlayMusic(string? clip)
    {
        if (MusicClip == clip) return;
        MusicClip = clip;
        MusicVersion++;
        if (clip != null) Started?.Invoke(clip);
    }

    /// <summary>A one-shot or a new music clip was asked for (also while muted: captions follow it).</summary>
    public event Action<string>? Started;

    public void StopAllOneShots() => pending.Clear();

    /// <summary>Backend side: takes the requests made since the last call.</summary>
    public List<SoundRequest> Drain()
    {
        var list = new List<SoundRequest>(pending);
        pending.Clear();
        return list;
    }
}

/// <summary>A sound source on an object: plays one-shots of any clip, or its own looping clip.</summary>
public sealed class AudioSource : Component
{
    public string? Clip;
    public float Volume = 1f;
    public bool Loop;

    public void PlayOneShot(string clip, float volumeScale = 1f) => Engine.Audio.PlayOneShot(clip, Volume * volumeScale);
    public void Play() { if (Clip != null) { if (Loop) Engine.Audio.PlayMusic(Clip); else Engine.Audio.PlayOneShot(Clip, Volume); } }
    public void Stop() { if (Loop && Engine.Audio.MusicClip == Clip) Engine.Audio.PlayMusic(null); }
}
