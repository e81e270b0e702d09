/*
 * Checks scaled time, invokes by method name, seeded random numbers and the fake clock. A game
 * without content is stepped by hand, so time moves only when a test calls Step, RunSeconds or
 * Frame, and call counts can be exact. Make puts a Targeter in the world, whose counter shows how
 * often the scheduler called it.
 */
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public sealed class TimeAndInvokeTests : IDisposable
{
    private readonly TestGame game = TestGame.Bare();
    public void Dispose() => game.Dispose();

    private sealed class Targeter : Behaviour
    {
        public int Calls;
        public bool CancelInside;
        /// <summary>
        /// With CancelInside set, the method cancels its own repeat while the scheduler is still
        /// inside the call.
        /// </summary>
        public void UpdateTarget() { Calls++; if (CancelInside) CancelInvoke("UpdateTarget"); }
    }

    private (TestGame, Targeter) Make()
    {
        var host = game;
        var t = host.World.Create<Targeter>("t");
        return (host, t);
    }

    [Fact]
    public void InvokeRepeatingCallsAtOnceThenEveryRateOfScaledTime()
    {
        var (host, t) = Make();
        t.InvokeRepeating("UpdateTarget", 0f, 0.5f);
        Assert.Equal(1, t.Calls);
        Assert.True(t.IsInvoking("UpdateTarget"));
        host.RunSeconds(3f);
        // One call at once, then one at each 0.5 s up to 3.0 s: 1 + 6 = 7.
        Assert.Equal(7, t.Calls);

        host.World.Time.TimeScale = 0f;
        host.RunSeconds(2f);
        // At scale 0 no scaled time passes, so the repeat stays scheduled but does not come due.
        Assert.Equal(7, t.Calls);

        host.World.Time.TimeScale = 1f;
        host.RunSeconds(0.5f);
        Assert.Equal(8, t.Calls);
        t.CancelInvoke("UpdateTarget");
        host.RunSeconds(1f);
        Assert.Equal(8, t.Calls);
        Assert.False(t.IsInvoking("UpdateTarget"));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("cancel-inside-first-call")]
    public void RepeatingCallStopsWithOwnerOrWhenCancelled(string how)
    {
        var (host, t) = Make();
        t.CancelInside = how == "cancel-inside-first-call";
        t.InvokeRepeating("UpdateTarget", 0f, 0.5f);
        if (how == "destroy") t.Owner.Destroy();
        if (how == "deactivate") t.Owner.SetActive(false);
        host.RunSeconds(2f);
        // With zero delay the first call runs inside InvokeRepeating, before the owner is
        // destroyed or deactivated. So the count is 1 in all three cases; a repeat left running
        // would reach 5 after two seconds.
        Assert.Equal(1, t.Calls);
    }

    [Fact]
    public void DelayedInvokeRunsOnceAndUnknownMethodFails()
    {
        var (host, t) = Make();
        t.Invoke("UpdateTarget", 1f);
        host.RunSeconds(0.9f);
        Assert.Equal(0, t.Calls);
        host.RunSeconds(2f);
        Assert.Equal(1, t.Calls);
        // The name is checked when the invoke is scheduled, not when it first comes due.
        Assert.Throws<MissingMethodException>(() => t.InvokeRepeating("Nope", 0, 1));
    }

    [Fact]
    public void DeltaTimeIsScaledUnscaledIsNotAndCatchUpIsCapped()
    {
        using var host = TestGame.Bare();
        var time = host.World.Time;
        time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal(Engine.FrameStep * 0.5f, time.DeltaTime, 5);
        Assert.Equal(Engine.FrameStep, time.UnscaledDeltaTime, 5);
        time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0f, time.DeltaTime);
        // Eleven frames have run, one at half speed and ten at zero. Unscaled time counts all
        // eleven; scaled time holds only the half step from the first.
        Assert.Equal(11 * Engine.FrameStep, time.UnscaledTime, 4);
        Assert.Equal(Engine.FrameStep * 0.5f, time.Time, 5);

        // One long frame (a hitch): at most MaxFixedStepsPerFrame fixed steps, the rest dropped.
        var log = new List<string>();
        var w = host.World;
        w.Create("r").AddComponent(new Recorder(log, "r"));
        time.TimeScale = 1f;
        host.Step();
        log.Clear();
        w.Frame(5f);
        Assert.Equal(w.MaxFixedStepsPerFrame, log.Count(l => l == "r:FixedUpdate"));
        log.Clear();
        host.Step();
        // If the backlog of the long frame were kept, this ordinary frame would again run up to
        // the cap.
        Assert.InRange(log.Count(l => l == "r:FixedUpdate"), 0, 2);
    }

    [Fact]
    public void RandomRangesAndSeeds()
    {
        var r = new GameRandom(1);
        // An empty or reversed range gives its lower bound. For ints the upper bound is excluded,
        // so Range(0, 3) yields 0, 1 or 2.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
        Assert.Equal(3f, r.Range(3f, 3f));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(r.Range(0, 3), 0, 2);
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        }
        var a = new GameRandom(42); var b = new GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));

        using var h1 = TestGame.Bare(seed: 9); using var h2 = TestGame.Bare(seed: 9);
        Assert.Equal(h1.Engine.Random.Range(0, 1 << 30), h2.Engine.Random.Range(0, 1 << 30));
    }

    [Fact]
    public void FakeClockGivesUtcEpochSeconds()
    {
        var c = new FakeClock(1_700_000_000);
        c.Advance(60);
        Assert.Equal(1_700_000_060, c.EpochSeconds);
        // The kind matters below: DateTimeOffset reads a DateTime of unspecified kind as local
        // time, which would shift the seconds.
        Assert.Equal(DateTimeKind.Utc, c.UtcNow.Kind);
        Assert.Equal(1_700_000_060, new DateTimeOffset(c.UtcNow).ToUnixTimeSeconds());
    }
}
