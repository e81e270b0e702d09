using System.Numerics;
using System.Reflection;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

/// <summary>Wave zombies come from the pool: one that fell and walks again is a new zombie in every
/// respect its life and death change.</summary>
public class ZombiePoolTests
{
    private static readonly Vector3 At = new(0, 0, 200);
    private static readonly Quaternion Facing = MathUtil.YawRotation(180);

    /// <summary>Kept references to itself, not to the last life's state: left out of the field table.</summary>
    private static readonly HashSet<string> KeptFields = new() { "nukeHandler", "melee", "meleeHandle" };

    private static int NukeListeners() =>
        ((HandlerList)typeof(GameManager).GetField("nukeEvent", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!).Count;

    /// <summary>A life that changes everything death and play change on a zombie: statuses and their
    /// markers, tint and flash, health and its bar, animator state and parameters, the agent, flags of
    /// parts and objects, tag, layer, the model's pose, and a stranger parented to it.</summary>
    private static SceneObject Live(UnitFixture f, Enemy e)
    {
        var o = e.Owner;
        e.getStun(6);
        e.getSlow(6);
        e.TakeDamage(5, false);
        e.getDamageBuff(50);
        var anim = e.animator!;
        anim.SetBool("JumpSkill", true);
        anim.SetTrigger("Loose");
        anim.SetFloat("Blend", 2);
        anim.Speed = 1.7f;
        var agent = e.meshAgent!;
        agent.IsStopped = true;
        agent.AngularSpeed = 10;
        var model = e.model!;
        model.CastShadow = false;
        model.Owner.Transform.LocalScale = new Vector3(2);
        var bar = o.GetComponentInChildren<WorldBar>()!;
        bar.FillColor = Color.Black;
        bar.Owner.GetComponent<FaceCameraHPBar>()!.Enabled = false;
        bar.Owner.SetActive(false);
        o.Layer = 9;
        e.vfxSkill?.Play();
        var stranger = f.W.Create("Stranger", o);
        f.Host.Step(2);
        Assert.Contains(o.Children, c => c.Name.Contains("VFXStun", StringComparison.Ordinal) || c.Components.OfType<MarkerSpin>().Any());
        o.Tag = Tags.Untagged;
        return stranger;
    }

    private static void Kill(UnitFixture f, Enemy e)
    {
        var o = e.Owner;
        e.TakeDamage(1e6f, false);
        // Hit through its death clip, so it flashes as it goes.
        Assert.True(f.Host.RunUntil(() => { if (!o.IsDestroyed) e.TakeDamage(1, false); return o.IsDestroyed; }, 300), "the death clip ends the zombie");
        f.Host.Step(1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void AFallenZombieWalksAgainAsANewOne(int id)
    {
        using var f = new UnitFixture();
        var w = f.W;
        string path = DataAssets.ZombieTemplate(id);
        var first = ZombieTemplates.Spawn(w, path, At, Facing);
        var e = first.GetComponent<Enemy>()!;
        f.Host.Step(30);
        var stranger = Live(f, e);
        Kill(f, e);
        f.Host.RunSeconds(ZombieTemplates.PoolRest + 0.5f);

        long lastId = w.Create("Before").Id;
        int listening = NukeListeners();
        var again = ZombieTemplates.Spawn(w, path, At, Facing);
        Assert.Same(first, again);
        Assert.True(again.Id > lastId, "new creation numbers");
        Assert.Same(again.GetComponent<NavAgent>(), w.Navigation.agents[^1]);
        Assert.Same(again.GetComponentInChildren<Animator>(), w.animators[^1]);
        Assert.True(stranger.IsDestroyed);
        Assert.DoesNotContain(stranger, w.Objects);

        var fresh = w.Instantiate(path, At, Facing);
        Assert.Equal(Table(fresh), Table(again));

        // Started: one nuke subscription each, walking the lane like the new one.
        f.Host.Step(1);
        Assert.Equal(listening + 2, NukeListeners());
        var (a, b) = (again.GetComponent<Enemy>()!, fresh.GetComponent<Enemy>()!);
        Assert.Equal((b.animator!.State, b.meshAgent!.Enabled, b.health, b.Stun, b.Slow), (a.animator!.State, a.meshAgent!.Enabled, a.health, a.Stun, a.Slow));
        Assert.Contains(a.Owner, w.TaggedRaw(Tags.Enemy));
    }

    [Fact]
    public void AZombieRestsBeforeItServesAgainAndOneMissingAPartIsNotKept()
    {
        using var f = new UnitFixture();
        var w = f.W;
        string path = DataAssets.ZombieTemplate(0);
        var first = ZombieTemplates.Spawn(w, path, At, Facing);
        f.Host.Step(2);
        Kill(f, first.GetComponent<Enemy>()!);
        // Towers and soldiers may still hold it as their target: not yet.
        Assert.NotSame(first, ZombieTemplates.Spawn(w, path, At, Facing));
        f.Host.RunSeconds(ZombieTemplates.PoolRest + 0.5f);
        Assert.Same(first, ZombieTemplates.Spawn(w, path, At, Facing));

        // Its bar destroyed during its life: the instance is no longer whole, so it is not kept.
        f.Host.Step(2);
        w.Destroy(first.GetComponentInChildren<WorldBar>()!.Owner);
        f.Host.Step(1);
        Kill(f, first.GetComponent<Enemy>()!);
        f.Host.RunSeconds(ZombieTemplates.PoolRest + 0.5f);
        Assert.Equal(0, w.Pools.Kept(path));
        var next = ZombieTemplates.Spawn(w, path, At, Facing);
        Assert.NotSame(first, next);
        Assert.NotNull(next.GetComponentInChildren<WorldBar>());
    }

    [Fact]
    public void BossesAndStationZombiesAreMadeNew()
    {
        Assert.True(ZombieTemplates.IsPooled(DataAssets.ZombieTemplate(14)));
        Assert.False(ZombieTemplates.IsPooled(DataAssets.MiniBossTemplate(15)));
        Assert.False(ZombieTemplates.IsPooled(DataAssets.BossTemplate(23)));
        Assert.False(ZombieTemplates.IsPooled(ZombieTemplates.BossSplit));
    }

    // ---- the observable state of an instance, object by object and part by part ----

    private static List<string> Table(SceneObject root)
    {
        var rows = new List<string>();
        Walk(root, root, "", rows);
        return rows;
    }

    private static void Walk(SceneObject o, SceneObject root, string at, List<string> rows)
    {
        var t = o.Transform;
        string here = at + "/" + o.Name;
        rows.Add($"{here}: active {o.ActiveSelf}/{o.ActiveInHierarchy} tag {o.Tag} layer {o.Layer} children {o.Children.Count} " +
            (ReferenceEquals(o, root) ? $"pos {t.Position} rot {t.Rotation} scale {t.LocalScale}" : $"local {t.LocalPosition} {t.LocalRotation} {t.LocalScale}"));
        foreach (var c in o.Components)
        {
            rows.Add($"{here} {c.GetType().Name}: enabled {c.Enabled}");
            switch (c)
            {
                case Animator a:
                    rows.Add($"{here} animator: {a.State} {a.StateTime} speed {a.Speed} walk {a.GetBool("Walk")} jump {a.GetBool("JumpSkill")} dead {a.GetBool("Dead")} " +
                        $"loose {a.IsTriggerSet("Loose")} blend {a.GetFloat("Blend")} events {a.EventLog.Count}");
                    break;
                case NavAgent n:
                    rows.Add($"{here} agent: speed {n.Speed} accel {n.Acceleration} turn {n.AngularSpeed} stop {n.StoppingDistance} base {n.BaseOffset} " +
                        $"stopped {n.IsStopped} dest {n.HasDestination} {n.Destination} velocity {n.Velocity} path {n.path != null}");
                    break;
                case Visual v:
                    rows.Add($"{here} visual: tint {v.Tint} flash {v.Flash} shadow {v.CastShadow} parts {v.Parts.Count}");
                    break;
                case WorldBar b:
                    rows.Add($"{here} bar: {b.Fill} {b.FillColor} {b.Size} {b.Offset} {b.HideWhenFull}");
                    break;
                case Effect fx:
                    rows.Add($"{here} effect: playing {fx.IsPlaying} {fx.Elapsed}");
                    break;
                case Enemy or ZombieAnimationEvent or FaceCameraHPBar:
                    for (var k = c.GetType(); k != typeof(PooledBehaviour); k = k.BaseType!)
                        foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                            if (!KeptFields.Contains(f.Name)) rows.Add($"{here} {k.Name}.{f.Name} = {Describe(f.GetValue(c), root)}");
                    break;
            }
        }
        foreach (var ch in o.Children) Walk(ch, root, here, rows);
    }

    /// <summary>A field's value; a link into the instance itself by its place in it (the two instances
    /// are different objects), any other object by identity.</summary>
    private static string Describe(object? v, SceneObject root) => v switch
    {
        null => "null",
        SceneObject s => Inside(s, root) ?? $"object {s.Name}#{s.Id}",
        Component c when c.Owner is { } owner => (Inside(owner, root) ?? $"object {owner.Name}#{owner.Id}") + " " + c.GetType().Name,
        string s => '"' + s + '"',
        System.Collections.IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(x => Describe(x, root))) + "]",
        _ when v.GetType().IsValueType => v.ToString() ?? "",
        _ => $"{v.GetType().Name}@{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v)}",
    };

    private static string? Inside(SceneObject s, SceneObject root)
    {
        var path = "";
        for (var p = s; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, root)) return "own" + path;
            path = "/" + p.Name + path;
        }
        return null;
    }
}
