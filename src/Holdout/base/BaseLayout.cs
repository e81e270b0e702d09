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

/// <summary>Low-poly models of the base's buildings, one silhouette and colour per kind, with a
/// level shown by stacked bands.</summary>
public static class BuildingModels
{
    public static Color RoofFor(string type) => type switch
    {
        "HQ" => Palette.Player,
        "Barrack" => Palette.Roof,
        "Arsenal" => Color.Hex("#7D5A3C"),
        "Factory" => Color.Hex("#C28E2B"),
        "Garrison" => Color.Hex("#4F7A3A"),
        "Garrage" => Color.Hex("#5E6B78"),
        "TechLaboratory" => Color.Hex("#3BB3A6"),
        "Armory" => Color.Hex("#8A3B3B"),
        "Hangar" or "Hangar2" => Color.Hex("#6E8FA8"),
        "SecretLab" => Color.Hex("#7E57C2"),
        "TrainingGround" => Color.Hex("#B5873A"),
        "EngineeringBay" => Color.Hex("#D2691E"),
        "SpecialForceCenter" => Color.Hex("#2E4053"),
        "Airport" => Color.Hex("#85A9C9"),
        "Nuke" or "Missile" => Color.Hex("#9B2D20"),
        _ => Palette.Roof,
    };

    /// <summary>Fills a visual with the model of a building kind.</summary>
    public static void Build(Visual v, string type, int level)
    {
        var roof = RoofFor(type);
        var wall = Color.Hex("#E9DFC8");
        switch (type)
        {
            case "HQ":
                v.Box(new Vector3(0, 1.5f, 0), new Vector3(8, 3, 7), wall);
                v.Box(new Vector3(0, 3.2f, 0), new Vector3(8.4f, 0.4f, 7.4f), Palette.Stone);
                for (int i = -1; i <= 1; i += 2)
                    v.Box(new Vector3(i * 3.6f, 3.7f, 0), new Vector3(1.2f, 0.8f, 7.4f), Palette.Stone.Scale(0.9f));
                v.Box(new Vector3(0, 4.8f, 0), new Vector3(3.2f, 2.4f, 3.2f), wall);
                v.Cone(new Vector3(0, 6.8f, 0), 4.2f, 1.8f, roof);
                v.Cylinder(new Vector3(2.6f, 6.8f, 0), 0.15f, 3f, Palette.Metal);
                v.Box(new Vector3(3.2f, 7.8f, 0), new Vector3(1.2f, 0.7f, 0.08f), Palette.Player);
                v.Box(new Vector3(0, 1, 3.55f), new Vector3(1.6f, 2, 0.1f), Palette.Wood);
                break;
            case "Hangar" or "Hangar2" or "Airport" or "Garrage":
                v.Box(new Vector3(0, 1.3f, 0), new Vector3(6, 2.6f, 5), wall);
                v.Cylinder(new Vector3(0, 2.6f, 0), 6f, 0.9f, roof);
                v.Box(new Vector3(0, 1.1f, 2.55f), new Vector3(3.4f, 2.2f, 0.1f), Palette.Metal);
                break;
            case "Factory" or "EngineeringBay":
                v.Box(new Vector3(0, 1.4f, 0), new Vector3(6, 2.8f, 5), wall);
                v.Box(new Vector3(0, 3f, 0), new Vector3(6.2f, 0.5f, 5.2f), roof);
                v.Cylinder(new Vector3(1.8f, 4.2f, -1.2f), 0.9f, 3f, Palette.Metal);
                v.Cylinder(new Vector3(1.8f, 5.8f, -1.2f), 1.1f, 0.3f, Palette.Danger);
                break;
            case "SecretLab" or "TechLaboratory" or "UndergroundResearchCenter":
                v.Box(new Vector3(0, 1.2f, 0), new Vector3(5.5f, 2.4f, 5), wall);
                v.Sphere(new Vector3(0, 2.6f, 0), 4f, roof.WithAlpha(0.95f));
                v.Cylinder(new Vector3(-2, 4.2f, 1.5f), 0.12f, 2.2f, Palette.Metal);
                v.Sphere(new Vector3(-2, 5.4f, 1.5f), 0.5f, Palette.Ally);
                break;
            case "TrainingGround":
                v.Plane(new Vector3(0, 0.06f, 0), 7, 6, Palette.Dirt);
                for (int i = -1; i <= 1; i++) v.Box(new Vector3(i * 2.2f, 0.6f, -2.4f), new Vector3(0.3f, 1.2f, 0.3f), Palette.Wood);
                v.Box(new Vector3(0, 1.2f, -2.4f), new Vector3(5, 0.25f, 0.25f), Palette.Wood);
                v.Cylinder(new Vector3(2, 0.9f, 1.5f), 0.8f, 1.8f, roof);
                break;
            case "Nuke" or "Missile":
                v.Cylinder(new Vector3(0, 0.4f, 0), 5f, 0.8f, Palette.Stone);
                v.Cylinder(new Vector3(0, 2.6f, 0), 1.2f, 4f, Color.White);
                v.Cone(new Vector3(0, 5.2f, 0), 1.2f, 1.4f, roof);
                break;
            default:
                v.Box(new Vector3(0, 1.2f, 0), new Vector3(5.5f, 2.4f, 5), wall);
                v.Add(ShapeKind.Box, new Vector3(0, 3f, 0), new Vector3(5.9f, 1.2f, 5.4f), roof);
                v.Box(new Vector3(0, 0.9f, 2.55f), new Vector3(1.3f, 1.8f, 0.1f), Palette.Wood);
                v.Box(new Vector3(1.6f, 4f, -1.4f), new Vector3(0.7f, 1.4f, 0.7f), Palette.Stone);
                break;
        }
        // Level bands on the corner post, so levels read at a glance.
        for (int i = 0; i < Math.Min(level, 10); i++)
            v.Box(new Vector3(-3.1f, 0.4f + i * 0.45f, 2.9f), new Vector3(0.5f, 0.3f, 0.5f), Palette.Gold);
    }

    /// <summary>The fence: posts and rails across the lane, with a gate in the middle.</summary>
    public static void BuildFence(Visual v, float halfWidth, int level)
    {
        var wood = level >= 3 ? Palette.Stone : Palette.Wood;
        for (float x = -halfWidth; x <= halfWidth + 0.01f; x += 2.5f)
            v.Box(new Vector3(x, 1.2f, 0), new Vector3(0.5f, 2.4f + level * 0.2f, 0.5f), wood.Scale(0.85f));
        v.Box(new Vector3(0, 0.8f, 0), new Vector3(halfWidth * 2, 0.35f, 0.25f), wood);
        v.Box(new Vector3(0, 1.7f, 0), new Vector3(halfWidth * 2, 0.35f, 0.25f), wood);
        if (level >= 2) v.Box(new Vector3(0, 0.3f, -0.4f), new Vector3(halfWidth * 2, 0.6f, 0.6f), Palette.Stone);
    }
}
