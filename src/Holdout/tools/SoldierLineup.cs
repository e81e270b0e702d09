/*
 * Lays out a viewing scene in one pass: camera and light, two ground planes, then one labelled
 * instance per soldier template. Register hands Build to the engine's scene registry under Name.
 * Nothing is kept between calls, since all that Build makes belongs to the world it is given.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>"SoldierLineup": the twenty soldier types standing in four rows of five with their
/// names, to check at a glance that every type reads apart (`--scene SoldierLineup`).</summary>
public static class SoldierLineup
{
    public const string Name = "SoldierLineup";

    public static void Register(Engine e) => e.Scenes.Register(Name, Build);

    public static void Build(World w)
    {
        var camObj = w.Create("Main Camera");
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.Position = new Vector3(20, 30, 54);
        camObj.Transform.LookAt(new Vector3(20, 0, 17));
        camObj.AddComponent<Camera>().FieldOfView = 42;
        camObj.AddComponent<SunLight>();
        var ground = w.Create("Ground").AddComponent<Visual>();
        ground.CastShadow = false;
        ground.Plane(new Vector3(20, 0, 10), 120, 90, Palette.Ground);
        ground.Plane(new Vector3(20, 0.02f, 17), 56, 50, Palette.Road);
        var table = GameTables.Soldiers(w.Engine.Assets).DataSoldier;
        for (int n = 0; n < GameTables.SoldierCount; n++)
        {
            // Column is n % 5, row is n / 5 in whole numbers: n = 7 gives x = 20, z = 11. Columns
            // span x 0 to 40, centred on the camera's x of 20.
            var at = new Vector3((4 - n % 5) * 10, 0, n / 5 * 11);
            var o = w.Instantiate(DataAssets.SoldierTemplate(n), at, Quaternion.Identity);
            var label = o.AddComponent<WorldLabel>();
            label.Text = (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (n < table.Length ? table[n].Name : "");
            label.Offset = new Vector3(0, -1.2f, 2.5f);
            label.FontSize = 15;
            label.Background = Palette.PanelBg;
        }
    }
}
