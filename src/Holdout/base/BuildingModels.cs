/*
 * Draws the base's buildings by adding simple shapes to the visual it is given, and holds no state
 * of its own. A kind's name is matched in three separate switches, for its roof colour, its height
 * and its shapes. A name missing from one of them falls to that switch's default, so a new kind
 * should be entered in all three. Build asks for the roof colour, adds the kind's shapes and then
 * the level bands, while the fence has its own method. Shapes are only added, never removed, so
 * redrawing for a new level needs a visual without the old ones.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Base;

/// <summary>Low-poly models of the base's buildings, one silhouette and colour per kind, with a
/// level shown by stacked bands.</summary>
public static class BuildingModels
{
    /// <summary>
    /// The match is exact and case-sensitive. A name not listed, such as "Mortar" or
    /// "UndergroundResearchCenter", gets the ordinary roof colour instead of failing.
    /// </summary>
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

    /// <summary>Height of a kind's model (where its level label floats).</summary>
    public static float HeightOf(string type) => type switch
    {
        "HQ" => 8.4f,
        "Cannon" or "Artillery" or "Mortar" => 4.6f,
        "Nuke" or "Missile" => 6f,
        "SecretLab" or "TechLaboratory" or "UndergroundResearchCenter" => 5.8f,
        "Airport" => 7f,
        "TrainingGround" => 2.5f,
        _ => 5f,
    };

    /// <summary>Fills a visual with the model of a building kind.</summary>
    public static void Build(Visual v, string type, int level)
    {
        // Picked before the switch because most cases share these two colours; the gun towers
        // ignore both and use palette colours.
        var roof = RoofFor(type);
        var wall = Color.Hex("#E9DFC8");
        // Level plays no part in the switch: it changes only the bands added after it, so a kind
        // keeps its silhouette as it rises.
        switch (type)
        {
            case "HQ":
                // Positions are centres, so a part's underside is its y minus half its height:
                // this body spans 0 to 3, and the slab above it spans 3.0 to 3.4. Changing a
                // height means moving the centre too, or the parts above will sink in or float.
                // Fronts face +Z, towards the fence and the lane.
                v.Box(new Vector3(0, 1.5f, 0), new Vector3(8, 3, 7), wall);
                v.Box(new Vector3(0, 3.2f, 0), new Vector3(8.4f, 0.4f, 7.4f), Palette.Stone);
                // The step of 2 gives only -1 and 1, one parapet on each side, which leaves the
                // middle of the roof free for the keep.
                for (int i = -1; i <= 1; i += 2)
                    v.Box(new Vector3(i * 3.6f, 3.7f, 0), new Vector3(1.2f, 0.8f, 7.4f), Palette.Stone.Scale(0.9f));
                v.Box(new Vector3(0, 4.8f, 0), new Vector3(3.2f, 2.4f, 3.2f), wall);
                v.Cone(new Vector3(0, 6.8f, 0), 4.2f, 1.8f, roof);
                v.Cylinder(new Vector3(2.6f, 6.8f, 0), 0.15f, 3f, Palette.Metal);
                // The flag is 1.2 wide and centred 0.6 beyond the pole at x 2.6, so its inner edge
                // meets the pole.
                v.Box(new Vector3(3.2f, 7.8f, 0), new Vector3(1.2f, 0.7f, 0.08f), Palette.Player);
                v.Box(new Vector3(0, 1, 3.55f), new Vector3(1.6f, 2, 0.1f), Palette.Wood);
                // The HQ gun on the roof.
                v.Cylinder(new Vector3(-2.6f, 4.3f, 1.6f), 1.2f, 0.8f, Palette.Metal);
                v.Box(new Vector3(-2.6f, 4.5f, 2.6f), new Vector3(0.35f, 0.35f, 1.8f), Palette.Metal.Scale(0.8f));
                break;
            case "Cannon":
                v.Cylinder(new Vector3(0, 0.6f, 0), 4.6f, 1.2f, Palette.Stone);
                v.Cylinder(new Vector3(0, 1.7f, 0), 3.2f, 1f, Palette.Stone.Scale(0.85f));
                v.Sphere(new Vector3(0, 2.6f, 0), 2.2f, Palette.Metal);
                // Turning about X tips the upright cylinder towards +Z. Here pi/2.3 is about 78
                // degrees from vertical, so the barrel points some 12 degrees above level; a
                // larger divisor would raise it.
                v.Add(ShapeKind.Cylinder, new Vector3(0, 2.8f, 1.4f), new Vector3(0.7f, 2.6f, 0.7f), Palette.Metal.Scale(0.7f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2.3f));
                v.Box(new Vector3(0, 3.6f, -0.5f), new Vector3(0.8f, 0.5f, 0.8f), Palette.Player);
                break;
            case "Artillery":
                v.Box(new Vector3(0, 0.5f, 0), new Vector3(4.6f, 1f, 4.6f), Palette.Stone);
                v.Box(new Vector3(0, 1.6f, 0), new Vector3(3f, 1.2f, 3.4f), Color.Hex("#6B7B4A"));
                // Twin barrels at x -0.6 and 0.6, tipped about 69 degrees, so they aim higher than
                // the cannon's.
                for (int i = -1; i <= 1; i += 2)
                    v.Add(ShapeKind.Cylinder, new Vector3(i * 0.6f, 2.7f, 1.6f), new Vector3(0.45f, 3.4f, 0.45f), Palette.Metal.Scale(0.75f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2.6f));
                v.Box(new Vector3(0, 2.5f, -0.8f), new Vector3(2.4f, 0.8f, 1.4f), Color.Hex("#55633A"));
                break;
            case "Mortar":
                v.Cylinder(new Vector3(0, 0.5f, 0), 5f, 1f, Palette.Wood.Scale(0.8f));
                // Six bags at 60 degree steps on a ring of radius 2.1, which puts neighbouring
                // centres 2.1 apart.
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.PI / 3;
                    v.Sphere(new Vector3(MathF.Cos(a) * 2.1f, 1.2f, MathF.Sin(a) * 2.1f), 1f, Color.Hex("#C9B58A"));
                }
                // Tipped only 22.5 degrees from vertical. The tube's upper end comes out near y
                // 3.4, z 0.8, which is where the red ring below sits; move the two together.
                v.Add(ShapeKind.Cylinder, new Vector3(0, 2.2f, 0.3f), new Vector3(1.3f, 2.6f, 1.3f), Palette.Metal.Scale(0.6f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 8));
                v.Cylinder(new Vector3(0, 3.5f, 0.8f), 1.5f, 0.2f, Palette.Danger);
                break;
            case "Select":
                // An empty gun emplacement waiting for its tower.
                v.Cylinder(new Vector3(0, 0.3f, 0), 4.6f, 0.6f, Palette.Stone);
                for (int i = 0; i < 4; i++)
                {
                    // The extra pi/4 turns the four blocks onto the diagonals, at about 1.27 from
                    // the centre on both x and z.
                    float a = i * MathF.PI / 2 + MathF.PI / 4;
                    v.Box(new Vector3(MathF.Cos(a) * 1.8f, 0.9f, MathF.Sin(a) * 1.8f), new Vector3(0.6f, 0.8f, 0.6f), Palette.Warning);
                }
                break;
            case "Hangar" or "Hangar2" or "Garrage":
                v.Box(new Vector3(0, 1.3f, 0), new Vector3(6, 2.6f, 5), wall);
                // This cylinder is not turned, so it lies as a low round cap, half sunk into the
                // body's top at 2.6.
                v.Cylinder(new Vector3(0, 2.6f, 0), 6f, 0.9f, roof);
                v.Box(new Vector3(0, 1.1f, 2.55f), new Vector3(3.4f, 2.2f, 0.1f), Palette.Metal);
                if (type == "Garrage") v.Box(new Vector3(2.2f, 0.5f, 3.2f), new Vector3(1.4f, 1f, 1.2f), Color.Hex("#4F7A3A"));
                else v.Box(new Vector3(0, 0.4f, 3.6f), new Vector3(4.6f, 0.3f, 0.8f), Palette.Road);
                break;
            case "Airport":
                // Height 0.07 keeps the tarmac just above the plot pad's planes at 0.05 and 0.06,
                // since flat surfaces at one height would flicker.
                v.Plane(new Vector3(0, 0.07f, 0), 6.8f, 6.8f, Palette.Road);
                v.Box(new Vector3(-2, 1.5f, -1.8f), new Vector3(2.2f, 3f, 2.2f), wall);
                v.Cylinder(new Vector3(-2, 4f, -1.8f), 1.2f, 2f, Palette.Metal);
                v.Box(new Vector3(-2, 5.4f, -1.8f), new Vector3(2.4f, 0.9f, 2.4f), Palette.Ally.WithAlpha(0.9f));
                v.Box(new Vector3(1.4f, 0.5f, 1.2f), new Vector3(0.8f, 0.6f, 3.6f), roof);
                v.Box(new Vector3(1.4f, 0.6f, 1.4f), new Vector3(3.6f, 0.15f, 0.9f), roof);
                break;
            case "Factory" or "EngineeringBay":
                v.Box(new Vector3(0, 1.4f, 0), new Vector3(6, 2.8f, 5), wall);
                v.Box(new Vector3(0, 3f, 0), new Vector3(6.2f, 0.5f, 5.2f), roof);
                v.Cylinder(new Vector3(1.8f, 4.2f, -1.2f), 0.9f, 3f, Palette.Metal);
                v.Cylinder(new Vector3(1.8f, 5.8f, -1.2f), 1.1f, 0.3f, Palette.Danger);
                if (type == "EngineeringBay")
                {
                    v.Box(new Vector3(-1.6f, 4.4f, 0), new Vector3(0.4f, 2.4f, 0.4f), Palette.Warning);
                    // The arm is centred 1 to the right of its mast, so it reaches from x -1.8 to
                    // 0.6, mostly to one side like a crane's.
                    v.Box(new Vector3(-0.6f, 5.5f, 0), new Vector3(2.4f, 0.3f, 0.3f), Palette.Warning);
                }
                break;
            case "SecretLab" or "TechLaboratory" or "UndergroundResearchCenter":
                v.Box(new Vector3(0, 1.2f, 0), new Vector3(5.5f, 2.4f, 5), wall);
                // A full sphere centred near the body's top at 2.4: the walls hide the lower part
                // and the rest reads as a dome.
                v.Sphere(new Vector3(0, 2.6f, 0), 4f, roof.WithAlpha(0.95f));
                v.Cylinder(new Vector3(-2, 4.2f, 1.5f), 0.12f, 2.2f, Palette.Metal);
                v.Sphere(new Vector3(-2, 5.4f, 1.5f), 0.5f, type == "SecretLab" ? Palette.Gem : Palette.Ally);
                if (type == "TechLaboratory") v.Box(new Vector3(2.2f, 3.2f, -1.5f), new Vector3(1.2f, 1.6f, 1.2f), Palette.Metal);
                break;
            case "TrainingGround":
                v.Plane(new Vector3(0, 0.06f, 0), 7, 6, Palette.Dirt);
                for (int i = -1; i <= 1; i++) v.Box(new Vector3(i * 2.2f, 0.6f, -2.4f), new Vector3(0.3f, 1.2f, 0.3f), Palette.Wood);
                v.Box(new Vector3(0, 1.2f, -2.4f), new Vector3(5, 0.25f, 0.25f), Palette.Wood);
                v.Cylinder(new Vector3(2, 0.9f, 1.5f), 0.8f, 1.8f, roof);
                v.Box(new Vector3(-1.8f, 0.5f, 1.2f), new Vector3(1.6f, 1f, 0.6f), Palette.Wood.Scale(0.8f));
                break;
            case "Nuke" or "Missile":
                v.Cylinder(new Vector3(0, 0.4f, 0), 5f, 0.8f, Palette.Stone);
                v.Cylinder(new Vector3(0, 2.6f, 0), 1.2f, 4f, Color.White);
                v.Cone(new Vector3(0, 5.2f, 0), 1.2f, 1.4f, roof);
                // Three fins 120 degrees apart. Only their positions go round the body; the boxes
                // themselves stay square to the axes.
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI * 2 / 3;
                    v.Box(new Vector3(MathF.Cos(a) * 0.8f, 1.1f, MathF.Sin(a) * 0.8f), new Vector3(0.5f, 1f, 0.5f), roof);
                }
                break;
            case "Arsenal" or "Armory":
                v.Box(new Vector3(0, 1.1f, 0), new Vector3(5.8f, 2.2f, 5), Palette.Stone.Scale(0.95f));
                v.Box(new Vector3(0, 2.5f, 0), new Vector3(6f, 0.6f, 5.2f), roof);
                // Three merlons at x -1.9, 0 and 1.9, standing on the roof's top at 2.8 along the
                // front edge.
                for (int i = -1; i <= 1; i++) v.Box(new Vector3(i * 1.9f, 3.1f, 2.2f), new Vector3(0.9f, 0.6f, 0.5f), Palette.Stone);
                v.Box(new Vector3(0, 0.9f, 2.55f), new Vector3(2.2f, 1.8f, 0.1f), Palette.Metal);
                if (type == "Armory") v.Sphere(new Vector3(-2, 3.4f, -1.6f), 1.2f, Palette.Danger);
                break;
            case "Garrison" or "SpecialForceCenter":
                v.Box(new Vector3(0, 1.2f, 0), new Vector3(6f, 2.4f, 4.4f), roof.Scale(1.15f));
                // The quarter turn about Z lays the cylinder along X. Its length of 6 and width of
                // 4.4 match the body, and its centre is at the wall top, so only the upper half
                // shows, as a rounded roof.
                v.Add(ShapeKind.Cylinder, new Vector3(0, 2.4f, 0), new Vector3(4.4f, 6f, 4.4f), roof,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
                v.Cylinder(new Vector3(2.4f, 4.2f, -1.4f), 0.12f, 2.4f, Palette.Metal);
                v.Box(new Vector3(2.9f, 5f, -1.4f), new Vector3(1f, 0.6f, 0.06f), type == "SpecialForceCenter" ? Palette.Danger : Palette.Player);
                break;
            // Also catches names with no case of their own, so an unknown kind still gets a
            // building.
            default: // Barrack and the rest
                v.Box(new Vector3(0, 1.2f, 0), new Vector3(5.5f, 2.4f, 5), wall);
                v.Add(ShapeKind.Box, new Vector3(0, 3f, 0), new Vector3(5.9f, 1.2f, 5.4f), roof);
                v.Box(new Vector3(0, 0.9f, 2.55f), new Vector3(1.3f, 1.8f, 0.1f), Palette.Wood);
                v.Box(new Vector3(1.6f, 4f, -1.4f), new Vector3(0.7f, 1.4f, 0.7f), Palette.Stone);
                break;
        }
        // Level bands on the corner post, so levels read at a glance.
        int bands = Math.Min(level, 10);
        // The centre and height both follow the band count so that the foot stays at 0 and the top
        // ends 0.1 above the last band. With 3 bands the post is 1.55 high and the top band ends
        // at 1.45. Level 0 or below draws neither post nor bands, and levels above 10 look like
        // 10.
        if (bands > 0) v.Box(new Vector3(-3.1f, 0.1f + bands * 0.225f, 2.9f), new Vector3(0.3f, bands * 0.45f + 0.2f, 0.3f), Palette.Metal);
        for (int i = 0; i < bands; i++)
            v.Box(new Vector3(-3.1f, 0.4f + i * 0.45f, 2.9f), new Vector3(0.5f, 0.3f, 0.5f), Palette.Gold);
    }

    /// <summary>The fence: posts and rails across the lane, with a gate in the middle.</summary>
    public static void BuildFence(Visual v, float halfWidth, int level)
    {
        // Level 3 turns posts and rails to stone, one level after the stone footing appears.
        var wood = level >= 3 ? Palette.Stone : Palette.Wood;
        // The 0.01 keeps rounding from dropping the last post. Posts start at the left end, so the
        // right end gets one only if the full width is a multiple of 2.5: half width 5 gives five
        // posts, while 7 gives six, the last at 5.5. The centre stays at 1.2, so each level adds
        // 0.1 at the top and 0.1 below.
        for (float x = -halfWidth; x <= halfWidth + 0.01f; x += 2.5f)
            v.Box(new Vector3(x, 1.2f, 0), new Vector3(0.5f, 2.4f + level * 0.2f, 0.5f), wood.Scale(0.85f));
        // Each rail is a single piece over the whole width, so the middle is not left open.
        v.Box(new Vector3(0, 0.8f, 0), new Vector3(halfWidth * 2, 0.35f, 0.25f), wood);
        v.Box(new Vector3(0, 1.7f, 0), new Vector3(halfWidth * 2, 0.35f, 0.25f), wood);
        // The footing is set back to negative z, the HQ's side of the fence.
        if (level >= 2) v.Box(new Vector3(0, 0.3f, -0.4f), new Vector3(halfWidth * 2, 0.6f, 0.6f), Palette.Stone);
    }
}
