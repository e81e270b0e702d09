/*
 * Checks when coroutines resume, how each kind of wait counts time and what ends a routine early.
 * Make prepares a started component, a test starts a routine on it, steps the game frame by frame
 * and then reads a log, a tick counter or the handle's IsDone. The log also gets a "late" line
 * from LateUpdate, which shows where in the frame a routine resumed.
 */
using System.Collections;
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// this game is never shared between cases.
    /// </summary>
    private readonly TestGame game = TestGame.Bare();
    public void Dispose() => game.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public int Frame => Time.FrameCount;
        public override void LateUpdate() => Log.Add("late");
    }

    /// <summary>
    /// The first step gets the component's start out of the way, and the clear then removes the
    /// "late" line which that step wrote.
    /// </summary>
    private (TestGame host, Host b) Make()
    {
        var host = game;
        var b = host.World.Create<Host>("h");
        host.Step(); // started
        b.Log.Clear();
        return (host, b);
    }

    /// <summary>
    /// Logs "a" up to the wait and "b" once it is over, so the log shows both sides of a single
    /// yield.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait)
    {
        log.Add("a");
        yield return wait;
        log.Add("b");
    }

    [Fact]
    public void FirstStepIsSynchronousAndNullResumesNextFrame()
    {
        var (host, b) = Make();
        var h = b.StartCoroutine(Steps(b.Log, null));
        // No step has run yet: StartCoroutine itself advances the routine to its first yield
        // before it returns.
        Assert.Equal(new[] { "a" }, b.Log);
        Assert.False(h.IsDone);
        host.Step();
        // "b" stands before "late", so a null yield resumes ahead of LateUpdate in the next frame.
        Assert.Equal(new[] { "a", "b", "late" }, b.Log);
        Assert.True(h.IsDone);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdate()
    {
        var (host, b) = Make();
        b.Log.Clear();
        IEnumerator R() { while (true) { yield return WaitForEndOfFrame.Instance; b.Log.Add("eof"); } }
        b.StartCoroutine(R());
        host.Step(2);
        // Each frame exactly once, after LateUpdate (also when re-yielded from the end-of-frame phase).
        Assert.Equal(new[] { "late", "eof", "late", "eof" }, b.Log);
    }

    [Theory]
    [InlineData(false, 1f, 0f, 60)]  // scaled wait: 1 s at scale 1
    [InlineData(false, 1f, 0.5f, 120)] // half speed: twice the frames
    [InlineData(true, 1f, 0f, 60)]  // real-time wait
    [InlineData(true, 1f, 0.5f, 60)]  // real-time wait ignores the scale
    public void TimedWaitsCountTheirClock(bool realtime, float seconds, float scale, int expectedFrames)
    {
        var (host, b) = Make();
        // A scale of 0 in the data means "leave the default", not a frozen clock. At 0.5 each
        // frame adds half the scaled time, so 1 s takes 120 frames instead of 60.
        if (scale > 0) host.World.Time.TimeScale = scale;
        object wait = realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        var h = b.StartCoroutine(Steps(b.Log, wait));
        int frames = 0;
        // The cap turns a wait that never ends into a failed range check instead of an endless
        // loop.
        while (!h.IsDone && frames < 1000) { host.Step(); frames++; }
        // One frame more is accepted because summed frame times may land just short of the full
        // wait.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void ScaledWaitFreezesAtTimeScaleZeroWhileRealtimeWaitRuns()
    {
        var (host, b) = Make();
        host.World.Time.TimeScale = 0f;
        var scaled = b.StartCoroutine(Steps(new List<string>(), new WaitForSeconds(0.5f)));
        var real = b.StartCoroutine(Steps(new List<string>(), new WaitForSecondsRealtime(0.5f)));
        host.RunSeconds(2f);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        // The frozen wait must carry on from where it stood: its full 0.5 s are still ahead, and
        // 0.6 s of running time covers them.
        host.World.Time.TimeScale = 1f;
        host.RunSeconds(0.6f);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void WaitsOnAnotherHandleAndRunsNestedEnumerators()
    {
        var (host, b) = Make();
        var log = new List<string>();
        IEnumerator Setter() { yield return new WaitForSeconds(0.25f); log.Add("written"); }
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer()
        {
            // Yielding a handle waits for a routine that runs on its own, while yielding a bare
            // enumerator further down runs it as part of this one.
            yield return b.StartCoroutine(Setter());
            log.Add("after write");
            yield return Inner();
            log.Add("after inner");
        }
        b.StartCoroutine(Outer());
        // Outer has already run up to its first yield, but Setter is still in its timed wait, so
        // nothing is logged.
        Assert.Empty(log);
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "written", "after write", "inner1", "inner2", "after inner" }, log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    [InlineData("stopall")]
    public void RoutineStopsWithOwnerOrWhenStopped(string how)
    {
        var (host, b) = Make();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        IEnumerator ForeverEof() { while (true) { ticks++; yield return WaitForEndOfFrame.Instance; } }
        var h = b.StartCoroutine(Forever());
        var h2 = b.StartCoroutine(ForeverEof());
        host.Step();
        // Taken after one step, when both routines are under way, so any later growth means that
        // one survived.
        int before = ticks;
        switch (how)
        {
            case "destroy": b.Owner.Destroy(); break;
            case "deactivate": b.Owner.SetActive(false); break;
            case "stop": b.StopCoroutine(h); b.StopCoroutine(h2); break;
            case "stopall": b.StopAllCoroutines(); break;
        }
        host.Step(3);
        Assert.Equal(before, ticks);
        // A stopped routine must read as done too, or whoever waits on its handle would wait for
        // ever.
        Assert.True(h.IsDone && h2.IsDone);
        if (how == "deactivate")
        {
            b.Owner.SetActive(true); // reactivating does not bring them back
            host.Step(2);
            Assert.Equal(before, ticks);
        }
    }

    [Fact]
    public void DeactivateAndReactivateInOneFrameStillStopsEndOfFrameRoutine()
    {
        var (host, b) = Make();
        int ticks = 0;
        IEnumerator R() { yield return WaitForEndOfFrame.Instance; ticks++; }
        b.StartCoroutine(R());
        // Off and on again before the end-of-frame phase: looking only at whether the owner is
        // active when the routine is due would miss this, so deactivation itself has to end it.
        b.Owner.SetActive(false);
        b.Owner.SetActive(true);
        host.Step(2);
        Assert.Equal(0, ticks);
    }
}
