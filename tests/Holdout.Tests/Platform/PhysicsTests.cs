/*
 * Runs the physics world inside a bare test game and checks trigger events, contacts, queries,
 * solid resolution and the finding of overlapping pairs. A test builds objects, calls Step so that
 * physics sees them, then reads a shared text log or the counters of a small listener component.
 * Where a change is tested, order matters: the first steps settle the overlaps, the log is
 * cleared, one thing is altered, and what follows must report that change alone. Each test makes
 * its own game, so no colliders or log lines carry over.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class PhysicsTests
{
    /// <summary>
    /// Ties one game to one log. All recorders in the scene write to the same list, so a test can
    /// compare the order of callbacks across objects and not just within one.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestGame Host = TestGame.Bare();
        public void Dispose() => Host.Dispose();
        public readonly List<string> Log = new();
        public World W => Host.World;

        /// <summary>A trigger volume (a gas cloud) at the origin.</summary>
        public SceneObject Volume(float radius = 2f, bool body = false)
        {
            // The volume has no body unless asked for, so by default a trigger event depends on
            // the other object bringing one.
            var o = W.Create("gas");
            o.AddComponent(new SphereCollider { IsTrigger = true, Radius = radius });
            if (body) o.AddComponent(new Rigidbody { UseGravity = false });
            o.AddComponent(new Recorder(Log, "gas"));
            return o;
        }

        public SceneObject Unit(string name, Vector3 at, bool body = true)
        {
            // The object and its recorder share a name, which is why a log line such as "gas:Enter
            // zombie" names both sides. Gravity is off so the unit stays where the test puts it
            // while steps run.
            var o = W.Create(name);
            o.Position = at;
            o.AddComponent(new SphereCollider { Radius = 0.5f });
            if (body) o.AddComponent(new Rigidbody { UseGravity = false });
            o.AddComponent(new Recorder(Log, name));
            return o;
        }

        /// <summary>
        /// Keeps log order and drops the lifecycle and update lines. The match is by substring, so
        /// an object whose own name holds "Enter" or "Exit" would let unrelated lines through.
        /// </summary>
        public List<string> Triggers() => Log.Where(l => l.Contains("Enter") || l.Contains("Exit")).ToList();
    }

    [Fact]
    public void EnterStayExitReachBothSidesAndNeedABody()
    {
        using var s = new Scene();
        s.Volume();
        var u = s.Unit("zombie", new Vector3(1, 0, 0));
        // The ghost is 1 from the origin, well inside the reach of 2 + 0.5, so only the missing
        // body can keep it out of the log.
        s.Unit("ghost", new Vector3(-1, 0, 0), body: false); // no body on either side: nothing
        s.Host.Step(2);
        // The whole list is compared, so this also fixes the order: the volume hears of the pair
        // before the unit does.
        Assert.Equal(new[] { "gas:Enter zombie", "zombie:Enter gas" }, s.Triggers());

        s.Log.Clear();
        // At x = 10 the unit is far beyond the reach of 2.5, and with the log cleared the next
        // step may leave nothing but the two exits.
        u.Position = new Vector3(10, 0, 0);
        s.Host.Step();
        Assert.Equal(new[] { "gas:Exit zombie", "zombie:Exit gas" }, s.Triggers());
    }

    [Fact]
    public void EnablingAVolumeOverAnOverlapRaisesEnterAndDisablingRaisesExitForEveryone()
    {
        using var s = new Scene();
        var gas = s.Volume();
        var col = gas.GetComponent<SphereCollider>()!;
        // Disabled before the first step, so the volume forms no pair with the units although both
        // are placed inside it.
        col.Enabled = false;
        s.Unit("a", new Vector3(0.5f, 0, 0));
        s.Unit("b", new Vector3(-0.5f, 0, 0));
        s.Host.Step(2);
        Assert.Empty(s.Triggers());

        col.Enabled = true;
        s.Host.Step();
        Assert.Equal(2, s.Triggers().Count(l => l.StartsWith("gas:Enter")));

        s.Log.Clear();
        col.Enabled = false;
        // No step runs between the disabling and this check: the exits must be raised while
        // Enabled is being set, not by the next physics pass.
        Assert.Equal(2, s.Triggers().Count(l => l.StartsWith("gas:Exit")));
        Assert.Contains("a:Exit gas", s.Log);
        Assert.Contains("b:Exit gas", s.Log);
    }

    /// <summary>
    /// Four ways to end an overlap must look the same to both listeners. The exact counts of 1 also
    /// catch a second exit, for example one raised at removal and again by a later step.
    /// </summary>
    [Theory]
    [InlineData("destroy unit")]
    [InlineData("deactivate unit")]
    [InlineData("destroy volume")]
    [InlineData("deactivate volume")]
    public void RemovingEitherSideRaisesExitOnTheVolume(string how)
    {
        using var s = new Scene();
        var gas = s.Volume();
        var u = s.Unit("zombie", new Vector3(0.5f, 0, 0));
        s.Host.Step(2);
        s.Log.Clear();
        switch (how)
        {
            case "destroy unit": u.Destroy(); break;
            case "deactivate unit": u.SetActive(false); break;
            case "destroy volume": gas.Destroy(); break;
            case "deactivate volume": gas.SetActive(false); break;
        }
        s.Host.Step(2);
        Assert.Equal(1, s.Log.Count(l => l == "gas:Exit zombie"));
        Assert.Equal(1, s.Log.Count(l => l == "zombie:Exit gas"));
        Assert.DoesNotContain(s.Log, l => l.Contains("Enter"));
    }

    private sealed class Poisoned : Behaviour
    {
        public int Stays;
        public override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Here the trigger carries the body and the wall has none, the reverse of the usual setup, and
    /// the pair must still form.
    /// </summary>
    [Fact]
    public void StayRepeatsEachStepAndBodyOnVolumeSideIsEnough()
    {
        using var s = new Scene();
        var gas = s.Volume(body: true);
        var stay = gas.AddComponent<Poisoned>();
        s.Unit("wall", new Vector3(0.5f, 0, 0), body: false);
        s.Host.Step(11);
        Assert.Contains("wall:Enter gas", s.Log);
        // The step that raises Enter raises no Stay, so eleven steps give at most ten. Nine is
        // accepted too, for an overlap first seen one step later.
        Assert.InRange(stay.Stays, 9, 10);
    }

    /// <summary>
    /// 3e9 is above the int range of about 2.147e9, and infinities and NaN have no integer value at
    /// all, so turning such coordinates into cell indices needs care.
    /// </summary>
    public static TheoryData<float, float> FarCoordinates => new()
    {
        { 3e9f, 0 }, { -3e9f, 3e9f }, { float.MaxValue, float.MinValue }, { float.PositiveInfinity, 0 },
        { float.NegativeInfinity, float.PositiveInfinity }, { float.NaN, 0 }, { 0, float.NaN },
    };

    // A value from outside (a speed from a save, say) can throw a unit anywhere: the grid's cell
    // loops must stay short and nothing may throw.
    [Theory]
    [MemberData(nameof(FarCoordinates))]
    public async Task CollidersAndQueriesAtAnyCoordinateFinish(float x, float z)
    {
        var s = new Scene();
        var near = s.Unit("near", Vector3.Zero);
        var lost = s.Unit("lost", new Vector3(x, 0, z));
        // The work runs on another thread so that an endless or huge cell loop ends as a timeout
        // after ten seconds and does not hang the whole test run.
        var run = Task.Run(() =>
        {
            s.Host.Step(3);
            var hits = s.W.Physics.OverlapSphere(new Vector3(x, 0, z), 1f);
            var wide = s.W.Physics.OverlapSphere(Vector3.Zero, float.PositiveInfinity);
            var nan = s.W.Physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 5f);
            return (hits, wide, nan);
        });
        var (hits, wide, nan) = await run.WaitAsync(TimeSpan.FromSeconds(10));
        // A NaN centre must match nothing, an infinite radius must still reach the unit at the
        // origin, and the query around the far point must not return that unit.
        Assert.Empty(nan);
        Assert.Contains(wide, c => c.Owner == near);
        Assert.DoesNotContain(hits, c => c.Owner == near);
    }

    [Fact]
    public void OverlapSphereRespectsLayersAndListsEachColliderOnce()
    {
        using var s = new Scene();
        // A big box spanning many grid cells and two small spheres on different layers.
        var wall = s.W.Create("wall");
        // The box reaches 10 from the origin in x and z, so it covers the whole query radius of 9
        // and can turn up in many of the cells searched.
        wall.AddComponent(new BoxCollider { Size = new Vector3(20, 2, 20) });
        var a = s.W.Create("a"); a.Layer = 3; a.Position = new Vector3(2, 0, 0); a.AddComponent(new SphereCollider());
        var b = s.W.Create("b"); b.Layer = 4; b.Position = new Vector3(-2, 0, 0); b.AddComponent(new SphereCollider());
        var far = s.W.Create("far"); far.Position = new Vector3(50, 0, 0); far.AddComponent(new SphereCollider());

        // Wall, a and b are within reach and far, at x = 50, is not, which gives the three
        // expected.
        var all = s.W.Physics.OverlapSphere(Vector3.Zero, 9f);
        Assert.Equal(3, all.Length);
        // A collider filed under several cells could be collected once per cell; equal counts show
        // that it is returned once.
        Assert.Equal(all.Length, all.Distinct().Count());
        // The mask has one bit per layer: 1 << 3 lets layer 3 through and drops b on layer 4 as
        // well as the wall, whose layer was left at its default.
        var only3 = s.W.Physics.OverlapSphere(Vector3.Zero, 9f, 1 << 3);
        Assert.Equal("a", Assert.Single(only3).Owner.Name);
        var list = new List<Collider>();
        // This overload fills the caller's list. Two bits are set, so a and b pass and the wall
        // stays out.
        s.W.Physics.OverlapSphere(Vector3.Zero, 9f, list, (1 << 3) | (1 << 4));
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void RaycastAllIsSortedByDistanceAndSkipsTriggers()
    {
        using var s = new Scene();
        // Created in the order 9, 3, 6, so a sorted result cannot come from creation order by
        // luck.
        foreach (var x in new[] { 9f, 3f, 6f })
        {
            var o = s.W.Create("s" + x); o.Position = new Vector3(x, 0, 0); o.AddComponent(new SphereCollider { Radius = 0.5f });
        }
        var box = s.W.Create("box"); box.Position = new Vector3(4.5f, 0, 0); box.AddComponent(new BoxCollider());
        // The trigger lies on the ray in front of s3 and would be the first hit if triggers
        // counted.
        var trig = s.W.Create("trig"); trig.Position = new Vector3(1, 0, 0); trig.AddComponent(new SphereCollider { IsTrigger = true });

        var hits = s.W.Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 20f);
        Assert.Equal(new[] { "s3", "box", "s6", "s9" }, hits.Select(h => h.Collider.Owner.Name));
        // Distance is measured to the surface: the sphere at 3 with radius 0.5 is entered at 2.5,
        // and the default box at 4.5 has its near face at 4. The last argument is the number of
        // decimals compared.
        Assert.Equal(2.5f, hits[0].Distance, 2);
        Assert.Equal(4f, hits[1].Distance, 2);
        // Everything sits at positive x, so a ray the other way must come back as an empty result
        // and not as null.
        Assert.Empty(s.W.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitX, 20f));
    }

    [Fact]
    public void ResolveSolidKeepsAMoverOutOfABox()
    {
        using var s = new Scene();
        var wall = s.W.Create("wall");
        wall.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        var hero = s.W.Create("hero");
        hero.Position = new Vector3(-3, 0, 0);
        var col = hero.AddComponent(new SphereCollider { Radius = 0.5f });
        s.Host.Step();
        // Each pass aims 0.2 further along x from wherever the hero now stands. Forty passes ask
        // for 8 units, enough to carry it from -3 right through the box if nothing held it back.
        for (int i = 0; i < 40; i++)
            s.W.Physics.ResolveSolid(col, hero.Position + new Vector3(0.2f, 0, 0.01f));
        // Half the box (1) plus the sphere radius (0.5) puts the closest legal centre at 1.5 from
        // the middle; 1.49 leaves a little rounding room. The Z part accepts a hero that has slid
        // round the side.
        Assert.True(hero.Position.X <= -1.49f || MathF.Abs(hero.Position.Z) >= 1.49f, $"inside at {hero.Position}");
        // An overlap fails the test only if the centre is also within 1.4 in x, so resting against
        // the face is allowed.
        Assert.False(Physics.Overlaps(col, wall.GetComponent<BoxCollider>()!) && MathF.Abs(hero.Position.X) < 1.4f);
    }

    private sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void ThousandsOfCollidersPairOnlyWithNeighbours()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var counters = new List<Counter>();
        // A 60×60 lattice, 3 m apart: each 1 m trigger touches nothing but its own small probe.
        for (int x = 0; x < 60; x++)
            for (int z = 0; z < 60; z++)
            {
                var o = w.Create("t");
                o.Position = new Vector3(x * 3, 0, z * 3);
                o.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1f });
                counters.Add(o.AddComponent<Counter>());
                var p = w.Create("p", o);
                p.AddComponent(new SphereCollider { Radius = 0.2f });
                // The probe carries the body that the pair needs, since the trigger object has
                // none.
                p.AddComponent(new Rigidbody { UseGravity = false });
            }
        host.Step(3);
        // A trigger reaches 1 + 0.2 = 1.2 to a probe, while the neighbouring probe is 3 away, so
        // one enter each is the right count. More would mean false or repeated pairs.
        Assert.All(counters, c => Assert.Equal(1, c.Enters));
        // 60 × 60 places with two colliders each make 7200.
        Assert.Equal(7200, w.Physics.ColliderCount);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Enters, Stays, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerStay(Collider other) => Stays++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]   // both inside one cell or two
    [InlineData(6f, 0.5f)]     // a volume over several cells
    [InlineData(6f, 5f)]       // both over several cells: many shared cells, still one pair
    [InlineData(700f, 0.5f)]   // a volume too big for the grid
    public void APairIsSeenOnceAStepWhileItsCollidersMoveAcrossCells(float volumeRadius, float unitRadius)
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var gas = w.Create("gas");
        gas.AddComponent(new SphereCollider { IsTrigger = true, Radius = volumeRadius });
        var seen = gas.AddComponent<StayCounter>();
        var unit = w.Create("unit");
        // Starts 3 units short of touching and ends 3 units past it, so the walk holds one full
        // enter and one full exit. With both radii at 0.5 it runs from x = -4 to x = 4.
        unit.Position = new Vector3(-volumeRadius - unitRadius - 3, 0, 0.1f);
        unit.AddComponent(new SphereCollider { Radius = unitRadius });
        unit.AddComponent(new Rigidbody { UseGravity = false });
        int touching = 0;
        // Walk the unit through the volume and out, 0.7 m a step, crossing many cells.
        while (unit.Position.X < volumeRadius + unitRadius + 3)
        {
            unit.Position += new Vector3(0.7f, 0, 0.01f);
            host.Step();
            // Counts touching steps by plain distance, apart from the grid, after the step that
            // saw this same position.
            if (Vector3.Distance(unit.Position, gas.Position) <= volumeRadius + unitRadius) touching++;
        }
        Assert.Equal(1, seen.Enters);
        Assert.Equal(1, seen.Exits);
        // The entering step gives no Stay, so n touching steps give n - 1. A pair handled once per
        // shared cell would push this count up, and one lost at a cell border would lower it or
        // add another enter.
        Assert.Equal(touching - 1, seen.Stays);
    }

    private sealed class Bumped : Behaviour
    {
        public int Contacts;
        public override void OnCollisionEnter(Contact contact) => Contacts++;
    }

    [Fact]
    public void ContactsReachListenersOnceAndStartWhenSomeoneListens()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var shell = w.Create("shell");
        shell.AddComponent(new SphereCollider { Radius = 0.5f });
        shell.AddComponent(new Rigidbody { UseGravity = false });
        var wall = w.Create("wall");
        // The default box reaches 0.5 each way, so its near face is at x = 0.1, inside the shell's
        // radius of 0.5.
        wall.Position = new Vector3(0.6f, 0, 0);
        wall.AddComponent(new BoxCollider());
        host.Step(3);
        // Touching, but nobody listened: the first listener hears the contact on the next step.
        var bumped = shell.AddComponent<Bumped>();
        host.Step(3);
        // Three steps of unbroken touch give one call, because the callback marks the start of a
        // contact and is not repeated while it lasts.
        Assert.Equal(1, bumped.Contacts);
        // One step apart is needed to end the contact; only then does the wall's return count as a
        // new one and bring the total to 2.
        wall.Position = new Vector3(5, 0, 0);
        host.Step();
        wall.Position = new Vector3(0.6f, 0, 0);
        host.Step(2);
        Assert.Equal(2, bumped.Contacts);
    }

    [Fact]
    public void HugeVolumeCoversItsWholeArea()
    {
        using var s = new Scene();
        var map = s.W.Create("map");
        // Reaches 1000 from the origin in x and z, so both (10, 10) and (900, 900) lie inside.
        map.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2000, 10, 2000) });
        map.AddComponent(new Recorder(s.Log, "map"));
        s.Unit("near", new Vector3(10, 0, 10));
        s.Unit("farcorner", new Vector3(900, 0, 900));
        s.Host.Step(2);
        Assert.Contains("map:Enter near", s.Log);
        Assert.Contains("map:Enter farcorner", s.Log);
        // The sphere query must find the huge volume far from its centre too. Unlike RaycastAll,
        // it does return triggers.
        Assert.Contains(s.W.Physics.OverlapSphere(new Vector3(900, 0, 900), 1f), c => c.Owner.Name == "map");
    }

    private sealed class StayNoter : Behaviour
    {
        public int Stays;
        public override void OnTriggerStay(Collider other) => Stays++;
    }

    // Physics keeps each collider's body and listener facts and its bounds between steps: every
    // change below must reach the next step as if they were taken afresh.
    [Theory]
    [InlineData("add body", "Enter")]
    [InlineData("add body to parent", "Enter")]
    [InlineData("move under a parent with a body", "Enter")]
    [InlineData("disable body", "Exit")]
    [InlineData("destroy body", "Exit")]
    [InlineData("destroy body of parent", "Exit")]
    [InlineData("leave a parent with a body", "Exit")]
    [InlineData("grow radius in place", "Enter")]
    [InlineData("shift centre in place", "Enter")]
    [InlineData("first listener", "Enter")]
    [InlineData("stay listener", "Stay")]
    public void ChangedBodiesListenersAndShapesCountFromTheNextStep(string change, string expect)
    {
        using var s = new Scene();
        var w = s.W;
        var gas = w.Create("gas");
        var volume = gas.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1f });
        // With no recorder on the volume the first steps run without a listener, although the unit
        // already overlaps and has a body.
        bool silent = change == "first listener";
        if (!silent) gas.AddComponent(new Recorder(s.Log, "gas"));
        var holder = w.Create("holder");
        holder.Position = new Vector3(0.5f, 0, 0);
        bool parented = change is "add body to parent" or "destroy body of parent" or "leave a parent with a body";
        var unit = w.Create("unit", parented ? holder : null);
        // A unit at 3 is out of reach of the radii 1 + 0.5, while one at 0.5 is well inside. The
        // two "in place" cases start apart and must come to touch without the unit moving.
        bool apart = change is "grow radius in place" or "shift centre in place";
        unit.Position = new Vector3(apart ? 3f : 0.5f, 0, 0);
        var col = unit.AddComponent(new SphereCollider { Radius = 0.5f });
        bool bodyAtStart = change is "disable body" or "destroy body" or "grow radius in place" or "shift centre in place" or "first listener" or "stay listener";
        var body = bodyAtStart ? unit.AddComponent(new Rigidbody { UseGravity = false }) : null;
        var holderBody = change is "destroy body of parent" or "leave a parent with a body" ? holder.AddComponent(new Rigidbody { UseGravity = false }) : null;
        s.Host.Step(3);
        bool touching = change is "disable body" or "destroy body" or "destroy body of parent" or "leave a parent with a body" or "stay listener";
        // Checks the starting state before the change: cases that begin as a live pair have logged
        // one enter, the others nothing. Without this an event could be credited to the change
        // wrongly.
        Assert.Equal(touching ? new[] { "gas:Enter unit" } : Array.Empty<string>(), s.Triggers());
        s.Log.Clear();

        StayNoter? noter = null;
        switch (change)
        {
            case "add body": unit.AddComponent(new Rigidbody { UseGravity = false }); break;
            case "add body to parent": holder.AddComponent(new Rigidbody { UseGravity = false }); break;
            case "move under a parent with a body":
                holder.AddComponent(new Rigidbody { UseGravity = false });
                // The unit has no body of its own, so the pair can form only if its new parent's
                // body is looked up again after the move.
                unit.SetParent(holder);
                break;
            case "disable body": body!.Enabled = false; break;
            case "destroy body": body!.DestroySelf(); break;
            case "destroy body of parent": holderBody!.DestroySelf(); break;
            case "leave a parent with a body": unit.SetParent(null); break;
            // The reach becomes 1 + 2.5 = 3.5, more than the distance of 3. In the next case the
            // centre shift puts the sphere at 3 - 2.5 = 0.5 instead.
            case "grow radius in place": col.Radius = 2.5f; break;
            case "shift centre in place": col.Center = new Vector3(-2.5f, 0, 0); break;
            case "first listener": gas.AddComponent(new Recorder(s.Log, "gas")); break;
            case "stay listener": noter = unit.AddComponent<StayNoter>(); break;
        }
        s.Host.Step(2);
        // The new listener joins a pair that is already running, so it hears Stay and no second
        // Enter: once or twice in the two steps.
        if (expect == "Stay") Assert.InRange(noter!.Stays, 1, 2);
        else Assert.Equal(new[] { $"gas:{expect} unit" }, s.Triggers());
        // Reparenting and shape changes must leave the world position alone; a unit that moved
        // could raise the expected event for the wrong reason.
        Assert.Equal(new Vector3(apart ? 3f : 0.5f, 0, 0), unit.Position);
    }
}
