using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>The zombies' and soldiers' lane: the children of this object, in child order.</summary>
public class Waypoints : Behaviour
{
    public static List<SceneObject> points = new();
    private bool reported;
    private SceneObject? first;

    public override void Awake()
    {
        first = Fill(Owner, points);
        for (int i = 0; i < points.Count; i++)
        {
            var check = points[i].GetComponent<CheckPlayerWaypoint>();
            if (check != null) check.number = i;
        }
        Report();
    }

    public override void Start() { if (!reported) Report(); }

    private void Report()
    {
        var gm = GameManager.Of(World);
        if (gm == null) return;
        gm.NumberPlayerWaypoint = points.Count;
        reported = true;
    }

    public override void OnDestroy() => ClearIfFilledBy(first, points);

    /// <summary>Fills the lane with the children of <paramref name="root"/>; returns its first point.</summary>
    internal static SceneObject? Fill(SceneObject root, List<SceneObject> list)
    {
        list.Clear();
        foreach (var c in root.Children) list.Add(c);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>A lane goes with the object that filled it: cleared when it still starts at
    /// <paramref name="first"/> (a newer lane filled by another object stays).</summary>
    internal static void ClearIfFilledBy(SceneObject? first, List<SceneObject> list)
    {
        if (first is not null && list.Count > 0 && ReferenceEquals(list[0], first)) list.Clear();
    }
}

/// <summary>The escorted civilian's lane.</summary>
public class CivilianWaypoints : Behaviour
{
    public static List<SceneObject> points = new();
    private SceneObject? first;
    public override void Awake() => first = Waypoints.Fill(Owner, points);
    public override void OnDestroy() => Waypoints.ClearIfFilledBy(first, points);
}

/// <summary>The quest civilians' lane.</summary>
public class CivilianQuestWaypoints : Behaviour
{
    public static List<SceneObject> points = new();
    private SceneObject? first;
    public override void Awake() => first = Waypoints.Fill(Owner, points);
    public override void OnDestroy() => Waypoints.ClearIfFilledBy(first, points);
}

/// <summary>A lane waypoint that records how far along the lane the hero has come (the hero walks
/// from the last waypoint towards the first).</summary>
public class CheckPlayerWaypoint : Behaviour
{
    public int number;
    public bool PlayerIn;

    public override void OnTriggerEnter(Collider other)
    {
        if (PlayerIn || other.Tag != Tags.Player) return;
        var gm = GameManager.Of(World);
        if (gm == null || number >= gm.NumberPlayerWaypoint) return;
        PlayerIn = true;
        gm.NumberPlayerWaypoint = number;
    }
}

/// <summary>
/// Lane crossroads. After a crossroad's start index S its T branches are stored interleaved:
/// S+1 … S+T are the first waypoint of each branch, S+T+1 … S+2T the second, and so on up to
/// the end index E, where the branches meet again.
/// </summary>
public static class Crossroads
{
    /// <summary>Lane state of one walker.</summary>
    public struct Walker
    {
        public int Index;
        public int CountCrossroads;
        public bool RandomWaypoint;
        public int GoToWayPoint;
    }

    /// <summary>Next lane index for a walker (unchanged at the last index). Without crossroads
    /// (or past the last one) the index rises by one; at a crossroad start a random branch
    /// 1..T is taken; inside, the walker steps T at a time until it reaches the end index.</summary>
    public static void Advance(ref Walker w, int lastIndex, bool useCrossroads, int[] starts, int[] totals, int[] ends, GameRandom rng)
    {
        if (w.Index >= lastIndex) return;
        int c = w.CountCrossroads;
        if (!useCrossroads || c < 0 || c >= starts.Length || c >= totals.Length || c >= ends.Length)
        {
            w.Index++;
        }
        else if (w.Index == starts[c])
        {
            int b = rng.Range(1, totals[c] + 1);
            w.GoToWayPoint = b;
            w.Index += b;
            w.RandomWaypoint = true;
        }
        else if (w.RandomWaypoint)
        {
            w.Index += totals[c];
            if (w.Index >= ends[c])
            {
                w.Index = ends[c];
                if (c + 1 < starts.Length) w.CountCrossroads = c + 1;
                w.RandomWaypoint = false;
            }
        }
        else w.Index++;
        if (w.Index > lastIndex) w.Index = lastIndex;
    }
}

/// <summary>The Defense scene's zombie lane: from the spawn at the far end of the road to the
/// fence. Defense zombies head for the second point and take on the fence once in sight.</summary>
public static class DefenseLane
{
    public static SceneObject Build(World w)
    {
        var pts = Holdout.Base.BaseLayout.LanePoints();
        return w.Build("Waypoints", o =>
        {
            o.AddComponent<Waypoints>();
            w.Create("Lane 0", o).Transform.Position = pts[0];
            w.Create("Lane 1", o).Transform.Position = pts[^1];
        });
    }
}
