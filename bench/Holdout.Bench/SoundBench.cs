/*
 * Renders each clip path in two passes on the calling thread: the first is timed only as a whole
 * and its results dropped, the second is timed per clip and measured for peak and RMS. Rows are
 * printed once both passes are over, so console output stays out of the timings.
 */
using System.Diagnostics;
using Holdout.Meta;
using Holdout.Meta.Audio;

namespace Holdout.Bench;

/// <summary>Renders the whole clip library on one thread and reports the time per clip.
/// With a folder argument it also writes every clip there as 16-bit WAV for inspection.</summary>
public static class SoundBench
{
    public static void Run(string? wavFolder = null)
    {
        // Warm-up pass so the timing below measures rendering, not JIT.
        var warm = Stopwatch.StartNew();
        foreach (var p in SoundLibrary.AllClipPaths) SoundLibrary.Render(p);
        warm.Stop();

        var total = Stopwatch.StartNew();
        var rows = new List<(string Path, double Ms, double Seconds, float Peak, double Rms)>();
        foreach (var p in SoundLibrary.AllClipPaths)
        {
            var sw = Stopwatch.StartNew();
            var c = SoundLibrary.Render(p)!;
            sw.Stop();
            rows.Add((p, sw.Elapsed.TotalMilliseconds, c.Duration, Dsp.Peak(c.Samples), Dsp.Rms(c.Samples)));
            if (wavFolder != null) WriteWav(Path.Combine(wavFolder, p.Replace('/', '_').Replace(' ', '_') + ".wav"), c.Samples, c.SampleRate);
        }
        total.Stop();
        // Levels are relative to full scale: a peak of 1 prints 0.0, 0.5 prints -6.0, and a silent
        // clip gives minus infinity.
        foreach (var r in rows)
            Console.WriteLine($"  {r.Path,-32} {r.Ms,7:F2} ms  {r.Seconds,6:F2} s  peak {20 * Math.Log10(r.Peak),6:F1} dBFS  rms {20 * Math.Log10(r.Rms),6:F1} dBFS");
        Console.WriteLine($"sound library: {rows.Count} clips, cold {warm.Elapsed.TotalMilliseconds:F0} ms, warm {total.Elapsed.TotalMilliseconds:F0} ms (one core)");
    }

    private static void WriteWav(string path, float[] samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        // The RIFF size counts what follows it, 36 header bytes plus the data: 1,000 samples make
        // 2,000 data bytes and a size of 2,036.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Without the clamp a sample of 1.5 would scale to about 49,150, more than a short holds.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
