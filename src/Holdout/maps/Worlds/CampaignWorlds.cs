/*
 * Builds the scenes of the eight campaign worlds and the prologue entirely in code, as coordinates
 * along a road that runs in the x direction. Register hands the engine one callback per map, and a
 * map takes shape when its callback is given a root object. For a campaign world that callback
 * goes through Build, which makes a WorldKit from the map's theme, runs the world's own builder
 * and then adds the title. The builders array, Themes and Ideas are tied together only by
 * position, so a world must hold the same index in all three. The prologue has its own theme,
 * subtitle and builder and does not use those tables.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Maps.Worlds;

/// <summary>
/// The eight campaign worlds "Maps/World0" … "Maps/World7". Each has its own ground and scenery and
/// brings one new idea, and all end in the boss arena:
/// 0 farm outskirts (a supply tent, a wreck to blow away); 1 pine ridge (the first escort to the
/// helicopter); 2 riverside (two bridges: the escort picks one, the first crossroad); 3 old town (an
/// engineer who opens gates, one step waiting for the hero, one on a timer); 4 quarry (alarmed
/// streams, a stop area behind a rockfall); 5 rail yard (a commander with guards, three barracks);
/// 6 refinery (an ambush, a checkpoint that opens after the first boss); 7 ruined city centre (all of it).
/// </summary>
public static class CampaignWorlds
{
    /// <summary>
    /// Must match the lengths of Ideas, Themes and the builders array in Register. Register loops
    /// over the array's own length, so changing this number alone adds or removes no world.
    /// </summary>
    public const int Count = 8;

    /// <summary>
    /// Build reads this by map number after the world's content has been laid, so a missing entry
    /// throws an index error at that late point.
    /// </summary>
    public static readonly string[] Ideas =
    {
        "Take the supply tent, then blow the wreck off the road.",
        "Free the survivor and escort them to the helicopter.",
        "Two bridges cross the river: keep up with the doctor.",
        "The engineer opens the town gates: cover them at each one.",
        "Alarms wake the quarry; clear the rockfall to move on.",
        "Escort the commander and guards to the far platform.",
        "Watch for the ambush; the depot opens when a boss falls.",
        "Everything at once, in the ruins of the city centre.",
    };

    public static void Register(Engine engine)
    {
        // Position is the map number: moving a builder also changes which theme, subtitle and
        // template name it gets.
        Action<WorldKit>[] builders = { Farm, PineRidge, Riverside, OldTown, Quarry, RailYard, Refinery, CityCentre };
        for (int n = 0; n < builders.Length; n++)
        {
            // A for loop has one n shared by every lambda. Without this copy each callback would
            // later read n as 8, past the end of Themes and Ideas.
            int map = n;
            var build = builders[n];
            engine.Assets.RegisterTemplate(DataAssets.WorldTemplate(map), root => Build(root, map, build));
        }
        // Registered apart from the loop because Build would use the map number as an index, and
        // the prologue has no entry in Themes or Ideas.
        engine.Assets.RegisterTemplate(DataAssets.WorldTemplate(GameTables.PrologueMap), BuildPrologue);
    }

    public const string PrologueIdea = "Your first fight: move, deploy your soldiers, take the tent and free the survivor.";

    /// <summary>
    /// The last two colours are the same as in world 0's theme; only the first two differ.
    /// </summary>
    private static readonly Theme PrologueTheme = new(Color.Hex("#86A35C"), Color.Hex("#728F4E"), Color.Hex("#A58B62"), Color.Hex("#C9B27E"));

    /// <summary>The prologue "Maps/World-1": short and forgiving (no timer in its table), one idea at a time.</summary>
    private static void BuildPrologue(SceneObject root)
    {
        // Build passes 100 + map here, which gives 100 to 107, so 99 keeps the prologue's number
        // distinct from every campaign world's.
        var k = new WorldKit(root, PrologueTheme, 99);
        k.Lane();
        k.Verge(36, 14, 56, (x, z) => k.LeafTree(x, z, 1.1f));
        k.Verge(14, 12, 30, (x, z) => k.Rock(x, z, 0.9f));
        k.House(34, 28, 0, Color.Hex("#D8CFB8"), Palette.Roof);
        k.House(120, -30, 90, Color.Hex("#A63D32"), Color.Hex("#5A3A2A"), 10, 8, 5);
        k.Fence(P(-10, 12), P(70, 12));
        k.Fence(P(-10, -12), P(70, -12));
        // The tent is kept in a variable because the lessons are built around it, so it has to
        // exist before PrologueLessons.Build is called below.
        var tent = k.Tent(50, -3, 4, 7);
        // The other CivilianCage calls leave gameOver at its default; the prologue alone switches
        // it off.
        k.CivilianCage(P(96, 16), 2, P(150, 22), gameOver: false);
        // The lane's first point repeats the cage position, and its last point (150, 20) stops 2
        // units short of the cage's destination (150, 22). The other escort lanes follow the same
        // pattern, so move cage and lane together.
        k.EscortLane(P(96, 16), P(112, 8), P(130, 12), P(150, 20));
        k.Arena(Palette.Wood.Scale(0.8f));
        PrologueLessons.Build(k, tent);
        root.AddComponent<MapTitle>().Subtitle = PrologueIdea;
    }

    /// <summary>
    /// One theme per campaign world, in map order, read by Build as Themes[map].
    /// </summary>
    private static readonly Theme[] Themes =
    {
        new(Color.Hex("#8FA65A"), Color.Hex("#7C9450"), Color.Hex("#A58B62"), Color.Hex("#C9B27E")),
        new(Color.Hex("#6E8C63"), Color.Hex("#5F7C56"), Color.Hex("#8E8A7E"), Color.Hex("#DDE3E6")),
        new(Color.Hex("#7FA05E"), Color.Hex("#6B8D50"), Color.Hex("#9A8B70"), Color.Hex("#B7A57F")),
        new(Color.Hex("#8E9A78"), Color.Hex("#7C8668"), Color.Hex("#8C8C88"), Color.Hex("#B5B1A6")),
        new(Color.Hex("#B3A58A"), Color.Hex("#A1937A"), Color.Hex("#8E8172"), Color.Hex("#D2C3A2")),
        new(Color.Hex("#8D8A76"), Color.Hex("#7A786A"), Color.Hex("#6E6A64"), Color.Hex("#A29C8C")),
        new(Color.Hex("#7E8272"), Color.Hex("#6C7064"), Color.Hex("#5E5E5E"), Color.Hex("#E0C040")),
        new(Color.Hex("#7C7A74"), Color.Hex("#6A6862"), Color.Hex("#5A5A5C"), Color.Hex("#9A968C")),
    };

    /// <summary>
    /// The kit comes first because the builder places everything through it. Map 3, for example,
    /// gets Themes[3], the number 103 and Ideas[3].
    /// </summary>
    private static void Build(SceneObject root, int map, Action<WorldKit> content)
    {
        var kit = new WorldKit(root, Themes[map], 100 + map);
        content(kit);
        root.AddComponent<MapTitle>().Subtitle = Ideas[map];
    }

    /// <summary>
    /// Makes a point at ground height: the second argument is z, across the road, not y.
    /// </summary>
    private static Vector3 P(float x, float z) => new(x, 0, z);
    /// <summary>
    /// Each pair is a zombie id and how many copies of it, so Pack((0, 3), (6, 2)) describes five
    /// zombies: three of id 0 and two of id 6.
    /// </summary>
    private static List<ZombieSpawn> Pack(params (int id, int copies)[] kinds) => WorldKit.Pack(kinds);

    // ---- 0: farm outskirts --------------------------------------------------------------------

    private static void Farm(WorldKit k)
    {
        k.Lane();
        var wheat = Color.Hex("#D9C062");
        // Fields are 22 wide on a 26 step, which leaves 4-unit gaps. The two rows test i % 2 the
        // opposite way round, so wheat on one side of the road faces green on the other.
        for (int i = 0; i < 6; i++)
        {
            k.Scenery.Plane(new Vector3(10 + i * 26, 0.03f, 34), 22, 14, i % 2 == 0 ? wheat : Color.Hex("#9DB85A"));
            k.Scenery.Plane(new Vector3(20 + i * 26, 0.03f, -36), 22, 14, i % 2 == 1 ? wheat : Color.Hex("#9DB85A"));
        }
        k.House(30, 26, 0, Color.Hex("#A63D32"), Color.Hex("#5A3A2A"), 12, 9, 6);
        // Shapes are placed by their centre: a height of 10 at y = 5 stands on the ground, and the
        // sphere at y = 10 then domes the top.
        k.Scenery.Cylinder(new Vector3(40, 5, 28), 4, 10, Palette.Metal.Scale(1.2f));
        k.Scenery.Sphere(new Vector3(40, 10, 28), 4, Palette.Metal.Scale(1.3f));
        k.House(88, -30, 90, Color.Hex("#E8E0CC"), Palette.Roof);
        k.House(150, 34, 0, Color.Hex("#A63D32"), Color.Hex("#5A3A2A"), 10, 8, 5);
        k.Verge(26, 12, 22, (x, z) => k.Scenery.Cylinder(new Vector3(x, 0.8f, z), 1.6f, 1.6f, wheat.Scale(0.9f)));
        k.Verge(24, 44, 58, (x, z) => k.LeafTree(x, z, 1.2f));
        k.Fence(P(-10, 12), P(95, 12));
        k.Fence(P(-10, -12), P(95, -12));
        k.Car(120, 14, 30, Color.Hex("#3F6C8C"));

        k.Tent(50, -3, 6, 7);
        k.Obstruction(110, "tractor");
        k.Stream(140, 10, new[] { P(150, 24), P(155, -24) }, Pack((0, 1), (1, 1)), Pack((0, 1), (1, 1), (2, 1)), Pack((1, 1), (2, 1), (3, 1)), 4f);
        k.Arena(Palette.Wood.Scale(0.8f));
    }

    // ---- 1: pine ridge --------------------------------------------------------------------------

    private static void PineRidge(WorldKit k)
    {
        k.Lane();
        // Trees get bigger away from the road: the scale is 0.9 at a distance of 16 and 0.9 + 42 /
        // 40 = 1.95 at 58.
        k.Verge(70, 16, 58, (x, z) => k.Pine(x, z, 0.9f + (MathF.Abs(z) - 16) / 40));
        k.Verge(18, 12, 30, (x, z) => k.Rock(x, z, 1.1f));
        for (int i = 0; i < 8; i++) k.Scenery.Plane(new Vector3(-10 + i * 30, 0.03f, (i % 2 == 0 ? 1 : -1) * 40), 18, 12, Color.Hex("#E8EEF0"));
        k.Scenery.Box(new Vector3(20, 2, 24), new Vector3(8, 4, 6), Palette.Wood.Scale(0.75f));
        // The roof slab is tilted about 29 degrees (0.5 radians) around the x axis, which is why
        // it is given a full quaternion.
        k.Scenery.Add(ShapeKind.Box, new Vector3(20, 4.6f, 24), new Vector3(8.6f, 0.3f, 4), Color.Hex("#3A4A3A"), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));

        k.CivilianCage(P(55, -16), 2, P(128, -22));
        k.EscortLane(P(55, -16), P(70, -8), P(90, -4), P(110, -10), P(128, -20));
        k.Tent(92, 6, 6, 5);
        k.GasTank(100, -14, new[] { (96f, -5f), (103f, -2f), (110f, -5f) }, 4, 5, 3, wave: true, warnRadius: 9);
        k.Stream(120, 10, new[] { P(135, 26), P(140, -30) }, Pack((0, 1), (2, 1)), Pack((0, 1), (2, 1), (1, 1)), Pack((2, 1), (3, 1), (4, 1)), 4f);
        k.Arena(Palette.Stone.Scale(0.8f));
    }

    // ---- 2: riverside -----------------------------------------------------------------------------

    private static void Riverside(WorldKit k)
    {
        k.Lane();
        var water = Color.Hex("#4F8FB8");
        k.Scenery.Plane(new Vector3(100, 0.07f, 0), 14, 118, water);
        // Sits 0.01 above the wider plane so that the lighter middle strip shows on top; at equal
        // heights the two surfaces would flicker.
        k.Scenery.Plane(new Vector3(100, 0.08f, 0), 10, 118, water.Scale(1.1f));
        // The road bridge and the footbridge; the water between them stops walkers.
        k.Scenery.Box(new Vector3(100, 0.5f, 0), new Vector3(18, 0.6f, 14), Palette.Stone);
        k.Scenery.Box(new Vector3(100, 1.2f, 7.2f), new Vector3(18, 0.8f, 0.5f), Palette.Stone.Scale(0.8f));
        k.Scenery.Box(new Vector3(100, 1.2f, -7.2f), new Vector3(18, 0.8f, 0.5f), Palette.Stone.Scale(0.8f));
        k.Scenery.Box(new Vector3(100, 0.4f, -20), new Vector3(18, 0.3f, 5), Palette.Wood);
        k.Scenery.Box(new Vector3(100, 1.2f, -22.6f), new Vector3(18, 0.15f, 0.2f), Palette.Wood.Scale(0.7f));
        k.Scenery.Box(new Vector3(100, 1.2f, -17.4f), new Vector3(18, 0.15f, 0.2f), Palette.Wood.Scale(0.7f));
        // The gaps between these ranges are the crossings: -23 to -17 for the footbridge, whose
        // deck spans -22.5 to -17.5, and -7.5 to 7.5 for the road bridge, whose deck spans -7 to
        // 7. If a bridge moves, its gap must move too, or the deck will be blocked and open water
        // walkable.
        foreach (var (z0, z1) in new[] { (-58f, -23f), (-17f, -7.5f), (7.5f, 58f) }) Water(k, z0, z1);
        // Keeps trees out of the river and off its banks: the water reaches 7 units either side of
        // x = 100. The callback returns nothing, so Verge cannot tell that a spot was refused, and
        // fewer than 40 trees may stand.
        k.Verge(40, 14, 56, (x, z) => { if (MathF.Abs(x - 100) > 12) k.LeafTree(x, z, 1.1f); });
        k.Verge(20, 10, 20, (x, z) => { if (MathF.Abs(x - 100) > 10) k.Rock(x, z, 0.8f); });
        k.House(60, 30, 0, Color.Hex("#D8CFB8"), Palette.Roof);
        k.Scenery.Box(new Vector3(80, 0.3f, 40), new Vector3(3, 0.4f, 12), Palette.Wood); // jetty

        k.CivilianCage(P(52, 16), 1, P(142, -20));
        // Crossroad: from point 2 the doctor takes the road bridge (3, 5) or the footbridge (4, 6); both meet at 7.
        k.EscortLane(P(52, 16), P(70, 8), P(86, 0), P(100, 0), P(98, -20), P(112, 2), P(112, -18), P(126, -6), P(142, -18));
        k.Stream(70, 10, new[] { P(60, -30), P(80, 32) }, Pack((0, 1), (1, 1)), Pack((0, 1), (1, 1), (5, 1)), Pack((1, 1), (5, 1), (6, 1)), 4.5f);
        k.Tent(130, 8, 8, 3);
        k.Arena(Palette.Stone.Scale(0.75f));
    }

    /// <summary>
    /// Blocks one stretch of river, from z0 to z1, with an invisible box. Expects z0 &lt; z1, since
    /// the difference is used as the length: -17 to -7.5 gives a box 9.5 long centred on z =
    /// -12.25.
    /// </summary>
    private static void Water(WorldKit k, float z0, float z1)
    {
        var o = k.W.Create("River", k.Root);
        o.Transform.Position = new Vector3(100, 0, (z0 + z1) / 2);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(12, 3, z1 - z0);
        // The object sits at y = 0, so raising the centre by half the height makes the box span 0
        // to 3 instead of being half buried.
        c.Center = new Vector3(0, 1.5f, 0);
        // Uses the collider's dimensions, so that path finding and physics agree on where the
        // river is; change both sizes together.
        o.AddComponent<NavObstacle>().Size = new Vector3(12, 3, z1 - z0);
    }

    // ---- 3: old town ------------------------------------------------------------------------------

    private static void OldTown(WorldKit k)
    {
        k.Lane();
        var walls = new[] { Color.Hex("#D8CFB8"), Color.Hex("#C9A87C"), Color.Hex("#B8C4C9"), Color.Hex("#E0C9A6") };
        // At most twelve pairs of houses. Since x only grows, the first one too close to the arena
        // ends the loop, and the row shortens by itself if ArenaStart moves.
        for (int i = 0; i < 12; i++)
        {
            float x = -20 + i * 19;
            if (x > WorldKit.ArenaStart - 8) break;
            k.House(x, 18 + (i % 3) * 2, 0, walls[i % 4], Palette.Roof.Scale(0.9f + (i % 2) * 0.15f), 9, 7, 5 + i % 3);
            // % and * have equal precedence and run left to right, so the last argument is 4 for
            // even i and 6 for odd i.
            k.House(x + 9, -20 - (i % 2) * 2, 0, walls[(i + 2) % 4], Color.Hex("#6A4A3A"), 8, 7, 4 + i % 2 * 2);
        }
        k.Scenery.Cylinder(new Vector3(100, 9, 36), 5, 18, Palette.Stone); // the church tower
        k.Scenery.Cone(new Vector3(100, 20, 36), 6, 5, Palette.Roof);
        k.Car(60, 9, 10, Color.Hex("#8C3F3F"));
        k.Car(130, -10, -20, Color.Hex("#4F6C4A"));
        k.Verge(14, 9, 11, (x, z) => k.Barrel(x, z, Palette.Metal));

        // The gates are made before the quest steps because each step holds its gate's animator
        // and wall. Each gate stands 6 units past the lane point where the engineer stops: 84
        // after point 2 at x = 78, and 124 after point 4 at x = 118.
        var gateA = k.Gate(84, Color.Hex("#5A3E2A"));
        var gateB = k.Gate(124, Palette.Metal);
        // The step that waits for the hero. QuestWayPoint counts from zero along the QuestLane
        // below, so inserting a lane point before it would shift the stop away from the gate.
        var unlock = new QuestInMap
        {
            QuestWayPoint = 2, PlayerTrigger = true, TimeQuest = 2,
            DialogueBeforeCheck = true, DialogueBefore = new[] { "T:The gate's locked. Cover me while I pick it!" },
            Animators = { gateA.animator }, ObjCollider = { gateA.wall },
        };
        // Has no PlayerTrigger, so the timer alone paces it. The spoken "five seconds" repeats
        // TimeQuest and should change along with it.
        var repair = new QuestInMap
        {
            QuestWayPoint = 4, TimeQuest = 5,
            DialogueAfterCheck = true, DialogueAfter = new[] { "T:This one's welded shut. Give me five seconds." },
            Animators = { gateB.animator }, ObjCollider = { gateB.wall },
        };
        var cage = k.CivilianCage(P(40, 12), 3, P(150, -30), quest: true, steps: new() { unlock, repair });
        // Step 4 is released by its own check and advances twice: 5 is skipped, 6 follows the timer.
        k.QuestLane(P(40, 12), P(58, 4), P(78, 0), P(100, 0), P(118, 0), P(128, 0), P(140, 2), P(150, -6));
        // Centred on lane point 2, where the unlock step waits for the hero. It takes the cage, so
        // the cage must be built first; if the lane point moves, move this as well.
        k.QuestVolume(P(78, 0), cage);
        // Placed on the lane's last point, so the walk ends inside the zone.
        k.SafeZone(P(150, -6));
        k.Stream(104, 12, new[] { P(104, 28), P(110, -30) }, Pack((0, 1), (3, 1)), Pack((0, 1), (3, 1), (7, 1)), Pack((3, 1), (7, 1), (8, 1)), 4f);
        k.Tent(30, -6, 8, 8);
        k.Arena(Palette.Stone.Scale(0.85f));
    }

    // ---- 4: quarry --------------------------------------------------------------------------------

    private static void Quarry(WorldKit k)
    {
        k.Lane();
        var cliff = Color.Hex("#A39580");
        for (int i = 0; i < 14; i++)
        {
            float x = -30 + i * 14;
            if (x > WorldKit.ArenaStart - 10) break;
            // The centre height is always half the block height, which keeps the base on the
            // ground: i = 2 gives a height of 12 centred at 6. Blocks 14 wide on a 14 step join
            // into an unbroken wall.
            k.Scenery.Box(new Vector3(x, 4 + i % 3, 40), new Vector3(14, 8 + 2 * (i % 3), 12), cliff.Scale(0.9f + (i % 2) * 0.1f));
            k.Scenery.Box(new Vector3(x + 7, 3 + i % 2, -42), new Vector3(14, 6 + 2 * (i % 2), 12), cliff.Scale(0.95f));
        }
        k.Verge(30, 12, 30, (x, z) => k.Rock(x, z, 1.2f, cliff));
        k.Scenery.Box(new Vector3(60, 3, -26), new Vector3(2, 6, 2), Palette.Warning); // crane
        k.Scenery.Box(new Vector3(60, 6.5f, -20), new Vector3(1.2f, 1.2f, 14), Palette.Warning);
        k.Scenery.Box(new Vector3(130, 1.5f, 24), new Vector3(20, 1, 2.4f), Color.Hex("#3A3A3A"), -10); // conveyor
        for (int i = 0; i < 5; i++) k.Scenery.Box(new Vector3(122 + i * 4, 0.8f, 24 + i * 0.7f), new Vector3(0.4f, 1.6f, 0.4f), Palette.Metal);
        k.Scenery.Box(new Vector3(30, 1.6f, 22), new Vector3(5, 3.2f, 10), Palette.Warning.Scale(0.9f), 10); // dump truck
        k.Scenery.Cylinder(new Vector3(90, 0.1f, 30), 10, 0.2f, Color.Hex("#5E7F8A")); // flooded pit

        // Two alarmed streams, and a rockfall with a stop area in front that holds the army until it is blasted.
        k.Stream(45, 12, new[] { P(50, 26), P(55, -26) }, Pack((0, 1), (2, 1)), Pack((2, 1), (4, 1)), Pack((4, 1), (9, 1)), 3.5f, name: "AlarmA");
        // The rocks must exist before the stop area, which is tied to the returned wreck. The area
        // lies at x = 82, 18 units ahead of the rocks, so the army halts short of them.
        var (_, wreck) = k.Obstruction(100, "rocks");
        k.StopArea(82, 12, wreck);
        k.Stream(135, 12, new[] { P(145, 26), P(150, -26) }, Pack((1, 1), (9, 1)), Pack((1, 1), (9, 1), (10, 1)), Pack((9, 1), (10, 1), (11, 1)), 3f, name: "AlarmB");
        k.Tent(62, 8, 8, 7);
        k.GasDrop(84, 3, 6, 4, 1.5f, 3, 4);
        k.Arena(cliff.Scale(0.8f));
    }

    // ---- 5: rail yard -----------------------------------------------------------------------------

    private static void RailYard(WorldKit k)
    {
        k.Lane();
        var rail = Color.Hex("#5A5048");
        // Each z is the middle of a track, with a rail 0.8 to either side.
        foreach (float z in new[] { -34f, -24f, 22f, 32f })
        {
            k.Scenery.Box(new Vector3(95, 0.15f, z - 0.8f), new Vector3(250, 0.2f, 0.2f), Palette.Metal);
            k.Scenery.Box(new Vector3(95, 0.15f, z + 0.8f), new Vector3(250, 0.2f, 0.2f), Palette.Metal);
            // Sixty sleepers on a 4.2 step run from -28 to 219.8, which just fits the rails' span
            // of -30 to 220.
            for (int i = 0; i < 60; i++) k.Scenery.Box(new Vector3(-28 + i * 4.2f, 0.08f, z), new Vector3(0.6f, 0.1f, 2.4f), rail);
        }
        var wagons = new[] { Color.Hex("#8C3F2A"), Color.Hex("#3F5A8C"), Color.Hex("#5A6B3A") };
        for (int i = 0; i < 9; i++)
        {
            float x = 10 + i * 17;
            if (x > WorldKit.ArenaStart - 10) break;
            // 32 and -34 are the two outer tracks of the list above, so the wagons stand on rails
            // only while those values match.
            k.Scenery.Box(new Vector3(x, 2.2f, i % 2 == 0 ? 32 : -34), new Vector3(12, 3.4f, 3.2f), wagons[i % 3]);
        }
        k.Scenery.Box(new Vector3(95, 2.5f, -14), new Vector3(5, 5, 4), Color.Hex("#C9A87C")); // signal box
        k.Scenery.Box(new Vector3(95, 5.4f, -14), new Vector3(5.6f, 0.4f, 4.6f), Palette.Roof);
        k.Scenery.Box(new Vector3(150, 1, -40), new Vector3(30, 2, 6), Palette.Stone); // the far platform
        k.Scenery.Box(new Vector3(150, 2.6f, -46), new Vector3(24, 3.6f, 3.4f), Color.Hex("#2F5A8C")); // the train out

        // The commander is placed first so it is the scene's first civilian.
        var cmd = k.W.Instantiate(DataAssets.CivilianTemplate(0), new Vector3(10, 0, -10), MathUtil.LookRotation(Vector3.UnitX), k.Root);
        // The commander is placed without a cage, so the quest settings that CivilianCage takes as
        // arguments elsewhere are written straight onto the component. The template must carry a
        // Civilian, or the next line fails on null.
        var c = cmd.GetComponent<Civilian>()!;
        c.Quest = true;
        c.GameOver = true;
        // Drops any posts that came with the template, so that exactly the three added below
        // remain.
        c.StationGuard.Clear();
        foreach (var post in new[] { new Vector3(-3, 0, 3), new Vector3(-3, 0, -3), new Vector3(3, 0, 4) })
        {
            // The posts are children of the commander with local offsets, so they travel and turn
            // along with the commander.
            var p = k.W.Create("GuardPost", cmd);
            p.Transform.LocalPosition = post;
            c.StationGuard.Add(p);
        }
        // Point 2 of the lane below is (92, -9), beside the signal box. With no PlayerTrigger set,
        // the stop is timed and does not wait for the hero.
        c.QuestMap.Add(new QuestInMap
        {
            QuestWayPoint = 2, TimeQuest = 5,
            DialogueAfterCheck = true, DialogueAfter = new[] { "G:Hold here. I'm switching the points." },
        });
        // Starts exactly where the commander was placed and ends at z = -36, one unit before the
        // edge of the far platform, which begins at -37.
        k.QuestLane(P(10, -10), P(60, -10), P(92, -9), P(110, -10), P(130, -14), P(150, -36));
        k.Tent(70, 8, 8, 6);
        k.Stream(120, 10, new[] { P(120, 28), P(126, -30) }, Pack((0, 1), (5, 1)), Pack((5, 1), (6, 1)), Pack((6, 1), (10, 1), (12, 1)), 3.5f);
        k.Arena(Palette.Metal.Scale(0.9f));
    }

    // ---- 6: refinery ------------------------------------------------------------------------------

    private static void Refinery(WorldKit k)
    {
        k.Lane();
        var tank = Color.Hex("#C8CCCF");
        // d is the tank's width, and everything else scales from it: d = 10 gives a body 9 high
        // centred at 4.5, with the lid at 9.2, just above the top.
        foreach (var (x, z, d) in new[] { (20f, 30f, 10f), (46f, -32f, 12f), (80f, 36f, 14f), (112f, -36f, 10f), (146f, 34f, 12f) })
        {
            k.Scenery.Cylinder(new Vector3(x, d * 0.45f, z), d, d * 0.9f, tank);
            k.Scenery.Cylinder(new Vector3(x, d * 0.92f, z), d * 0.9f, 0.3f, Palette.Danger.Scale(0.8f));
        }
        k.Scenery.Box(new Vector3(90, 4, 16), new Vector3(180, 0.8f, 0.8f), Palette.Warning.Scale(0.8f)); // pipe rack
        k.Scenery.Box(new Vector3(90, 4, -16), new Vector3(180, 0.8f, 0.8f), Palette.Metal);
        // The legs are 4 high and centred at 2, so they reach the middle of the pipes. They run
        // from x = 6 to 160 under pipes that span 0 to 180.
        for (int i = 0; i < 12; i++)
        {
            k.Scenery.Box(new Vector3(6 + i * 14, 2, 16), new Vector3(0.5f, 4, 0.5f), Palette.Metal);
            k.Scenery.Box(new Vector3(6 + i * 14, 2, -16), new Vector3(0.5f, 4, 0.5f), Palette.Metal);
        }
        k.Scenery.Cylinder(new Vector3(60, 12, 44), 2.4f, 24, Palette.Stone); // flare stack
        // The flame's position is set through the returned effect's owner once it has spawned; y =
        // 25 puts it just above the stack, whose top is at 24.
        Fx.Spawn(k.W.Create("Flame", k.Root), EffectKind.Aura, Palette.Warning, 3, 0.6f, FxEnd.Loop).Owner.Transform.Position = new Vector3(60, 25, 44);
        k.Verge(22, 10, 14, (x, z) => k.Barrel(x, z, Palette.Warning.Scale(0.8f)));

        k.Tent(40, -4, 8, 8);
        k.GasTank(70, 12, new[] { (66f, 4f), (74f, -3f) }, 5, 4, 4);
        k.GasVents(126, -12, new[] { (118f, -5f), (124f, 3f), (130f, -4f), (136f, 4f), (142f, -3f) }, 3, 4, 5, 4);
        // The ambush: the whole pack at once from both sides of the pipe rack.
        k.Stream(100, 10, new[] { P(104, 24), P(104, -24), P(112, 22), P(112, -22) },
            Pack((0, 3), (6, 2)), Pack((0, 4), (6, 3), (13, 1)), Pack((6, 4), (13, 2), (14, 2)), 0.4f, deployAll: true, name: "Ambush");
        // The depot tent opens once the first boss (the barrack by the road) has fallen.
        k.Tent(142, 4, 10, 2, bossEvent: true, bossDie: 1);
        k.Arena(Palette.Metal);
    }

    // ---- 7: ruined city centre ----------------------------------------------------------------------

    private static void CityCentre(WorldKit k)
    {
        k.Lane();
        var concrete = Color.Hex("#A8A49C");
        // The far row is shifted by 10, half a step, so that gaps on one side face ruins on the
        // other. As in the other rows, the break keeps buildings short of the arena.
        for (int i = 0; i < 10; i++)
        {
            float x = -24 + i * 20;
            if (x > WorldKit.ArenaStart - 10) break;
            k.Ruin(x, 28 + (i % 2) * 4, 14, 10, 8 + (i % 3) * 4, concrete.Scale(0.85f + (i % 3) * 0.07f));
            k.Ruin(x + 10, -30 - (i % 2) * 3, 12, 10, 6 + (i % 2) * 6, concrete.Scale(0.9f));
        }
        k.Car(30, 10, 70, Color.Hex("#7A7A72"));
        k.Car(75, -11, -30, Color.Hex("#5A3A3A"));
        k.Car(135, 11, 15, Color.Hex("#3A4A5A"));
        k.Verge(16, 9, 12, (x, z) => k.Crate(x, z, 1.2f));
        k.Verge(12, 14, 22, (x, z) => k.DeadTree(x, z));

        // The doctor is the mission's civilian: its cage is laid first.
        k.CivilianCage(P(58, 16), 1, P(156, -22));
        // Numbered like the riverside crossroad: the lane forks after point 2 into 3, 5 or 4, 6
        // and joins again at 7. The points must keep this order; adding one before the fork would
        // mix up the branches.
        k.EscortLane(P(58, 16), P(70, 8), P(80, 0), P(92, 12), P(92, -12), P(108, 12), P(108, -12), P(122, 0), P(140, -8), P(156, -20));
        k.Tent(36, -6, 8, 8);
        var (_, bus) = k.Obstruction(88, "bus");
        // Tied to the bus, so the bus has to be created first; the area lies 16 units ahead of it.
        k.StopArea(72, 10, bus);
        k.Stream(110, 10, new[] { P(112, 28), P(116, -30) }, Pack((0, 1), (7, 1), (8, 1)), Pack((7, 1), (8, 1), (11, 1)), Pack((8, 1), (11, 1), (12, 1), (14, 1)), 3f);
        // An ambush rather than a trickle: deployAll is set and the interval argument is 0.4,
        // where the ordinary streams pass 3 to 4.5. The first pack alone holds 3 + 2 = 5 zombies.
        k.Stream(134, 10, new[] { P(140, 24), P(140, -24), P(146, 20) },
            Pack((0, 3), (13, 2)), Pack((0, 4), (13, 2), (14, 2)), Pack((13, 3), (14, 3), (12, 2)), 0.4f, deployAll: true, name: "Ambush");
        k.Tent(150, 6, 10, 2, bossEvent: true, bossDie: 1);
        k.Arena(concrete.Scale(0.7f));
    }
}
