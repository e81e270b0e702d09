using System.Diagnostics.Tracing;

namespace Holdout.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (about one per 100 KB allocated) by type, so a bench
/// run with "--alloc" shows what the garbage is made of.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytes = new();
    private long thread = -1;
    private bool recording;

    /// <summary>Counts only the allocations of the thread that turns recording on (the runner's),
    /// not the listener's own.</summary>
    public bool Recording
    {
        get => recording;
        set
        {
            if (value) thread = OperatingSystem.IsLinux() ? gettid() : -1;
            recording = value;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || (thread >= 0 && e.OSThreadId != thread) || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int iType = e.PayloadNames!.IndexOf("TypeName"), iSize = e.PayloadNames.IndexOf("AllocationAmount64");
        if (iType < 0) return;
        var type = e.Payload[iType] as string ?? "?";
        long size = iSize >= 0 ? Convert.ToInt64(e.Payload[iSize]) : 100_000;
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + size;
    }

    public void Print(int frames)
    {
        lock (bytes)
        {
            Console.WriteLine("  sampled allocations by type (KiB/frame):");
            foreach (var (type, b) in bytes.OrderByDescending(kv => kv.Value).Take(20))
                Console.WriteLine($"    {b / 1024.0 / frames,8:F2}  {type}");
            bytes.Clear();
        }
    }
}
