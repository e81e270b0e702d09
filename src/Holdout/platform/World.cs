using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// One loaded scene: its objects, their behaviours, time, physics, routines and UI. The
/// <see cref="Engine"/> owns the current world and replaces it on a scene change (every object is
/// destroyed; statics survive).
///
/// <para><b>One frame</b> (<see cref="Frame"/>), in order:</para>
/// <list type="number">
/// <item>time advances (scaled and unscaled);</item>
/// <item>fixed steps due by scaled time (capped): FixedUpdate on every behaviour, then physics
/// (bodies move, trigger enter/stay/exit and contacts are delivered to behaviours on both objects);</item>
/// <item>Start for behaviours that have not started (also those created since the last frame);</item>
/// <item>Update;</item>
/// <item>routines (next-frame, scaled and real-time waits), then repeating/delayed calls;</item>
/// <item>navigation agents move, animators advance and fire their clip events, effects age;</item>
/// <item>LateUpdate, then end-of-frame routines;</item>
/// <item>deferred destroys: trigger exits for what was inside, OnDisable, OnDestroy, removal.</item>
/// </list>
/// Destroying is deferred, so lists are never changed while they are walked; a destroyed object
/// already reads as absent (== null) from the moment Destroy is called.
/// </summary>
public sealed class World
{
    private long nextId;
    private int building;
    private readonly List<Component> pendingAwake = new();
    private readonly List<SceneObject> objects = new();
    private readonly UpdateList behaviours = new(UpdateList.Slot.All);
    /// <summary>The behaviours that override Update / LateUpdate / FixedUpdate, each in creation order,
    /// so a frame walks only those.</summary>
    private readonly UpdateList updaters = new(UpdateList.Slot.Update), lateUpdaters = new(UpdateList.Slot.Late),
        fixedUpdaters = new(UpdateList.Slot.Fixed);
    private List<Behaviour> startQueue = new(), startBatch = new();
    private List<SceneObject> destroyQueue = new(), objectBatch = new();
    private List<Component> destroyComponentQueue = new(), componentBatch = new();
    private readonly List<(SceneObject obj, int use, double at)> delayedDestroy = new();
    private long awakeCount;
    private double fixedAccumulator;

    internal readonly TagIndex Tags = new();

    public Engine Engine { get; }
    public string SceneName { get; }
    public GameTime Time { get; } = new();
    public Log Log => Engine.Log;
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public Physics Physics { get; }
    public Navigation Navigation { get; }
    public UiRoot Ui { get; }
    /// <summary>Instances of short-lived templates kept for reuse.</summary>
    public ObjectPool Pools { get; }
    /// <summary>True in scenes that follow the player's game speed (<see cref="FastForward"/>).</summary>
    public bool FastForward { get; set; }
    /// <summary>Most fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    internal readonly List<Animator> animators = new();
    internal readonly List<Effect> effects = new();
    /// <summary>Every effect of the world (for drawing; test IsPlaying and IsActiveAndEnabled).</summary>
    public IReadOnlyList<Effect> Effects => effects;
    /// <summary>Animation events already reported as heard by nobody (object, clip, event).</summary>
    internal readonly HashSet<(string obj, string clip, string method)> unheardEvents = new();
    internal readonly List<Visual> flashing = new();

    internal World(Engine engine, string sceneName)
    {
        Engine = engine;
        SceneName = sceneName;
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Physics = new Physics(this);
        Navigation = new Navigation(this);
        Ui = new UiRoot(this);
        Pools = new ObjectPool(this);
    }

    /// <summary>All live objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    // ---- creation ---------------------------------------------------------------------

    /// <summary>Creates an empty active object (under a parent when given).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, nextId++, name, parent is { destroyed: false } ? parent : null);
        objects.Add(o);
        Tags.Add(o, o.Tag);
        return o;
    }

    /// <summary>Creates an object and adds one behaviour (convenience for scene builders and tests).</summary>
    public T Create<T>(string name, SceneObject? parent = null) where T : Component, new()
    {
        var o = Create(name, parent);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Builds a template registered under the asset path. Every component is added first, then
    /// Awake/OnEnable run in the order the components were added, all before this returns.
    /// </summary>
    public SceneObject Instantiate(string templatePath) => Instantiate(templatePath, null, null, null);

    public SceneObject Instantiate(string templatePath, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(templatePath, position, (Quaternion?)rotation, parent);

    private SceneObject Instantiate(string templatePath, Vector3? position, Quaternion? rotation, SceneObject? parent)
    {
        var template = Engine.Assets.GetTemplate(templatePath);
        // State passed along instead of captured: no closure per instance.
        return Build(template.Name, (template, position, rotation), static (root, s) =>
        {
            if (s.position.HasValue) root.Transform.Position = s.position.Value;
            if (s.rotation.HasValue) root.Transform.Rotation = s.rotation.Value;
            s.template.Build(root);
        }, parent);
    }

    /// <summary>Creates an object and fills it with a builder, deferring Awake until the builder is done.</summary>
    public SceneObject Build(string name, Action<SceneObject> build, SceneObject? parent = null) =>
        Build(name, build, static (root, b) => b(root), parent);

    private SceneObject Build<TState>(string name, TState state, Action<SceneObject, TState> build, SceneObject? parent)
    {
        building++;
        SceneObject root;
        try
        {
            root = Create(name, parent);
            build(root, state);
        }
        finally { building--; }
        if (building == 0) FlushAwake();
        return root;
    }

    private void FlushAwake()
    {
        // Awake may create more objects; take them in order.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.destroyed || c.awoken || c.owner is null || !c.owner.ActiveInHierarchy) continue;
            Awaken(c);
        }
        pendingAwake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (building > 0) { pendingAwake.Add(c); return; }
        if (c.owner!.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        c.awoken = true;
        c.awakeOrder = ++awakeCount;
        c.OnAttachedInternal();
        if (c is Behaviour b)
        {
            Enlist(b);
            startQueue.Add(b);
            Lifecycle(b, LifecycleKind.Awake);
            if (!b.destroyed && b.Enabled && b.Owner.ActiveInHierarchy) FireEnable(b);
        }
        else if (c.Enabled) c.OnActiveChangedInternal(true);
    }

    /// <summary>Appends the behaviour to the behaviour list and to the update lists it needs.</summary>
    private void Enlist(Behaviour b)
    {
        b.slotAll = behaviours.Add(b);
        if (Overrides(b, UpdateKind.Update)) b.slotUpdate = updaters.Add(b);
        if (Overrides(b, UpdateKind.Late)) b.slotLate = lateUpdaters.Add(b);
        if (Overrides(b, UpdateKind.Fixed)) b.slotFixed = fixedUpdaters.Add(b);
    }

    /// <summary>Takes a behaviour's LateUpdate out of the frame until woken (or puts it back). Only
    /// for a LateUpdate that does nothing while asleep, so skipping it changes nothing; whoever puts
    /// it to sleep must wake it before the LateUpdate has work again.</summary>
    internal void SetLateAsleep(Behaviour b, bool asleep) => lateUpdaters.SetAsleep(b.slotLate, b, asleep);

    /// <summary>The behaviour leaves its slots for good (removed or parked): the walks pass over them.</summary>
    private void KillSlots(Behaviour b)
    {
        behaviours.Kill(b.slotAll, b);
        updaters.Kill(b.slotUpdate, b);
        lateUpdaters.Kill(b.slotLate, b);
        fixedUpdaters.Kill(b.slotFixed, b);
    }

    // ---- pooled instances (see ObjectPool) ---------------------------------------------

    /// <summary>Stands in a list slot a pooled behaviour left (skipped by every walk, dropped at compaction).</summary>
    private sealed class VacantSlot : Behaviour { }
    private static readonly Behaviour Vacant = new VacantSlot { destroyed = true, removed = true };


    /// <summary>
    /// A destroyed pooled instance is kept instead of removed: its colliders leave physics (trigger
    /// exits as on removal), its behaviours stop their routines and calls and get OnDisable and
    /// OnDestroy, children first. It stays marked destroyed (so it reads as absent) until revived.
    /// </summary>
    internal void Park(SceneObject o)
    {
        // Out of the object and tag lists with this flush's removals; back at their ends when revived.
        o.parked = true;
        removedObjects.Add(o);
        // Objects parented to it during its use are no part of it: they go for good (to their own
        // pool when they come from one).
        var children = o.children;
        var root = o.pooledRoot;
        bool strangers = false;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (ReferenceEquals(ch.pooledRoot, root)) { Park(ch); continue; }
            strangers = true;
            if (ch.poolKey == null || unloading || !Pools.Park(ch)) RemoveObject(ch);
        }
        if (strangers)
        {
            int kept = 0;
            for (int i = 0; i < children.Count; i++)
            {
                var ch = children[i];
                if (ReferenceEquals(ch.pooledRoot, root)) children[kept++] = ch;
                else ch.ForgetParent();
            }
            children.RemoveRange(kept, children.Count - kept);
        }
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider { awoken: true } col) Physics.Remove(col);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { awoken: true } b) continue;
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
            FireDisable(b);
            Lifecycle(b, LifecycleKind.OnDestroy);
            // Parked, it reads as destroyed until revived, and revived it takes new slots.
            KillSlots(b);
        }
    }

    private readonly List<Component> reviving = new();
    private readonly List<SceneObject> revivingObjects = new();
    private static readonly Comparison<SceneObject> ById = static (a, b) => a.Id.CompareTo(b.Id);

    private void Collect(SceneObject o)
    {
        revivingObjects.Add(o);
        foreach (var ch in o.children) Collect(ch);
    }
    private static readonly Comparison<Component> ByAwakeOrder = static (a, b) => a.awakeOrder.CompareTo(b.awakeOrder);

    /// <summary>
    /// Brings a parked instance back as a new one would arrive: its parts wake in their first order,
    /// behaviours join the ends of the update lists (their old slots go vacant), reset themselves
    /// (<see cref="IPooled.OnTakenFromPool"/> in place of Awake), get OnEnable, and Start next frame.
    /// </summary>
    internal void Revive(SceneObject o)
    {
        // New creation numbers, in the order the parts were first made, as for a new instance:
        // what depends on them (search phases, tie breaks, find order) plays out as without the pool.
        revivingObjects.Clear();
        Collect(o);
        revivingObjects.Sort(ById);
        foreach (var x in revivingObjects)
        {
            x.Id = nextId++;
            objects.Add(x);
            Tags.Add(x, x.Tag);
        }
        revivingObjects.Clear();
        reviving.Clear();
        Undestroy(o);
        reviving.Sort(ByAwakeOrder);
        foreach (var c in reviving)
        {
            c.OnRevivedInternal();
            if (c is Behaviour b)
            {
                behaviours.Vacate(b.slotAll, b, Vacant);
                updaters.Vacate(b.slotUpdate, b, Vacant);
                lateUpdaters.Vacate(b.slotLate, b, Vacant);
                fixedUpdaters.Vacate(b.slotFixed, b, Vacant);
                removedBehaviours++;
                Enlist(b);
                b.started = false;
                startQueue.Add(b);
                if (b is IPooled bp) bp.OnTakenFromPool();
                if (!b.destroyed && b.Enabled && b.Owner.ActiveInHierarchy) FireEnable(b);
            }
            else if (c is IPooled p) p.OnTakenFromPool();
        }
        reviving.Clear();
    }

    private void Undestroy(SceneObject o)
    {
        o.destroyed = false;
        o.parked = false;
        o.use++;
        foreach (var c in o.components)
        {
            c.destroyed = false;
            if (c.awoken) reviving.Add(c);
        }
        foreach (var ch in o.children) Undestroy(ch);
    }

    /// <summary>Scene unload: a parked instance is taken out of the lists (its callbacks ran when parked).</summary>
    internal void DropParked(SceneObject o)
    {
        if (o.removed) return;
        o.removed = true;
        foreach (var ch in o.children) DropParked(ch);
        foreach (var c in o.components)
        {
            if (c.removed) continue;
            c.removed = true;
            if (c is Behaviour) removedBehaviours++;
        }
        o.components.Clear();
        o.activeInHierarchy = false;
    }

    private void FireEnable(Behaviour b)
    {
        if (b.enabledFired) return;
        b.enabledFired = true;
        Lifecycle(b, LifecycleKind.OnEnable);
    }

    private void FireDisable(Behaviour b)
    {
        if (!b.enabledFired) return;
        b.enabledFired = false;
        Lifecycle(b, LifecycleKind.OnDisable);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.awoken || !c.owner!.ActiveInHierarchy) return;
        if (c is Behaviour b) { if (b.Enabled) FireEnable(b); else FireDisable(b); }
        else c.OnActiveChangedInternal(c.Enabled);
    }

    internal void PropagateActive(SceneObject o, bool active)
    {
        if (o.activeInHierarchy == active || o.destroyed) return;
        o.activeInHierarchy = active;
        if (!active)
        {
            Routines.StopAllOn(o);
            Invokes.CancelAllOn(o);
        }
        // Snapshot: callbacks may add components.
        var comps = o.components.ToArray();
        foreach (var c in comps)
        {
            if (c.destroyed) continue;
            if (active && !c.awoken) { Awaken(c); continue; }
            if (!c.awoken) continue;
            if (c is Behaviour b) { if (active && b.Enabled) FireEnable(b); else if (!active) FireDisable(b); }
            else if (c.Enabled) c.OnActiveChangedInternal(active);
        }
        foreach (var ch in o.children.ToArray())
            PropagateActive(ch, active && ch.ActiveSelf);
    }

    // ---- destruction ------------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of the step, or after a delay of
    /// scaled seconds. It reads as absent at once (or once the delay has passed).</summary>
    public void Destroy(SceneObject o, float delay = 0f)
    {
        if (o.destroyed) return;
        if (delay > 0f) { delayedDestroy.Add((o, o.use, Time.Time + delay)); return; }
        MarkDestroyed(o);
        destroyQueue.Add(o);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.destroyed = true;
        foreach (var c in o.components)
        {
            c.destroyed = true;
            if (c is Behaviour b) RoutineScheduler.OwnerDestroyed(b);
        }
        foreach (var ch in o.children) MarkDestroyed(ch);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        if (c is Behaviour b) RoutineScheduler.OwnerDestroyed(b);
        if (c.owner is not null) Physics.PartsChanged(c.owner);
        destroyComponentQueue.Add(c);
    }

    private void FlushDestroys()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (o, use, at) = delayedDestroy[i];
            // Gone, or a pooled instance that has since come back for another use.
            if (o.destroyed || o.use != use) { delayedDestroy.RemoveAt(i); continue; }
            if (Time.Time + 1e-9 >= at) { delayedDestroy.RemoveAt(i); Destroy(o); }
        }
        if (destroyQueue.Count == 0 && destroyComponentQueue.Count == 0 && removedObjects.Count == 0) return;
        // Callbacks below may destroy more; loop until quiet. Each removed thing is only marked
        // here; the lists are compacted once at the end, so a removal costs no list scan.
        while (destroyQueue.Count > 0 || destroyComponentQueue.Count > 0)
        {
            (destroyComponentQueue, componentBatch) = (componentBatch, destroyComponentQueue);
            foreach (var c in componentBatch)
            {
                RemoveComponent(c);
                c.owner?.components.Remove(c);
            }
            componentBatch.Clear();
            (destroyQueue, objectBatch) = (objectBatch, destroyQueue);
            foreach (var o in objectBatch)
            {
                // A pooled instance is kept for its next use instead (see ObjectPool); a part of
                // one destroyed with it in the same flush stays with it.
                if (o.parked) continue;
                if (o.poolKey != null && !unloading && Pools.Park(o)) { o.DetachForPool(); continue; }
                RemoveObject(o);
                o.Parent?.children.Remove(o);
            }
            objectBatch.Clear();
        }
        Compact();
        Pools.Settle();
    }

    /// <summary>Drops everything marked removed from the world's lists, each in one pass.</summary>
    private void Compact()
    {
        // Objects and tag lists are exact at every frame's end: the removed ones are found by
        // creation number (the lists are in that order) and the rest moved up in blocks, without
        // touching every object. Behaviour, body and agent lists skip removed entries as they walk,
        // so they are compacted only once removals make up an eighth of them.
        RemoveSorted(objects, removedObjects, removeAt);
        Tags.Remove(removedObjects);
        removedObjects.Clear();
        if (removedBehaviours * 8 >= behaviours.Count || unloading)
        {
            removedBehaviours = 0;
            behaviours.Compact();
            updaters.Compact();
            lateUpdaters.Compact();
            fixedUpdaters.Compact();
            Physics.CompactBodies();
            Navigation.CompactAgents();
        }
    }

    private readonly List<SceneObject> removedObjects = new();
    private readonly List<int> removeAt = new();
    private int removedBehaviours;
    private bool unloading;

    /// <summary>Removes <paramref name="gone"/> from a list kept in creation order: each is found by
    /// binary search on its number, then the kept runs between them are moved up in blocks.</summary>
    internal static void RemoveSorted(List<SceneObject> list, List<SceneObject> gone, List<int> at)
    {
        if (gone.Count == 0 || list.Count == 0) return;
        at.Clear();
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        foreach (var o in gone)
        {
            int lo = 0, hi = span.Length - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                long id = span[mid].Id;
                if (id == o.Id) { if (ReferenceEquals(span[mid], o)) at.Add(mid); break; }
                if (id < o.Id) lo = mid + 1; else hi = mid - 1;
            }
        }
        if (at.Count == 0) return;
        at.Sort();
        int write = at[0];
        for (int k = 0; k < at.Count; k++)
        {
            if (k > 0 && at[k] == at[k - 1]) continue;
            int from = at[k] + 1, to = k + 1 < at.Count ? at[k + 1] : span.Length;
            if (to > from)
            {
                span[from..to].CopyTo(span[write..]);
                write += to - from;
            }
        }
        list.RemoveRange(write, list.Count - write);
        at.Clear();
    }


    private void RemoveObject(SceneObject o)
    {
        if (o.removed) return;
        o.removed = true;
        // Children go with their parent; their entries in its child list need no removal.
        for (int i = 0; i < o.children.Count; i++) RemoveObject(o.children[i]);
        // Colliders leave physics before any behaviour of the object goes, so trigger exits
        // reach the object's own handlers as well as the other side's.
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider { awoken: true } col) Physics.Remove(col);
        for (int i = 0; i < comps.Count; i++) RemoveComponent(comps[i]);
        comps.Clear();
        o.activeInHierarchy = false;
        removedObjects.Add(o);
    }

    private void RemoveComponent(Component c)
    {
        // "is null": a destroyed owner compares == null, but it still has to be cleaned up.
        if (c.owner is null || c.removed) return;
        c.removed = true;
        if (c.awoken)
        {
            // Physics first, so trigger exits reach handlers that are still listening.
            c.OnDetachedInternal();
            if (c is Behaviour b)
            {
                removedBehaviours++;
                Routines.StopAll(b);
                Invokes.Cancel(b, null);
                FireDisable(b);
                Lifecycle(b, LifecycleKind.OnDestroy);
                KillSlots(b);
            }
        }
    }

    // ---- finding ----------------------------------------------------------------------

    /// <summary>First active object with the tag, in creation order; null when none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in Tags.List(tag)) if (!o.destroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order (a new array).</summary>
    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindObjectsWithTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Allocation-free form: clears and fills <paramref name="results"/>.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in Tags.List(tag)) if (!o.destroyed && o.ActiveInHierarchy) results.Add(o);
    }

    private readonly List<SceneObject> nearScratch = new();

    /// <summary>
    /// Tagged objects that may lie within <paramref name="radius"/> of a point on the ground, from
    /// a coarse per-tag grid: every object of the tag within the radius is listed, some farther ones
    /// may be, in no set order (inactive and destroyed ones included; test them). Null when the
    /// radius is too wide for the grid: walk <see cref="TaggedRaw"/> instead. The list is reused by
    /// the next call.
    /// </summary>
    public IReadOnlyList<SceneObject>? TaggedNear(string tag, Vector3 center, float radius) =>
        Tags.Near(tag, Time.FrameCount, center, radius, nearScratch) ? nearScratch : null;

    /// <summary>Live tagged objects without copying (includes inactive ones; test ActiveInHierarchy).</summary>
    public IReadOnlyList<SceneObject> TaggedRaw(string tag) => Tags.List(tag);

    /// <summary>First active object with the name; a "/" path searches below a root.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            int i = name.IndexOf('/');
            var root = Find(name[..i]);
            return root?.FindChild(name[(i + 1)..]);
        }
        foreach (var o in objects) if (!o.destroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o.destroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.destroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components) if (!c.destroyed && c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>The object tagged "MainCamera" and its camera component.</summary>
    public Camera? MainCamera => MainCameraObject?.GetComponent<Camera>();

    private SceneObject? cameraObject;
    private int cameraFrame = -1;

    /// <summary>The object tagged "MainCamera", looked up once per frame (hundreds of health bars
    /// ask for it).</summary>
    public SceneObject? MainCameraObject
    {
        get
        {
            // Looked up again each frame, when none was found yet, or when it stopped being the camera.
            if (cameraFrame != Time.FrameCount || cameraObject is null || cameraObject.destroyed
                || !cameraObject.ActiveInHierarchy || cameraObject.Tag != Platform.Tags.MainCamera)
            {
                cameraObject = FindWithTag(Platform.Tags.MainCamera);
                cameraFrame = Time.FrameCount;
            }
            return cameraObject;
        }
    }

    // ---- the frame --------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (see the class notes).</summary>
    public void Frame(float realDelta)
    {
        InFrame = true;
        try { RunFrame(realDelta); }
        finally { InFrame = false; }
    }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    internal bool InFrame { get; private set; }

    private void RunFrame(float realDelta)
    {
        Time.UnscaledDeltaTime = realDelta;
        Time.DeltaTime = realDelta * Time.TimeScale;
        Time.UnscaledTime += realDelta;
        Time.Time += Time.DeltaTime;

        FixedSteps();
        RunStarts();

        Walk(updaters, UpdateKind.Update);

        Routines.Tick();
        Invokes.Tick();
        Navigation.Tick(Time.DeltaTime);
        TickAnimators();
        TickEffects();

        Walk(lateUpdaters, UpdateKind.Late);
        Routines.TickEndOfFrame();
        Ui.Tick(Time.UnscaledDeltaTime);
        FlushDestroys();
        Time.FrameCount++;
    }

    /// <summary>Calls every started, active and enabled behaviour of the list present at the start
    /// (ones added meanwhile wait for the next frame). The arrays are read again after each call:
    /// a call may add behaviours (growing them) or revive a pooled one (vacating its old slot).</summary>
    private void Walk(UpdateList list, UpdateKind kind)
    {
        int count = list.count;
        for (int i = 0; i < count; i++)
        {
            if (list.state[i] != UpdateList.Awake) continue;
            var b = list.items[i];
            if (Runs(b)) Call(b, kind);
        }
    }

    /// <summary>Started, enabled and on an active object. OnEnable fired with no OnDisable since
    /// means enabled on an active object, so the answer needs no look at the object (thousands
    /// are asked every frame); debug builds check it against the object.</summary>
    private static bool Runs(Behaviour b)
    {
        bool runs = b.started && b.enabledFired && !b.destroyed;
        System.Diagnostics.Debug.Assert(runs == (b.started && b.IsActiveAndEnabled), "a behaviour's enabled mark is out of date");
        return runs;
    }

    private void FixedSteps()
    {
        float step = Time.FixedDeltaTime;
        fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (fixedAccumulator >= step - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            Walk(fixedUpdaters, UpdateKind.Fixed);
            Time.InFixedStep = false;
            Physics.Step(step);
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step) fixedAccumulator = 0;
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Swap lists: Start may create behaviours (they queue for the next pass), no copy.
        (startQueue, startBatch) = (startBatch, startQueue);
        var batch = startBatch;
        foreach (var b in batch)
        {
            if (b.destroyed || b.started) continue;
            if (!b.IsActiveAndEnabled) { startQueue.Add(b); continue; }
            b.started = true;
            Lifecycle(b, LifecycleKind.Start);
        }
        batch.Clear();
    }

    private void TickAnimators()
    {
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a.Live) a.Advance(Time.DeltaTime);
        }
        // Destroyed ones leave the list (also those an event destroyed just now), in one pass.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(animators);
        int write = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var a = span[i];
            if (a.destroyed) continue;
            if (write != i) span[write] = a;
            write++;
        }
        if (write < span.Length) animators.RemoveRange(write, span.Length - write);
    }

    private void TickEffects()
    {
        for (int i = flashing.Count - 1; i >= 0; i--)
            if (flashing[i].destroyed || !flashing[i].FadeFlash(Time.DeltaTime)) flashing.RemoveAt(i);
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.IsActiveAndEnabled) e.Advance(Time.DeltaTime);
        }
        effects.RemoveAll(DropEffect);
    }

    private static readonly Predicate<Effect> DropEffect = static e =>
    {
        if (!e.destroyed) return false;
        e.listed = false;
        return true;
    };

    // ---- application events -----------------------------------------------------------

    internal void BroadcastPause(bool paused)
    {
        foreach (var b in behaviours.ToArray()) if (!b.destroyed) Safe(b, "OnApplicationPause", () => b.OnApplicationPause(paused));
    }

    internal void BroadcastQuit()
    {
        foreach (var b in behaviours.ToArray()) if (!b.destroyed) Safe(b, "OnApplicationQuit", b.OnApplicationQuit);
    }

    /// <summary>Destroys everything (scene unload). OnDestroy runs for every behaviour.</summary>
    internal void Unload()
    {
        unloading = true;
        Pools.DropAll();
        foreach (var o in objects.ToArray()) if (o.Parent is null) Destroy(o);
        FlushDestroys();
        Ui.Clear();
    }

    internal void Safe(Behaviour b, string what, Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{what} on '{b.owner?.Name}' failed: {e}");
        }
    }

    private enum LifecycleKind { Awake, OnEnable, OnDisable, Start, OnDestroy }

    /// <summary>Lifecycle callback without building a delegate per call.</summary>
    private void Lifecycle(Behaviour b, LifecycleKind kind)
    {
        try
        {
            switch (kind)
            {
                case LifecycleKind.Awake: b.Awake(); break;
                case LifecycleKind.OnEnable: b.OnEnable(); break;
                case LifecycleKind.OnDisable: b.OnDisable(); break;
                case LifecycleKind.Start: b.Start(); break;
                case LifecycleKind.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{kind} on '{b.owner?.Name}' failed: {e}");
        }
    }

    // ---- skipping callbacks a type does not override (hot path with thousands of objects) --

    /// <summary>Per-frame callback without building a delegate (Safe(b, .., b.Update) would
    /// allocate one per behaviour per frame).</summary>
    private void Call(Behaviour b, UpdateKind kind)
    {
        try
        {
            switch (kind)
            {
                case UpdateKind.Update: b.Update(); break;
                case UpdateKind.Late: b.LateUpdate(); break;
                case UpdateKind.Fixed: b.FixedUpdate(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{(kind == UpdateKind.Late ? "LateUpdate" : kind == UpdateKind.Fixed ? "FixedUpdate" : "Update")} on '{b.owner?.Name}' failed: {e}");
        }
    }

    private enum UpdateKind { Update = 1, Late = 2, Fixed = 4 }
    /// <summary>Behaviour flags: overrides a trigger callback / OnCollisionEnter / OnTriggerStay.</summary>
    internal const int ListensTrigger = 8, ListensContact = 16, ListensStay = 32;

    /// <summary>Which physics callbacks the object's behaviours override (so physics skips pairs
    /// nobody hears).</summary>
    internal static int ListenFlags(SceneObject o)
    {
        int f = 0;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { destroyed: false } b) continue;
            if (b.updateFlags < 0) b.updateFlags = FlagsFor(b.GetType());
            f |= b.updateFlags;
        }
        return f & (ListensTrigger | ListensContact | ListensStay);
    }
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> overrideCache = new();

    private static bool Overrides(Behaviour b, UpdateKind kind)
    {
        if (b.updateFlags < 0) b.updateFlags = FlagsFor(b.GetType());
        return (b.updateFlags & (int)kind) != 0;
    }

    // Asked for every new behaviour: a lock-free read once the type is known.
    private static int FlagsFor(Type t) => overrideCache.GetOrAdd(t, static t =>
    {
        int f = 0;
        if (Declares(t, nameof(Behaviour.Update))) f |= (int)UpdateKind.Update;
        if (Declares(t, nameof(Behaviour.LateUpdate))) f |= (int)UpdateKind.Late;
        if (Declares(t, nameof(Behaviour.FixedUpdate))) f |= (int)UpdateKind.Fixed;
        if (Declares(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Declares(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Declares(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))) f |= ListensTrigger;
        if (Declares(t, nameof(Behaviour.OnCollisionEnter), typeof(Contact))) f |= ListensContact;
        if (Declares(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))) f |= ListensStay;
        return f;
    });

    private static bool Declares(Type t, string method, params Type[] parameters)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, null, parameters, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
