using System.Numerics;
using Holdout.Platform;

namespace Holdout.Base;

/// <summary>
/// Where things stand in the base: the HQ near the middle, the fence across the lane's end,
/// building plots in rows behind the fence, and the lane the zombies walk down from the north.
/// </summary>
public static class BaseLayout
{
    public const float FenceZ = 16f;
    public const float LaneStartZ = 95f;
    public const float LaneWidth = 14f;
    public static readonly Vector3 HQPosition = new(0, 0, -6);
    public static readonly Vector3 HeroStart = new(0, 0, 6);

    /// <summary>Position of a plot. 0 is the HQ, 1 the fence's gate; the others fill rows on both
    /// sides of the central road, nearest first.</summary>
    public static Vector3 PlotPosition(int plot)
    {
        if (plot == 0) return HQPosition;
        if (plot == 1) return new Vector3(0, 0, FenceZ);
        int k = plot - 2;
        int row = k / 4, col = k % 4;
        float x = col switch { 0 => -13, 1 => 13, 2 => -24, _ => 24 };
        float z = 8 - row * 11;
        return new Vector3(x, 0, z);
    }

    /// <summary>Waypoints of the zombie lane, from the spawn to the fence.</summary>
    public static List<Vector3> LanePoints() => new()
    {
        new(0, 0, LaneStartZ), new(-6, 0, 75), new(6, 0, 55), new(-3, 0, 38), new(0, 0, FenceZ + 3),
    };
}
