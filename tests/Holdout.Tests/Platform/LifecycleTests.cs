/*
 * Pins down when behaviours receive their callbacks: waking, enabling, starting, updating, pausing
 * and being destroyed. Recorder behaviours write "label:Callback" lines to a list, and the tests
 * compare that list after changing the world or stepping the game. The list is often cleared in
 * between, so that a comparison covers just the last action. Some callbacks come inside the call
 * that causes them, others wait for the next step, and code built on the engine depends on which
 * is which.
 */
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class LifecycleTests
{
    private sealed class NeedsSibling : Behaviour
    {
        public bool SawSibling;
        /// <summary>
        /// Stays false if Awake runs as soon as the component is added, because the template adds
        /// Sibling after this one.
        /// </summary>
        public override void Awake() => SawSibling = GetComponent<Sibling>() != null && GetComponentInChildren<Sibling>() != null;
    }
    private sealed class Sibling : Behaviour { }

    [Fact]
    public void AwakeRunsBeforeInstantiateReturnsAndSeesEveryTemplateComponent()
    {
        using var host = TestGame.Bare();
        host.Engine.Assets.RegisterTemplate("Unit/Test", root =>
        {
            root.AddComponent<NeedsSibling>();
            root.AddComponent<Sibling>();
            host.World.Create("Model", root).AddComponent<Sibling>();
        });
        var o = host.World.Instantiate("Unit/Test");
        // The object takes its name from the last part of the template path.
        Assert.Equal("Test", o.Name);
        Assert.True(o.GetComponent<NeedsSibling>()!.SawSibling);

        var log = new List<string>();
        host.World.Create("plain").AddComponent(new Recorder(log, "r"));
        // Both callbacks have run by the time AddComponent returns; Start is absent because no
        // step has been taken.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, log);
    }

    [Fact]
    public void SetActiveAndEnabledFireEnableDisableCascadingToChildren()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var log = new List<string>();
        var parent = w.Create("p");
        var pr = parent.AddComponent(new Recorder(log, "p"));
        w.Create("c", parent).AddComponent(new Recorder(log, "c"));
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable" }, log);
        log.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "p:OnEnable", "c:OnEnable" }, log);
        log.Clear();

        pr.Enabled = false;
        // Setting the value it already has must fire nothing, so the log holds one disable. The
        // child stays silent too: switching off a component, unlike its object, does not cascade.
        pr.Enabled = false;
        pr.Enabled = true;
        Assert.Equal(new[] { "p:OnDisable", "p:OnEnable" }, log);

        // A behaviour added to an inactive object wakes when the object first becomes active.
        log.Clear();
        var sleeper = w.Create("s");
        sleeper.SetActive(false);
        sleeper.AddComponent(new Recorder(log, "s"));
        Assert.Empty(log);
        sleeper.SetActive(true);
        Assert.Equal(new[] { "s:Awake", "s:OnEnable" }, log);
    }

    private sealed class Spawner : Recorder
    {
        private readonly List<string> shared;
        private bool spawned;
        public Spawner(List<string> log) : base(log, "spawner") { shared = log; }
        /// <summary>
        /// Does not call the base method, so the spawner logs no updates of its own. The flag keeps
        /// it from making another object in each later frame.
        /// </summary>
        public override void Update()
        {
            if (spawned) return;
            spawned = true;
            World.Create("late").AddComponent(new Recorder(shared, "late"));
        }
    }

    [Fact]
    public void StartRunsBeforeFirstUpdateAlsoForObjectsCreatedMidFrame()
    {
        using var host = TestGame.Bare();
        var log = new List<string>();
        host.World.Create("s").AddComponent(new Spawner(log));
        host.Step(); // spawner starts, its Update creates "late"
        host.Step();
        var late = log.Where(l => l.StartsWith("late:")).ToList();
        Assert.Equal(new[] { "late:Awake", "late:OnEnable", "late:Start", "late:Update" }, late.Take(4));
        int awakeFrame = log.IndexOf("late:Awake");
        Assert.True(log.IndexOf("late:Start") > log.LastIndexOf("spawner:Start") && awakeFrame < log.IndexOf("late:Start"));
        // Two steps give one update, so an object made during a frame's updates gets its first
        // update in the following frame.
        Assert.Equal(1, late.Count(l => l == "late:Update"));
    }

    [Fact]
    public void FixedUpdateRunsOncePerFixedStepOnScaledTime()
    {
        using var host = TestGame.Bare();
        var log = new List<string>();
        host.World.Create("r").AddComponent(new Recorder(log, "r"));
        host.Step(); // Start (no FixedUpdate before Start)
        log.Clear();
        host.RunSeconds(1f);
        Assert.Equal(60, log.Count(l => l == "r:FixedUpdate"));

        log.Clear();
        host.World.Time.TimeScale = 2f;
        host.RunSeconds(1f);
        // Fixed steps follow scaled time: 60 a second at scale 1, so 120 at scale 2.
        Assert.Equal(120, log.Count(l => l == "r:FixedUpdate"));

        log.Clear();
        host.World.Time.TimeScale = 0f;
        host.RunSeconds(1f);
        Assert.DoesNotContain("r:FixedUpdate", log);
        // RunSeconds counts unscaled time, so a frozen world still gets its 60 ordinary updates.
        Assert.Equal(60, log.Count(l => l == "r:Update"));
    }

    [Fact]
    public void DestroyCallsDisableThenDestroyAndApplicationEventsReachBehaviours()
    {
        using var host = TestGame.Bare();
        var log = new List<string>();
        var o = host.World.Create("r");
        o.AddComponent(new Recorder(log, "r"));
        host.Engine.Pause(true);
        host.Engine.Pause(false);
        host.Engine.Quit();
        // Skips the Awake and OnEnable lines written when the recorder was added.
        Assert.Equal(new[] { "r:Pause True", "r:Pause False", "r:Quit" }, log.Skip(2));

        log.Clear();
        using var host2 = TestGame.Bare();
        var o2 = host2.World.Create("r");
        o2.AddComponent(new Recorder(log, "r"));
        log.Clear();
        o2.Destroy();
        Assert.Empty(log);
        // Destruction waits for the step. The object had not started yet, and the log shows that
        // it gets neither Start nor Update on its way out.
        host2.Step();
        Assert.Equal(new[] { "r:OnDisable", "r:OnDestroy" }, log);
    }
}
