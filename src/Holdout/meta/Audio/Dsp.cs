namespace Holdout.Meta.Audio;

/// <summary>Oscillator wave shapes.</summary>
public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>Small signal-processing pieces the clip recipes are built from. Everything works on
/// mono float buffers at <see cref="Dsp.Rate"/>.</summary>
public static class Dsp
{
    public const int Rate = 22050;
    /// <summary>Target peak after normalising: -3 dBFS.</summary>
    public const float PeakTarget = 0.7079f;

    public static int Samples(double seconds) => Math.Max(0, (int)Math.Round(seconds * Rate));

    /// <summary>One sample of a periodic wave at a phase in cycles; <paramref name="dt"/> is the phase
    /// step per sample, used to smooth the saw and square edges (PolyBLEP) so high notes do not alias.</summary>
    public static float Shape(Wave wave, double phase, double dt, ref Noise noise)
    {
        double p = phase - Math.Floor(phase);
        switch (wave)
        {
            case Wave.Sine: return (float)Math.Sin(p * 2 * Math.PI);
            case Wave.Square:
            {
                double q = p + 0.5;
                double v = (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep(q - Math.Floor(q), dt);
                return (float)(v * 0.8);
            }
            case Wave.Saw: return (float)((2 * p - 1 - Blep(p, dt)) * 0.8);
            case Wave.Triangle: return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
            default: return noise.Next();
        }
    }

    // Polynomial band-limited step correction around a discontinuity at phase 0.
    private static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt) { double x = p / dt; return x + x - x * x - 1; }
        if (p > 1 - dt) { double x = (p - 1) / dt; return x * x + x + x + 1; }
        return 0;
    }

    /// <summary>Frequency of a MIDI note number.</summary>
    public static double Note(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Equal-power-ish crossfade helper: value of a linear ramp from a to b at t (0..1).</summary>
    public static double Lerp(double a, double b, double t) => a + (b - a) * Math.Clamp(t, 0, 1);

    /// <summary>Exponential glide from f0 to f1 (pitch sweeps sound natural in log frequency).</summary>
    public static double Glide(double f0, double f1, double t) =>
        f0 <= 0 || f1 <= 0 ? Lerp(f0, f1, t) : f0 * Math.Pow(f1 / f0, Math.Clamp(t, 0, 1));

    /// <summary>Adds src × gain into dst starting at sample offset (clipped to dst).</summary>
    public static void Mix(float[] dst, float[] src, int offset, float gain = 1f)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < end; i++) dst[i + offset] += src[i] * gain;
    }

    /// <summary>Removes the mean so the clip carries no DC offset.</summary>
    public static void RemoveDc(float[] buf)
    {
        if (buf.Length == 0) return;
        double sum = 0;
        foreach (var s in buf) sum += s;
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    /// <summary>Gentle saturation: linear up to the knee, then a tanh curve towards ±1.</summary>
    public static void SoftClip(float[] buf, float knee = 0.6f)
    {
        float room = 1f - knee;
        for (int i = 0; i < buf.Length; i++)
        {
            float s = buf[i], a = Math.Abs(s);
            if (a <= knee) continue;
            float over = (a - knee) / room;
            buf[i] = Math.Sign(s) * (knee + room * MathF.Tanh(over));
        }
    }

    public static float Peak(float[] buf)
    {
        float p = 0;
        foreach (var s in buf) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0) return 0;
        double sum = 0;
        foreach (var s in buf) sum += s * s;
        return Math.Sqrt(sum / buf.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="target"/> (silent buffers stay silent).</summary>
    public static void Normalize(float[] buf, float target = PeakTarget)
    {
        float p = Peak(buf);
        if (p < 1e-6f) return;
        float g = target / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Short linear fades at both ends so a clip never starts or stops with a click.</summary>
    public static void Fade(float[] buf, double inSeconds, double outSeconds)
    {
        int fi = Math.Min(buf.Length, Samples(inSeconds));
        for (int i = 0; i < fi; i++) buf[i] *= i / (float)fi;
        int fo = Math.Min(buf.Length, Samples(outSeconds));
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>Feedback echo (a single delay line) mixed in place.</summary>
    public static void Echo(float[] buf, double delaySeconds, float feedback, float wet)
    {
        int d = Math.Max(1, Samples(delaySeconds));
        var line = new float[d];
        int idx = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float delayed = line[idx];
            line[idx] = buf[i] + delayed * feedback;
            buf[i] += delayed * wet;
            idx = idx + 1 == d ? 0 : idx + 1;
        }
    }

    /// <summary>A small room: four damped comb filters in parallel, mixed in place.</summary>
    public static void Reverb(float[] buf, float wet, float decay = 0.7f)
    {
        ReadOnlySpan<double> delays = [0.0297, 0.0371, 0.0411, 0.0437];
        var outBuf = new float[buf.Length];
        foreach (var ds in delays)
        {
            int d = Samples(ds);
            var line = new float[d];
            int idx = 0;
            float damp = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                float y = line[idx];
                damp = damp + (y - damp) * 0.45f;
                line[idx] = buf[i] + damp * decay;
                outBuf[i] += y;
                idx = idx + 1 == d ? 0 : idx + 1;
            }
        }
        float g = wet / delays.Length;
        for (int i = 0; i < buf.Length; i++) buf[i] += outBuf[i] * g;
    }

    /// <summary>One-pole low-pass over the whole buffer.</summary>
    public static void LowPass(float[] buf, double cutoff)
    {
        var f = new OnePole(cutoff);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.Low(buf[i]);
    }

    /// <summary>One-pole high-pass over the whole buffer.</summary>
    public static void HighPass(float[] buf, double cutoff)
    {
        var f = new OnePole(cutoff);
        for (int i = 0; i < buf.Length; i++) buf[i] = f.High(buf[i]);
    }
}

/// <summary>Deterministic white noise (xorshift32) in -1..1.</summary>
public struct Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }
}

/// <summary>One-pole filter; the cutoff may be changed per sample for sweeps.</summary>
public struct OnePole
{
    private float a, low;

    public OnePole(double cutoff) { a = 0; low = 0; SetCutoff(cutoff); }

    public void SetCutoff(double cutoff)
    {
        double c = Math.Clamp(cutoff, 1, Dsp.Rate * 0.49);
        a = (float)(1 - Math.Exp(-2 * Math.PI * c / Dsp.Rate));
    }

    public float Low(float x) { low += (x - low) * a; return low; }

    public float High(float x) { low += (x - low) * a; return x - low; }
}

/// <summary>Attack-decay-sustain-release envelope, evaluated at a time since note start.</summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A percussive shape: quick rise, exponential-ish fall to zero.</summary>
    public static Adsr Perc(double attack, double decay) => new(attack, decay, 0, 0);

    /// <summary>Level at time t of a note held for <paramref name="held"/> seconds.</summary>
    public double At(double t, double held)
    {
        if (t < 0) return 0;
        double level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1 - (1 - Sustain) * Curve((t - Attack) / Decay);
        else level = Sustain;
        if (t > held)
        {
            if (Release <= 0) return Sustain > 0 ? 0 : level;
            double r = (t - held) / Release;
            double atRelease = held < Attack ? held / Attack
                : held < Attack + Decay ? 1 - (1 - Sustain) * Curve((held - Attack) / Decay) : Sustain;
            return r >= 1 ? 0 : atRelease * (1 - r) * (1 - r);
        }
        return level;
    }

    /// <summary>Length of the sounding part for a note held <paramref name="held"/> seconds.</summary>
    public double Length(double held) => Sustain > 0 || Release > 0 ? held + Release : Attack + Decay;

    // Faster-than-linear fall reads as a natural decay.
    private static double Curve(double x) => 1 - (1 - x) * (1 - x);
}
