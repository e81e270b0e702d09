/*
 * Checks the world's bookkeeping of objects: searches by tag, name, path and type, and what
 * destroying does to objects, components and lists. Destroying works in two stages, and most tests
 * here lean on that: the object reads as absent at once, but it leaves the world's lists only when
 * the frame ends. Tests therefore check once straight after Destroy and again after a Step.
 */
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class SceneObjectTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void TagSearchKeepsCreationOrderAlsoAfterTagChanges()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var a = w.Create("a"); var b = w.Create("b"); var c = w.Create("c");
        // Tagged in the order c, a, b, so the a, b, c result can come only from creation order.
        c.Tag = Tags.Enemy; a.Tag = Tags.Enemy; b.Tag = Tags.Enemy;
        Assert.Equal(new[] { "a", "b", "c" }, w.FindObjectsWithTag(Tags.Enemy).Select(o => o.Name));

        a.Tag = Tags.Untagged;
        a.Tag = Tags.Enemy; // back in: still first, by creation
        b.SetActive(false);
        // The inactive b keeps its tag but is left out of the search.
        Assert.Equal(new[] { "a", "c" }, w.FindObjectsWithTag(Tags.Enemy).Select(o => o.Name));
        Assert.Same(a, w.FindWithTag(Tags.Enemy));
        var list = new List<SceneObject>();
        w.FindObjectsWithTag(Tags.Enemy, list);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void DestroyedObjectAndComponentReadAsAbsentAtOnceButRemovalWaitsForFrameEnd()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var o = w.Create("unit");
        o.Tag = Tags.Enemy;
        var m = o.AddComponent<Marker>();
        var keep = o;

        w.Destroy(o);
        // The reference still points to the object; the comparison and the bool conversion on the
        // next line are what report a destroyed object as missing.
        Assert.True(keep == null);
        Assert.False(keep);
        // The component was not destroyed by itself: it reads as absent because its owner is.
        Assert.True(m == null);
        Assert.Null(w.FindWithTag(Tags.Enemy));
        Assert.Contains(o, w.Objects); // still listed until the frame ends
        host.Step();
        Assert.DoesNotContain(o, w.Objects);

        var p = w.Create("p");
        var comp = p.AddComponent<Marker>();
        comp.DestroySelf();
        Assert.Null(p.GetComponent<Marker>());
        Assert.False(comp);
        Assert.True(p); // the object lives on
    }

    private sealed class Destroyer : Behaviour
    {
        public int Seen;
        public override void Update()
        {
            // Destroying every tagged object while walking the list must not disturb the walk.
            foreach (var o in World.TaggedRaw(Tags.Enemy)) { Seen++; World.Destroy(o); }
        }
    }

    [Fact]
    public void DestroyDuringWalkIsDeferredAndChildrenGoWithParents()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        for (int i = 0; i < 5; i++) w.Create("e" + i).Tag = Tags.Enemy;
        var parent = w.Create("parent");
        var child = w.Create("child", parent);
        var grandchild = w.Create("grandchild", child);
        var d = w.Create<Destroyer>("destroyer");

        host.Step(); // Start
        host.Step();
        // Two steps have run and five were seen in all, so each object was met once, none was
        // skipped during the walk and none came back in the next frame.
        Assert.Equal(5, d.Seen);
        Assert.Empty(w.TaggedRaw(Tags.Enemy));

        var log = new List<string>();
        grandchild.AddComponent(new Recorder(log, "g"));
        w.Destroy(parent);
        // Destroying the parent marks the whole branch at once, down to the grandchild; OnDestroy
        // is checked after the step that removes them.
        Assert.False(child);
        Assert.False(grandchild);
        host.Step();
        Assert.DoesNotContain(grandchild, w.Objects);
        Assert.Contains("g:OnDestroy", log);
    }

    [Fact]
    public void DestroyedObjectsKeepTheirOwnIdentityInCollections()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var a = w.Create("a");
        var b = w.Create("b");
        a.Destroy();
        b.Destroy();
        Assert.False(EngineObject.Alive(a) || EngineObject.Alive(b));

        var list = new List<SceneObject> { a, b };
        // Remove relies on Equals. If destroyed objects all counted as equal, since each reads as
        // null, this would take out a, the first in the list, instead of b.
        list.Remove(b);
        Assert.Same(a, Assert.Single(list));
        Assert.False(a.Equals(b));
        Assert.Equal(2, new HashSet<SceneObject> { a, b }.Count);
    }

    /// <summary>
    /// Has one endless coroutine and one repeating call per unit, so a call that is stopped by
    /// mistake or left running shows in that unit's own counters.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Routine, Invoked;
        public override void Start()
        {
            StartCoroutine(Loop());
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        }
        public void Tick() => Invoked++;
        private System.Collections.IEnumerator Loop()
        {
            while (true) { Routine++; yield return null; }
        }
    }

    [Fact]
    public void ManyDestroysInOneFrameLeaveEveryListInOrderAndStopOnlyTheirOwnCalls()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var units = new List<Ticker>();
        for (int i = 0; i < 40; i++)
        {
            var o = w.Create("u" + i);
            o.Tag = Tags.Enemy;
            o.Position = new System.Numerics.Vector3(i * 0.5f, 0, 0);
            o.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
            o.AddComponent(new Rigidbody { UseGravity = false });
            o.AddComponent<NavAgent>();
            units.Add(o.AddComponent<Ticker>());
        }
        host.Step(30);
        // Every third unit goes, the first and last included (0, 3, … 39): 14 are destroyed in one
        // frame and 26 stay.
        var kept = units.Where((_, i) => i % 3 != 0).ToList();
        var gone = units.Where((_, i) => i % 3 == 0).ToList();
        foreach (var u in gone) w.Destroy(u.Owner);
        host.Step();

        // The sequences are compared in order, so a removal that fills a gap with the last entry
        // would fail here.
        Assert.Equal(kept.Select(u => u.Owner), w.Objects);
        Assert.Equal(kept.Select(u => u.Owner), w.TaggedRaw(Tags.Enemy));
        Assert.Equal(kept.Count, w.Physics.ColliderCount);
        // Each kept unit owns exactly one routine and one repeating call, so both counts must
        // equal the number of units.
        Assert.Equal(kept.Count, w.Routines.Count);
        Assert.Equal(kept.Count, w.Invokes.Count);

        // The tuples copy the counters by value, so later ticks cannot alter the snapshot.
        var before = gone.Select(u => (u.Routine, u.Invoked)).ToList();
        int keptRoutine = kept[0].Routine, keptInvoked = kept[0].Invoked;
        host.Step(12);
        Assert.Equal(before, gone.Select(u => (u.Routine, u.Invoked)));
        // The routine ticks once a frame, hence exactly 12 more. The repeating call runs every 0.1
        // s, and since 12 frames make about 0.2 s, it is only required to have grown.
        Assert.Equal(keptRoutine + 12, kept[0].Routine);
        Assert.True(kept[0].Invoked > keptInvoked);
    }

    [Fact]
    public void FindsByNamePathAndType()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var root = w.Create("Base");
        var tower = w.Create("Tower", root);
        // The marker sits two levels below the root, so the later child search from the root must
        // go deeper than direct children.
        w.Create("Barrel", tower).AddComponent<Marker>();
        var hidden = w.Create("Hidden");
        hidden.SetActive(false);

        Assert.Same(tower, w.Find("Tower"));
        // A slash makes the text a path from parent to child; without one it is matched as a plain
        // name at any depth.
        Assert.Same(tower, w.Find("Base/Tower"));
        Assert.Equal("Barrel", w.Find("Base/Tower/Barrel")!.Name);
        Assert.Null(w.Find("Base/Nothing"));
        // Inactive objects are not found by name.
        Assert.Null(w.Find("Hidden"));
        Assert.NotNull(w.FindObjectOfType<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>());
        Assert.Single(w.FindObjectsOfType<Marker>());
    }
}
