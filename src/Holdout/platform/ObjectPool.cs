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
/// Instances of templates made again and again (shells, spit shots, pickups, damage numbers,
/// effects, wave zombies) kept for reuse, so steady play makes no garbage. <see cref="Take"/> gives
/// a kept instance or makes one; destroying a taken instance (root only) keeps it: at the end of the
/// frame it is parked — removed from play as on a destroy (trigger exits, OnDisable, OnDestroy) but
/// not from memory. Taken again, it comes back exactly as a new instance would: the creation numbers
/// advance as for a new one, its behaviours join the ends of the update lists and start next frame,
/// its colliders are new to physics, every object of it gets its active flag, tag, layer and local
/// pose back and every part its enabled flag — so what depends on creation or update order plays out
/// as without the pool. Its <see cref="IPooled"/> parts reset themselves; its position, rotation and
/// scale are set anew. Objects parented to it during its use (markers, effects) are destroyed for
/// good when it is parked; one that lost a part or an object of its own is not kept.
/// A destroyed instance must not be used by its old holder (it may already serve another); an
/// instance that others hold on to for a while (a unit: towers, soldiers and skills keep their
/// target) rests before it is reused (<see cref="Take(string, Vector3, Quaternion, float)"/>), so
/// every holder has seen it gone and let go.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Most instances kept per template; more destroyed ones are removed. A 10,000-zombie
    /// lane swings by more than 1,024 damage numbers between its busy and quiet moments.</summary>
    public const int MaxKept = 4096;

    private readonly World world;
    private sealed class Shelf
    {
        public readonly Stack<SceneObject> Ready = new();
        /// <summary>Parked instances that rest before reuse, oldest first, with the time they may serve again.</summary>
        public readonly Queue<(SceneObject o, double at)> Resting = new();
        /// <summary>Parked in the flush under way (ready at its end).</summary>
        public int Parking;
    }

    private readonly Dictionary<string, Shelf> kept = new();
    /// <summary>Parked this frame: kept from the end of the frame's flush, once the world's lists let them go.</summary>
    private readonly List<SceneObject> parked = new();

    internal ObjectPool(World world) { this.world = world; }

    /// <summary>How many instances of the template wait for reuse (resting ones included).</summary>
    public int Kept(string templatePath) => kept.TryGetValue(templatePath, out var s) ? s.Ready.Count + s.Resting.Count : 0;

    public SceneObject Take(string templatePath, Vector3 position, Quaternion rotation) => Take(templatePath, position, rotation, 0f);

    /// <summary>As <see cref="Take(string, Vector3, Quaternion)"/>; a destroyed instance rests
    /// <paramref name="restSeconds"/> of game time before it serves again.</summary>
    public SceneObject Take(string templatePath, Vector3 position, Quaternion rotation, float restSeconds)
    {
        if (TakeKept(templatePath, position, rotation, null) is { } o) return o;
        var made = world.Instantiate(templatePath, position, rotation);
        Mark(made, templatePath, restSeconds);
        return made;
    }

    /// <summary>As <see cref="Take(string, Vector3, Quaternion)"/>, under a parent (a marker over a
    /// unit); it leaves the parent when it is parked.</summary>
    public SceneObject Take(string templatePath, Vector3 position, Quaternion rotation, SceneObject parent)
    {
        if (TakeKept(templatePath, position, rotation, parent) is { } o) return o;
        var made = world.Instantiate(templatePath, position, rotation, parent);
        Mark(made, templatePath, 0f);
        return made;
    }

    /// <summary>A kept instance under <paramref name="key"/> placed and revived, or null when none
    /// is kept (for pooled objects built in code rather than from a template; the caller makes one
    /// and marks it with <see cref="Mark"/>).</summary>
    public SceneObject? TakeKept(string key, Vector3 position) => TakeKept(key, position, null, null);

    private SceneObject? TakeKept(string key, Vector3 position, Quaternion? rotation, SceneObject? parent)
    {
        if (!kept.TryGetValue(key, out var shelf)) return null;
        while (shelf.Resting.TryPeek(out var r) && r.at <= world.Time.Time) shelf.Ready.Push(shelf.Resting.Dequeue().o);
        if (shelf.Ready.Count == 0) return null;
        var o = shelf.Ready.Pop();
        o.AttachForPool(parent);
        o.made?.Restore();
        var t = o.Transform;
        t.Position = position;
        if (rotation is { } rot) t.Rotation = rot;
        t.LocalScale = o.pooledScale;
        world.Revive(o);
        return o;
    }

    /// <summary>Marks an object as belonging to the pool under <paramref name="key"/>: destroyed,
    /// it is kept for the next <see cref="Take"/> or <see cref="TakeKept"/> under that key.</summary>
    public static void Mark(SceneObject o, string key) => Mark(o, key, 0f);

    private static void Mark(SceneObject o, string key, float restSeconds)
    {
        o.poolKey = key;
        o.pooledScale = o.Transform.LocalScale;
        o.made = new Made(o, restSeconds);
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

    /// <summary>End of frame, for a destroyed pooled instance: kept (true) unless it was deactivated,
    /// lost a part or an object of its own, or the pool is full. The caller takes it from its parent.</summary>
    internal bool Park(SceneObject o)
    {
        if (!o.ActiveSelf || !o.activeInHierarchy) return false;
        if (o.made != null && !o.made.Intact()) return false;
        if (!kept.TryGetValue(o.poolKey!, out var shelf)) kept[o.poolKey!] = shelf = new Shelf();
        if (shelf.Ready.Count + shelf.Resting.Count + shelf.Parking >= MaxKept) return false;
        world.Park(o);
        shelf.Parking++;
        parked.Add(o);
        return true;
    }

    /// <summary>End of the flush: this frame's parked instances become available (or start their rest).</summary>
    internal void Settle()
    {
        foreach (var o in parked)
        {
            var shelf = kept[o.poolKey!];
            float rest = o.made?.Rest ?? 0f;
            if (rest > 0) shelf.Resting.Enqueue((o, world.Time.Time + rest));
            else shelf.Ready.Push(o);
            shelf.Parking--;
        }
        parked.Clear();
    }

    /// <summary>Scene unload: every kept instance leaves the world's lists.</summary>
    internal void DropAll()
    {
        foreach (var shelf in kept.Values)
        {
            foreach (var o in shelf.Ready) world.DropParked(o);
            foreach (var (o, _) in shelf.Resting) world.DropParked(o);
        }
        foreach (var o in parked) world.DropParked(o);
        kept.Clear();
        parked.Clear();
    }

    /// <summary>
    /// A pooled instance as made: every object of its tree (parents first) with its own active flag,
    /// tag, layer and local pose, and every part with its enabled flag. Parking checks that the
    /// instance still has exactly these objects and parts; reuse puts the flags and poses back.
    /// </summary>
    internal sealed class Made
    {
        private struct Node
        {
            public SceneObject O;
            public int Parent;
            public bool Active;
            public string Tag;
            public int Layer;
            public Vector3 Position, Scale;
            public Quaternion Rotation;
            public int FirstPart, Parts;
        }

        private readonly Node[] nodes;
        private readonly Component[] parts;
        private readonly bool[] enabled;
        /// <summary>Seconds of game time a destroyed instance rests before it serves again.</summary>
        public readonly float Rest;

        public Made(SceneObject root, float rest)
        {
            Rest = rest;
            int objects = 0, count = 0;
            Count(root, ref objects, ref count);
            nodes = new Node[objects];
            parts = new Component[count];
            enabled = new bool[count];
            int n = 0, p = 0;
            Note(root, -1, root, ref n, ref p);
        }

        private static void Count(SceneObject o, ref int objects, ref int parts)
        {
            objects++;
            parts += o.components.Count;
            foreach (var ch in o.children) Count(ch, ref objects, ref parts);
        }

        private void Note(SceneObject o, int parent, SceneObject root, ref int n, ref int p)
        {
            o.pooledRoot = root;
            int self = n++;
            var t = o.Transform;
            nodes[self] = new Node
            {
                O = o, Parent = parent, Active = o.ActiveSelf, Tag = o.Tag, Layer = o.Layer,
                Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale,
                FirstPart = p, Parts = o.components.Count,
            };
            foreach (var c in o.components) { parts[p] = c; enabled[p] = c.Enabled; p++; }
            foreach (var ch in o.children) Note(ch, self, root, ref n, ref p);
        }

        /// <summary>Still exactly its own objects, under the same parents, with the same parts.</summary>
        public bool Intact()
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                ref var node = ref nodes[i];
                var o = node.O;
                if (o.removed) return false;
                if (i > 0 && !ReferenceEquals(o.Parent, nodes[node.Parent].O)) return false;
                var comps = o.components;
                if (comps.Count != node.Parts) return false;
                for (int k = 0; k < node.Parts; k++)
                    if (!ReferenceEquals(comps[k], parts[node.FirstPart + k])) return false;
            }
            return true;
        }

        /// <summary>Flags and local poses as made (the root's pose is set by the taker).</summary>
        public void Restore()
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                ref var node = ref nodes[i];
                var o = node.O;
                var above = i == 0 ? o.Parent : nodes[node.Parent].O;
                bool inHierarchy = node.Active && (above is null || above.activeInHierarchy);
                o.RestoreMade(node.Active, node.Tag, node.Layer, inHierarchy);
                if (i > 0)
                {
                    var t = o.Transform;
                    t.LocalPosition = node.Position;
                    t.LocalRotation = node.Rotation;
                    t.LocalScale = node.Scale;
                }
            }
            for (int i = 0; i < parts.Length; i++) parts[i].RestoreEnabled(enabled[i]);
        }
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
