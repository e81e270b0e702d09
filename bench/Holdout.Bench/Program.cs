using System.Diagnostics;
using Holdout.Bench;

// Usage: dotnet run -c Release --project bench/Holdout.Bench [scenario ...]
// With no argument every scenario runs. Add a scenario in Scenarios.All.
// "sound [wav-folder]" times the clip library instead of a scene.
if (args.Length > 0 && args[0] == "sound") { SoundBench.Run(args.Length > 1 ? args[1] : null); return 0; }
// "--alloc" also prints what the measured frames allocated, by type.
using var sampler = args.Contains("--alloc") ? new AllocationSampler() : null;
args = args.Where(a => a != "--alloc").ToArray();
// "--warmup N" steps N frames before measuring instead of each scenario's own warm-up.
int? warmup = null;
int wi = Array.IndexOf(args, "--warmup");
if (wi >= 0 && wi + 1 < args.Length && int.TryParse(args[wi + 1], out int w))
{
    warmup = w;
    args = args.Where((_, i) => i != wi && i != wi + 1).ToArray();
}
// "--frames N" measures N frames instead of each scenario's own count (longer traces).
int? frames = null;
int fi = Array.IndexOf(args, "--frames");
if (fi >= 0 && fi + 1 < args.Length && int.TryParse(args[fi + 1], out int f))
{
    frames = f;
    args = args.Where((_, i) => i != fi && i != fi + 1).ToArray();
}
var names = args.Length > 0 ? args : Scenarios.All.Keys.ToArray();
var means = new Dictionary<string, double>();
foreach (var name in names)
{
    if (!Scenarios.All.TryGetValue(name, out var make))
    {
        Console.Error.WriteLine($"unknown scenario '{name}'; known: {string.Join(", ", Scenarios.All.Keys)}");
        return 1;
    }
    means[name] = Runner.Run(name, make(), sampler, warmup, frames);
}
// Linear cost means the same time per unit at 10,000 as at 1,000.
if (means.TryGetValue("defense1k", out var small) && means.TryGetValue("defense10k", out var large))
{
    int u1 = 1000 + DefenseScenario.Soldiers + DefenseScenario.Towers, u10 = 10000 + DefenseScenario.Soldiers + DefenseScenario.Towers;
    double per1 = small * 1000 / u1, per10 = large * 1000 / u10;
    Console.WriteLine($"scaling: {per10:F2} us/unit at 10k / {per1:F2} us/unit at 1k = x{per10 / per1:F2} (1.00 is linear)");
}
return 0;

namespace Holdout.Bench
{
    /// <summary>A benchmark scene: builds itself in a headless engine, then the runner steps it.</summary>
    public abstract class Scenario
    {
        /// <summary>Long enough for the JIT's tiering to settle (about 10 s of play).</summary>
        public virtual int WarmupFrames => 600;
        public virtual int MeasuredFrames => 600;
        public abstract string Description { get; }
        public abstract void Build(Holdout.Platform.HeadlessHost host);
        /// <summary>One line of scene facts printed after the run (pairs, calls...).</summary>
        public virtual string Facts(Holdout.Platform.HeadlessHost host) => "";
    }

    public static class Runner
    {
        /// <summary>Runs the scenario, prints its lines and returns the mean ms per frame.</summary>
        public static double Run(string name, Scenario s, AllocationSampler? sampler = null, int? warmupFrames = null, int? measuredFrames = null)
        {
            var host = new Holdout.Platform.HeadlessHost(new Holdout.Platform.EngineOptions
            {
                Clock = new Holdout.Platform.FakeClock(),
                Seed = 1234,
                DataFolder = Path.Combine(Path.GetTempPath(), "holdout-bench"),
                LogSink = _ => { },
            });
            s.Build(host);
            int warm = warmupFrames ?? s.WarmupFrames;
            host.Step(warm);

            var frameMs = new double[measuredFrames ?? s.MeasuredFrames];
            var sw = new Stopwatch();
            GC.Collect();
            long alloc0 = GC.GetAllocatedBytesForCurrentThread();
            int gc0 = GC.CollectionCount(0);
            if (sampler != null) sampler.Recording = true;
            var total = Stopwatch.StartNew();
            for (int i = 0; i < frameMs.Length; i++)
            {
                sw.Restart();
                host.Step();
                frameMs[i] = sw.Elapsed.TotalMilliseconds;
            }
            total.Stop();
            if (sampler != null) sampler.Recording = false;
            long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            int gcs = GC.CollectionCount(0) - gc0;

            double mean = total.Elapsed.TotalMilliseconds / frameMs.Length;
            var sorted = frameMs.OrderBy(x => x).ToArray();
            double p50 = sorted[sorted.Length / 2], p99 = sorted[(int)(sorted.Length * 0.99)], max = sorted[^1];
            double realFrame = Holdout.Platform.Engine.FrameStep * 1000.0;
            Console.WriteLine($"{name}: {s.Description}");
            Console.WriteLine($"  {frameMs.Length} frames after {warm} warm-up, {Environment.ProcessorCount} cores");
            Console.WriteLine($"  ms/frame  mean {mean:F3}  p50 {p50:F3}  p99 {p99:F3}  max {max:F3}");
            Console.WriteLine($"  real time x{realFrame / mean:F1}  (a 60 fps frame is {realFrame:F2} ms)");
            Console.WriteLine($"  allocated {alloc / (double)frameMs.Length / 1024:F1} KiB/frame, gen0 collections {gcs}");
            var facts = s.Facts(host);
            if (facts.Length > 0) Console.WriteLine("  " + facts);
            sampler?.Print(frameMs.Length);
            return mean;
        }
    }
}
