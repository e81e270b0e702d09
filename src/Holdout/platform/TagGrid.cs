using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The objects of one tag filed by ground position in coarse cells, so a "nearest with the tag"
/// search among thousands looks at a few cells instead of the whole list. The grid is filed again
/// at the first search of each frame and after the tag gains an object; a search widens its box by
/// <see cref="Slack"/> to cover what walked since it was filed.
/// </summary>
internal sealed class TagGrid
{
    public const float CellSize = 16f;
    /// <summary>How far an object may move between filing and a search and still be found.</summary>
    public const float Slack = 4f;
    /// <summary>Largest box (in cells per side) worth walking; wider searches walk the list.</summary>
    public const int MaxSpan = 12;

    private readonly Dictionary<long, List<SceneObject>> cells = new();
    private readonly List<List<SceneObject>> used = new();
    private readonly Stack<List<SceneObject>> pool = new();
    private int filedFrame = -1;
    public bool Dirty = true;

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static int Cell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -(1 << 20), 1 << 20);

    private void File(List<SceneObject> tagged, int frame)
    {
        foreach (var l in used) { l.Clear(); pool.Push(l); }
        used.Clear();
        cells.Clear();
        for (int i = 0; i < tagged.Count; i++)
        {
            var o = tagged[i];
            if (o.destroyed) continue;
            var p = o.Transform.Position;
            if (float.IsNaN(p.X) || float.IsNaN(p.Z)) continue;
            long k = Key(Cell(p.X), Cell(p.Z));
            if (!cells.TryGetValue(k, out var l))
            {
                l = pool.Count > 0 ? pool.Pop() : new List<SceneObject>();
                used.Add(l);
                cells[k] = l;
            }
            l.Add(o);
        }
        filedFrame = frame;
        Dirty = false;
    }

    /// <summary>Fills <paramref name="results"/> with every object of the tag whose ground position
    /// may lie within <paramref name="radius"/> of the point (others may come too), in no set
    /// order; false when the box is too wide for the grid (walk the list instead).</summary>
    public bool Near(List<SceneObject> tagged, int frame, Vector3 center, float radius, List<SceneObject> results)
    {
        results.Clear();
        float r = radius + Slack;
        if (!(r < CellSize * MaxSpan * 0.5f) || float.IsNaN(center.X) || float.IsNaN(center.Z)) return false;
        if (Dirty || filedFrame != frame) File(tagged, frame);
        int x0 = Cell(center.X - r), x1 = Cell(center.X + r), z0 = Cell(center.Z - r), z1 = Cell(center.Z + r);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (cells.TryGetValue(Key(x, z), out var l)) results.AddRange(l);
        return true;
    }
}
