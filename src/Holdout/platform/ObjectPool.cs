using System.Linq.Expressions;
using System.Numerics;

namespace Holdout.Platform;

/// <summary>A part of a pooled template that carries state resets itself here when its instance is
/// taken again (in place of Awake; OnEnable and Start follow as for a new instance).</summary>
public interface IPooled
{
    void OnTakenFromPool();
}

/// <summary>
/// Instances of short-lived templates (shells, spit shots, pickups, damage numbers, effects) kept for
/// reuse, so steady play makes no garbage. <see cref="Take"/> gives a kept instance or makes one;
/// destroying a taken instance (root only) keeps it: at the end of the frame it is parked — removed
/// from play as on a destroy (trigger exits, OnDisable, OnDestroy) but not from memory. Taken again,
/// it comes back exactly as a new instance would: the creation numbers advance as for a new one, its
/// behaviours join the ends of the update lists and start next frame, its colliders are new to
/// physics — so what depends on creation or update order plays out as without the pool. Its
/// <see cref="IPooled"/> parts reset themselves; its position, rotation and scale are set anew.
/// A destroyed instance must not be used by its old holder (it may already serve another).
/// Templates with animators or navigation agents are not to be pooled.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Most instances kept per template; more destroyed ones are removed.</summary>
    public const int MaxKept = 256;

    private readonly World world;
    private sealed class Shelf
    {
        public readonly Stack<SceneObject> Ready = new();
        /// <summary>Parked in the flush under way (ready at its end).</summary>
        public int Parking;
    }

    private readonly Dictionary<string, Shelf> kept = new();
    /// <summary>Parked this frame: kept from the end of the frame's flush, once the world's lists let them go.</summary>
    private readonly List<SceneObject> parked = new();

    internal ObjectPool(World world) { this.world = world; }

    /// <summary>How many instances of the template wait for reuse.</summary>
    public int Kept(string templatePath) => kept.TryGetValue(templatePath, out var s) ? s.Ready.Count : 0;

    public SceneObject Take(string templatePath, Vector3 position, Quaternion rotation)
    {
        if (TakeKept(templatePath, position, rotation) is { } o) return o;
        var made = world.Instantiate(templatePath, position, rotation);
        Mark(made, templatePath);
        return made;
    }

    /// <summary>A kept instance under <paramref name="key"/> placed and revived, or null when none
    /// is kept (for pooled objects built in code rather than from a template; the caller makes one
    /// and marks it with <see cref="Mark"/>).</summary>
    public SceneObject? TakeKept(string key, Vector3 position) => TakeKept(key, position, null);

    private SceneObject? TakeKept(string key, Vector3 position, Quaternion? rotation)
    {
        if (!kept.TryGetValue(key, out var shelf) || shelf.Ready.Count == 0) return null;
        var o = shelf.Ready.Pop();
        var t = o.Transform;
        t.Position = position;
        if (rotation is { } r) t.Rotation = r;
        t.LocalScale = o.pooledScale;
        world.Revive(o);
        return o;
    }

    /// <summary>Marks an object as belonging to the pool under <paramref name="key"/>: destroyed,
    /// it is kept for the next <see cref="Take"/> or <see cref="TakeKept"/> under that key.</summary>
    public static void Mark(SceneObject o, string key)
    {
        o.poolKey = key;
        o.pooledScale = o.Transform.LocalScale;
        NoteMade(o);
    }

    /// <summary>Every part notes its state as made (see <see cref="PooledBehaviour"/>).</summary>
    private static void NoteMade(SceneObject o)
    {
        foreach (var c in o.components) c.OnPooledInternal();
        foreach (var ch in o.children) NoteMade(ch);
    }

    /// <summary>Made by a pool: it goes back there when destroyed (a timed destroy by its user
    /// would take it from the next user; the world drops a timed destroy that outlives its use).</summary>
    public static bool IsPooled(SceneObject o) => o.poolKey != null;

    /// <summary>Done with the instance: it goes back to the pool at the end of the frame (the same as
    /// destroying it).</summary>
    public void Return(string templatePath, SceneObject o)
    {
        if (o.poolKey == null) Mark(o, templatePath);
        world.Destroy(o);
    }

    /// <summary>End of frame, for a destroyed pooled instance: kept (true) unless it hangs under a
    /// parent, was deactivated, or the pool is full.</summary>
    internal bool Park(SceneObject o)
    {
        if (o.Parent != null || !o.ActiveSelf || !o.activeInHierarchy) return false;
        if (!kept.TryGetValue(o.poolKey!, out var shelf)) kept[o.poolKey!] = shelf = new Shelf();
        if (shelf.Ready.Count + shelf.Parking >= MaxKept) return false;
        world.Park(o);
        shelf.Parking++;
        parked.Add(o);
        return true;
    }

    /// <summary>End of the flush: this frame's parked instances become available.</summary>
    internal void Settle()
    {
        foreach (var o in parked)
        {
            var shelf = kept[o.poolKey!];
            shelf.Ready.Push(o);
            shelf.Parking--;
        }
        parked.Clear();
    }

    /// <summary>Scene unload: every kept instance leaves the world's lists.</summary>
    internal void DropAll()
    {
        foreach (var shelf in kept.Values)
            foreach (var o in shelf.Ready) world.DropParked(o);
        foreach (var o in parked) world.DropParked(o);
        kept.Clear();
        parked.Clear();
    }
}

/// <summary>
/// A behaviour of a pooled template that comes back from the pool with every field it declares as
/// it was when the instance was made (after Awake): what its last user set — damage, target,
/// statuses, timers — is gone. Collections it fills through readonly fields it clears itself.
/// </summary>
public abstract class PooledBehaviour : Behaviour, IPooled
{
    private PooledBehaviour? made;

    internal override void OnPooledInternal() => made = (PooledBehaviour)MemberwiseClone();

    public virtual void OnTakenFromPool()
    {
        if (made != null) FieldCopy.For(GetType())(made, this);
    }
}

/// <summary>Copies of the fields a <see cref="PooledBehaviour"/> subclass declares, built once per type
/// (no reflection or boxing per copy).</summary>
internal static class FieldCopy
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<object, object>> copies = new();

    public static Action<object, object> For(Type type) => copies.GetOrAdd(type, static t =>
    {
        var from = Expression.Parameter(typeof(object));
        var to = Expression.Parameter(typeof(object));
        var src = Expression.Variable(t);
        var dst = Expression.Variable(t);
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(from, t)),
            Expression.Assign(dst, Expression.Convert(to, t)),
        };
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var k = t; k != null && k != typeof(PooledBehaviour); k = k.BaseType)
            foreach (var f in k.GetFields(Declared))
                if (!f.IsInitOnly)
                    body.Add(Expression.Assign(Expression.Field(dst, f), Expression.Field(src, f)));
        return Expression.Lambda<Action<object, object>>(
            Expression.Block(new[] { src, dst }, body), from, to).Compile();
    });
}
