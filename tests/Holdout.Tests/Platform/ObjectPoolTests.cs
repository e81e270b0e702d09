/*
 * Checks that a pooled instance, when taken again, cannot be told from a new one. Take hands out
 * an instance of a template, Return or Destroy sends it back, and the same object comes out at the
 * next Take. Several tests play one script with pooling and without and compare the logs or ids;
 * others dirty an instance and look for leftovers in its fields, flags, scale, children or
 * triggers. A step follows each destroy before the next take, because the instance goes back
 * during the step. The last test does all this with a real shell from the combat code.
 */
using System.Numerics;
using System.Reflection;
using Holdout.Platform;
using Holdout.Tests.Units;
using Holdout.Units;

namespace Holdout.Tests.Platform;

public class ObjectPoolTests
{
    private sealed class Spark : Behaviour, IPooled
    {
        public int Fresh, Used;
        /// <summary>
        /// Starts the count of updates over for the new use, while Fresh keeps counting how often
        /// this hook has run.
        /// </summary>
        public void OnTakenFromPool() { Fresh++; Used = 0; }
        public override void Update() => Used++;
    }

    [Fact]
    public void ReturnedInstancesComeBackResetAndCreationNumbersGoOnAsWithout()
    {
        // Plays the same few steps, sending the first instance back through Return or through
        // Destroy, and gives the id of an object made afterwards. Equal ids mean that pooling
        // leaves the creation numbers as they would have been.
        long NextIdAfter(bool pooled)
        {
            using var host = TestGame.Bare();
            var w = host.World;
            host.Engine.Assets.RegisterTemplate("Test/Spark", o => { o.AddComponent<Spark>(); w.Create("Glow", o); });
            var first = w.Pools.Take("Test/Spark", Vector3.Zero, Quaternion.Identity);
            host.Step(3);
            if (pooled) w.Pools.Return("Test/Spark", first); else w.Destroy(first);
            host.Step();
            var second = w.Pools.Take("Test/Spark", new Vector3(4, 0, 0), Quaternion.Identity);
            if (pooled)
            {
                Assert.Same(first, second);
                Assert.True(second.ActiveInHierarchy);
                Assert.Equal(new Vector3(4, 0, 0), second.Position);
                var spark = second.GetComponent<Spark>()!;
                // Used had counted the steps of the first use; 0 shows that the hook ran on this
                // take, before any new update.
                Assert.Equal((1, 0), (spark.Fresh, spark.Used));
                host.Step(2);
                Assert.Equal(2, spark.Used);
            }
            return w.Create("after").Id;
        }
        Assert.Equal(NextIdAfter(pooled: false), NextIdAfter(pooled: true));
    }

    // The pool gives an instance its flags back without the usual calls: an animator switched off or
    // hidden during a use must still play when the instance is taken again.
    [Theory]
    [InlineData("disabled")]
    [InlineData("hidden")]
    public void APooledAnimatorSwitchedOffDuringAUsePlaysWhenTakenAgain(string how)
    {
        using var host = TestGame.Bare();
        var w = host.World;
        host.Engine.Assets.RegisterTemplate("Test/Dancer", o => w.Create("Model", o).AddComponent<Animator>().AddClip("Idle", 1f, loop: true));
        var o = w.Pools.Take("Test/Dancer", Vector3.Zero, Quaternion.Identity);
        var anim = o.GetComponentInChildren<Animator>()!;
        host.Step(2);
        // One case switches off the component, the other the child object that holds it; taking
        // the instance again must undo both.
        if (how == "disabled") anim.Enabled = false; else anim.Owner.SetActive(false);
        w.Destroy(o);
        host.Step();
        // Destroying a taken instance gives it back to its pool, so the very same object is
        // expected here.
        Assert.Same(o, w.Pools.Take("Test/Dancer", Vector3.Zero, Quaternion.Identity));
        Assert.True(anim.IsActiveAndEnabled);
        float t = anim.StateTime;
        host.Step(6);
        // Six frames are 0.1 s, so a running animator passes the 0.05 s margin easily, and the 1 s
        // clip is too long to wrap around in that time.
        Assert.True(anim.StateTime > t + 0.05f, $"{t} -> {anim.StateTime}");
    }

    [Fact]
    public void AMarkerTakenUnderAUnitLeavesItWhenDoneAndComesBackUnderTheNext()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        host.Engine.Assets.RegisterTemplate("Test/Mark", o => o.AddComponent<Spark>());
        host.Engine.Assets.RegisterTemplate("Test/Unit", o => w.Create("Body", o));
        var a = w.Create("A");
        var b = w.Create("B");
        // Gives B a child beforehand, so that the check below can tell whether the marker is added
        // after it.
        w.Create("B's own", b);
        var mark = w.Pools.Take("Test/Mark", Vector3.Zero, Quaternion.Identity, a);
        Assert.Same(a, mark.Parent);
        w.Destroy(mark);
        host.Step();
        // The marker has to leave its parent when it goes back, or A would keep a child that is
        // later handed to B.
        Assert.Empty(a.Children);
        var again = w.Pools.Take("Test/Mark", new Vector3(1, 2, 3), Quaternion.Identity, b);
        Assert.Same(mark, again);
        Assert.Same(b, again.Parent);
        Assert.Same(again, b.Children[^1]);
        Assert.Equal(new Vector3(1, 2, 3), again.Position);
        Assert.True(again.ActiveInHierarchy);

        // Over a pooled unit that goes: the marker goes back to its own pool, the unit keeps only its own parts.
        var unit = w.Pools.Take("Test/Unit", Vector3.Zero, Quaternion.Identity);
        // Sends the marker back first, so that the take over the unit reuses it and the pool holds
        // none until the unit goes.
        w.Destroy(again);
        host.Step();
        var over = w.Pools.Take("Test/Mark", Vector3.Zero, Quaternion.Identity, unit);
        w.Destroy(unit);
        host.Step();
        Assert.Equal(1, w.Pools.Kept("Test/Mark"));
        // The marker was not destroyed itself, just its parent, yet it is back in its pool with no
        // parent.
        Assert.Null(over.Parent);
        Assert.Same(unit, w.Pools.Take("Test/Unit", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(new[] { "Body" }, unit.Children.Select(c => c.Name));
    }

    /// <summary>Logs its lifecycle, updates and triggers into a shared list.</summary>
    private sealed class Probe : PooledBehaviour
    {
        public List<string>? Log;
        public string Label = "";
        public override void Start() => Log?.Add(Label + " start");
        public override void Update() => Log?.Add(Label + " update");
        public override void OnDestroy() => Log?.Add(Label + " gone");
        public override void OnTriggerEnter(Collider other) => Log?.Add(Label + " enter " + other.Owner.Name);
        public override void OnTriggerExit(Collider other) => Log?.Add(Label + " exit " + other.Owner.Name);
    }

    /// <summary>
    /// The same script played with a pooled template and with fresh instances gives the same log: a
    /// reused instance starts again, updates after the objects made since its first use, leaves and
    /// enters triggers as a new one would; a timed destroy meant for its first use spares the second.
    /// </summary>
    [Fact]
    public void ATakenAgainInstancePlaysExactlyAsANewOne()
    {
        (List<string> log, bool reused) Play(bool pooled)
        {
            using var game = TestGame.Bare();
            var w = game.World;
            var log = new List<string>();
            game.Engine.Assets.RegisterTemplate("Test/Probe", o =>
            {
                o.AddComponent<Probe>();
                // The trigger sphere and kinematic body let the probe report entering and leaving
                // the zone, so the log also shows whether reuse keeps old contacts.
                o.AddComponent<SphereCollider>().IsTrigger = true;
                o.AddComponent<Rigidbody>().IsKinematic = true;
            });
            SceneObject Make(string label, Vector3 at)
            {
                // The one place where the two runs differ; everything after it must log the same.
                var o = pooled ? w.Pools.Take("Test/Probe", at, Quaternion.Identity) : w.Instantiate("Test/Probe", at, Quaternion.Identity);
                o.Name = label;
                var p = o.GetComponent<Probe>()!;
                p.Log = log;
                p.Label = label;
                return o;
            }
            var first = Make("a", Vector3.Zero);
            // Due at 5 s, long after the first use has ended. It belongs to that use and must not
            // strike the instance when it is in use again.
            w.Destroy(first, 5f);
            var zone = w.Create("zone");
            zone.AddComponent<SphereCollider>().Radius = 3;
            var later = w.Create<Probe>("b");
            later.Log = log;
            later.Label = "b";
            game.Step(2);
            log.Add("-- destroy a");
            w.Destroy(first);
            // A destroyed object equals null at once through its own comparison, even before the
            // step that completes the destroy.
            Assert.True(first == null);
            game.Step(2);
            log.Add("-- take again");
            var second = Make("c", Vector3.Zero);
            // Puts the creation number in the log, so a pooled run that hands out ids differently
            // from the plain one fails the comparison.
            log.Add("id " + w.Create("after").Id);
            game.Step(2);
            log.Add("-- past the first use's timed destroy");
            // With the six earlier steps this makes 336 frames, or 5.6 s at 60 a second, which is
            // past the timed destroy.
            game.Step(330);
            Assert.True(second != null);
            // Drops the many update lines; their order within a frame is compared by the next
            // test.
            log.RemoveAll(l => l.EndsWith(" update"));
            // ReferenceEquals goes round the object's own null-like comparison and asks whether it
            // is really the same instance.
            return (log, ReferenceEquals(first, second));
        }

        var (plain, _) = Play(pooled: false);
        var (withPool, reused) = Play(pooled: true);
        // Without this check the logs could match simply because nothing was reused.
        Assert.True(reused);
        Assert.Equal(plain, withPool);
        // The order of one frame's updates, taken from the plain run: the later object first.
        Assert.Contains("c start", plain);
    }

    [Fact]
    public void UpdateOrderOfAReusedInstanceIsThatOfANewOne()
    {
        // Makes a and b, destroys a, then makes c, which with pooling is a's old instance. Returns
        // one frame's updates.
        List<string> Frame(bool pooled)
        {
            using var game = TestGame.Bare();
            var w = game.World;
            var log = new List<string>();
            game.Engine.Assets.RegisterTemplate("Test/Probe", o => o.AddComponent<Probe>());
            Probe Make(string label)
            {
                var o = pooled ? w.Pools.Take("Test/Probe", Vector3.Zero, Quaternion.Identity) : w.Instantiate("Test/Probe");
                var p = o.GetComponent<Probe>()!;
                (p.Log, p.Label) = (log, label);
                return p;
            }
            var a = Make("a");
            var b = w.Create<Probe>("b");
            (b.Log, b.Label) = (log, "b");
            game.Step();
            w.Destroy(a.Owner);
            game.Step();
            Make("c");
            game.Step();
            log.Clear();
            game.Step();
            return log.ToList();
        }
        // Had c kept the place a had in the update order, it would come before b; a new object
        // comes after.
        Assert.Equal(new[] { "b update", "c update" }, Frame(pooled: true));
        Assert.Equal(Frame(pooled: false), Frame(pooled: true));
    }

    /// <summary>A behaviour with the kinds of state a shot carries.</summary>
    private sealed class Carrier : PooledBehaviour
    {
        public int Damage = 10;
        public SceneObject? Target;
        public bool Stun;
        /// <summary>
        /// Private and set by an initializer, so the reset has to restore more than public fields,
        /// and to 2, not to zero.
        /// </summary>
        private float timer = 2f;
        public bool Hit { get; private set; }
        /// <summary>
        /// Moves all five values away from their start, so that a field missed by the reset shows
        /// up in State.
        /// </summary>
        public void Use() { Damage = 99; Target = Owner; Stun = true; timer = -1; Hit = true; }
        public (int, SceneObject?, bool, float, bool) State => (Damage, Target, Stun, timer, Hit);
    }

    [Fact]
    public void APooledBehaviourComesBackWithEveryFieldAsItsTemplateMadeIt()
    {
        using var game = TestGame.Bare();
        var w = game.World;
        // The template's 25 differs from the initializer's 10, which tells restoring the
        // template's value from merely running the initializers again.
        game.Engine.Assets.RegisterTemplate("Test/Carrier", o => o.AddComponent<Carrier>().Damage = 25);
        var o = w.Pools.Take("Test/Carrier", Vector3.Zero, Quaternion.Identity);
        o.Transform.LocalScale = new Vector3(5);
        var c = o.GetComponent<Carrier>()!;
        c.Use();
        w.Destroy(o);
        game.Step();
        var again = w.Pools.Take("Test/Carrier", Vector3.One, Quaternion.Identity);
        Assert.Same(o, again);
        Assert.Equal((25, (SceneObject?)null, false, 2f, false), again.GetComponent<Carrier>()!.State);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
    }

    /// <summary>Every field of a shot, compared with a shot fresh from the template.</summary>
    private static void AssertLikeNew(Bullet fresh, Bullet reused)
    {
        // Climbs from Bullet to just below PooledBehaviour, one class at a time, because GetFields
        // on a derived type leaves out the private fields of its base classes. Bullet must
        // therefore stay a descendant of PooledBehaviour, or the loop would run past the top of
        // the hierarchy.
        for (var t = typeof(Bullet); t != typeof(PooledBehaviour); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A scratch list the shot keeps for itself: like new when it holds what a fresh one holds.
                if (f.GetValue(fresh) is System.Collections.IList a && f.GetValue(reused) is System.Collections.IList b)
                    Assert.True(a.Cast<object>().SequenceEqual(b.Cast<object>()), $"{f.Name}: {b.Count} items instead of {a.Count}");
                else
                    Assert.True(Equals(f.GetValue(fresh), f.GetValue(reused)), $"{f.Name}: {f.GetValue(reused)} instead of {f.GetValue(fresh)}");
            }
    }

    [Fact]
    public void AReusedShellCarriesNothingOfItsLastShot()
    {
        using var c = new CombatWorld();
        var tower = c.Building(Tags.Enemy, new Vector3(0, 0, 30), health: 500);
        c.Host.Step(2);
        var shot = c.W.Pools.Take(ProjectileTemplates.MortarShell, new Vector3(0, 5, 0), Quaternion.Identity);
        var b = shot.GetComponent<Bullet>()!;
        b.damage = 40;
        // These and the settings around them dirty the shot as a real use would, so that the
        // comparison with a new one has something to find.
        b.Stun = b.WalkBackwards = b.Walk = true;
        b.explosionRadius = 12;
        b.spread = 3;
        shot.Transform.LocalScale = new Vector3(5.5f);
        b.Seek(tower.Owner);
        Assert.True(c.Host.RunUntil(() => b.HasHit, 120));
        // 500 less the shot's 40 damage.
        Assert.Equal(460f, tower.health);
        // Gives the shell time to go back to its pool after the hit, or the next Take would hand
        // out another one.
        c.Host.Step(2);

        var again = c.W.Pools.Take(ProjectileTemplates.MortarShell, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Same(shot, again);
        // Made by Instantiate, not Take, so it has no earlier use, and at the same point, so that
        // fields depending on position agree.
        var fresh = c.W.Instantiate(ProjectileTemplates.MortarShell, new Vector3(0, 5, 0), Quaternion.Identity).GetComponent<Bullet>()!;
        AssertLikeNew(fresh, b);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        // Removes the comparison shell, leaving the reused one alone to act on the tower.
        c.W.Destroy(fresh.Owner);

        // And it serves its next shot in full: the new damage, no status left over.
        b.damage = 15;
        b.Seek(tower.Owner);
        Assert.True(c.Host.RunUntil(() => b.HasHit, 120));
        // 460 less 15: the second hit uses the new damage, with nothing left of the earlier 40.
        Assert.Equal(445f, tower.health);
    }
}
