using Holdout.Platform;

namespace Holdout.Meta.Audio;

/// <summary>Looping music: a chord progression, a bass line and light percussion on a beat grid.
/// Each loop is a whole number of bars; tails past the end wrap onto the start.</summary>
public static class MusicRecipes
{
    private const double Tail = 1.5;

    private static void Kick(ClipBuilder b, double at, float gain) =>
        b.Tone(at, 0, 130, 42, Wave.Sine, gain, Adsr.Perc(0.002, 0.22), sweep: 0.08);

    private static void Snare(ClipBuilder b, double at, float gain)
    {
        b.Hiss(at, 0, gain, Adsr.Perc(0.001, 0.14), lp0: 7000, hp: 900);
        b.Tone(at, 0, 210, 170, Wave.Triangle, gain * 0.5f, Adsr.Perc(0.001, 0.06));
    }

    private static void Hat(ClipBuilder b, double at, float gain) =>
        b.Hiss(at, 0, gain, Adsr.Perc(0.0005, 0.035), hp: 6500);

    /// <summary>Calm base-building loop: C – Am – F – G at 90 bpm, four bars.</summary>
    public static AudioClipData Base(string path)
    {
        const double bpm = 90, beat = 60 / bpm;
        const int bars = 4;
        double loop = bars * 4 * beat;
        var b = new ClipBuilder(loop + Tail, 101);
        double[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 67]];
        double[] roots = [36, 33, 29, 31];
        var pad = new Adsr(0.4, 0.5, 0.7, 0.8);
        var pluck = Adsr.Perc(0.004, 0.35);
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            b.Chord(t0, 4 * beat - 0.3, chords[bar], Wave.Triangle, 0.07f, pad, detune: 5, lp0: 1800);
            b.Tone(t0, 1.6 * beat, Dsp.Note(roots[bar]), wave: Wave.Triangle, gain: 0.28f, env: new Adsr(0.01, 0.3, 0.6, 0.2));
            b.Tone(t0 + 2 * beat, 1.6 * beat, Dsp.Note(roots[bar] + 7), wave: Wave.Triangle, gain: 0.22f, env: new Adsr(0.01, 0.3, 0.6, 0.2));
            // Arpeggio in eighths, up and back.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
            for (int k = 0; k < 8; k++)
                b.Tone(t0 + k * beat / 2, 0, Dsp.Note(chords[bar][order[k]] + 12), wave: Wave.Sine, gain: 0.09f, env: pluck);
            for (int q = 0; q < 4; q++)
            {
                if (q % 2 == 0) Kick(b, t0 + q * beat, 0.22f);
                Hat(b, t0 + q * beat + beat / 2, 0.05f);
            }
        }
        b.Reverb(0.35f, 0.75f);
        return b.FinishLoop(path, loop);
    }

    /// <summary>Driving field loop: Am – F – G – E at 120 bpm, eight bars (second half busier).</summary>
    public static AudioClipData Battle(string path)
    {
        const double bpm = 120, beat = 60 / bpm;
        const int bars = 8;
        double loop = bars * 4 * beat;
        var b = new ClipBuilder(loop + Tail, 102);
        double[][] chords = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 56, 59]];
        double[] roots = [33, 29, 31, 28];
        var stab = new Adsr(0.005, 0.15, 0.3, 0.12);
        var bassEnv = new Adsr(0.003, 0.08, 0.5, 0.05);
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            double t0 = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                double at = t0 + e * beat / 2;
                double note = roots[c] + (e == 3 || e == 7 ? 12 : 0);
                b.Tone(at, beat / 2 - 0.06, Dsp.Note(note), wave: Wave.Saw, gain: 0.22f, env: bassEnv, lp0: 700);
                Hat(b, at, e % 2 == 1 ? 0.06f : 0.035f);
            }
            b.Chord(t0, beat * 0.4, chords[c], Wave.Saw, 0.06f, stab, detune: 9, lp0: 2400);
            b.Chord(t0 + 1.5 * beat, beat * 0.4, chords[c], Wave.Saw, 0.05f, stab, detune: 9, lp0: 2400);
            if (bar >= 4)
                b.Chord(t0 + 3 * beat, beat * 0.3, chords[c].Select(n => n + 12), Wave.Square, 0.03f, stab, lp0: 3000);
            for (int q = 0; q < 4; q++)
            {
                Kick(b, t0 + q * beat, 0.3f);
                if (q % 2 == 1) Snare(b, t0 + q * beat, 0.14f);
            }
        }
        b.Reverb(0.2f, 0.6f);
        return b.FinishLoop(path, loop);
    }

    /// <summary>Boss loop: a dark D drone against a tritone, a heartbeat and an eerie whistle, 80 bpm.</summary>
    public static AudioClipData BossHorror(string path)
    {
        const double bpm = 80, beat = 60 / bpm;
        const int bars = 4;
        double loop = bars * 4 * beat;
        var b = new ClipBuilder(loop + Tail, 103);
        var drone = new Adsr(0.6, 0.5, 0.8, 1.2);   // each bar's swell overlaps the last one's release
        double[][] clusters = [[38, 50, 56], [38, 49, 55], [38, 50, 56], [37, 49, 56]];
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            b.Chord(t0, 4 * beat - 0.1, clusters[bar], Wave.Saw, 0.07f, drone, detune: 14, lp0: 650);
            b.Tone(t0, 4 * beat - 0.1, Dsp.Note(26), wave: Wave.Sine, gain: 0.22f, env: drone);
            for (int q = 0; q < 4; q++)
            {
                // Heartbeat: lub-dub on every beat.
                Kick(b, t0 + q * beat, 0.35f);
                Kick(b, t0 + q * beat + 0.22, 0.2f);
            }
            // A ticking clock pulse in eighths, very quiet.
            for (int e = 0; e < 8; e++) b.Tone(t0 + e * beat / 2, 0, 1800, wave: Wave.Sine, gain: 0.025f, env: Adsr.Perc(0.001, 0.02));
            // Whistle that falls a semitone across the bar.
            b.Tone(t0 + beat, 2 * beat, Dsp.Note(86), Dsp.Note(85), Wave.Sine, 0.05f,
                new Adsr(0.5, 0.3, 0.7, 0.6), vibratoHz: 5, vibratoDepth: 0.2);
        }
        // A metallic hit at the turn of the phrase.
        b.Tone(2 * 4 * beat, 0, 440, wave: Wave.Sine, gain: 0.08f, env: Adsr.Perc(0.006, 1.0), fm: 0.9, fmRatio: 1.41);
        b.Reverb(0.45f, 0.8f);
        return b.FinishLoop(path, loop);
    }
}
