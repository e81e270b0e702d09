/*
 * Checks two systems that run on simulated time: agents that walk to a destination, and animators
 * that move between clips and call methods at set times within them. The navigation tests give an
 * agent a destination and compare its position after some seconds. The animator tests share a
 * zombie set up by Make, drive it with triggers, bools or direct plays, and count the calls its
 * clip events make. Small helper behaviours cover putting a LateUpdate to sleep until the
 * animator's state changes.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class NavigationTests
{
    [Fact]
    public void AgentReachesItsDestinationAtItsSpeed()
    {
        using var host = TestGame.Bare();
        // The huge acceleration makes the run-up negligible, so one second at speed 4 should cover
        // close to 4 units.
        var a = host.World.Create("walker").AddComponent(new NavAgent { Speed = 4f, Acceleration = 1000f });
        a.Destination = new Vector3(8, 0, 0);
        host.RunSeconds(1f);
        Assert.InRange(a.Position.X, 3.7f, 4.1f);
        // 2.5 s in all would allow 10 units, enough for the 8 to the destination with time left to
        // settle.
        host.RunSeconds(1.5f);
        Assert.True(a.RemainingDistance <= a.StoppingDistance + 0.01f);
        Assert.False(a.IsMoving);
    }

    [Fact]
    public void IsStoppedHaltsWithoutForgettingTheDestination()
    {
        using var host = TestGame.Bare();
        var a = host.World.Create("walker").AddComponent(new NavAgent { Speed = 4f });
        a.Destination = new Vector3(20, 0, 0);
        host.RunSeconds(0.5f);
        a.IsStopped = true;
        var at = a.Position;
        host.RunSeconds(1f);
        // Exact equality: a stopped agent must not coast, not even for one frame.
        Assert.Equal(at, a.Position);
        a.IsStopped = false;
        host.RunSeconds(1f);
        Assert.True(a.Position.X > at.X + 2f);
        Assert.True(a.HasDestination);
    }

    [Fact]
    public void AgentSteersAroundAnObstacle()
    {
        using var host = TestGame.Bare();
        var wall = host.World.Create("wall");
        wall.Position = new Vector3(5, 0, 0);
        // Centred on x = 5, this covers x from 4 to 6 and z from -4 to 4, right across the
        // straight line to the destination.
        wall.AddComponent(new NavObstacle { Size = new Vector3(2, 2, 8) });
        var a = host.World.Create("walker").AddComponent(new NavAgent { Speed = 5f });
        a.Destination = new Vector3(10, 0, 0);
        bool entered = false;
        bool arrived = host.RunUntil(() =>
        {
            var p = a.Position;
            // Tests the same box with strict comparisons, so walking along its edge does not count
            // as entering.
            if (MathF.Abs(p.X - 5) < 1f && MathF.Abs(p.Z) < 4f) entered = true;
            return a.RemainingDistance <= 0.2f;
        }, 60 * 20);
        Assert.True(arrived, $"stuck at {a.Position}");
        Assert.False(entered, "walked through the obstacle");
    }
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this game is not shared between
    /// them; Dispose ends it.
    /// </summary>
    private readonly TestGame game = TestGame.Bare();
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Receives the clip events: the animator finds these methods by name on its own object, so the
    /// names given in Make must match.
    /// </summary>
    private sealed class Zombie : Behaviour
    {
        public int Hits, Deaths, Steps;
        public void OnHit() => Hits++;
        public void OnDeathEnd() { Deaths++; Owner.Destroy(); }
        public void OnStep() => Steps++;
        /// <summary>
        /// Changes the state from inside a clip event, while the animator is still advancing the
        /// clip that fired it.
        /// </summary>
        public void OnSwitch() => GetComponent<Animator>()!.SetTrigger("Die");
    }

    private (TestGame, Animator, Zombie) Make()
    {
        var host = game;
        var o = host.World.Create("zombie");
        var z = o.AddComponent<Zombie>();
        var anim = o.AddComponent<Animator>();
        // An event is a time in seconds and a method name. With no next clip, a finished one-shot
        // goes back to the default state; Death names itself as next, so it stays there.
        anim.AddClip("Idle", 1f, loop: true)
            .AddClip("Walk", 0.5f, loop: true, next: null, (0.25f, nameof(Zombie.OnStep)))
            .AddClip("Attack", 0.6f, false, null, (0.3f, nameof(Zombie.OnHit)))
            .AddClip("Death", 1f, false, "Death", (0.9f, nameof(Zombie.OnDeathEnd)))
            .OnTrigger("Attack", "Attack")
            .OnTrigger("Die", "Death")
            .WhileBool("Moving", "Walk");
        return (host, anim, z);
    }

    [Fact]
    public void TriggerEntersClipEventFiresAtItsTimeThenReturnsToDefault()
    {
        var (host, anim, z) = Make();
        anim.SetTrigger("Attack");
        Assert.Equal("Attack", anim.State);
        host.RunSeconds(0.25f);
        Assert.Equal(0, z.Hits);
        host.RunSeconds(0.1f);
        Assert.Equal(1, z.Hits);
        // 0.85 s in all is past the 0.6 s clip, so the animator is back in Idle and the event has
        // not fired a second time.
        host.RunSeconds(0.5f);
        Assert.Equal("Idle", anim.State);
        Assert.Equal(1, z.Hits);
    }

    [Fact]
    public void DeathEventFiresOnce()
    {
        var (host, anim, z) = Make();
        anim.SetTrigger("Die");
        host.RunSeconds(3f);
        Assert.Equal(1, z.Deaths);
        // The event destroyed the owner, which now converts to false, though the zombie's counters
        // can still be read.
        Assert.False(z.Owner);
    }

    [Fact]
    public void BoolsEnterAndLeaveLoopingClipThatRefiresEachLoop()
    {
        var (host, anim, z) = Make();
        anim.SetBool("Moving", true);
        Assert.Equal("Walk", anim.State);
        host.RunSeconds(2.01f);
        // The event at 0.25 s in a 0.5 s loop fires at 0.25, 0.75, 1.25 and 1.75 s.
        Assert.Equal(4, z.Steps);
        anim.SetBool("Moving", false);
        Assert.Equal("Idle", anim.State);
        host.RunSeconds(1f);
        Assert.Equal(4, z.Steps);
    }

    [Fact]
    public void EventThatSwitchesClipLetsTheNewClipPlayFromItsStart()
    {
        var (host, anim, z) = Make();
        anim.AddClip("Stagger", 0.2f, false, null, (0.1f, nameof(Zombie.OnSwitch)));
        anim.AddClip("Knock", 0.5f, false, null, (0.02f, nameof(Zombie.OnHit)));
        // Points the trigger at Knock in place of the Death clip set in Make.
        anim.OnTrigger("Die", "Knock");
        anim.Play("Stagger");
        host.RunSeconds(0.15f);
        Assert.Equal("Knock", anim.State);
        // Knock began at about 0.1 s. Had it kept Stagger's elapsed time, its event at 0.02 s
        // would already lie behind it and Hits would stay 0.
        host.RunSeconds(0.2f);
        Assert.Equal(1, z.Hits); // the new clip's early event is not skipped
    }

    // A bool set again to the value it has skips the rules only while nothing they read changed.
    [Theory]
    [InlineData("play", "Walk")]       // the state left the bool's clip
    [InlineData("rule", "Walk")]       // a rule for the bool came after it was set
    [InlineData("default", "Idle")]    // the default state changed
    [InlineData("clip", "Walk")]       // the blocking clip became a looping one
    [InlineData("none", "Attack")]     // nothing changed: a one-shot clip still blocks
    public void BoolSetAgainFollowsWhatChangedSince(string change, string expected)
    {
        var (_, anim, _) = Make();
        switch (change)
        {
            case "play":
                anim.SetBool("Moving", true);
                anim.Play("Idle");
                break;
            case "rule":
                // No rule reads this bool yet, so setting it leaves the state alone, but its value
                // is remembered.
                anim.SetBool("Running", true);
                Assert.Equal("Idle", anim.State);
                anim.WhileBool("Running", "Walk");
                anim.SetBool("Running", true);
                Assert.Equal("Walk", anim.State);
                return;
            case "default":
                anim.DefaultState = "Walk";
                anim.Play("Walk");
                // With the bool off the animator falls back to its default, which is Walk at this
                // point, so nothing moves until the default changes.
                anim.SetBool("Moving", false);
                Assert.Equal("Walk", anim.State);
                anim.DefaultState = "Idle";
                anim.SetBool("Moving", false);
                Assert.Equal(expected, anim.State);
                return;
            case "clip":
            case "none":
                anim.SetBool("Moving", true);
                anim.SetTrigger("Attack");
                anim.SetBool("Moving", true);
                Assert.Equal("Attack", anim.State);
                // Adding a clip under an existing name replaces it. Attack now loops, so it no
                // longer holds off the bool's rule.
                if (change == "clip") anim.AddClip("Attack", 0.6f, loop: true);
                break;
        }
        anim.SetBool("Moving", true);
        Assert.Equal(expected, anim.State);
    }

    /// <summary>Sleeps while its animator idles; counts the LateUpdates it gets.</summary>
    private sealed class IdleSleeper : Behaviour
    {
        public Animator? Anim;
        public int Calls;
        public override void LateUpdate()
        {
            Calls++;
            // Asks to sleep from inside its own LateUpdate, so the call in which it sees Idle is
            // still counted.
            if (Anim!.State == "Idle") Anim.SleepUntilStateChange(this);
        }
    }

    private sealed class Changer : Behaviour
    {
        public Animator? Anim;
        public string? Next;
        public override void Update()
        {
            // Clears the request after playing it, so one assignment makes one state change.
            if (Next != null) { Anim!.Play(Next); Next = null; }
        }
    }

    private sealed class Filler : Behaviour { public override void LateUpdate() { } }

    [Fact]
    public void LateUpdateAsleepOnAnAnimatorWakesInTheFrameItsStateChanges()
    {
        var (host, anim, _) = Make();
        // Made first, so their removal moves the sleeper up the list with its state.
        var fillers = Enumerable.Range(0, 40).Select(i => host.World.Create("f" + i).AddComponent<Filler>()).ToList();
        var sleeper = anim.Owner.AddComponent(new IdleSleeper { Anim = anim });
        var changer = host.World.Create("changer").AddComponent(new Changer { Anim = anim });
        host.Host.Step(3);
        Assert.Equal(1, sleeper.Calls); // asleep after its first LateUpdate
        foreach (var f in fillers) f.Owner.Destroy();
        host.Host.Step(2);
        Assert.Equal(1, sleeper.Calls);
        changer.Next = "Walk"; // in Update, before this frame's LateUpdate
        host.Host.Step(1);
        // Update runs before LateUpdate, so the wake-up must take effect within the same frame.
        Assert.Equal(2, sleeper.Calls);
        host.Host.Step(2);
        Assert.Equal(4, sleeper.Calls); // awake while walking
        changer.Next = "Idle";
        host.Host.Step(3);
        // The frame that enters Idle wakes it or finds it awake for call 5, where it goes back to
        // sleep; the other two frames add nothing.
        Assert.Equal(5, sleeper.Calls); // back to sleep after one more
        // Removed, its slot stays quiet whatever wakes it.
        sleeper.Owner.Destroy();
        host.Host.Step(1);
        changer.Next = "Walk";
        host.Host.Step(2);
        Assert.Equal(5, sleeper.Calls);
    }

    [Fact]
    public void EventWithNoReceiverWarnsOnceAndIsListed()
    {
        var (host, anim, z) = Make();
        anim.AddClip("Taunt", 0.2f, true, null, (0.1f, "OnTaunt"));
        // Lists pairs of clip and method, and just the unheard ones: the events set up in Make all
        // have a receiver.
        Assert.Equal(new[] { ("Taunt", "OnTaunt") }, anim.EventsWithoutReceiver());
        Assert.True(anim.HasReceiver(nameof(Zombie.OnHit)));
        anim.Play("Taunt");
        host.RunSeconds(1f); // five loops, five unheard events
        var warnings = host.Engine.Log.Lines.Where(l => l.Contains("'OnTaunt'")).ToList();
        // One warning for five unheard events, so a looping clip cannot flood the log.
        var warning = Assert.Single(warnings);
        Assert.StartsWith("[warn]", warning);
        Assert.Contains("'Taunt'", warning);
        Assert.Contains("'zombie'", warning);
        Assert.Equal(0, z.Hits);
    }
}
