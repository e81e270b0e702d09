using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// A node of the scene: name, one tag, a layer, an active flag, a transform, ordered children and
/// components. Objects belong to one <see cref="World"/> and are created through it
/// (<see cref="World.Create"/>, <see cref="World.Instantiate(string)"/>).
///
/// Activity: <see cref="ActiveSelf"/> is this object's own flag; <see cref="ActiveInHierarchy"/> is
/// true only when it and every parent are active. Behaviours get OnEnable/OnDisable whenever the
/// hierarchy activity changes (cascading to children). Routines and repeating calls owned by a
/// behaviour stop when its object leaves the active hierarchy.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string tag = Tags.Untagged;
    private bool activeSelf = true;
    internal readonly List<Component> components = new();
    internal readonly List<SceneObject> children = new();
    internal bool activeInHierarchy;
    /// <summary>The pool this object goes back to when done (see <see cref="ObjectPool"/>); null when not pooled.</summary>
    internal string? poolKey;
    /// <summary>The root's scale as made (a pooled instance gets it back on each use).</summary>
    internal Vector3 pooledScale = Vector3.One;
    /// <summary>Counts the uses of a pooled instance, so a timed destroy meant for one use spares the next.</summary>
    internal int use;
    /// <summary>Physics parts clock at the last change of a component or the parent (see <see cref="Physics.PartsChanged"/>).</summary>
    internal long partsStamp;
    /// <summary>The root of the pooled instance this object was made part of (null when not pooled):
    /// a child added later belongs to no instance, or to its own.</summary>
    internal SceneObject? pooledRoot;
    /// <summary>A pooled root's shape as made (see <see cref="ObjectPool"/>).</summary>
    internal ObjectPool.Made? made;
    /// <summary>Parked in a pool (until taken again).</summary>
    internal bool parked;
    /// <summary>Where the tag's grid keeps this object (cell, slot in it); see <see cref="TagGrid"/>.</summary>
    internal int gridCell = TagGrid.NotFiled, gridSlot;

    public World World { get; }
    /// <summary>Creation order inside the world; tag searches return objects in this order.</summary>
    public long Id { get; internal set; }
    public string Name { get; set; }
    public int Layer { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    internal SceneObject(World world, long id, string name, SceneObject? parent)
    {
        World = world;
        Id = id;
        Name = name;
        Transform = new Transform(this);
        Parent = parent;
        parent?.children.Add(this);
        activeInHierarchy = parent is null || parent.activeInHierarchy;
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            World.Tags.Move(this, tag, value);
            tag = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>A pooled instance leaves its parent when parked (no pose kept, no callbacks)...</summary>
    internal void DetachForPool() { Parent?.children.Remove(this); Parent = null; World.Physics.PartsChanged(this); }

    /// <summary>Forgets its parent, whose child list lets it go by itself.</summary>
    internal void ForgetParent() { Parent = null; World.Physics.PartsChanged(this); }

    /// <summary>... and joins the parent it is taken for, last among its children as a new one would.</summary>
    internal void AttachForPool(SceneObject? parent)
    {
        Parent = parent is { destroyed: false } ? parent : null;
        Parent?.children.Add(this);
        World.Physics.PartsChanged(this);
    }

    /// <summary>A parked pooled object gets its own flags back as made (no callbacks: it is still
    /// destroyed; the tag lists take it with its tag when it is revived).</summary>
    internal void RestoreMade(bool active, string madeTag, int layer, bool inHierarchy)
    {
        activeSelf = active;
        tag = madeTag;
        Layer = layer;
        activeInHierarchy = inHierarchy;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Sets the own active flag; fires OnEnable/OnDisable on every behaviour whose
    /// hierarchy activity changes, parents before children.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        bool parentActive = Parent is null || Parent.activeInHierarchy;
        World.PropagateActive(this, parentActive && value);
    }

    /// <summary>Moves this object under a new parent (null = root), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (ReferenceEquals(newParent, Parent)) return;
        for (var p = newParent; p != null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot be parented to its own child.");
        var pos = Transform.Position; var rot = Transform.Rotation; var scale = Transform.LossyScale;
        Parent?.children.Remove(this);
        Parent = newParent is { destroyed: false } ? newParent : null;
        Parent?.children.Add(this);
        World.Physics.PartsChanged(this);
        if (keepWorld)
        {
            Transform.Position = pos; Transform.Rotation = rot;
            var ps = Parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(ps.X == 0 ? 1 : scale.X / ps.X, ps.Y == 0 ? 1 : scale.Y / ps.Y, ps.Z == 0 ? 1 : scale.Z / ps.Z);
        }
        bool parentActive = Parent is null || Parent.activeInHierarchy;
        World.PropagateActive(this, parentActive && activeSelf);
    }

    // ---- components -------------------------------------------------------------------

    /// <summary>Adds a component. Its Awake (and OnEnable) run at once when the object is active,
    /// or when the surrounding template build ends (see <see cref="World.Instantiate(string)"/>).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.owner is not null) throw new InvalidOperationException("A component belongs to one object only.");
        component.owner = this;
        components.Add(component);
        World.Physics.PartsChanged(this);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>First live component of type T (classes or interfaces such as ITakeDamage) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>Searches this object, then its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Searches this object, then its children depth first (inactive ones when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Parent != null) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var ch in children)
        {
            if (ch.destroyed || (!includeInactive && !ch.activeSelf)) continue;
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        foreach (var ch in children)
            if (!ch.destroyed && (includeInactive || ch.activeSelf)) ch.CollectInChildren(list, includeInactive);
    }

    /// <summary>Child by name (direct children; "a/b" walks a path).</summary>
    public SceneObject? FindChild(string path)
    {
        SceneObject? cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var ch in cur!.children) if (!ch.destroyed && ch.Name == part) { next = ch; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Destroys the object at the end of the step (or after a scaled delay). It reads
    /// as absent at once.</summary>
    public void Destroy(float delay = 0f) => World.Destroy(this, delay);

    public override string ToString() => $"{Name} [{tag}]";
}
