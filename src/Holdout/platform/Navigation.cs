/*
 * Walks agents over a flat grid whose blocked cells come from the footprints of obstacles.
 * Obstacles only mark the grid dirty; the next tick or blocked query rebuilds it and raises its
 * version. Each tick moves the active agents that have a destination, and an agent whose stored
 * version differs from the grid's plans again first. It then heads straight for the goal or along
 * an A* path. Agents list themselves when attached, while removal only sets a flag that a later
 * compaction acts on.
 */
using System.Numerics;

namespace Holdout.Platform;

/// <summary>A static footprint agents steer around (buildings, walls). Its box is taken in the
/// object's ground plane, axis-aligned after rotation.</summary>
public sealed class NavObstacle : Component
{
    /// <summary>
    /// Size and Center are in the object's local space and are read when the grid is rebuilt, so a
    /// later change shows only after the next rebuild.
    /// </summary>
    public Vector3 Size = new(2, 2, 2);
    public Vector3 Center;

    internal override void OnAttachedInternal() => World.Navigation.MarkDirty();
    internal override void OnActiveChangedInternal(bool active) => World.Navigation.MarkDirty();
    internal override void OnDetachedInternal() => World.Navigation.MarkDirty();
}

/// <summary>
/// A navigation agent on the ground plane. Set <see cref="Destination"/> and it walks there at
/// <see cref="Speed"/> (reached with <see cref="Acceleration"/>), turning to face its motion when
/// <see cref="UpdateRotation"/> is set. <see cref="IsStopped"/> halts it without forgetting the
/// destination. When a straight line is blocked by a <see cref="NavObstacle"/>, it follows an A*
/// path over the navigation grid. Moves happen in the world's navigation phase (after routines),
/// on scaled time.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 20f;
    public float AngularSpeed = 540f;
    public float StoppingDistance = 0.1f;
    public float BaseOffset;
    public bool UpdateRotation = true;
    public bool IsStopped;
    public Vector3 Velocity { get; internal set; }
    public bool HasDestination { get; private set; }
    /// <summary>
    /// Null means the agent heads straight for its destination.
    /// </summary>
    internal List<Vector3>? path;
    internal int pathIndex;
    /// <summary>
    /// Grid version the path was planned against; -1 matches no version, as those count up from 0,
    /// and so forces planning on the next move.
    /// </summary>
    internal int pathVersion = -1;
    private Vector3 destination;

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public void SetDestination(Vector3 target)
    {
        // A target within 0.001 units of the current one keeps the path, so setting the same
        // destination repeatedly costs no new search. After ResetPath the same target is accepted
        // again, because HasDestination is false.
        if (HasDestination && Vector3.DistanceSquared(target, destination) < 1e-6f) return;
        destination = target;
        HasDestination = true;
        path = null;
        pathVersion = -1;
    }

    public void ResetPath() { HasDestination = false; path = null; Velocity = Vector3.Zero; }

    /// <summary>Ground distance to the destination (straight line).</summary>
    public float RemainingDistance => HasDestination ? MathUtil.FlatDistance(Transform.Position, destination) : 0f;

    public bool IsMoving => Velocity.LengthSquared() > 0.01f;

    internal override void OnAttachedInternal() => World.Navigation.agents.Add(this);
    internal override void OnDetachedInternal() => World.Navigation.agentsRemoved = true;

    private (float speed, float acceleration, float angularSpeed, float stopping, float baseOffset, bool updateRotation, bool stopped) made;

    internal override void OnPooledInternal() =>
        made = (Speed, Acceleration, AngularSpeed, StoppingDistance, BaseOffset, UpdateRotation, IsStopped);

    /// <summary>Taken again: settings as made, no destination or path, and listed last, as a new agent is.</summary>
    internal override void OnRevivedInternal()
    {
        (Speed, Acceleration, AngularSpeed, StoppingDistance, BaseOffset, UpdateRotation, IsStopped) = made;
        ResetPath();
        destination = Vector3.Zero;
        pathIndex = 0;
        pathVersion = -1;
        var list = World.Navigation.agents;
        int at = list.IndexOf(this);
        // Taken out before it is added again, so the agent is not listed, and moved, twice per
        // tick.
        if (at >= 0) list.RemoveAt(at);
        list.Add(this);
    }
}

/// <summary>Moves agents; keeps a coarse grid of blocked cells built from obstacles for A*.</summary>
public sealed class Navigation
{
    private readonly World world;
    internal readonly List<NavAgent> agents = new();
    private readonly HashSet<(int, int)> blocked = new();
    private bool dirty = true;
    private int version;
    public float CellSize { get; set; } = 1f;

    internal Navigation(World world) { this.world = world; }

    internal void MarkDirty() => dirty = true;

    /// <summary>Set when an agent was removed (marked); the list drops it at the end-of-frame compaction.</summary>
    internal bool agentsRemoved;

    internal void CompactAgents()
    {
        if (!agentsRemoved) return;
        agentsRemoved = false;
        agents.RemoveAll(a => a.removed);
    }

    private void Rebuild()
    {
        dirty = false;
        // Makes each agent's stored version stale, so it plans again on its next move.
        version++;
        blocked.Clear();
        foreach (var o in world.FindObjectsOfType<NavObstacle>())
        {
            var c = o.Transform.TransformPoint(o.Center);
            // The absolute scale keeps the extents positive for a mirrored object.
            var s = o.Size * Vector3.Abs(o.Transform.LossyScale);
            float yaw = o.Transform.Yaw * MathUtil.Deg2Rad;
            // Half extents of the axis-aligned box around the turned footprint: a 4 by 2 box at
            // yaw 90 gets hx 1 and hz 2.
            float hx = MathF.Abs(MathF.Cos(yaw)) * s.X / 2 + MathF.Abs(MathF.Sin(yaw)) * s.Z / 2;
            float hz = MathF.Abs(MathF.Sin(yaw)) * s.X / 2 + MathF.Abs(MathF.Cos(yaw)) * s.Z / 2;
            // Both ends are inclusive, so a cell touched only in part is blocked too: with cell
            // size 1, a span from 0.5 to 2.5 blocks cells 0, 1 and 2.
            for (int x = Cell(c.X - hx); x <= Cell(c.X + hx); x++)
                for (int z = Cell(c.Z - hz); z <= Cell(c.Z + hz); z++) blocked.Add((x, z));
        }
    }

    /// <summary>
    /// Floor, not a plain cast, keeps cells equally wide across zero: -0.5 falls in cell -1, where
    /// a cast would give 0.
    /// </summary>
    private int Cell(float v) => (int)MathF.Floor(v / CellSize);
    private Vector3 CellCenter(int x, int z) => new((x + 0.5f) * CellSize, 0, (z + 0.5f) * CellSize);

    public bool IsBlocked(Vector3 p) { if (dirty) Rebuild(); return blocked.Contains((Cell(p.X), Cell(p.Z))); }

    internal void Tick(float dt)
    {
        if (dirty) Rebuild();
        // With no time passing nobody moves, and zero velocities make IsMoving read false.
        if (dt <= 0) { foreach (var a in agents) a.Velocity = Vector3.Zero; return; }
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled) continue;
            if (a.IsStopped || !a.HasDestination) { a.Velocity = Vector3.Zero; continue; }
            Move(a, dt);
        }
    }

    private void Move(NavAgent a, float dt)
    {
        var t = a.Transform;
        var pos = t.Position;
        var goal = a.Destination;
        if (a.pathVersion != version)
        {
            a.pathVersion = version;
            // The search runs only when the straight line meets a blocked cell. If it finds
            // nothing, path stays null and the agent walks straight.
            a.path = blocked.Count > 0 && LineBlocked(pos, goal) ? FindPath(pos, goal) : null;
            a.pathIndex = 0;
        }
        var target = goal;
        // Waypoints closer than 0.6 of a cell count as reached. The last one, the destination
        // itself, is never skipped; arrival is decided by StoppingDistance.
        if (a.path != null)
        {
            while (a.pathIndex < a.path.Count - 1 && MathUtil.FlatDistance(pos, a.path[a.pathIndex]) < CellSize * 0.6f) a.pathIndex++;
            if (a.pathIndex < a.path.Count) target = a.path[a.pathIndex];
        }
        var to = target - pos; to.Y = 0;
        float dist = to.Length();
        float remaining = MathUtil.FlatDistance(pos, goal);
        if (remaining <= a.StoppingDistance) { a.Velocity = Vector3.Zero; return; }
        // Guards the division when the agent stands exactly on its target.
        var dir = dist > 1e-5f ? to / dist : Vector3.Zero;
        // Slow down on arrival so agents do not overshoot.
        float wanted = MathF.Min(a.Speed, remaining / MathF.Max(dt, 1e-4f));
        // With 0.2 units remaining and dt 0.1 the wanted speed is 2 rather than the default 3.5,
        // so one step just covers the rest.
        var want = dir * wanted;
        var v = MathUtil.MoveTowards(a.Velocity, want, a.Acceleration * dt);
        a.Velocity = v;
        var step = v * dt;
        // Velocity lags behind the wanted one by the acceleration limit, so a step can still be
        // too long; on a straight walk it is cut to end on the goal.
        if (step.Length() > dist && a.path == null) step = to;
        // Height comes from BaseOffset alone; the previous Y has no influence.
        t.Position = new Vector3(pos.X + step.X, a.BaseOffset + 0f * pos.Y, pos.Z + step.Z);
        if (a.UpdateRotation && v.LengthSquared() > 0.01f)
            t.Rotation = MathUtil.RotateTowards(t.Rotation, MathUtil.LookRotation(new Vector3(v.X, 0, v.Z)), a.AngularSpeed * dt);
    }

    private bool LineBlocked(Vector3 a, Vector3 b)
    {
        float len = MathUtil.FlatDistance(a, b);
        // Samples lie about half a cell apart: 3 units at cell size 1 give 6 steps. The loop
        // starts at 1, so the agent's own position is not tested, and a zero length still tests
        // the end point.
        int steps = Math.Max(1, (int)(len / (CellSize * 0.5f)));
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            if (blocked.Contains((Cell(p.X), Cell(p.Z)))) return true;
        }
        return false;
    }

    /// <summary>A* on the grid (8 neighbours), bounded in size; null when no path exists.</summary>
    internal List<Vector3>? FindPath(Vector3 from, Vector3 to)
    {
        var start = (Cell(from.X), Cell(from.Z));
        var goal = (Cell(to.X), Cell(to.Z));
        // Blocked cells are never entered, so without this exit the search would spend its whole
        // budget on an unreachable goal.
        if (blocked.Contains(goal)) return null;
        var open = new PriorityQueue<(int, int), float>();
        var came = new Dictionary<(int, int), (int, int)>();
        var cost = new Dictionary<(int, int), float> { [start] = 0 };
        open.Enqueue(start, 0);
        // The grid has no outer edge, so a walled-in goal would otherwise keep the search
        // expanding forever.
        int budget = 20000;
        while (open.Count > 0 && budget-- > 0)
        {
            var cur = open.Dequeue();
            if (cur == goal)
            {
                var path = new List<Vector3> { to };
                // Walks back from the goal and stops before the start cell. For cells (0,0),
                // (1,0), (2,0) the result is the centre of (1,0), then the exact destination; when
                // start and goal share a cell it is the destination alone.
                for (var c = cur; came.TryGetValue(c, out var prev) && prev != start; c = prev) path.Add(CellCenter(prev.Item1, prev.Item2));
                path.Reverse();
                return path;
            }
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var n = (cur.Item1 + dx, cur.Item2 + dz);
                    if (blocked.Contains(n)) continue;
                    // A diagonal step needs both adjoining side cells free, so paths do not cut
                    // obstacle corners.
                    if (dx != 0 && dz != 0 && (blocked.Contains((cur.Item1 + dx, cur.Item2)) || blocked.Contains((cur.Item1, cur.Item2 + dz)))) continue;
                    float nc = cost[cur] + (dx != 0 && dz != 0 ? 1.414f : 1f);
                    // Only a strictly cheaper route continues. A cell may therefore be queued more
                    // than once, and its outdated entries find nothing to improve.
                    if (cost.TryGetValue(n, out float old) && old <= nc) continue;
                    cost[n] = nc;
                    came[n] = cur;
                    // Straight-line distance in cells: for a goal 3 by 4 cells away it is 5,
                    // against about 5.24 for the cheapest walk.
                    float h = MathF.Sqrt((n.Item1 - goal.Item1) * (n.Item1 - goal.Item1) + (n.Item2 - goal.Item2) * (n.Item2 - goal.Item2));
                    open.Enqueue(n, nc + h);
                }
        }
        return null;
    }
}
