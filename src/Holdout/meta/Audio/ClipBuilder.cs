using Holdout.Platform;

namespace Holdout.Meta.Audio;

/// <summary>
/// A mono buffer that recipes draw notes and noise bursts into, then finish into a clip:
/// DC removed, soft-clipped, normalised to -3 dBFS and faded at both ends.
/// Noise is seeded, so a recipe renders the same samples every time.
/// </summary>
public sealed class ClipBuilder
{
    private static readonly Adsr DefaultEnv = Adsr.Perc(0.005, 0.2);
    private uint seed;

    public float[] Buffer { get; private set; }

    public ClipBuilder(double seconds, uint seed = 1)
    {
        Buffer = new float[Dsp.Samples(seconds)];
        this.seed = seed;
    }

    public double Seconds => Buffer.Length / (double)Dsp.Rate;

    /// <summary>
    /// A pitched note starting at <paramref name="at"/>: frequency glides from f0 to f1 over
    /// <paramref name="sweep"/> seconds (default: the whole note); optional vibrato (semitones),
    /// a detuned second oscillator (cents) and a low-pass that can sweep from lp0 to lp1.
    /// </summary>
    public ClipBuilder Tone(double at, double held, double f0, double f1 = 0, Wave wave = Wave.Sine,
        float gain = 0.5f, Adsr? env = null, double sweep = -1, double vibratoHz = 0, double vibratoDepth = 0,
        double detune = 0, double lp0 = 0, double lp1 = 0, double fm = 0, double fmRatio = 2)
    {
        var e = env ?? DefaultEnv;
        if (f1 <= 0) f1 = f0;
        double len = e.Length(held);
        if (sweep <= 0) sweep = Math.Max(len, 1e-3);
        int start = Dsp.Samples(at), n = Dsp.Samples(len);
        var noise = new Noise(NextSeed());
        var filter = new OnePole(lp0 > 0 ? lp0 : 1);
        double ph = 0, ph2 = 0.25, phm = 0, ratio = Math.Pow(2, detune / 1200.0);
        for (int i = 0; i < n && start + i < Buffer.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            double f = Dsp.Glide(f0, f1, t / sweep);
            if (vibratoDepth > 0) f *= Math.Pow(2, vibratoDepth / 12 * Math.Sin(2 * Math.PI * vibratoHz * t));
            double mod = 0;
            if (fm > 0)
            {
                phm += f * fmRatio / Dsp.Rate;
                mod = fm * Math.Sin(2 * Math.PI * phm);
            }
            ph += f / Dsp.Rate;
            float s = Dsp.Shape(wave, ph + mod, f / Dsp.Rate, ref noise);
            if (detune != 0)
            {
                ph2 += f * ratio / Dsp.Rate;
                s = 0.6f * (s + Dsp.Shape(wave, ph2 + mod, f * ratio / Dsp.Rate, ref noise));
            }
            if (lp0 > 0)
            {
                if (lp1 > 0) filter.SetCutoff(Dsp.Glide(lp0, lp1, t / Math.Max(len, 1e-3)));
                s = filter.Low(s);
            }
            if (start + i >= 0) Buffer[start + i] += (float)(s * gain * e.At(t, held));
        }
        return this;
    }

    /// <summary>A noise burst, optionally band-limited: low-pass sweeping lp0 → lp1 and a fixed high-pass.</summary>
    public ClipBuilder Hiss(double at, double held, float gain, Adsr? env = null, double lp0 = 0, double lp1 = 0, double hp = 0)
    {
        var e = env ?? DefaultEnv;
        double len = e.Length(held);
        int start = Dsp.Samples(at), n = Dsp.Samples(len);
        var noise = new Noise(NextSeed());
        var low = new OnePole(lp0 > 0 ? lp0 : 1);
        var high = new OnePole(hp > 0 ? hp : 1);
        for (int i = 0; i < n && start + i < Buffer.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            float s = noise.Next();
            if (lp0 > 0)
            {
                if (lp1 > 0) low.SetCutoff(Dsp.Glide(lp0, lp1, t / Math.Max(len, 1e-3)));
                s = low.Low(s);
            }
            if (hp > 0) s = high.High(s);
            if (start + i >= 0) Buffer[start + i] += (float)(s * gain * e.At(t, held));
        }
        return this;
    }

    /// <summary>A chord of MIDI notes with one voice each.</summary>
    public ClipBuilder Chord(double at, double held, IEnumerable<double> midi, Wave wave, float gain, Adsr env, double detune = 0, double lp0 = 0)
    {
        foreach (var m in midi) Tone(at, held, Dsp.Note(m), wave: wave, gain: gain, env: env, detune: detune, lp0: lp0);
        return this;
    }

    public ClipBuilder Echo(double delay, float feedback, float wet) { Dsp.Echo(Buffer, delay, feedback, wet); return this; }
    public ClipBuilder Reverb(float wet, float decay = 0.7f) { Dsp.Reverb(Buffer, wet, decay); return this; }
    public ClipBuilder LowPass(double cutoff) { Dsp.LowPass(Buffer, cutoff); return this; }
    public ClipBuilder HighPass(double cutoff) { Dsp.HighPass(Buffer, cutoff); return this; }

    /// <summary>Post-processing for effects: clean, level and fade.</summary>
    public AudioClipData Finish(string path, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        Dsp.HighPass(Buffer, 20);
        Dsp.RemoveDc(Buffer);
        Dsp.Normalize(Buffer, 0.95f);
        Dsp.SoftClip(Buffer);
        Dsp.Normalize(Buffer);
        Dsp.Fade(Buffer, fadeIn, fadeOut);
        Dsp.RemoveDc(Buffer);
        return new AudioClipData(path, Buffer, Dsp.Rate);
    }

    /// <summary>Post-processing for loops: the part past <paramref name="loopSeconds"/> (reverb and
    /// release tails) is folded back onto the start, so the loop joins without a gap or click.</summary>
    public AudioClipData FinishLoop(string path, double loopSeconds)
    {
        int n = Math.Min(Buffer.Length, Dsp.Samples(loopSeconds));
        var loop = new float[n];
        Array.Copy(Buffer, loop, n);
        for (int i = n; i < Buffer.Length; i++) loop[(i - n) % n] += Buffer[i];
        Dsp.RemoveDc(loop);
        Dsp.Normalize(loop, 0.95f);
        Dsp.SoftClip(loop);
        Dsp.Normalize(loop);
        Buffer = loop;
        return new AudioClipData(path, loop, Dsp.Rate);
    }

    private uint NextSeed() => seed = seed * 1664525u + 1013904223u;
}
