using System.Collections;

namespace Holdout.Platform;

/// <summary>Wait N seconds of scaled time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Wait N seconds of real (unscaled) time; keeps running while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public float Seconds { get; } = seconds; }

/// <summary>Resume at the end of the current frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

/// <summary>Resume once the predicate is true (checked each frame in the routine phase).</summary>
public sealed class WaitUntil(Func<bool> predicate) { public Func<bool> Predicate { get; } = predicate; }

internal enum WaitKind : byte { NextFrame, Seconds, Realtime, EndOfFrame, Routine, Until, Other }

/// <summary>
/// A running timed routine. Yield it from another routine to wait until it has finished. Setters
/// return their handle so a caller's routine can wait for the write.
/// </summary>
public sealed class RoutineHandle
{
    /// <summary>The running iterator, and the ones that wait for it (nested routines; most
    /// routines never nest, so no stack is made for them).</summary>
    internal IEnumerator? top;
    internal Stack<IEnumerator>? below;

    internal void Push(IEnumerator e)
    {
        if (top != null) (below ??= new Stack<IEnumerator>()).Push(top);
        top = e;
    }

    internal void Pop() => top = below is { Count: > 0 } ? below.Pop() : null;

    internal void Clear()
    {
        top = null;
        below?.Clear();
    }
    internal Behaviour? owner;
    /// <summary>In the scheduler's running or end-of-frame list (a done handle stays there until
    /// the list's next pass; only one in neither may be started again).</summary>
    internal bool inRunning, inEndOfFrame;
    /// <summary>Set when the owner is destroyed (it stops in the next routine phase or at the
    /// frame's end), so a frame's check needs no look at the owner.</summary>
    internal bool ownerGone;
    /// <summary>What the routine waits for, and its kind (so a frame's check needs no type tests).</summary>
    internal object? waitingOn;
    internal WaitKind waitKind;
    internal double resumeAt;
    internal int resumeFrame;

    internal void WaitOn(object? y)
    {
        waitingOn = y;
        waitKind = y switch
        {
            null => WaitKind.NextFrame,
            WaitForSeconds => WaitKind.Seconds,
            WaitForSecondsRealtime => WaitKind.Realtime,
            WaitForEndOfFrame => WaitKind.EndOfFrame,
            RoutineHandle => WaitKind.Routine,
            WaitUntil => WaitKind.Until,
            _ => WaitKind.Other,
        };
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs timed routines (C# iterators). Rules:
/// <list type="bullet">
/// <item>The first step runs at once, inside <see cref="Behaviour.StartCoroutine"/>.</item>
/// <item><c>yield return null</c> resumes in the next frame's routine phase (after Update).</item>
/// <item><see cref="WaitForSeconds"/> counts scaled time, <see cref="WaitForSecondsRealtime"/> unscaled
/// time, <see cref="WaitForEndOfFrame"/> resumes after LateUpdate of the same frame, a
/// <see cref="RoutineHandle"/> waits for that routine, a nested IEnumerator runs as a sub-routine
/// (its first step at once).</item>
/// <item><see cref="WaitUntil"/> checks its predicate from the next frame on; a predicate that throws stops the routine.</item>
/// <item>A routine stops when its owner is destroyed or its object leaves the active hierarchy
/// (disabling the behaviour alone does not stop it).</item>
/// </list>
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<RoutineHandle> running = new();
    private List<RoutineHandle> endOfFrame = new();
    private List<RoutineHandle> endOfFrameRunning = new();

    internal RoutineScheduler(World world) { this.world = world; }

    public int Count => running.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator routine) => Start(owner, routine, null);

    /// <summary>Starts a routine on a finished handle of the caller's own (no new handle), or on a
    /// new one when that handle still runs or is still listed. For routines started again and again
    /// (a unit's blows) whose handle nobody else keeps.</summary>
    internal RoutineHandle Start(Behaviour owner, IEnumerator routine, RoutineHandle? reuse)
    {
        RoutineHandle h;
        if (reuse is { IsDone: true, inRunning: false, inEndOfFrame: false })
        {
            h = reuse;
            h.Clear();
            h.owner = owner;
            h.WaitOn(null);
            h.resumeAt = 0;
            h.resumeFrame = 0;
            h.IsDone = false;
            h.ownerGone = false;
        }
        else h = new RoutineHandle { owner = owner };
        if (!owner.Owner.ActiveInHierarchy || owner.IsDestroyed)
        {
            world.Log.Warn($"Routine not started: '{owner.Owner.Name}' is inactive.");
            h.IsDone = true;
            return h;
        }
        h.Push(routine);
        running.Add(h);
        h.inRunning = true;
        (owner.routines ??= new List<RoutineHandle>(2)).Add(h);
        Advance(h);
        return h;
    }

    public void Stop(RoutineHandle h)
    {
        if (h.IsDone) return;
        Finish(h);
        h.Clear();
    }

    /// <summary>Marks the routine done and drops it from its owner's list (the scheduler's own
    /// lists skip done routines and drop them in their next pass).</summary>
    private static void Finish(RoutineHandle h)
    {
        h.IsDone = true;
        h.owner?.routines?.Remove(h);
    }

    /// <summary>Stops every routine of the behaviour (each behaviour keeps its own, so this
    /// costs nothing when it has none).</summary>
    public void StopAll(Behaviour owner)
    {
        var mine = owner.routines;
        while (mine is { Count: > 0 }) Stop(mine[^1]);
    }

    internal void StopAllOn(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Behaviour b) StopAll(b);
    }

    /// <summary>Routine phase of a frame: resumes every routine whose wait is over.</summary>
    internal void Tick()
    {
        int frame = world.Time.FrameCount;
        // Index loop: routines started during the phase are appended and checked too.
        for (int i = 0; i < running.Count; i++)
        {
            var h = running[i];
            if (h.IsDone) continue;
            if (Gone(h)) { Stop(h); continue; }
            if (ReadyToResume(h, frame)) Advance(h);
        }
        // Done ones leave the list in one pass.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(running);
        int write = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var h = span[i];
            if (h.IsDone) { h.inRunning = false; continue; }
            if (write != i) span[write] = h;
            write++;
        }
        if (write < span.Length) running.RemoveRange(write, span.Length - write);
    }

    internal void TickEndOfFrame()
    {
        // Swap lists: a routine that yields WaitForEndOfFrame again from here waits for the next
        // frame's end (it lands in the fresh list).
        (endOfFrame, endOfFrameRunning) = (endOfFrameRunning, endOfFrame);
        for (int i = 0; i < endOfFrameRunning.Count; i++)
        {
            var h = endOfFrameRunning[i];
            // Out of this list now (waiting again puts it in the fresh one).
            h.inEndOfFrame = false;
            if (h.IsDone) continue;
            if (Gone(h)) { Stop(h); continue; }
            h.WaitOn(null);
            Advance(h);
        }
        endOfFrameRunning.Clear();
    }

    /// <summary>The owner is destroyed. It cannot be inactive here: leaving the active hierarchy
    /// stops its routines at once (checked against the owner itself in debug builds).</summary>
    private static bool Gone(RoutineHandle h)
    {
        System.Diagnostics.Debug.Assert(h.ownerGone == !OwnerAlive(h), "a routine's owner-gone mark is out of date");
        return h.ownerGone;
    }

    /// <summary>Marks the routines of a behaviour being destroyed.</summary>
    internal static void OwnerDestroyed(Behaviour b)
    {
        var mine = b.routines;
        if (mine == null) return;
        for (int i = 0; i < mine.Count; i++) mine[i].ownerGone = true;
    }

    private static bool OwnerAlive(RoutineHandle h) => h.owner != null && !h.owner.IsDestroyed && h.owner.owner != null && h.owner.owner.ActiveInHierarchy;

    private bool ReadyToResume(RoutineHandle h, int frame)
    {
        switch (h.waitKind)
        {
            case WaitKind.NextFrame: return frame >= h.resumeFrame;
            case WaitKind.Seconds: return frame >= h.resumeFrame && world.Time.Time >= h.resumeAt - 1e-9;
            case WaitKind.Realtime: return frame >= h.resumeFrame && world.Time.UnscaledTime >= h.resumeAt - 1e-9;
            case WaitKind.EndOfFrame: return false;
            case WaitKind.Routine: return ((RoutineHandle)h.waitingOn!).IsDone;
            case WaitKind.Until:
                var wu = (WaitUntil)h.waitingOn!;
                if (frame < h.resumeFrame) return false;
                try { return wu.Predicate(); }
                catch (Exception e)
                {
                    world.Log.Error($"WaitUntil on '{h.owner?.Owner.Name}' failed: {e}");
                    Stop(h);
                    return false;
                }
            default: return true;
        }
    }

    private void Advance(RoutineHandle h)
    {
        while (h.top != null && !h.IsDone)
        {
            var top = h.top;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"Routine on '{h.owner?.Owner.Name}' failed: {e}");
                Stop(h);
                return;
            }
            if (h.IsDone) return;
            if (!more) { h.Pop(); continue; }
            object? y = top.Current;
            if (y is IEnumerator nested) { h.Push(nested); continue; }
            Wait(h, y);
            return;
        }
        if (h.top == null) Finish(h);
    }

    private void Wait(RoutineHandle h, object? y)
    {
        // FrameCount moves on at the end of a frame: between frames (a routine started by a test
        // or a tool) the frame that just ended counts as the current one, so the next frame resumes it.
        int frame = world.InFrame ? world.Time.FrameCount : world.Time.FrameCount - 1;
        h.WaitOn(y);
        h.resumeFrame = frame + 1;
        switch (y)
        {
            case WaitForSeconds w:
                h.resumeAt = world.Time.Time + w.Seconds;
                h.resumeFrame = w.Seconds <= 0 ? frame + 1 : frame;
                break;
            case WaitForSecondsRealtime w:
                h.resumeAt = world.Time.UnscaledTime + w.Seconds;
                h.resumeFrame = w.Seconds <= 0 ? frame + 1 : frame;
                break;
            case WaitForEndOfFrame:
                endOfFrame.Add(h);
                h.inEndOfFrame = true;
                break;
        }
    }
}
