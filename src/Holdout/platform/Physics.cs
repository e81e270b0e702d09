using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdout.Platform;

/// <summary>
/// Base of sphere, box and capsule colliders. A collider is solid or a trigger, and takes part in
/// physics only while enabled on an active object. Its world shape follows the object's transform
/// (position, rotation, the largest scale axis for radii).
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center;
    internal int index = -1;
    /// <summary>Its entry in the physics' dense table of pair-walk data, while in physics.</summary>
    internal int slot = -1;
    internal long uid;
    internal long queryStamp;
    internal Vector3 aabbMin, aabbMax;
    /// <summary>Grid cells it is filed in (inclusive), valid while <see cref="binned"/>.</summary>
    internal int cx0, cx1, cz0, cz1;
    internal bool binned, inBig;
    /// <summary>The cells it is filed in, x-major (first <see cref="binned"/> range's count).</summary>
    internal Physics.Cell[]? cellRefs;
    /// <summary>Counted in its cells as a collider that can raise something (a trigger or a contact listener).</summary>
    internal bool counted;
    /// <summary>A body on the object or a parent, and which callbacks its behaviours listen to
    /// (<see cref="World.ListensTrigger"/>, <see cref="World.ListensContact"/>), as taken at the
    /// physics parts clock <see cref="factsAt"/>; taken again on a step once a part of the
    /// object or a parent changed since.</summary>
    internal bool hasBody;
    internal int listens;
    internal long factsAt = -1;
    /// <summary>Bounds of a root object's collider were taken from this pose and shape (so an
    /// unmoved one skips the maths).</summary>
    private bool boundsKept;
    private Vector3 boundsPos, boundsScale, boundsCenter, boundsShape;
    private Quaternion boundsRot;
    /// <summary>Pairs this collider is in (touching now), oldest first, linked through the pairs
    /// themselves (no list per collider to grow).</summary>
    internal Physics.Pair? pairsFirst, pairsLast;
    internal int pairCount;

    public int Layer => Owner.Layer;
    public Rigidbody? AttachedRigidbody => Owner.GetComponentInParent<Rigidbody>();

    internal override void OnAttachedInternal() { if (Enabled && Owner.ActiveInHierarchy) World.Physics.Add(this); }
    internal override void OnActiveChangedInternal(bool active) { if (active) World.Physics.Add(this); else World.Physics.Remove(this); }
    internal override void OnDetachedInternal() => World.Physics.Remove(this);
    internal override void OnRevivedInternal()
    {
        // A new collider: its pair order number is drawn afresh.
        uid = 0;
        if (Enabled) World.Physics.Add(this);
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    internal float ScaleMax => MaxAxis(Transform.LossyScale);

    private static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>Brings <see cref="aabbMin"/>/<see cref="aabbMax"/> to where the shape is now. The
    /// world pose is taken once and the sums are those of <see cref="Transform.TransformPoint"/>,
    /// so the bounds are the same to the bit as from the shape's own world values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void UpdateAabb()
    {
        var o = owner!;
        var t = o.Transform;
        if (o.Parent is null)
        {
            // A root's world pose is its local one: unchanged pose and shape, unchanged bounds.
            var p = t.LocalPosition; var r = t.LocalRotation; var s = t.LocalScale;
            var shape = Shape;
            if (boundsKept && p == boundsPos && r == boundsRot && s == boundsScale && Center == boundsCenter && shape == boundsShape) return;
            boundsPos = p; boundsRot = r; boundsScale = s; boundsCenter = Center; boundsShape = shape;
            boundsKept = true;
            Bounds(p, r, s);
            return;
        }
        boundsKept = false;
        Bounds(t.Position, t.Rotation, t.LossyScale);
    }

    /// <summary>The shape's own sizes (radius and height, or the box size), for the kept bounds.</summary>
    private Vector3 Shape => this switch
    {
        CapsuleCollider k => new Vector3(k.Radius, k.Height, 0),
        SphereCollider sp => new Vector3(sp.Radius, 0, 0),
        BoxCollider b => b.Size,
        _ => default,
    };

    // By type rather than virtual: the grid update runs this for every collider each step.
    private void Bounds(in Vector3 pos, in Quaternion rot, in Vector3 scale)
    {
        switch (this)
        {
            case CapsuleCollider k: k.CapsuleBounds(pos, rot, scale); break;
            case SphereCollider sp: sp.SphereBounds(pos, rot, scale); break;
            case BoxCollider b: b.BoxBounds(pos, rot, scale); break;
        }
    }

    /// <summary>Forgets the kept bounds (the collider enters physics afresh).</summary>
    internal void ForgetBounds() => boundsKept = false;

    /// <summary>World point of a local one for the given world pose (as <see cref="Transform.TransformPoint"/>).</summary>
    internal static Vector3 Point(Vector3 local, in Vector3 pos, in Quaternion rot, in Vector3 scale) =>
        pos + Vector3.Transform(local * scale, rot);

    /// <summary>Only the engine's shapes.</summary>
    private protected Collider() { }

    private protected void SetBounds(Vector3 min, Vector3 max) { aabbMin = min; aabbMax = max; }
    internal static float RadiusFor(float radius, in Vector3 scale) => radius * MaxAxis(scale);
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    public float WorldRadius => Radius * ScaleMax;

    internal void SphereBounds(in Vector3 pos, in Quaternion rot, in Vector3 scale)
    {
        var c = Point(Center, pos, rot, scale); float r = RadiusFor(Radius, scale);
        SetBounds(c - new Vector3(r), c + new Vector3(r));
    }
}

/// <summary>A capsule standing along the object's local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public float WorldRadius => Radius * ScaleMax;

    internal (Vector3 a, Vector3 b) Segment()
    {
        var t = Transform;
        return SegmentAt(t.Position, t.Rotation, t.LossyScale);
    }

    /// <summary>The axis for a given world pose (the sums of <see cref="Transform.TransformDirection"/>
    /// and <see cref="Transform.TransformPoint"/>).</summary>
    internal (Vector3 a, Vector3 b) SegmentAt(in Vector3 pos, in Quaternion rot, in Vector3 scale)
    {
        float half = MathF.Max(0, Height * 0.5f - Radius);
        var up = Vector3.Transform(Vector3.UnitY, rot) * half * scale.Y;
        var c = Point(Center, pos, rot, scale);
        return (c - up, c + up);
    }

    internal void CapsuleBounds(in Vector3 pos, in Quaternion rot, in Vector3 scale)
    {
        var (a, b) = SegmentAt(pos, rot, scale);
        float r = RadiusFor(Radius, scale);
        SetBounds(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    public Vector3 WorldHalfExtents => Size * 0.5f * Vector3.Abs(Transform.LossyScale);

    internal void BoxBounds(in Vector3 pos, in Quaternion rot, in Vector3 scale)
    {
        var c = Point(Center, pos, rot, scale); var h = Size * 0.5f * Vector3.Abs(scale);
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), rot));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), rot));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), rot));
        var e = ax + ay + az;
        SetBounds(c - e, c + e);
    }
}

/// <summary>
/// A simple rigid body: velocity, impulses, gravity and ground contact at y = 0. Kinematic bodies
/// are moved by code only, but still make their colliders report triggers (as on a real engine,
/// trigger and contact events need a body on at least one side).
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity;
    public bool UseGravity = true;
    public bool IsKinematic = true;
    public float Mass = 1f;
    public float Drag;
    public bool Grounded { get; internal set; }

    public void AddForce(Vector3 impulse) { if (Mass > 0) Velocity += impulse / Mass; }
    public void AddImpulse(Vector3 impulse) => AddForce(impulse);

    internal override void OnAttachedInternal() => World.Physics.AddBody(this);
    internal override void OnDetachedInternal() => World.Physics.RemoveBody(this);
    internal override void OnRevivedInternal() { Velocity = Vector3.Zero; Grounded = false; }
}

/// <summary>A solid contact: the other collider, a point between the two and the normal pointing
/// from the other towards this one.</summary>
public readonly record struct Contact(Collider Other, Collider This, Vector3 Point, Vector3 Normal);

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point);

/// <summary>
/// Physics of one world, only what the game needs.
/// <list type="bullet">
/// <item>Each fixed step: non-kinematic bodies integrate (gravity, drag, ground at y = 0, pushed out of
/// solid colliders), then every pair of overlapping colliders with a trigger on one side and a
/// rigid body on at least one side raises OnTriggerEnter (first step it overlaps), OnTriggerStay
/// (each later step) and OnTriggerExit (first step it no longer does) on behaviours of both objects.
/// Two solid colliders with a body raise OnCollisionEnter once when they start touching.</item>
/// <item>Disabling or destroying a collider, or deactivating its object, raises exit for every pair
/// it was in, at once (destroy: at the end of the step), on both sides. Enabling a volume over an
/// overlap raises enter on the next step.</item>
/// <item>Pairs come from a uniform spatial grid (<see cref="CellSize"/>), so thousands of colliders
/// stay cheap; a collider spanning more than 1024 cells (a whole-map volume) is kept in a short
/// side list tested against everything. Queries (<see cref="OverlapSphere(Vector3,float,int,bool)"/>,
/// <see cref="ResolveSolid"/>) use the same grid: it is rebuilt every fixed step and when colliders
/// are added or removed, so between steps queries see where colliders were at the last step (by
/// cell; shapes are tested where they are now). After teleporting colliders outside a step, call
/// <see cref="Invalidate"/>. <see cref="RaycastAll"/> and <see cref="BoxCastAll"/> test every collider.</item>
/// </list>
/// </summary>
public sealed class Physics
{
    public const int AllLayers = ~0;
    public static readonly Vector3 Gravity = new(0, -20f, 0);

    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    /// <summary>Occupied grid cells by key, and the same cells in a list for walking.</summary>
    private readonly Dictionary<long, Cell> grid = new();
    private readonly List<Cell> cells = new();
    /// <summary>By cell index: how many of the cell's items can raise something (see <see cref="MayPair"/>);
    /// a cell without any has no pair to walk. Kept beside the cells so the walk skips them without touching them.</summary>
    private int[] sourcesAt = new int[256];
    private readonly Stack<Cell> cellPool = new();
    private readonly List<(Collider a, Collider b)> candidates = new();
    /// <summary>Every pair touching now; each pair also sits in both colliders' lists.</summary>
    private readonly List<Pair> pairList = new();
    private readonly Stack<Pair> pairPool = new();
    private readonly List<Pair> stale = new();
    /// <summary>Colliders too big for the grid (a whole-map volume): tested against everything.</summary>
    private readonly List<Collider> big = new();
    private readonly List<Collider> scratch = new();
    private int gridStamp = -1;
    private long queryMark;
    private const int MaxCellsPerCollider = 1024;

    public float CellSize { get; set; } = 4f;

    internal sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool Trigger;
        public int Stamp;
        public int Index = -1;
        /// <summary>Neighbours in A's and in B's list of pairs.</summary>
        public Pair? PrevA, NextA, PrevB, NextB;

        public Pair? Next(Collider c) => ReferenceEquals(A, c) ? NextA : NextB;
        public Pair? Prev(Collider c) => ReferenceEquals(A, c) ? PrevA : PrevB;
        public void SetNext(Collider c, Pair? p) { if (ReferenceEquals(A, c)) NextA = p; else NextB = p; }
        public void SetPrev(Collider c, Pair? p) { if (ReferenceEquals(A, c)) PrevA = p; else PrevB = p; }
    }

    internal sealed class Cell
    {
        public int X, Z, Index;
        public readonly List<Entry> Items = new();
    }

    /// <summary>A collider filed in a cell, with its slot in <see cref="hot"/>.</summary>
    internal readonly struct Entry
    {
        public readonly Collider C;
        public readonly int Slot;
        public Entry(Collider c) { C = c; Slot = c.slot; }
    }

    /// <summary>What the pair walk asks of a collider, kept in one dense table (by slot) so the walk
    /// over a crowded cell reads a few bytes per collider instead of each collider object.
    /// Bounds are written by every grid update, cells when filed, flags by each step.</summary>
    private struct Hot
    {
        public Vector3 Min, Max;
        public int Cx0, Cz0;
        /// <summary><see cref="HotBody"/>, <see cref="HotTrigger"/>, <see cref="HotSource"/> and the
        /// <see cref="World.ListensTrigger"/>/<see cref="World.ListensContact"/> bits.</summary>
        public int Flags;
    }

    private const int HotBody = 1, HotTrigger = 2, HotSource = 4;
    private Hot[] hot = new Hot[256];
    private int slotsUsed;
    private readonly Stack<int> freeSlots = new();

    internal Physics(World world) { this.world = world; }

    public int ColliderCount => colliders.Count;

    internal void Add(Collider c)
    {
        if (c.index >= 0) return;
        c.index = colliders.Count;
        colliders.Add(c);
        if (freeSlots.Count > 0) c.slot = freeSlots.Pop();
        else
        {
            if (slotsUsed == hot.Length) Array.Resize(ref hot, hot.Length * 2);
            c.slot = slotsUsed++;
        }
        hot[c.slot] = default;
        // Entering afresh: bounds and per-step facts are taken anew.
        c.factsAt = -1;
        c.ForgetBounds();
        gridStamp = -1;
    }

    /// <summary>Ticks whenever a part that decides a collider's per-step facts changes.</summary>
    private long partsClock;

    /// <summary>A component of the object was added, destroyed or enabled/disabled, or the object
    /// moved to another parent: the colliders on it and below take their body and listener facts
    /// again on the next step.</summary>
    internal void PartsChanged(SceneObject o) => o.partsStamp = ++partsClock;

    /// <summary>Whether nothing on the collider's object or its parents changed since its facts were taken.</summary>
    private static bool FactsFresh(Collider c)
    {
        for (var o = c.owner; o is not null; o = o.Parent)
            if (o.partsStamp > c.factsAt) return false;
        return true;
    }

    internal void Remove(Collider c)
    {
        if (c.index < 0) return;
        int i = c.index;
        var last = colliders[^1];
        colliders[i] = last; last.index = i;
        colliders.RemoveAt(colliders.Count - 1);
        c.index = -1;
        Unbin(c);
        // Freed before the exits: a handler may put the collider back (it takes a new slot).
        freeSlots.Push(c.slot);
        c.slot = -1;
        RaiseExitsFor(c);
    }

    internal void AddBody(Rigidbody b) => bodies.Add(b);
    private bool bodiesRemoved;
    /// <summary>The body is marked removed already; the list drops it at the end-of-frame compaction.</summary>
    internal void RemoveBody(Rigidbody b) => bodiesRemoved = true;

    internal void CompactBodies()
    {
        if (!bodiesRemoved) return;
        bodiesRemoved = false;
        bodies.RemoveAll(b => b.removed);
    }

    private int stepCount;

    internal void Step(float dt)
    {
        stepCount++;
        int nb = bodies.Count;
        for (int i = 0; i < nb && i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.destroyed && b.Enabled && !b.IsKinematic && b.Owner.ActiveInHierarchy) Integrate(b, dt);
        }
        Rebin(forStep: true);
        DetectPairs();
    }

    private void Integrate(Rigidbody b, float dt)
    {
        if (b.UseGravity) b.Velocity += Gravity * dt;
        if (b.Drag > 0) b.Velocity *= MathF.Max(0, 1 - b.Drag * dt);
        var t = b.Transform;
        var p = t.Position + b.Velocity * dt;
        b.Grounded = false;
        if (p.Y <= 0 && b.UseGravity)
        {
            p.Y = 0;
            if (b.Velocity.Y < 0) b.Velocity = new Vector3(b.Velocity.X * 0.8f, 0, b.Velocity.Z * 0.8f);
            b.Grounded = true;
        }
        t.Position = p;
    }

    // ---- grid -------------------------------------------------------------------------

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>Cells of the world on each axis either side of 0; coordinates beyond fall in the edge cell.</summary>
    private const int MaxCell = 1 << 20;

    /// <summary>The cells a span covers, clamped to the world's cells (so any finite or infinite
    /// coordinate gives a short loop); false for NaN.</summary>
    private static bool CellRange(float min, float max, float inv, out int c0, out int c1)
    {
        c0 = c1 = 0;
        float a = MathF.Floor(min * inv), b = MathF.Floor(max * inv);
        if (float.IsNaN(a) || float.IsNaN(b)) return false;
        c0 = (int)Math.Clamp(a, -MaxCell, MaxCell);
        c1 = (int)Math.Clamp(b, -MaxCell, MaxCell);
        return true;
    }

    private int CurrentStamp() => world.Time.FrameCount * 1000 + stepCount % 1000;

    /// <summary>
    /// Brings the grid up to date: every collider's bounds are taken where it is now, and only a
    /// collider whose cell range changed leaves its old cells and joins the new ones. On a fixed
    /// step the per-step facts used by pair detection (body, listeners) are taken as well.
    /// </summary>
    // Runs over every collider or cell each step: compiled optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rebin(bool forStep)
    {
        gridStamp = CurrentStamp();
        float inv = 1f / CellSize;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Destroyed this step but not yet removed (end of frame): already absent.
            if (c.destroyed) { Unbin(c); continue; }
            c.UpdateAabb();
            ref var h = ref hot[c.slot];
            h.Min = c.aabbMin; h.Max = c.aabbMax;
            if (forStep)
            {
                if (!FactsFresh(c))
                {
                    c.hasBody = HasBody(c);
                    c.listens = World.ListenFlags(c.owner!);
                    c.factsAt = partsClock;
                }
                bool source = MayPair(c);
                if (source != c.counted)
                {
                    if (c.binned) CountSource(c, source ? 1 : -1);
                    c.counted = source;
                }
                h.Flags = (c.hasBody ? HotBody : 0) | (c.IsTrigger ? HotTrigger : 0) | (source ? HotSource : 0)
                    | (c.listens & (World.ListensTrigger | World.ListensContact));
            }
            // A collider at a NaN position touches nothing.
            if (!CellRange(c.aabbMin.X, c.aabbMax.X, inv, out int x0, out int x1) || !CellRange(c.aabbMin.Z, c.aabbMax.Z, inv, out int z0, out int z1))
            {
                Unbin(c);
                continue;
            }
            // Huge volumes (a whole-map trigger) would fill thousands of cells: kept aside instead.
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
            {
                if (c.inBig) continue;
                Unbin(c);
                big.Add(c);
                c.inBig = true;
                continue;
            }
            if (c.binned && c.cx0 == x0 && c.cx1 == x1 && c.cz0 == z0 && c.cz1 == z1) continue;
            Unbin(c);
            c.cx0 = x0; c.cx1 = x1; c.cz0 = z0; c.cz1 = z1;
            c.binned = true;
            h.Cx0 = x0; h.Cz0 = z0;
            int need = (x1 - x0 + 1) * (z1 - z0 + 1), at = 0;
            var refs = c.cellRefs;
            if (refs == null || refs.Length < need) c.cellRefs = refs = new Cell[Math.Max(4, need)];
            int add = c.counted ? 1 : 0;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long k = Key(x, z);
                    if (!grid.TryGetValue(k, out var cell))
                    {
                        cell = cellPool.Count > 0 ? cellPool.Pop() : new Cell();
                        cell.X = x; cell.Z = z; cell.Index = cells.Count;
                        if (cell.Index == sourcesAt.Length) Array.Resize(ref sourcesAt, sourcesAt.Length * 2);
                        sourcesAt[cell.Index] = 0;
                        cells.Add(cell);
                        grid[k] = cell;
                    }
                    cell.Items.Add(new Entry(c));
                    sourcesAt[cell.Index] += add;
                    refs[at++] = cell;
                }
        }
    }

    private void CountSource(Collider c, int delta)
    {
        int n = (c.cx1 - c.cx0 + 1) * (c.cz1 - c.cz0 + 1);
        var refs = c.cellRefs!;
        for (int k = 0; k < n; k++) sourcesAt[refs[k].Index] += delta;
    }

    /// <summary>Takes a collider out of the grid (its cells, or the big list).</summary>
    // Runs over every collider or cell each step: compiled optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Unbin(Collider c)
    {
        if (c.inBig) { big.Remove(c); c.inBig = false; }
        if (!c.binned) return;
        c.binned = false;
        // The cells in the order they were filed (x-major), as the walk over the range would visit them.
        int n = (c.cx1 - c.cx0 + 1) * (c.cz1 - c.cz0 + 1);
        var refs = c.cellRefs!;
        int sub = c.counted ? 1 : 0;
        for (int r = 0; r < n; r++)
        {
            var cell = refs[r];
            var items = cell.Items;
            // By slot from the end (the newest colliders move most); order kept.
            for (int i = items.Count - 1; i >= 0; i--)
                if (items[i].Slot == c.slot) { items.RemoveAt(i); break; }
            sourcesAt[cell.Index] -= sub;
            if (items.Count > 0) continue;
            grid.Remove(Key(cell.X, cell.Z));
            var last = cells[^1];
            sourcesAt[cell.Index] = sourcesAt[last.Index];
            cells[cell.Index] = last; last.Index = cell.Index;
            cells.RemoveAt(cells.Count - 1);
            cellPool.Push(cell);
        }
    }

    /// <summary>Marks the grid stale (call after moving many colliders outside a fixed step).</summary>
    public void Invalidate() => gridStamp = -1;

    private void EnsureGrid()
    {
        // Queries between steps see objects where they are now.
        if (gridStamp != CurrentStamp()) Rebin(forStep: false);
    }

    private static bool AabbOverlap(Collider a, Collider b) =>
        a.aabbMin.X <= b.aabbMax.X && a.aabbMax.X >= b.aabbMin.X &&
        a.aabbMin.Y <= b.aabbMax.Y && a.aabbMax.Y >= b.aabbMin.Y &&
        a.aabbMin.Z <= b.aabbMax.Z && a.aabbMax.Z >= b.aabbMin.Z;

    private static bool HasBody(Collider c)
    {
        for (var o = c.owner; o is not null; o = o.Parent)
            foreach (var comp in o.components) if (comp is Rigidbody { destroyed: false, Enabled: true }) return true;
        return false;
    }

    // Runs over every collider or cell each step: compiled optimized from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DetectPairs()
    {
        candidates.Clear();
        for (int ci = 0; ci < cells.Count; ci++)
        {
            if (sourcesAt[ci] == 0) continue;
            var cell = cells[ci];
            var items = CollectionsMarshal.AsSpan(cell.Items);
            int n = items.Length;
            if (n < 2) continue;
            // Two solid colliders that hear no contacts raise nothing (their pair is solid, and
            // solid pairs need a contact listener): only pairs with a trigger or a contact
            // listener on a side are walked, in the same order as the walk of every pair
            // (i before j), so a crowd of plain bodies costs one pass.
            listenerAt.Clear();
            for (int i = 0; i < n; i++) if ((hot[items[i].Slot].Flags & HotSource) != 0) listenerAt.Add(i);
            int last = listenerAt[^1];
            int next = 0;
            for (int i = 0; i < n; i++)
            {
                ref readonly var a = ref items[i];
                if ((hot[a.Slot].Flags & HotSource) != 0)
                {
                    for (int j = i + 1; j < n; j++) ConsiderInCell(cell, a, items[j]);
                }
                else
                {
                    // Past the last listener a plain collider has nobody left to pair with.
                    if (i > last) break;
                    while (listenerAt[next] <= i) next++;
                    for (int k = next; k < listenerAt.Count; k++) ConsiderInCell(cell, a, items[listenerAt[k]]);
                }
            }
        }
        foreach (var a in big)
        {
            foreach (var b in colliders)
            {
                if (b.destroyed || ReferenceEquals(a, b)) continue;
                // Two big ones meet twice in this walk: keep the one from the older collider.
                if (b.inBig && Id(b) < Id(a)) continue;
                Consider(a, b);
            }
        }
        int stamp = stepCount;
        for (int k = 0; k < candidates.Count; k++)
        {
            var (a, b) = candidates[k];
            if (!Overlaps(a, b)) continue;
            var p = FindPair(a, b);
            if (p != null)
            {
                p.Stamp = stamp;
                if (p.Trigger) Deliver(p.A, p.B, Kind.Stay);
                continue;
            }
            var (first, second) = Id(a) < Id(b) ? (a, b) : (b, a);
            p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
            p.A = first; p.B = second; p.Trigger = a.IsTrigger || b.IsTrigger; p.Stamp = stamp;
            p.Index = pairList.Count;
            pairList.Add(p);
            Link(first, p);
            Link(second, p);
            if (p.Trigger) Deliver(first, second, Kind.Enter);
            else DeliverContact(first, second);
        }
        candidates.Clear();
        stale.Clear();
        foreach (var p in pairList) if (p.Stamp != stamp) stale.Add(p);
        foreach (var p in stale)
        {
            // An exit handler may have ended this pair already (a collider removed meanwhile).
            if (p.Index < 0) continue;
            var (a, b, trigger) = (p.A, p.B, p.Trigger);
            RemovePair(p);
            if (trigger) Deliver(a, b, Kind.Exit);
        }
        stale.Clear();
    }

    private readonly List<int> listenerAt = new();

    /// <summary>Whether the collider can raise something with another that cannot.</summary>
    private static bool MayPair(Collider c) => c.IsTrigger || (c.listens & World.ListensContact) != 0;

    /// <summary><see cref="Consider"/> for two colliders of a cell, from the dense table (the
    /// same tests; the objects are compared last, as only then are the colliders read).</summary>
    private void ConsiderInCell(Cell cell, in Entry ea, in Entry eb)
    {
        ref readonly var a = ref hot[ea.Slot];
        ref readonly var b = ref hot[eb.Slot];
        // Two colliders share every cell of their overlap: the pair counts only in the
        // overlap's first cell, so it is seen once without a set.
        if (Math.Max(a.Cx0, b.Cx0) != cell.X || Math.Max(a.Cz0, b.Cz0) != cell.Z) return;
        int f = a.Flags | b.Flags;
        if ((f & HotBody) == 0) return;
        if ((f & ((f & HotTrigger) != 0 ? World.ListensTrigger : World.ListensContact)) == 0) return;
        if (!(a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z)) return;
        if (ReferenceEquals(ea.C.owner, eb.C.owner)) return;
        candidates.Add((ea.C, eb.C));
    }

    /// <summary>A pair worth a shape test: different objects, bounds touching, a body on a side and
    /// someone on either side listening for what the pair would raise.</summary>
    private void Consider(Collider a, Collider b)
    {
        if (ReferenceEquals(a.owner, b.owner)) return;
        if (!a.hasBody && !b.hasBody) return;
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (((a.listens | b.listens) & (trigger ? World.ListensTrigger : World.ListensContact)) == 0) return;
        if (!AabbOverlap(a, b)) return;
        candidates.Add((a, b));
    }

    private static Pair? FindPair(Collider a, Collider b)
    {
        if (a.pairCount == 0 || b.pairCount == 0) return null;
        var (mine, other) = a.pairCount <= b.pairCount ? (a, b) : (b, a);
        for (var p = mine.pairsFirst; p != null; p = p.Next(mine))
            if (ReferenceEquals(p.A, other) || ReferenceEquals(p.B, other)) return p;
        return null;
    }

    /// <summary>Puts the pair last in the collider's list.</summary>
    private static void Link(Collider c, Pair p)
    {
        var last = c.pairsLast;
        p.SetPrev(c, last);
        p.SetNext(c, null);
        if (last == null) c.pairsFirst = p; else last.SetNext(c, p);
        c.pairsLast = p;
        c.pairCount++;
    }

    private static void Unlink(Collider c, Pair p)
    {
        Pair? prev = p.Prev(c), next = p.Next(c);
        if (prev == null) c.pairsFirst = next; else prev.SetNext(c, next);
        if (next == null) c.pairsLast = prev; else next.SetPrev(c, prev);
        c.pairCount--;
    }

    /// <summary>Ends a pair: out of the pair list and both colliders' lists, back to the pool.</summary>
    private void RemovePair(Pair p)
    {
        var last = pairList[^1];
        pairList[p.Index] = last; last.Index = p.Index;
        pairList.RemoveAt(pairList.Count - 1);
        p.Index = -1;
        Unlink(p.A, p);
        Unlink(p.B, p);
        p.A = p.B = null!;
        p.PrevA = p.NextA = p.PrevB = p.NextB = null;
        pairPool.Push(p);
    }

    private static long nextColliderId;
    private static long Id(Collider c)
    {
        if (c.uid == 0) c.uid = Interlocked.Increment(ref nextColliderId);
        return c.uid;
    }

    private void RaiseExitsFor(Collider c)
    {
        while (c.pairsLast is { } p)
        {
            var (a, b, trigger) = (p.A, p.B, p.Trigger);
            RemovePair(p);
            if (trigger) Deliver(a, b, Kind.Exit);
        }
    }

    private enum Kind { Enter, Stay, Exit }

    private void Deliver(Collider a, Collider b, Kind kind)
    {
        Send(a, b, kind);
        Send(b, a, kind);
    }

    private void Send(Collider self, Collider other, Kind kind)
    {
        // "is null", not "== null": a destroyed owner compares equal to null but still gets its exit.
        var o = self.owner;
        if (o is null) return;
        // Exit is delivered even when this side is being destroyed, so its handlers can clean up.
        if (kind != Kind.Exit && !o.ActiveInHierarchy) return;
        // Most pairs stay: nobody on the object hears it when no behaviour there overrides it and
        // none was added or destroyed since the step took the object's listener flags.
        if (kind == Kind.Stay && (self.listens & World.ListensStay) == 0 && o.partsStamp <= self.factsAt) return;
        // Index loop over the count at entry: handlers may add components (destroys are deferred,
        // so nothing is removed meanwhile); no copy, no closure, as this runs for every pair each step.
        var comps = o.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken) continue;
            if (kind != Kind.Exit && (b.destroyed || !b.Enabled)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: b.OnTriggerEnter(other); break;
                    case Kind.Stay: b.OnTriggerStay(other); break;
                    case Kind.Exit: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { world.Log.Error($"{b.GetType().Name}.OnTrigger{kind} on '{o.Name}' failed: {e}"); }
        }
    }

    private void DeliverContact(Collider a, Collider b)
    {
        var pa = ClosestPoint(a, b.WorldCenter);
        var pb = ClosestPoint(b, a.WorldCenter);
        var point = (pa + pb) * 0.5f;
        var n = a.WorldCenter - b.WorldCenter;
        n = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.UnitY;
        SendContact(a, new Contact(b, a, point, n));
        SendContact(b, new Contact(a, b, point, -n));
    }

    private void SendContact(Collider self, in Contact c)
    {
        var o = self.owner;
        if (o is null || !o.ActiveInHierarchy) return;
        // As for triggers: an index loop over the count at entry, no copy and no closure.
        var comps = o.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { destroyed: false, Enabled: true } b) continue;
            try { b.OnCollisionEnter(c); }
            catch (Exception e) { world.Log.Error($"{b.GetType().Name}.OnCollisionEnter on '{o.Name}' failed: {e}"); }
        }
    }

    // ---- shape tests ------------------------------------------------------------------

    /// <summary>A sphere or capsule as a segment and radius, from its world pose taken once.</summary>
    private static (Vector3 a, Vector3 b, float r) AsCapsule(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position; var rot = t.Rotation; var scale = t.LossyScale;
        switch (c)
        {
            case SphereCollider s:
                var p = Collider.Point(s.Center, pos, rot, scale);
                return (p, p, Collider.RadiusFor(s.Radius, scale));
            case CapsuleCollider k:
                var (a, b) = k.SegmentAt(pos, rot, scale);
                return (a, b, Collider.RadiusFor(k.Radius, scale));
            default: throw new InvalidOperationException();
        }
    }

    internal static bool Overlaps(Collider a, Collider b)
    {
        if (a is BoxCollider ba && b is BoxCollider bb) return BoxBox(ba, bb);
        if (a is BoxCollider box1) { var cb1 = AsCapsule(b); return SegmentBoxDistance(cb1, box1) <= cb1.r; }
        if (b is BoxCollider box2) { var ca2 = AsCapsule(a); return SegmentBoxDistance(ca2, box2) <= ca2.r; }
        var ca = AsCapsule(a); var cb = AsCapsule(b);
        float d = SegmentSegmentDistance(ca.a, ca.b, cb.a, cb.b);
        return d <= ca.r + cb.r;
    }

    /// <summary>Closest point on (or in) the collider to a world point.</summary>
    public static Vector3 ClosestPoint(Collider c, Vector3 p)
    {
        if (c is BoxCollider box)
        {
            var local = Vector3.Transform(p - box.WorldCenter, Quaternion.Inverse(box.Transform.Rotation));
            var h = box.WorldHalfExtents;
            local = Vector3.Clamp(local, -h, h);
            return box.WorldCenter + Vector3.Transform(local, box.Transform.Rotation);
        }
        var (a, b, r) = AsCapsule(c);
        var q = ClosestOnSegment(a, b, p);
        var d = p - q;
        float len = d.Length();
        return len <= r ? p : q + d / len * r;
    }

    private static bool BoxBox(BoxCollider a, BoxCollider b)
    {
        // Separating axes: the six face normals (edge axes skipped; conservative for triggers).
        var ra = a.Transform.Rotation; var rb = b.Transform.Rotation;
        Span<Vector3> axes = stackalloc Vector3[6];
        axes[0] = Vector3.Transform(Vector3.UnitX, ra); axes[1] = Vector3.Transform(Vector3.UnitY, ra); axes[2] = Vector3.Transform(Vector3.UnitZ, ra);
        axes[3] = Vector3.Transform(Vector3.UnitX, rb); axes[4] = Vector3.Transform(Vector3.UnitY, rb); axes[5] = Vector3.Transform(Vector3.UnitZ, rb);
        var ha = a.WorldHalfExtents; var hb = b.WorldHalfExtents;
        var d = b.WorldCenter - a.WorldCenter;
        foreach (var axis in axes)
        {
            float pa = MathF.Abs(Vector3.Dot(axes[0], axis)) * ha.X + MathF.Abs(Vector3.Dot(axes[1], axis)) * ha.Y + MathF.Abs(Vector3.Dot(axes[2], axis)) * ha.Z;
            float pb = MathF.Abs(Vector3.Dot(axes[3], axis)) * hb.X + MathF.Abs(Vector3.Dot(axes[4], axis)) * hb.Y + MathF.Abs(Vector3.Dot(axes[5], axis)) * hb.Z;
            if (MathF.Abs(Vector3.Dot(d, axis)) > pa + pb) return false;
        }
        return true;
    }

    private static float SegmentBoxDistance((Vector3 a, Vector3 b, float r) seg, BoxCollider box)
    {
        // Alternate closest points a few times; exact for points, close enough for short segments.
        var p = ClosestOnSegment(seg.a, seg.b, box.WorldCenter);
        for (int i = 0; i < 4; i++)
        {
            var q = ClosestPoint(box, p);
            var np = ClosestOnSegment(seg.a, seg.b, q);
            if (Vector3.DistanceSquared(np, p) < 1e-8f) { p = np; break; }
            p = np;
        }
        return Vector3.Distance(ClosestPoint(box, p), p);
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-10f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return a + ab * t;
    }

    internal static float SegmentSegmentDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-8f && e <= 1e-8f) return Vector3.Distance(p1, p2);
        if (a <= 1e-8f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-8f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom != 0 ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }

    // ---- queries ----------------------------------------------------------------------

    /// <summary>Colliders overlapping a sphere (layer mask, triggers optional), nearest grid order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Allocation-free form: clears and fills <paramref name="results"/>. Each collider appears once.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        EnsureGrid();
        return OverlapSphereInGrid(center, radius, results, layerMask, includeTriggers);
    }

    private int OverlapSphereInGrid(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        long mark = ++queryMark;
        float inv = 1f / CellSize;
        if (!CellRange(center.X - radius, center.X + radius, inv, out int x0, out int x1) || !CellRange(center.Z - radius, center.Z + radius, inv, out int z0, out int z1))
            return 0;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > Math.Max(64, grid.Count))
        {
            // A query wider than the occupied grid: walking the colliders is cheaper.
            foreach (var c in colliders) Test(c);
            return results.Count;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (grid.TryGetValue(Key(x, z), out var cell))
                    foreach (var e in cell.Items) Test(e.C);
        foreach (var c in big) Test(c);
        return results.Count;

        void Test(Collider c)
        {
            // Each collider once, however many cells it spans (a stamp instead of a set).
            if (c.queryStamp == mark) return;
            c.queryStamp = mark;
            if (c.destroyed || c.index < 0) return;
            if ((layerMask & (1 << (c.Layer & 31))) == 0) return;
            if (!includeTriggers && c.IsTrigger) return;
            if (Vector3.DistanceSquared(ClosestPoint(c, center), center) <= radius * radius) results.Add(c);
        }
    }

    /// <summary>Every collider hit by a ray within maxDistance, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = AllLayers, bool includeTriggers = false)
    {
        if (direction.LengthSquared() < 1e-10f) return Array.Empty<RaycastHit>();
        var dir = Vector3.Normalize(direction);
        var hits = new List<RaycastHit>();
        EnsureGrid();
        foreach (var c in colliders)
        {
            if (c.destroyed || (layerMask & (1 << (c.Layer & 31))) == 0 || (!includeTriggers && c.IsTrigger)) continue;
            if (RayHit(c, origin, dir, maxDistance, out float t)) hits.Add(new RaycastHit(c, t, origin + dir * t));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    /// <summary>Colliders touched by a box swept from center along direction (approximated by the
    /// box's bounding sphere, good enough for wide sweeps such as a charge or a laser).</summary>
    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, float maxDistance, int layerMask = AllLayers, bool includeTriggers = false)
    {
        if (direction.LengthSquared() < 1e-10f) direction = Vector3.UnitZ;
        var dir = Vector3.Normalize(direction);
        float r = MathF.Max(halfExtents.X, MathF.Max(halfExtents.Y, halfExtents.Z));
        var end = center + dir * maxDistance;
        var hits = new List<RaycastHit>();
        EnsureGrid();
        foreach (var c in colliders)
        {
            if (c.destroyed || (layerMask & (1 << (c.Layer & 31))) == 0 || (!includeTriggers && c.IsTrigger)) continue;
            var onSeg = ClosestOnSegment(center, end, c.WorldCenter);
            var cp = ClosestPoint(c, onSeg);
            onSeg = ClosestOnSegment(center, end, cp);
            if (Vector3.Distance(cp, onSeg) <= r) hits.Add(new RaycastHit(c, Vector3.Distance(center, onSeg), cp));
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static bool RayHit(Collider c, Vector3 o, Vector3 d, float max, out float t)
    {
        t = 0;
        if (c is BoxCollider box)
        {
            var inv = Quaternion.Inverse(box.Transform.Rotation);
            var lo = Vector3.Transform(o - box.WorldCenter, inv);
            var ld = Vector3.Transform(d, inv);
            var h = box.WorldHalfExtents;
            float tmin = 0, tmax = max;
            for (int i = 0; i < 3; i++)
            {
                float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z, di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z, hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
                if (MathF.Abs(di) < 1e-8f) { if (oi < -hi || oi > hi) return false; continue; }
                float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
                if (t1 > t2) (t1, t2) = (t2, t1);
                tmin = MathF.Max(tmin, t1); tmax = MathF.Min(tmax, t2);
                if (tmin > tmax) return false;
            }
            t = tmin;
            return true;
        }
        var (a, b, r) = AsCapsule(c);
        // March: closest approach between the ray segment and the capsule axis.
        var end = o + d * max;
        if (SegmentSegmentDistance(o, end, a, b) > r) return false;
        // Binary search the first distance within radius.
        float lo2 = 0, hi2 = max;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo2 + hi2) * 0.5f;
            if (SegmentSegmentDistance(o, o + d * mid, a, b) <= r) hi2 = mid; else lo2 = mid;
        }
        t = hi2;
        return true;
    }

    /// <summary>
    /// Moves a collider's object towards a target position, stopping at solid colliders (triggers
    /// and the mover itself are ignored): the mover is pushed out along the contact normal, so it
    /// slides along walls. Used for the hero and other walkers that must not pass through buildings.
    /// </summary>
    public Vector3 ResolveSolid(Collider mover, Vector3 target)
    {
        var t = mover.Transform;
        t.Position = target;
        float r = mover is SphereCollider s ? s.WorldRadius : mover is CapsuleCollider k ? k.WorldRadius : 0.5f;
        // The grid is only brought up to date once: the mover itself is skipped, and the query
        // goes by its new position, so it need not be re-binned (that would cost a full rebuild).
        EnsureGrid();
        for (int iter = 0; iter < 3; iter++)
        {
            OverlapSphereInGrid(mover.WorldCenter, r, scratch, AllLayers, includeTriggers: false);
            bool moved = false;
            foreach (var c in scratch)
            {
                if (ReferenceEquals(c.owner, mover.owner) || c.owner!.GetComponentInParent<Rigidbody>() is { IsKinematic: false }) continue;
                if (c.AttachedRigidbody != null && c.GetComponent<NavAgent>() != null) continue;
                var center = mover.WorldCenter;
                var cp = ClosestPoint(c, center);
                var push = center - cp;
                push.Y = 0;
                float dist = push.Length();
                if (dist < 1e-4f)
                {
                    push = center - c.WorldCenter; push.Y = 0;
                    dist = push.Length();
                    if (dist < 1e-4f) { push = Vector3.UnitX; dist = 1; }
                    push = push / dist * (r + 0.01f);
                    t.Position += push;
                    moved = true;
                    continue;
                }
                if (dist < r) { t.Position += push / dist * (r - dist + 0.001f); moved = true; }
            }
            if (!moved) break;
        }
        return t.Position;
    }
}
