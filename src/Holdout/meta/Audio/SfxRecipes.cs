/*
 * Synthesises the game's short sound effects in code rather than loading them from recordings.
 * Each recipe creates a ClipBuilder with a length in seconds, lays tones, noise bursts and chords
 * into it at start times in seconds, then calls Finish with the asset path to get the clip. Work
 * on the whole mix, such as reverb, echo, filters or a loop over Buffer, comes after the layers it
 * should affect and before Finish. The recipes share no state, and HammerHit is the one helper,
 * used by Hammer and Building. SoundLibrary pairs each recipe with its path in a table and runs it
 * on demand, so a new recipe also needs a row there.
 */
using Holdout.Platform;

namespace Holdout.Meta.Audio;

/// <summary>One small recipe per effect. Each renders a fresh clip; the audio system caches it.</summary>
public static class SfxRecipes
{
    // ---- UI and rewards ---------------------------------------------------------------

    public static AudioClipData Click(string path) => new ClipBuilder(0.07, 11)
        .Tone(0, 0, 1900, 1300, Wave.Sine, 0.6f, Adsr.Perc(0.001, 0.035))
        .Hiss(0, 0, 0.15f, Adsr.Perc(0.0005, 0.012), hp: 3000)
        .Finish(path, fadeOut: 0.01);

    /// <summary>
    /// Two bell-like notes a fourth apart, MIDI 83 (about 988 Hz) and 88 (about 1319 Hz), with the
    /// second entering 75 ms after the first so that both ring together.
    /// </summary>
    public static AudioClipData CollectCoin(string path)
    {
        var b = new ClipBuilder(0.55, 12);
        foreach (var (at, midi) in new[] { (0.0, 83.0), (0.075, 88.0) })
        {
            // Three partials build each note, and the higher ones are quieter and die sooner
            // (0.38, 0.18, then 0.08 s), as in a struck bell. The factor 3.01 is deliberately not
            // a whole number: for 988 Hz it gives about 2974 Hz instead of 2964, a slight clash
            // that adds a metallic edge to the attack.
            double f = Dsp.Note(midi);
            b.Tone(at, 0, f, wave: Wave.Sine, gain: 0.5f, env: Adsr.Perc(0.002, 0.38))
             .Tone(at, 0, f * 2, wave: Wave.Triangle, gain: 0.15f, env: Adsr.Perc(0.002, 0.18))
             .Tone(at, 0, f * 3.01, wave: Wave.Sine, gain: 0.08f, env: Adsr.Perc(0.001, 0.08));
        }
        return b.Finish(path);
    }

    /// <summary>
    /// A rising C major arpeggio, one note each 75 ms, so the last of the four starts at 0.225 s.
    /// </summary>
    public static AudioClipData Upgrade(string path)
    {
        var b = new ClipBuilder(0.8, 13);
        double[] notes = [72, 76, 79, 84];
        // The last note is found through notes.Length and gets the long 0.45 s decay, so the list
        // can grow or shrink without touching the test. The start time also grows with the index,
        // so a longer list needs a longer clip.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.075, 0, Dsp.Note(notes[i]), wave: Wave.Square, gain: 0.22f,
                env: Adsr.Perc(0.003, i == notes.Length - 1 ? 0.45 : 0.16), lp0: 3200, detune: 6);
        // A quiet shimmer an octave above the top note (96 against 84), entering just after that
        // note has started.
        b.Tone(0.3, 0, Dsp.Note(96), wave: Wave.Sine, gain: 0.12f, env: Adsr.Perc(0.01, 0.35), vibratoHz: 6, vibratoDepth: 0.1);
        return b.Reverb(0.25f).Finish(path);
    }

    /// <summary>
    /// Four rising notes run into a sustained chord, with a sparkle of high notes on top.
    /// </summary>
    public static AudioClipData LevelUp(string path)
    {
        var b = new ClipBuilder(1.1, 14);
        double[] notes = [67, 72, 76, 79];
        // The test i == 3 names the last note by number, giving it a 0.35 s hold against 0.05 s
        // for the others. If the list changes length, this index has to change with it.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.09, i == 3 ? 0.35 : 0.05, Dsp.Note(notes[i]), wave: Wave.Saw, gain: 0.2f,
                env: new Adsr(0.01, 0.1, 0.6, 0.25), lp0: 2600, detune: 8);
        // Starts at 0.27 s, exactly when the fourth note does (3 * 0.09), so melody and chord land
        // together. Changing the note spacing means moving this time too.
        b.Chord(0.27, 0.4, [60, 64, 67], Wave.Triangle, 0.12f, new Adsr(0.02, 0.2, 0.5, 0.3));
        // Five notes climb in whole tones from 91 to 99, starting between 0.3 and 0.54 s while the
        // chord is still held.
        for (int i = 0; i < 5; i++)
            b.Tone(0.3 + i * 0.06, 0, Dsp.Note(91 + i * 2), wave: Wave.Sine, gain: 0.07f, env: Adsr.Perc(0.002, 0.12));
        return b.Reverb(0.3f).Finish(path);
    }

    /// <summary>
    /// An A major arpeggio with soft 50 ms attacks. Notes start 80 ms apart but are held for 0.25
    /// s, so they pile up into a chord instead of sounding as separate steps.
    /// </summary>
    public static AudioClipData Healing(string path)
    {
        var b = new ClipBuilder(1.0, 15);
        double[] notes = [69, 73, 76, 81, 85];
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.08, 0.25, Dsp.Note(notes[i]), wave: Wave.Sine, gain: 0.22f,
                env: new Adsr(0.05, 0.1, 0.6, 0.3), vibratoHz: 5.5, vibratoDepth: 0.08);
        // A faint band of noise, roughly 5 to 9 kHz, adds air above the notes; its slow 0.15 s
        // attack keeps it from being heard as a hit.
        b.Hiss(0.05, 0.4, 0.05f, new Adsr(0.15, 0.1, 0.6, 0.3), lp0: 9000, hp: 5000);
        return b.Reverb(0.35f).Finish(path, 0.01, 0.08);
    }

    public static AudioClipData Pickup(string path) => new ClipBuilder(0.3, 16)
        .Tone(0, 0.04, 500, 1500, Wave.Triangle, 0.5f, new Adsr(0.003, 0.05, 0.5, 0.12), sweep: 0.12)
        .Tone(0.06, 0, 1500, 2200, Wave.Sine, 0.2f, Adsr.Perc(0.002, 0.12))
        .Finish(path);

    /// <summary>
    /// Two identical low buzzes at 0 and 0.15 s. Repeating one pitch, with a wide detune on a
    /// square wave, is what makes it harsh; the low-pass at 1400 keeps it from being shrill.
    /// </summary>
    public static AudioClipData Error(string path)
    {
        var b = new ClipBuilder(0.34, 17);
        for (int i = 0; i < 2; i++)
            b.Tone(i * 0.15, 0.08, 196, wave: Wave.Square, gain: 0.35f, env: new Adsr(0.004, 0.02, 0.8, 0.03), lp0: 1400, detune: 18);
        return b.Finish(path);
    }

    public static AudioClipData Alert(string path)
    {
        // Two-tone horn, twice.
        var b = new ClipBuilder(0.9, 18);
        for (int i = 0; i < 2; i++)
        {
            // The pair is 440 Hz then 587 Hz, a fourth up. Each tone is held for 0.16 s in a 0.2 s
            // slot, leaving a short release before the next, and the 0.4 s step places the tones
            // at 0, 0.2, 0.4 and 0.6 s.
            b.Tone(i * 0.4, 0.16, 440, wave: Wave.Saw, gain: 0.3f, env: new Adsr(0.015, 0.05, 0.85, 0.04), lp0: 1800, detune: 10);
            b.Tone(i * 0.4 + 0.2, 0.16, 587, wave: Wave.Saw, gain: 0.3f, env: new Adsr(0.015, 0.05, 0.85, 0.04), lp0: 1800, detune: 10);
        }
        return b.Finish(path);
    }

    /// <summary>
    /// A three-note fanfare at 0, 0.12 and 0.24 s leads to a final chord made of several layers.
    /// </summary>
    public static AudioClipData Win(string path)
    {
        var b = new ClipBuilder(1.8, 19);
        double[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
            b.Tone(i * 0.12, 0.06, Dsp.Note(run[i]), wave: Wave.Saw, gain: 0.22f, env: new Adsr(0.01, 0.06, 0.6, 0.1), lp0: 2800, detune: 7);
        // Chord, bass note and cymbal all start at 0.38 s and form one accent, so the three times
        // must move together. That is a touch later than the run's next step would be (0.36 s),
        // which gives the landing some weight.
        b.Chord(0.38, 0.8, [72, 76, 79, 84], Wave.Saw, 0.14f, new Adsr(0.02, 0.25, 0.65, 0.5), detune: 9, lp0: 3000);
        b.Tone(0.38, 0.8, Dsp.Note(48), wave: Wave.Triangle, gain: 0.3f, env: new Adsr(0.01, 0.3, 0.6, 0.5));
        b.Hiss(0.38, 0, 0.2f, Adsr.Perc(0.002, 0.4), hp: 5000); // cymbal
        return b.Reverb(0.3f).Finish(path, 0.002, 0.15);
    }

    /// <summary>
    /// The mirror of Win: three notes sink by semitones and end on a dark, dissonant chord.
    /// </summary>
    public static AudioClipData Lose(string path)
    {
        var b = new ClipBuilder(1.9, 20);
        double[] run = [67, 66, 65];
        for (int i = 0; i < run.Length; i++)
            b.Tone(i * 0.28, 0.18, Dsp.Note(run[i]), wave: Wave.Triangle, gain: 0.3f, env: new Adsr(0.02, 0.05, 0.7, 0.1), vibratoHz: 5, vibratoDepth: 0.12);
        // The run steps by 0.28 s, so 0.84 s is exactly where a fourth note would fall. The chord
        // stacks minor thirds (52, 55, 58) under a doubled root, and the bass below is the same
        // root an octave down, at 40.
        b.Chord(0.84, 0.6, [52, 55, 58, 64], Wave.Saw, 0.12f, new Adsr(0.03, 0.3, 0.6, 0.4), detune: 12, lp0: 1200);
        b.Tone(0.84, 0.6, Dsp.Note(40), wave: Wave.Sine, gain: 0.35f, env: new Adsr(0.01, 0.4, 0.5, 0.4));
        return b.Reverb(0.35f).Finish(path, 0.002, 0.15);
    }

    // ---- base building ----------------------------------------------------------------

    private static void HammerHit(ClipBuilder b, double at, double pitch, float gain)
    {
        // One strike is four layers at the same instant, and each layer's gain is a fraction of
        // the caller's, so one number sets the loudness without changing the balance. With a gain
        // of 0.5 the ringing partial gets 0.175, and the noise and the low thump get 0.3 each.
        b.Tone(at, 0, pitch, pitch * 0.92, Wave.Sine, gain, Adsr.Perc(0.0008, 0.09));
        // The ratio 2.76 is not a whole number, so the ear hears struck metal rather than a
        // musical note: a pitch of 1150 gives a partial near 3174 Hz.
        b.Tone(at, 0, pitch * 2.76, wave: Wave.Sine, gain: gain * 0.35f, env: Adsr.Perc(0.0005, 0.05));
        b.Hiss(at, 0, gain * 0.6f, Adsr.Perc(0.0005, 0.03), lp0: 4000, hp: 800);
        b.Tone(at, 0, 140, 80, Wave.Sine, gain * 0.6f, Adsr.Perc(0.001, 0.06)); // the wood underneath
    }

    public static AudioClipData Hammer(string path)
    {
        var b = new ClipBuilder(0.7, 21);
        // The three strikes differ a little in pitch, and the middle one in gain, so they don't
        // sound like one sample repeated.
        HammerHit(b, 0, 1150, 0.5f);
        HammerHit(b, 0.2, 1080, 0.45f);
        HammerHit(b, 0.4, 1180, 0.5f);
        return b.Reverb(0.15f).Finish(path);
    }

    /// <summary>
    /// Two quick hammer strikes, then a rising chime that marks the work as done.
    /// </summary>
    public static AudioClipData Building(string path)
    {
        var b = new ClipBuilder(1.0, 22);
        HammerHit(b, 0, 1100, 0.45f);
        HammerHit(b, 0.14, 1100, 0.45f);
        b.Tone(0.32, 0, Dsp.Note(79), wave: Wave.Triangle, gain: 0.3f, env: Adsr.Perc(0.003, 0.5));
        // The second chime note, a fourth above the first, is doubled by a quiet sine a fifth
        // higher (91 over 84) that starts with it and brightens it.
        b.Tone(0.42, 0, Dsp.Note(84), wave: Wave.Triangle, gain: 0.3f, env: Adsr.Perc(0.003, 0.55));
        b.Tone(0.42, 0, Dsp.Note(91), wave: Wave.Sine, gain: 0.1f, env: Adsr.Perc(0.003, 0.4));
        return b.Reverb(0.2f).Finish(path, 0.002, 0.06);
    }

    // ---- soldiers and deploy ----------------------------------------------------------

    public static AudioClipData Spawn(string path, int variant)
    {
        // The second argument differs for each clip in this class; here it follows the variant, so
        // the three deploy clips use 30, 31 and 32. Keep those numbers free when adding recipes.
        var b = new ClipBuilder(0.55, 30u + (uint)variant);
        switch (variant)
        {
            case 0: // radio chirp, two rising beeps
                b.Hiss(0, 0, 0.12f, Adsr.Perc(0.001, 0.04), lp0: 5000, hp: 1500);
                b.Tone(0.04, 0.05, 880, wave: Wave.Square, gain: 0.22f, env: new Adsr(0.003, 0.02, 0.7, 0.03), lp0: 2500);
                // The second beep is a fourth above the first, 1175 Hz after 880 Hz.
                b.Tone(0.14, 0.08, 1175, wave: Wave.Square, gain: 0.22f, env: new Adsr(0.003, 0.02, 0.7, 0.06), lp0: 2500);
                break;
            case 1: // boots landing and a ready tone
                b.Tone(0, 0, 160, 70, Wave.Sine, 0.5f, Adsr.Perc(0.001, 0.08));
                b.Hiss(0, 0, 0.25f, Adsr.Perc(0.001, 0.05), lp0: 1800);
                // The tone glides up a fifth, from note 67 to 74, and starts 0.12 s in so that the
                // landing thump is heard first.
                b.Tone(0.12, 0.15, Dsp.Note(67), Dsp.Note(74), Wave.Triangle, 0.3f, new Adsr(0.01, 0.05, 0.7, 0.15), sweep: 0.06);
                break;
            // Serves variant 2, and also any value other than 0 or 1, so an unexpected number
            // still gives a clip instead of an exception.
            default: // rising sweep with a metallic click (weapon ready)
                b.Tone(0, 0.12, 300, 1200, Wave.Saw, 0.45f, new Adsr(0.01, 0.05, 0.7, 0.06), lp0: 1500, sweep: 0.18);
                b.Hiss(0.22, 0, 0.2f, Adsr.Perc(0.0005, 0.02), hp: 2500);
                b.Tone(0.22, 0, 2600, wave: Wave.Sine, gain: 0.2f, env: Adsr.Perc(0.0005, 0.05));
                b.Hiss(0.3, 0, 0.15f, Adsr.Perc(0.0005, 0.025), hp: 2000);
                break;
        }
        return b.Finish(path);
    }

    /// <summary>
    /// A cry that drops an octave while its low-pass closes from 1200 to 500, then the fall at 0.3
    /// s. The thump and its dull noise must share that start time to be heard as one impact.
    /// </summary>
    public static AudioClipData SoldierDie(string path)
    {
        var b = new ClipBuilder(0.6, 40);
        b.Tone(0, 0.15, 240, 120, Wave.Saw, 0.35f, new Adsr(0.01, 0.05, 0.7, 0.15), vibratoHz: 9, vibratoDepth: 0.3, lp0: 1200, lp1: 500);
        b.Hiss(0, 0.15, 0.06f, new Adsr(0.01, 0.05, 0.6, 0.1), lp0: 2500, hp: 600);
        b.Tone(0.3, 0, 110, 45, Wave.Sine, 0.5f, Adsr.Perc(0.001, 0.14)); // body on the ground
        b.Hiss(0.3, 0, 0.2f, Adsr.Perc(0.001, 0.08), lp0: 900);
        return b.Finish(path);
    }

    public static AudioClipData HeroHurt(string path) => new ClipBuilder(0.28, 41)
        .Tone(0, 0.07, 300, 210, Wave.Saw, 0.35f, new Adsr(0.005, 0.03, 0.7, 0.1), lp0: 1600, vibratoHz: 12, vibratoDepth: 0.2)
        .Hiss(0, 0, 0.25f, Adsr.Perc(0.001, 0.04), lp0: 2000)
        .Tone(0, 0, 120, 60, Wave.Sine, 0.4f, Adsr.Perc(0.001, 0.06))
        .Finish(path);

    /// <summary>
    /// A longer, slower version of SoldierDie: the cry is held for 0.35 s and the fall waits until
    /// 0.6 s, with reverb over both.
    /// </summary>
    public static AudioClipData HeroDeath(string path)
    {
        var b = new ClipBuilder(1.1, 42);
        b.Tone(0, 0.35, 330, 140, Wave.Saw, 0.3f, new Adsr(0.01, 0.1, 0.75, 0.25), vibratoHz: 6, vibratoDepth: 0.4, lp0: 1800, lp1: 600);
        b.Tone(0.6, 0, 90, 40, Wave.Sine, 0.55f, Adsr.Perc(0.001, 0.2));
        b.Hiss(0.6, 0, 0.25f, Adsr.Perc(0.001, 0.15), lp0: 700);
        return b.Reverb(0.2f).Finish(path, 0.002, 0.1);
    }

    public static AudioClipData SoldierShot(string path) => new ClipBuilder(0.28, 43)
        .Hiss(0, 0, 0.55f, Adsr.Perc(0.0005, 0.05), lp0: 6000, lp1: 1500, hp: 500)
        .Tone(0, 0, 420, 140, Wave.Sine, 0.4f, Adsr.Perc(0.0008, 0.06))
        .Finish(path);

    /// <summary>
    /// The swing comes first, as noise whose filter opens from 900 to 3500; the thump and its noise
    /// follow at 0.11 s and need the same start to sound like one blow.
    /// </summary>
    public static AudioClipData Melee(string path) => new ClipBuilder(0.32, 44)
        .Hiss(0, 0.06, 0.35f, new Adsr(0.03, 0.02, 0.5, 0.05), lp0: 900, lp1: 3500, hp: 400)
        .Tone(0.11, 0, 150, 70, Wave.Sine, 0.6f, Adsr.Perc(0.001, 0.08))
        .Hiss(0.11, 0, 0.3f, Adsr.Perc(0.001, 0.04), lp0: 1500)
        .Finish(path);

    public static AudioClipData HelpCall(string path)
    {
        // A rising-falling call, twice, through a small-radio band.
        var b = new ClipBuilder(0.8, 45);
        b.Tone(0, 0.14, 520, 700, Wave.Saw, 0.3f, new Adsr(0.02, 0.05, 0.8, 0.06), lp0: 1800, vibratoHz: 6, vibratoDepth: 0.15);
        b.Tone(0.26, 0.3, 700, 480, Wave.Saw, 0.3f, new Adsr(0.02, 0.05, 0.8, 0.12), lp0: 1800, vibratoHz: 6, vibratoDepth: 0.15);
        b.Hiss(0, 0.6, 0.03f, new Adsr(0.01, 0.05, 0.8, 0.1), hp: 2000, lp0: 5000);
        // The high-pass runs after the calls and the hiss are in place, so it thins the whole mix
        // as a small speaker would.
        return b.HighPass(300).Finish(path, 0.005, 0.06);
    }

    public static AudioClipData Checkpoint(string path)
    {
        // A bright two-note chime with a soft radio click: a checkpoint taken.
        var b = new ClipBuilder(0.7, 46);
        b.Hiss(0, 0, 0.12f, Adsr.Perc(0.001, 0.02), hp: 2500);
        b.Tone(0.02, 0, Dsp.Note(79), wave: Wave.Triangle, gain: 0.35f, env: Adsr.Perc(0.003, 0.3));
        b.Tone(0.14, 0.05, Dsp.Note(86), wave: Wave.Sine, gain: 0.3f, env: new Adsr(0.003, 0.08, 0.6, 0.3));
        return b.Reverb(0.2f).Finish(path);
    }

    public static AudioClipData Helicopter(string path)
    {
        // Rotor thumps at about 14 a second over a low engine whine, swelling in.
        var b = new ClipBuilder(2.6, 47);
        // The count is tied to the clip length: the last thump starts at 33 / 13.5, about 2.44 s,
        // just inside the 2.6 s clip. A longer clip needs more thumps or the rotor stops early.
        for (int i = 0; i < 34; i++)
        {
            double at = i / 13.5;
            // Loudness climbs from 0.15 to 0.5 over the first 1.2 s and then stays there because
            // of Math.Min. At 0.6 s, for example, the gain is 0.325.
            float g = 0.15f + 0.35f * (float)Math.Min(1, at / 1.2);
            b.Tone(at, 0, 95, 60, Wave.Sine, g, Adsr.Perc(0.002, 0.05));
            b.Hiss(at, 0, g * 0.6f, Adsr.Perc(0.001, 0.035), lp0: 900);
        }
        b.Tone(0, 2.2, 180, 210, Wave.Saw, 0.06f, new Adsr(0.8, 0.1, 0.9, 0.4), lp0: 700);
        return b.Finish(path, 0.3, 0.4);
    }

    // ---- zombies ------------------------------------------------------------------------

    public static AudioClipData ZombieDeath(string path)
    {
        var b = new ClipBuilder(0.85, 50);
        b.Tone(0, 0.35, 150, 60, Wave.Saw, 0.35f, new Adsr(0.02, 0.1, 0.8, 0.3), vibratoHz: 7, vibratoDepth: 0.6, detune: 25, lp0: 900, lp1: 300);
        b.Hiss(0, 0.3, 0.12f, new Adsr(0.02, 0.1, 0.6, 0.2), lp0: 700, hp: 150);
        b.Tone(0.45, 0, 80, 35, Wave.Sine, 0.45f, Adsr.Perc(0.001, 0.15));
        return b.Finish(path, 0.005, 0.08);
    }

    /// <summary>
    /// The square layer runs at twice the saw's frequency at both ends of the glide (190 to 230
    /// over 95 to 115), adding a thin octave. The saw's filter opens here, as if a mouth did,
    /// whereas in ZombieDeath it closes.
    /// </summary>
    public static AudioClipData ZombieGroan(string path) => new ClipBuilder(1.0, 51)
        .Tone(0, 0.6, 95, 115, Wave.Saw, 0.35f, new Adsr(0.12, 0.1, 0.85, 0.25), vibratoHz: 4, vibratoDepth: 0.5, detune: 30, lp0: 500, lp1: 1100)
        .Tone(0, 0.6, 190, 230, Wave.Square, 0.06f, new Adsr(0.15, 0.1, 0.8, 0.2), lp0: 700)
        .Hiss(0, 0.6, 0.06f, new Adsr(0.1, 0.1, 0.7, 0.2), lp0: 600)
        .Finish(path, 0.01, 0.1);

    public static AudioClipData ZombieHit(string path) => new ClipBuilder(0.22, 52)
        .Tone(0, 0, 180, 70, Wave.Sine, 0.55f, Adsr.Perc(0.001, 0.07))
        .Hiss(0, 0, 0.4f, Adsr.Perc(0.001, 0.05), lp0: 1200, lp1: 300)
        .Tone(0.02, 0, 120, 100, Wave.Saw, 0.12f, Adsr.Perc(0.005, 0.1), lp0: 600)
        .Finish(path);

    public static AudioClipData RockImpact(string path)
    {
        var b = new ClipBuilder(0.95, 53);
        b.Tone(0, 0, 75, 32, Wave.Sine, 0.7f, Adsr.Perc(0.001, 0.3));
        b.Hiss(0, 0, 0.5f, Adsr.Perc(0.001, 0.35), lp0: 1800, lp1: 250);
        // The i % 3 term upsets the even 70 ms spacing: pieces fall at 0.12, 0.203, 0.286, then
        // 0.33 s. Gain drops by 0.02 a piece, from 0.18 to 0.06; it would reach zero at i = 9, so
        // more pieces need a smaller step.
        for (int i = 0; i < 7; i++) // falling debris
            b.Hiss(0.12 + i * 0.07 + (i % 3) * 0.013, 0, 0.18f - i * 0.02f, Adsr.Perc(0.001, 0.03), lp0: 2500, hp: 600);
        return b.Reverb(0.2f).Finish(path, 0.002, 0.1);
    }

    // ---- guns -----------------------------------------------------------------------------

    public static AudioClipData Pistol(string path) => new ClipBuilder(0.26, 60)
        .Hiss(0, 0, 0.6f, Adsr.Perc(0.0005, 0.05), lp0: 8000, lp1: 2000, hp: 1200)
        .Tone(0, 0, 700, 180, Wave.Sine, 0.35f, Adsr.Perc(0.0005, 0.05))
        .Finish(path);

    public static AudioClipData Rifle(string path) => new ClipBuilder(0.4, 61)
        .Hiss(0, 0, 0.65f, Adsr.Perc(0.0003, 0.07), lp0: 9000, lp1: 1500, hp: 700)
        .Tone(0, 0, 320, 85, Wave.Sine, 0.5f, Adsr.Perc(0.0005, 0.08))
        .Echo(0.09, 0.2f, 0.18f)
        .Finish(path);

    /// <summary>
    /// The blast is longer and duller than the rifle's, and the two short clicks of the pump wait
    /// until 0.3 s, when the noise has mostly died away.
    /// </summary>
    public static AudioClipData Shotgun(string path) => new ClipBuilder(0.65, 62)
        .Hiss(0, 0, 0.7f, Adsr.Perc(0.001, 0.22), lp0: 4500, lp1: 500, hp: 120)
        .Tone(0, 0, 160, 45, Wave.Sine, 0.6f, Adsr.Perc(0.001, 0.18))
        .Hiss(0.3, 0, 0.15f, Adsr.Perc(0.001, 0.02), hp: 2000) // pump
        .Hiss(0.38, 0, 0.15f, Adsr.Perc(0.001, 0.025), hp: 1500)
        .Finish(path);

    /// <summary>
    /// The low-pass comes after the echo so that it softens the shot and its repeat together. The
    /// clip is long for a gun at 1.3 s, which leaves room for that tail.
    /// </summary>
    public static AudioClipData Sniper(string path) => new ClipBuilder(1.3, 63)
        .Hiss(0, 0, 0.7f, Adsr.Perc(0.0003, 0.1), lp0: 10000, lp1: 1200, hp: 400)
        .Tone(0, 0, 200, 38, Wave.Sine, 0.7f, Adsr.Perc(0.0005, 0.25))
        .Echo(0.21, 0.35f, 0.35f)
        .LowPass(6000)
        .Finish(path, 0.001, 0.15);

    /// <summary>
    /// SoundLibrary registers this recipe under TowerGun, so changing it changes the tower's shot.
    /// </summary>
    public static AudioClipData AntiMaterialRifle(string path) => new ClipBuilder(0.75, 64)
        .Hiss(0, 0, 0.7f, Adsr.Perc(0.0003, 0.12), lp0: 7000, lp1: 700, hp: 200)
        .Tone(0, 0, 120, 42, Wave.Sine, 0.8f, Adsr.Perc(0.0005, 0.2))
        .Tone(0, 0, 900, 300, Wave.Triangle, 0.12f, Adsr.Perc(0.0005, 0.03))
        .Reverb(0.3f, 0.6f)
        .Finish(path, 0.001, 0.1);

    public static AudioClipData FlameThrower(string path)
    {
        var b = new ClipBuilder(0.8, 65);
        // Roaring burst: noise with an opening filter and a flutter.
        var env = new Adsr(0.06, 0.1, 0.8, 0.25);
        b.Hiss(0, 0.45, 0.5f, env, lp0: 500, lp1: 2200, hp: 100);
        b.Hiss(0, 0.45, 0.15f, env, lp0: 4000, hp: 2500);
        var buf = b.Buffer;
        // Multiplies the finished noise by a 23 Hz wobble, so the gain moves between 0.6 and 1.0.
        // It edits the builder's samples in place and therefore has to follow both Hiss calls and
        // precede Finish. The product with i is already a float, so dividing by the rate loses no
        // fraction.
        for (int i = 0; i < buf.Length; i++) buf[i] *= 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 23 * i / Dsp.Rate);
        return b.Finish(path, 0.01, 0.08);
    }

    public static AudioClipData GatelingGun(string path)
    {
        var b = new ClipBuilder(0.32, 66);
        // Four shots 55 ms apart, about 18 a second, each starting 15 Hz lower than the one before
        // (520 down to 475) so the burst doesn't sound mechanical. The motor tone is held for 0.2
        // s to reach past the last shot at 0.165 s.
        for (int i = 0; i < 4; i++)
        {
            double at = i * 0.055;
            b.Hiss(at, 0, 0.5f, Adsr.Perc(0.0003, 0.025), lp0: 7000, hp: 1500);
            b.Tone(at, 0, 520 - i * 15, 200, Wave.Sine, 0.35f, Adsr.Perc(0.0005, 0.03));
        }
        b.Tone(0, 0.2, 90, wave: Wave.Saw, gain: 0.05f, env: new Adsr(0.01, 0.02, 0.8, 0.05), lp0: 400); // motor
        return b.Finish(path);
    }

    // ---- explosions and skills --------------------------------------------------------

    public static AudioClipData Explosion(string path) => new ClipBuilder(1.3, 70)
        .Tone(0, 0, 90, 30, Wave.Sine, 0.8f, Adsr.Perc(0.002, 0.5))
        .Hiss(0, 0, 0.7f, Adsr.Perc(0.002, 0.8), lp0: 3000, lp1: 200)
        .Hiss(0, 0, 0.25f, Adsr.Perc(0.0005, 0.06), hp: 2000)
        .Reverb(0.3f)
        .Finish(path, 0.001, 0.2);

    public static AudioClipData Rocket(string path) => new ClipBuilder(0.9, 71)
        .Hiss(0, 0, 0.6f, Adsr.Perc(0.001, 0.4), lp0: 5000, lp1: 400, hp: 150)
        .Tone(0, 0, 140, 50, Wave.Sine, 0.6f, Adsr.Perc(0.001, 0.25))
        .Tone(0, 0, 60, 40, Wave.Triangle, 0.2f, Adsr.Perc(0.01, 0.4))
        .Finish(path, 0.001, 0.15);

    public static AudioClipData Dynamite(string path)
    {
        var b = new ClipBuilder(1.1, 72);
        b.Hiss(0, 0.15, 0.12f, new Adsr(0.01, 0.02, 0.9, 0.02), lp0: 9000, hp: 4000); // fuse
        // The blast waits until 0.2 s, after the fuse's 0.15 s hold, and its noise starts at the
        // same moment.
        b.Tone(0.2, 0, 110, 35, Wave.Sine, 0.8f, Adsr.Perc(0.001, 0.4));
        b.Hiss(0.2, 0, 0.7f, Adsr.Perc(0.001, 0.55), lp0: 4000, lp1: 250);
        return b.Reverb(0.25f).Finish(path, 0.005, 0.15);
    }

    /// <summary>
    /// Works like Explosion but with lower tones and much longer decays, up to 2.2 s, which is why
    /// the clip runs for 2.6 s. The bright noise enters 50 ms late and fades quickly, leaving only
    /// the rumble.
    /// </summary>
    public static AudioClipData Nuclear(string path)
    {
        var b = new ClipBuilder(2.6, 73);
        b.Tone(0, 0, 70, 24, Wave.Sine, 0.8f, Adsr.Perc(0.01, 1.4));
        b.Tone(0, 0, 45, 28, Wave.Triangle, 0.3f, Adsr.Perc(0.05, 1.8));
        b.Hiss(0, 0, 0.8f, Adsr.Perc(0.005, 2.2), lp0: 2500, lp1: 120);
        b.Hiss(0.05, 0, 0.2f, Adsr.Perc(0.002, 0.3), hp: 1500, lp0: 6000);
        return b.Reverb(0.4f, 0.8f).Finish(path, 0.002, 0.4);
    }

    public static AudioClipData FlameGrenade(string path)
    {
        var b = new ClipBuilder(1.0, 74);
        b.Tone(0, 0, 130, 45, Wave.Sine, 0.6f, Adsr.Perc(0.001, 0.2));
        b.Hiss(0, 0.4, 0.4f, new Adsr(0.01, 0.15, 0.5, 0.35), lp0: 1500, lp1: 800, hp: 100);
        // The term i * 7 % 5 runs through 0, 2, 4, 1, 3 and repeats, which scatters the crackles
        // without a random source: they start at 0.15, 0.233, 0.316, 0.344 s and so on, with the
        // last at about 0.73 s.
        for (int i = 0; i < 10; i++) // crackle
            b.Hiss(0.15 + i * 0.061 + (i * 7 % 5) * 0.011, 0, 0.22f, Adsr.Perc(0.0003, 0.008), hp: 3000);
        return b.Finish(path, 0.002, 0.1);
    }

    public static AudioClipData FreezeRay(string path) => new ClipBuilder(0.85, 75)
        .Tone(0, 0.45, 2400, 900, Wave.Sine, 0.35f, new Adsr(0.02, 0.1, 0.7, 0.25), fm: 0.6, fmRatio: 3.5)
        .Tone(0, 0.45, 3600, 1800, Wave.Sine, 0.12f, new Adsr(0.04, 0.1, 0.6, 0.25), vibratoHz: 14, vibratoDepth: 0.3)
        .Hiss(0, 0.45, 0.1f, new Adsr(0.05, 0.1, 0.6, 0.25), hp: 5000)
        .Reverb(0.3f)
        .Finish(path, 0.005, 0.08);

    /// <summary>
    /// The saw runs an octave below the square at both ends of the sweep (700 to 160 under 1400 to
    /// 320), with the same sweep time, so the two fall as one voice. Change their pitches and sweep
    /// together.
    /// </summary>
    public static AudioClipData LaserBeam(string path) => new ClipBuilder(0.65, 76)
        .Tone(0, 0.3, 1400, 320, Wave.Square, 0.28f, new Adsr(0.005, 0.08, 0.5, 0.2), vibratoHz: 30, vibratoDepth: 0.4, lp0: 5000, sweep: 0.35)
        .Tone(0, 0.3, 700, 160, Wave.Saw, 0.15f, new Adsr(0.005, 0.05, 0.8, 0.2), lp0: 3000, sweep: 0.35)
        .Finish(path, 0.002, 0.05);

    public static AudioClipData LightSaber(string path)
    {
        var b = new ClipBuilder(0.95, 77);
        var hum = new Adsr(0.08, 0.1, 0.85, 0.25);
        // Hum: two close saws, low-passed; the swing bends the pitch up and back.
        b.Tone(0, 0.55, 88, wave: Wave.Saw, gain: 0.35f, env: hum, detune: 14, lp0: 700);
        b.Tone(0.12, 0.25, 130, 190, Wave.Saw, 0.25f, new Adsr(0.08, 0.05, 0.8, 0.2), detune: 10, lp0: 1400, sweep: 0.2);
        b.Hiss(0.1, 0.2, 0.18f, new Adsr(0.1, 0.05, 0.6, 0.15), lp0: 800, lp1: 3000, hp: 500);
        var buf = b.Buffer;
        // An 11 Hz wobble between 0.7 and 1.0 in gain, applied to hum and swing alike. Any layer
        // added after this loop would miss it.
        for (int i = 0; i < buf.Length; i++) buf[i] *= 0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 11 * i / Dsp.Rate);
        return b.Finish(path, 0.01, 0.08);
    }

    public static AudioClipData Boomerang(string path)
    {
        var b = new ClipBuilder(0.85, 78);
        b.Hiss(0, 0.5, 0.6f, new Adsr(0.12, 0.1, 0.8, 0.2), lp0: 600, lp1: 2400, hp: 250);
        // The blade turning: amplitude pulses speeding up.
        var buf = b.Buffer;
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            // Counts pulses by adding a small step for each sample, with the rate rising from 7 a
            // second to about 12 at the end of the clip. Using the sine of (7 + 6 * t) * t
            // directly would make the pulses speed up twice as fast, because t would count in both
            // factors.
            ph += (7 + 6 * t) / Dsp.Rate;
            // The sine is shifted to the range 0 to 1 and squared, which narrows the peaks into
            // distinct whooshes. Gain runs from 0.35, so the sound never drops out, up to 1.0;
            // where the sine is zero it is 0.35 + 0.65 * 0.25, about 0.51.
            buf[i] *= (float)(0.35 + 0.65 * Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * ph), 2));
        }
        return b.Finish(path, 0.01, 0.08);
    }

    public static AudioClipData SummonSniperBomber(string path)
    {
        var b = new ClipBuilder(1.3, 79);
        // Radio squelch, then a jet passing over.
        b.Hiss(0, 0, 0.15f, Adsr.Perc(0.001, 0.06), hp: 2000, lp0: 5000);
        b.Tone(0.05, 0.1, 1000, wave: Wave.Square, gain: 0.12f, env: new Adsr(0.002, 0.02, 0.8, 0.02), lp0: 2200);
        b.Tone(0.2, 0.1, 1330, wave: Wave.Square, gain: 0.12f, env: new Adsr(0.002, 0.02, 0.8, 0.02), lp0: 2200);
        // The jet starts as the second beep's hold ends (0.2 + 0.1 s). Its noise filter opens
        // while the engine tone below falls from 900 to 500 Hz, like a pitch dropping in passing;
        // both layers share one envelope and timing so they swell and fade together.
        b.Hiss(0.3, 0.45, 0.55f, new Adsr(0.3, 0.1, 0.8, 0.45), lp0: 400, lp1: 3000, hp: 120);
        b.Tone(0.3, 0.45, 900, 500, Wave.Saw, 0.06f, new Adsr(0.3, 0.1, 0.8, 0.45), lp0: 1500);
        return b.Finish(path, 0.005, 0.12);
    }
}
