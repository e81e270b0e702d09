/*
 * Turns the engine's queued sound requests and current music choice into raylib calls. Open
 * settles once whether there is a device; after that the draw loop calls Update each frame, which
 * plays the one-shots and then tops up the music stream. One-shot voices are loaded on a clip's
 * first use and kept until Dispose, while the music stream is replaced whenever the engine's music
 * version changes.
 */
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Plays the engine's audio requests when an audio device exists: one-shots from a small pool of
/// sound aliases per clip (so repeats overlap), and the looping music clip streamed in chunks
/// (restarted whenever the music changes). With no device every request is dropped silently.
/// </summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    private const int Voices = 6;
    private const int StreamFrames = 4096;

    private readonly bool ready;
    /// <summary>
    /// Voices by clip name; a null entry records a clip that was missing or empty, so it is not
    /// looked up again.
    /// </summary>
    private readonly Dictionary<string, Sound[]?> sounds = new();
    private AudioStream music;
    private bool musicLoaded;
    private AudioClipData? musicClip;
    /// <summary>
    /// Index of the next music sample to feed, kept below the clip's length by wrapping to 0.
    /// </summary>
    private int musicPos;
    private int musicVersion = -1;
    private readonly short[] chunk = new short[StreamFrames];

    private AudioBackend(bool ready) { this.ready = ready; }

    public static AudioBackend Open()
    {
        // Any non-empty value turns sound off, even "0".
        if (Environment.GetEnvironmentVariable("HOLDOUT_NO_AUDIO") is { Length: > 0 }) return new AudioBackend(false);
        try
        {
            Raylib.InitAudioDevice();
            bool ok = Raylib.IsAudioDeviceReady();
            // Must be set before a stream is loaded, so that its buffers match the chunks Feed
            // sends.
            if (ok) Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            return new AudioBackend(ok);
        }
        catch (Exception) { return new AudioBackend(false); }
    }

    public void Update(AudioSystem audio)
    {
        // Drained before the device check, so requests do not pile up when nothing can play them.
        var requests = audio.Drain();
        if (!ready) return;
        foreach (var req in requests) PlayOneShot(audio, req);
        UpdateMusic(audio);
    }

    private void PlayOneShot(AudioSystem audio, SoundRequest req)
    {
        if (!sounds.TryGetValue(req.Clip, out var voices))
        {
            voices = null;
            var clip = audio.GetClip(req.Clip);
            if (clip != null && clip.Samples.Length > 0)
            {
                var baseSound = LoadSound(clip);
                voices = new Sound[Voices];
                voices[0] = baseSound;
                // Aliases share the first sound's sample data but play independently, which lets
                // up to six copies overlap.
                for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(baseSound);
            }
            sounds[req.Clip] = voices;
        }
        if (voices == null) return;
        foreach (var v in voices)
        {
            if (Raylib.IsSoundPlaying(v)) continue;
            Raylib.SetSoundVolume(v, Math.Clamp(req.Volume, 0, 1));
            Raylib.PlaySound(v);
            return;
        }
        // Every voice busy: the newest request wins over the oldest voice.
        Raylib.StopSound(voices[0]);
        Raylib.SetSoundVolume(voices[0], Math.Clamp(req.Volume, 0, 1));
        Raylib.PlaySound(voices[0]);
    }

    private static Sound LoadSound(AudioClipData clip)
    {
        int n = clip.Samples.Length;
        // Allocated by raylib because UnloadWave below frees it with raylib's own allocator; the
        // loaded sound keeps its own copy.
        var data = (short*)Raylib.MemAlloc((uint)(n * sizeof(short)));
        for (int i = 0; i < n; i++) data[i] = ToPcm(clip.Samples[i]);
        var wave = new Wave
        {
            SampleCount = (uint)n,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private static short ToPcm(float s) => (short)(Math.Clamp(s, -1f, 1f) * 32767f);

    private void UpdateMusic(AudioSystem audio)
    {
        // Compares versions rather than clip names, so the same clip under a new version starts
        // again from the beginning.
        if (audio.MusicVersion != musicVersion)
        {
            musicVersion = audio.MusicVersion;
            StopMusic();
            musicClip = audio.MusicClip != null ? audio.GetClip(audio.MusicClip) : null;
            if (musicClip != null && musicClip.Samples.Length > 0)
            {
                music = Raylib.LoadAudioStream((uint)musicClip.SampleRate, 16, 1);
                musicLoaded = true;
                musicPos = 0;
                // Fills the stream before playback starts, so it does not open on empty buffers.
                Feed();
                Raylib.PlayAudioStream(music);
            }
        }
        if (!musicLoaded) return;
        Raylib.SetAudioStreamVolume(music, audio.MusicOutput);
        Feed();
    }

    private void Feed()
    {
        var clip = musicClip!;
        // Refills each buffer raylib has used up. With a 5,000-sample clip the first chunk takes 0
        // to 4095, the second 4096 to 4999 and then 0 to 3191, so the loop has no gap.
        while (Raylib.IsAudioStreamProcessed(music))
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                chunk[i] = ToPcm(clip.Samples[musicPos]);
                if (++musicPos >= clip.Samples.Length) musicPos = 0;
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(music, p, StreamFrames);
        }
    }

    private void StopMusic()
    {
        if (!musicLoaded) return;
        Raylib.StopAudioStream(music);
        Raylib.UnloadAudioStream(music);
        musicLoaded = false;
    }

    public void Dispose()
    {
        if (!ready) return;
        StopMusic();
        foreach (var v in sounds.Values)
        {
            if (v == null) continue;
            // Aliases go before the sound whose samples they share, and the device closes last.
            for (int i = 1; i < v.Length; i++) Raylib.UnloadSoundAlias(v[i]);
            Raylib.UnloadSound(v[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
