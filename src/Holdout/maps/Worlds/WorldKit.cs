/*
 * Assembles an attack map out of scene objects: a caller makes one kit from a root, a theme and a
 * seed, which lays the ground at once, and then calls a public method for each piece it wants.
 * Volume makes a trigger box with a behaviour on it; Checkpoint adds a hold bar and a ring to one,
 * and Tent, Obstruction and CivilianCage set it up for their kind. Straight walls and fences go
 * through Segment, while plain props only add shapes to the shared Scenery visual. Random
 * variation comes from one Rng, so a layout repeats only for the same seed and the same calls in
 * the same order. The kit builds and wires; what happens in play belongs to the components it
 * attaches and returns.
 */
using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Maps.Worlds;

/// <summary>The colours of one map's ground and scenery.</summary>
public sealed record Theme(Color Ground, Color GroundDark, Color Road, Color Edge);

/// <summary>
/// Builds the pieces of an attack-map world under its root: ground and scenery, the lanes, the
/// trigger volumes with their props (tents, obstructions, cages, helicopter pads, doors), the boss
/// arena with its gate, barricade and finish line. Every map shares one frame: the hero starts at
/// x = 0 and walks towards the arena at the far end (x 166-214, z ±28), the finish line behind it;
/// the zombies' lane has a waypoint every 20 units from the far end (index i at x = 200 − 20 i).
/// </summary>
public sealed class WorldKit
{
    /// <summary>
    /// Arena, Verge and the prologue's arena lines take their places from these, so they move
    /// together. The lane formula and the ground planes have numbers of their own and must be
    /// changed by hand. The finish line lies 10 beyond the arena's far wall (224 against 214).
    /// </summary>
    public const float ArenaStart = 166, ArenaEnd = 214, ArenaHalfWidth = 28, FinishX = 224;
    /// <summary>Every object of a world stays inside these bounds (x, then z).</summary>
    public const float MinX = -40, MaxX = 240, MaxZ = 60;
    /// <summary>
    /// With a spacing of 20, indices 0 to 10 run from x = 200 down to x = 0, so the last waypoint
    /// stands where the hero starts.
    /// </summary>
    public const int LanePoints = 11;

    public readonly World W;
    public readonly SceneObject Root;
    public readonly Theme Theme;
    /// <summary>
    /// One stream feeds all the variation, both R and any caller that draws from it directly. An
    /// extra draw anywhere changes the look of everything built after it.
    /// </summary>
    public readonly Random Rng;
    /// <summary>One visual for the static scenery (cheap to draw).</summary>
    public readonly Visual Scenery;

    /// <summary>
    /// The order matters: W is needed to create the scenery object, and Ground reads both Theme and
    /// Scenery, so it has to come last.
    /// </summary>
    public WorldKit(SceneObject root, Theme theme, int seed)
    {
        W = root.World;
        Root = root;
        Theme = theme;
        Rng = new Random(seed);
        var o = W.Create("Scenery", root);
        Scenery = o.AddComponent<Visual>();
        Ground();
    }

    /// <summary>
    /// The bend gets the point's x and returns its z; without one the lane is straight along z = 0.
    /// For example i = 3 gives x = 140, and a bend returning 5 there puts the point at (140, 0, 5).
    /// The index is not checked: 11 would give x = -20, behind the start.
    /// </summary>
    public static Vector3 LanePoint(int i, Func<float, float>? bend = null)
    {
        float x = 200 - 20f * i;
        return new Vector3(x, 0, bend?.Invoke(x) ?? 0);
    }

    /// <summary>
    /// Scales one draw from Rng to the range a to b. Each call advances the shared stream, so
    /// adding or removing one shifts the later random values.
    /// </summary>
    private float R(float a, float b) => a + (float)Rng.NextDouble() * (b - a);

    private void Ground()
    {
        var v = Scenery;
        // This is set on the shared Scenery visual, not on the ground alone, and the trees, houses
        // and pads added later go on that same visual.
        v.CastShadow = false;
        // Centred on x = 100, the plane covers x -50 to 250 and z -65 to 65, a little more than
        // the bounds given by MinX, MaxX and MaxZ. The loop below lays eight more of the same size
        // around it, edge to edge, skipping the middle one already drawn here.
        v.Plane(new Vector3(100, 0, 0), 300, 130, Theme.Ground);
        // Fields all round, so a hero who wanders off the map still stands on grass.
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                if (dx != 0 || dz != 0) v.Plane(new Vector3(100 + dx * 300, 0, dz * 130), 300, 130, Theme.Ground);
        // The layers lie at slightly rising heights (0, 0.02, 0.04, 0.05) because planes at the
        // same height would flicker through each other. The road is 15 wide, so it ends at z ±7.5,
        // and the 0.6 wide edge strips centred on ±7.8 start just there.
        v.Plane(new Vector3(100, 0.02f, 0), 270, 70, Theme.GroundDark);
        v.Plane(new Vector3(95, 0.04f, 0), 250, 15, Theme.Road);
        v.Plane(new Vector3(95, 0.05f, 7.8f), 250, 0.6f, Theme.Edge);
        v.Plane(new Vector3(95, 0.05f, -7.8f), 250, 0.6f, Theme.Edge);
        // The start camp: sandbags round the deploy point.
        for (int i = -3; i <= 3; i++) v.Capsule(new Vector3(-4, 0.4f, i * 1.6f + (i > 0 ? 7 : -7)), 0.8f, 1.4f, Palette.Dirt);
        // A hut behind the start, with a slab for its roof and a flag. The pole is 3.2 tall around
        // y = 4.2, so its foot at 2.6 sits in the roof slab, which spans 2.35 to 2.65.
        v.Box(new Vector3(-16, 1.2f, 0), new Vector3(6, 2.4f, 8), Palette.Stone);
        v.Box(new Vector3(-16, 2.5f, 0), new Vector3(6.6f, 0.3f, 8.6f), Palette.PlayerDark);
        v.Cylinder(new Vector3(-16, 4.2f, 3), 0.12f, 3.2f, Palette.Metal);
        v.Box(new Vector3(-15.2f, 5.4f, 3), new Vector3(1.4f, 0.9f, 0.05f), Palette.Player);
    }

    // ---- lanes --------------------------------------------------------------------------------

    /// <summary>The zombies' and soldiers' lane (index 0 at the far end), each point reporting the hero.</summary>
    public SceneObject Lane(Func<float, float>? bend = null) => BuildLane(Root, LanePoints, i => LanePoint(i, bend));

    /// <summary>A lane of <paramref name="count"/> waypoints under <paramref name="root"/>, each a
    /// volume across the map that records how far the hero has come.</summary>
    public static SceneObject BuildLane(SceneObject root, int count, Func<int, Vector3> point)
    {
        // Static, and taking its world from the root, so a lane can be built without a kit. The
        // index passed to point is also the child's place in the lane and the number in its name,
        // so the lane's direction is whatever order that function gives.
        var w = root.World;
        var lane = w.Create("Waypoints", root);
        for (int i = 0; i < count; i++)
        {
            var p = w.Create("Waypoint " + i, lane);
            p.Transform.Position = point(i);
            var trigger = p.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // The box is 60 wide across the map, so a hero walking well off the road still passes
            // through it. It is only 4 deep: with waypoints 20 apart, 16 units between neighbours
            // belong to no waypoint.
            trigger.Size = new Vector3(4, 6, 60);
            trigger.Center = new Vector3(0, 3, 0);
            p.AddComponent<CheckPlayerWaypoint>();
        }
        // Added once the points exist as children, so anything it reads from them on being added
        // finds the full set.
        lane.AddComponent<Waypoints>();
        return lane;
    }

    /// <summary>The escort lane (indices rising, from the cage to the pad).</summary>
    public SceneObject EscortLane(params Vector3[] points) => CivilianLane<CivilianWaypoints>("CivilianWaypoints", points);

    /// <summary>The quest civilians' lane.</summary>
    public SceneObject QuestLane(params Vector3[] points) => CivilianLane<CivilianQuestWaypoints>("CivilianQuestWaypoints", points);

    /// <summary>
    /// The two civilian lanes differ only in name and in the component type T on the lane object.
    /// Points keep the caller's order and are world positions; an empty array gives a lane with no
    /// points.
    /// </summary>
    private SceneObject CivilianLane<T>(string name, Vector3[] points) where T : Behaviour, new()
    {
        var lane = W.Create(name, Root);
        for (int i = 0; i < points.Length; i++) W.Create("Point " + i, lane).Transform.Position = points[i];
        lane.AddComponent<T>();
        return lane;
    }

    // ---- volumes ------------------------------------------------------------------------------

    /// <summary>A trigger volume standing on the ground at <paramref name="at"/> with a behaviour.</summary>
    public T Volume<T>(string name, Vector3 at, Vector3 size, SceneObject? parent = null) where T : Behaviour, new()
    {
        // The object stands at ground level and the box is raised by half its height, so a height
        // of 6 gives a centre of 3 and a span from 0 to 6. The position is set in world
        // coordinates, so a parent does not shift it. The behaviour goes on after the collider,
        // and callers reach the object itself through its Owner.
        var o = W.Create(name, parent ?? Root);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2, 0);
        return o.AddComponent<T>();
    }

    /// <summary>A spawn volume across the lane with its stations (zombies appear there).</summary>
    public TriggerSpawn Stream(float x, float depth, Vector3[] stations, List<ZombieSpawn> normal, List<ZombieSpawn> hard, List<ZombieSpawn> hell,
        float interval = 3f, bool deployAll = false, string name = "TriggerSpawn")
    {
        // The volume is 56 wide, z -28 to 28, which is the width of the arena, so it is hard to
        // walk past on the verge.
        var t = Volume<TriggerSpawn>(name, new Vector3(x, 0, 0), new Vector3(depth, 8, 56));
        t.DeployAll = deployAll;
        t._zombieSpawn = normal;
        t._zombieSpawnHard = hard;
        t._zombieSpawnHell = hell;
        // The harder settings spawn faster from the one interval: the default 3 gives 3, 2.4 and
        // 1.8. The three lists are kept as passed, so handing in the same list twice makes two
        // difficulties share it.
        t.TimeSpawn = interval;
        t.TimeSpawnHard = interval * 0.8f;
        t.TimeSpawnHell = interval * 0.6f;
        foreach (var s in stations)
        {
            // Stations are children of the volume but placed in world coordinates, so the caller
            // gives map positions and not offsets from x. Their burrows are drawn on Scenery and
            // stay visible whatever becomes of the volume.
            var st = W.Create("Station", t.Owner);
            st.Transform.Position = s;
            st.Transform.Rotation = MathUtil.YawRotation(-90);
            // A dark burrow marks each station.
            Scenery.Cylinder(s + new Vector3(0, 0.06f, 0), 3.2f, 0.1f, Color.Hex("#2B2620"));
            // The inner disc sits 0.04 higher than the outer one, so it shows as a darker hole
            // inside a rim instead of being hidden by it.
            Scenery.Cylinder(s + new Vector3(0, 0.1f, 0), 2.2f, 0.1f, Color.Hex("#15120F"));
        }
        return t;
    }

    /// <summary>
    /// Turns each pair into one entry, so Pack((1, 5), (2, 3)) gives two entries with totals of 5
    /// and 3. An id given twice stays as two entries and is not summed. ToList makes the entries at
    /// once, and each call returns a fresh list.
    /// </summary>
    public static List<ZombieSpawn> Pack(params (int id, int copies)[] kinds) =>
        kinds.Select(k => new ZombieSpawn { Zombie = DataAssets.ZombieTemplate(k.id), TotalZombie = k.copies }).ToList();

    /// <summary>
    /// Bar and label share one object, so switching that object shows or hides both. It is returned
    /// along with the bar because the checkpoint needs the one to show and the other to fill. It
    /// starts hidden and empty, with the label 1.2 above the bar.
    /// </summary>
    private (SceneObject ui, WorldBar bar) HoldBar(SceneObject parent, float height)
    {
        var ui = W.Create("HoldBar", parent);
        ui.Transform.LocalPosition = Vector3.Zero;
        var bar = ui.AddComponent<WorldBar>();
        bar.Offset = new Vector3(0, height, 0);
        bar.Size = new Vector2(90, 10);
        bar.FillColor = Palette.Gold;
        bar.Fill = 0;
        var label = ui.AddComponent<WorldLabel>();
        label.Text = "Hold…";
        label.Offset = new Vector3(0, height + 1.2f, 0);
        label.FontSize = 15;
        ui.SetActive(false);
        return (ui, bar);
    }

    /// <summary>
    /// The common base of Tent, Obstruction and CivilianCage, each of which then sets the flag for
    /// its kind. The hold zone reaches 6 along the road and 7 to each side of the given point. Tent
    /// looks up the ring by its name "Marker", so renaming that child breaks boss tents.
    /// </summary>
    private CheckPointTrigger Checkpoint(string name, Vector3 at, float maxTime)
    {
        var cp = Volume<CheckPointTrigger>(name, at, new Vector3(12, 6, 14));
        cp.maxTime = maxTime;
        var (ui, bar) = HoldBar(cp.Owner, 6);
        cp.UITime = ui;
        cp.FillTime = bar;
        // The ring on the ground that marks a checkpoint.
        Fx.Spawn(W.Create("Marker", cp.Owner), EffectKind.Ring, Palette.Gold.WithAlpha(0.8f), 12f, 1.6f, FxEnd.Loop);
        return cp;
    }

    /// <summary>A supply tent: taking it moves the deploy point here and adds command points.</summary>
    public CheckPointTrigger Tent(float x, float z, int addCost, int startWayPoint, float maxTime = 4f, bool bossEvent = false, int bossDie = 0)
    {
        var cp = Checkpoint("Tent", new Vector3(x, 0, z), maxTime);
        cp.Tent = true;
        cp.AddMaxCost = addCost;
        cp.StartWayPoint = startWayPoint;
        var spot = W.Create("TentSpawn", cp.Owner);
        // The deploy point is 2 further along the road than the checkpoint's centre and faces +x,
        // the way the hero advances.
        spot.Transform.LocalPosition = new Vector3(2, 0, 0);
        spot.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        cp.SpawnPoint = spot;

        var tent = W.Create("TentModel", cp.Owner);
        // The model is moved 6 outwards, away from the middle of the road, while the hold zone
        // stays at (x, z). A tent at z = 4 has its model at z = 10; z = 0 counts as the negative
        // side and gives -6. The prologue finds this child by the name "TentModel" to place its
        // arrow.
        tent.Transform.LocalPosition = new Vector3(0, 0, z > 0 ? 6 : -6);
        var v = tent.AddComponent<Visual>();
        // The two canvas slabs lean in opposite directions by 0.8 radians, about 46 degrees. Half
        // of the 3.2 length rises about 1.15 from y = 1.6, so their upper edges meet near 2.75 at
        // z = 0, right under the ridge beam at 2.8.
        v.Add(ShapeKind.Box, new Vector3(0, 1.6f, 1.1f), new Vector3(5, 0.12f, 3.2f), Color.Hex("#6E7B4A"), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.8f));
        v.Add(ShapeKind.Box, new Vector3(0, 1.6f, -1.1f), new Vector3(5, 0.12f, 3.2f), Color.Hex("#5E6B3E"), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.8f));
        v.Box(new Vector3(0, 2.8f, 0), new Vector3(5.2f, 0.2f, 0.2f), Palette.Wood);
        v.Box(new Vector3(2.6f, 1.2f, 0), new Vector3(0.1f, 2.4f, 2.6f), Color.Hex("#4E5A32"));
        // The flag that goes up when the tent is taken.
        var flag = W.Create("Flag", tent);
        var fv = flag.AddComponent<Visual>();
        fv.Cylinder(new Vector3(-3, 2.5f, 0), 0.12f, 5, Palette.Metal);
        fv.Box(new Vector3(-2.2f, 4.5f, 0), new Vector3(1.6f, 1f, 0.06f), Palette.Player);
        flag.SetActive(false);
        // The flag enters this list switched off and the clutter below enters it switched on. The
        // list therefore mixes things that appear with things that go, and the starting state of
        // an entry matters when adding one.
        cp.ObjVFXTent.Add(flag);
        // Crates and a tarp still lying about; they go once the tent is set up.
        var clutter = W.Create("Clutter", tent);
        var cv = clutter.AddComponent<Visual>();
        cv.Box(new Vector3(1.5f, 0.5f, 2.8f), new Vector3(1.2f, 1, 1.2f), Palette.Wood);
        cv.Box(new Vector3(0.2f, 0.4f, 3.2f), new Vector3(1, 0.8f, 1), Palette.Wood.Scale(0.85f));
        cv.Box(new Vector3(-1.2f, 0.1f, 2.6f), new Vector3(2.6f, 0.2f, 1.8f), Color.Hex("#5E6B3E"));
        cp.ObjVFXTent.Add(clutter);
        // Only a boss tent registers its model and ring in ObjInMap, and bossDie is ignored for an
        // ordinary one. The lookup of "Marker" relies on Checkpoint having made that child just
        // before.
        if (bossEvent)
        {
            cp.BossEvent = true;
            cp.BossDie = bossDie;
            cp.ObjInMap.Add(tent);
            cp.ObjInMap.Add(cp.Owner.FindChild("Marker")!);
        }
        return cp;
    }

    /// <summary>Wreckage across the road with dynamite on it: the checkpoint in front of it blows it away.
    /// Fences at its sides close the way round. Returns the checkpoint and the wreck.</summary>
    public (CheckPointTrigger cp, SceneObject wreck) Obstruction(float x, string kind, float maxTime = 3f)
    {
        // The checkpoint is placed 10 before the wreck so the hero holds in front of it. For x =
        // 60 the hold zone covers 44 to 56 and the wreck's collider 58 to 62.
        var cp = Checkpoint("Obstruction", new Vector3(x - 10, 0, 0), maxTime);
        cp.Obstruction = true;
        var wreck = W.Create("Wreck", Root);
        wreck.Transform.Position = new Vector3(x, 0, 0);
        var v = wreck.AddComponent<Visual>();
        // The kind changes only the look; collider, dynamite and fences are the same for each. An
        // unknown or misspelt kind falls to the default wreckage without an error. Only "rocks"
        // uses Rng, four draws for each of seven rocks, so switching to or from it changes the
        // random scenery built later.
        switch (kind)
        {
            case "tractor":
                v.Box(new Vector3(0, 1.4f, -2), new Vector3(3.4f, 2.4f, 5), Palette.Danger.Scale(0.9f), 80);
                v.Add(ShapeKind.Cylinder, new Vector3(1.6f, 1.8f, 1.5f), new Vector3(3.2f, 1.2f, 3.2f), Color.Hex("#2A2A2A"), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                for (int i = 0; i < 4; i++) v.Cylinder(new Vector3(-1 + i * 0.5f, 0.8f, 3 + i * 1.4f), 1.6f, 1.6f, Color.Hex("#D9B650"));
                break;
            case "rocks":
                for (int i = 0; i < 7; i++) v.Sphere(new Vector3(R(-1.5f, 1.5f), R(0.8f, 2.2f), -6 + i * 2f), R(2.2f, 3.4f), Palette.Stone.Scale(R(0.8f, 1.05f)));
                break;
            default:
                v.Box(new Vector3(0, 1.2f, -2.5f), new Vector3(2.4f, 2.2f, 5.4f), Palette.Metal, 20);
                v.Box(new Vector3(0.5f, 0.9f, 3), new Vector3(2.2f, 1.6f, 4.4f), Color.Hex("#6C4A3A"), -15);
                v.Box(new Vector3(-0.5f, 0.3f, 0), new Vector3(3, 0.5f, 10), Palette.Stone.Scale(0.8f));
                break;
        }
        // The collider blocks bodies and the obstacle of equal size makes units steer round, so
        // the two sizes must be kept in step. Both sit on the wreck, so they go when that object
        // is switched off. At 15 wide they match the road.
        var col = wreck.AddComponent<BoxCollider>();
        col.Size = new Vector3(4, 4, 15);
        col.Center = new Vector3(0, 2, 0);
        var nav = wreck.AddComponent<NavObstacle>();
        nav.Size = new Vector3(4, 4, 15);
        cp.ObjObstruction = wreck;
        var sticks = W.Create("Dynamite", wreck);
        var sv = sticks.AddComponent<Visual>();
        for (int i = 0; i < 3; i++)
        {
            // The three bundles lie at z = -4, 0 and 4. Their local x of -2.2 puts them just
            // outside the wreck's near face at -2, where the approaching hero can see them.
            float zz = -4 + i * 4;
            sv.Cylinder(new Vector3(-2.2f, 0.5f, zz), 0.35f, 1f, Palette.Danger);
            sv.Cylinder(new Vector3(-2.2f, 0.5f, zz + 0.4f), 0.35f, 1f, Palette.Danger);
            sv.Box(new Vector3(-2.2f, 0.5f, zz + 0.2f), new Vector3(0.4f, 0.2f, 0.9f), Palette.Text);
            // Each blast hangs under Root and not under the wreck, so it can still play when the
            // wreck disappears. It is made ahead of time without playing, one for each bundle and
            // at the same z.
            var bomb = W.Create("Blast" + i, Root);
            bomb.Transform.Position = new Vector3(x - 1, 1.5f, zz);
            cp.VFXBomb.Add(Fx.Spawn(bomb, EffectKind.Explosion, Palette.Warning, 7f, 0.6f, play: false));
        }
        cp.ObjDimanite.Add(sticks);
        // The fences are objects of their own, reaching from z 8.5 to 50 on both sides. They
        // remain when the wreck is gone, so the way round stays closed and only the road opens.
        Fence(new Vector3(x, 0, 8.5f), new Vector3(x, 0, 50));
        Fence(new Vector3(x, 0, -8.5f), new Vector3(x, 0, -50));
        return (cp, wreck);
    }

    /// <summary>A cage with a civilian inside (made by the checkpoint from "Civilian/Civilian" + id),
    /// and the helicopter pad its escort lane ends at.</summary>
    public CheckPointTrigger CivilianCage(Vector3 at, int id, Vector3 pad, bool gameOver = true, bool quest = false, List<QuestInMap>? steps = null, float maxTime = 3f)
    {
        var cp = Checkpoint("CivilianCheckpoint", at, maxTime);
        cp.Civilian = true;
        cp.IDCivilian = id;
        cp.GameOver = gameOver;
        cp.Quest = quest;
        // Null leaves the checkpoint's own QuestMap as it is, so a caller without steps does not
        // overwrite it with null.
        if (steps != null) cp.QuestMap = steps;
        var cell = W.Create("Cell", cp.Owner);
        cell.Transform.LocalPosition = Vector3.Zero;
        cell.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        // The spawn point is a child of the checkpoint and not of the cage, so it does not depend
        // on whether the cage is still active.
        cp.SpawnPoint = cell;

        var cage = W.Create("Cage", cp.Owner);
        var v = cage.AddComponent<Visual>();
        v.Box(new Vector3(0, 0.1f, 0), new Vector3(3.6f, 0.2f, 3.6f), Palette.Metal.Scale(0.7f));
        v.Box(new Vector3(0, 3.4f, 0), new Vector3(3.6f, 0.2f, 3.6f), Palette.Metal.Scale(0.7f));
        // Twelve bars at 30 degree steps on a circle of radius 1.7, just inside the 3.6 wide floor
        // and roof, whose edges lie at 1.8.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            v.Cylinder(new Vector3(MathF.Cos(a) * 1.7f, 1.75f, MathF.Sin(a) * 1.7f), 0.12f, 3.3f, Palette.Grey);
        }
        v.Box(new Vector3(1.9f, 1.6f, 0), new Vector3(0.25f, 0.5f, 0.5f), Palette.Gold);
        cp.animator = cage.AddComponent<Animator>();
        // The "HELP!" sign is made as a child of the cage, so it disappears together with it and
        // needs no entry of its own in this list.
        cp.ObjCivilian.Add(cage);
        var help = W.Create("HelpSign", cage);
        var label = help.AddComponent<WorldLabel>();
        label.Text = "HELP!";
        label.Offset = new Vector3(0, 5.6f, 0);
        label.FontSize = 18;
        label.Color = Palette.Danger;
        label.Background = Palette.Text;

        Pad(cp, pad);
        return cp;
    }

    /// <summary>The helicopter pad and the four pickup pieces: [0] the helicopter, [1] its rope,
    /// [2] the smoke that marks the pad once the civilian is freed, [3] the flare when it is taken.</summary>
    private void Pad(CheckPointTrigger cp, Vector3 pad)
    {
        // The discs shrink as they rise by 0.02 each, so every lower one shows as a ring round the
        // next and the painted strokes lie on top. They belong to Scenery and are visible from the
        // start, unlike the four pickup pieces.
        Scenery.Cylinder(pad + new Vector3(0, 0.07f, 0), 10, 0.1f, Palette.Stone.Scale(0.7f));
        Scenery.Cylinder(pad + new Vector3(0, 0.09f, 0), 8.6f, 0.1f, Palette.Warning);
        Scenery.Cylinder(pad + new Vector3(0, 0.11f, 0), 8, 0.1f, Palette.Stone.Scale(0.7f));
        Scenery.Box(pad + new Vector3(0, 0.14f, 0), new Vector3(0.7f, 0.05f, 4), Palette.Text);
        Scenery.Box(pad + new Vector3(1.4f, 0.14f, 0), new Vector3(0.7f, 0.05f, 4), Palette.Text);
        Scenery.Box(pad + new Vector3(-1.4f, 0.14f, 0), new Vector3(0.7f, 0.05f, 4), Palette.Text);
        Scenery.Box(pad + new Vector3(0, 0.14f, 0), new Vector3(3.5f, 0.05f, 0.7f), Palette.Text, 90);

        var heli = W.Create("Helicopter", Root);
        heli.Transform.Position = pad + new Vector3(0, 6, 0);
        var hv = heli.AddComponent<Visual>();
        hv.Capsule(new Vector3(0, 0, 0), 2.8f, 6f, Color.Hex("#3F5B3A"));
        hv.Add(ShapeKind.Capsule, new Vector3(0, 0.2f, 0), new Vector3(2.8f, 6f, 2.8f), Color.Hex("#3F5B3A"), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        hv.Sphere(new Vector3(0, 0.4f, 2.2f), 2f, Palette.Sky.Scale(0.8f));
        hv.Box(new Vector3(0, 0.6f, -5), new Vector3(0.5f, 0.6f, 5), Color.Hex("#3F5B3A"));
        hv.Box(new Vector3(0.3f, 1.2f, -7.4f), new Vector3(0.1f, 2f, 0.5f), Palette.Grey);
        hv.Box(new Vector3(1.2f, -1.7f, 0), new Vector3(0.2f, 0.2f, 5), Palette.Metal);
        hv.Box(new Vector3(-1.2f, -1.7f, 0), new Vector3(0.2f, 0.2f, 5), Palette.Metal);
        hv.Box(new Vector3(0, 1.35f, 0.6f), new Vector3(0.9f, 0.06f, 0.9f), Palette.Text);
        // The rotor is a separate child so it can turn without the hull. HelicopterFlight gets a
        // reference to it, together with a hover point 7 above the pad, one higher than where the
        // helicopter is first placed.
        var rotor = W.Create("Rotor", heli);
        rotor.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var rv = rotor.AddComponent<Visual>();
        rv.Box(Vector3.Zero, new Vector3(12, 0.08f, 0.5f), Palette.Grey.Scale(0.6f));
        rv.Box(Vector3.Zero, new Vector3(0.5f, 0.08f, 12), Palette.Grey.Scale(0.6f));
        var anim = heli.AddComponent<Animator>();
        var flight = heli.AddComponent<HelicopterFlight>();
        flight.animator = anim;
        flight.Rotor = rotor;
        flight.Hover = pad + new Vector3(0, 7, 0);
        // The checkpoint and HelicopterFlight hold the same animator, so what is set through one
        // is seen by the other. Giving either its own would cut that link.
        cp.Helicopter = anim;
        // The pickup pieces are completed first and then switched off, and they start hidden. They
        // hang under Root, so the checkpoint's own state does not affect them.
        heli.SetActive(false);

        var rope = W.Create("Rope", Root);
        rope.Transform.Position = pad;
        rope.AddComponent<Visual>().Cylinder(new Vector3(0, 3.4f, 0), 0.12f, 6, Palette.Wood.Scale(1.2f));
        rope.SetActive(false);

        var smoke = W.Create("PadSmoke", Root);
        smoke.Transform.Position = pad + new Vector3(3.8f, 0, 3.8f);
        Fx.Spawn(smoke, EffectKind.Smoke, Palette.Health, 4f, 1.5f, FxEnd.Loop);
        var arrow = smoke.AddComponent<WorldLabel>();
        arrow.Text = "PICKUP";
        arrow.Offset = new Vector3(0, 4, 0);
        arrow.FontSize = 15;
        arrow.Color = Palette.Health;
        smoke.SetActive(false);

        var flare = W.Create("Flare", Root);
        flare.Transform.Position = pad + new Vector3(0, 2, 0);
        Fx.Spawn(flare, EffectKind.Burst, Palette.Gold, 8f, 1.2f, FxEnd.Stop);
        flare.SetActive(false);

        // The positions in this list carry meaning, as the summary gives them, so keep the order
        // and add new pieces only at the end. The entries are appended, so the numbering also
        // depends on the list being empty before this call.
        cp.ObjPickUp.AddRange(new[] { heli, rope, smoke, flare });
    }

    /// <summary>A quest volume at a point; its civilian comes from the checkpoint (or is set later).</summary>
    public TriggerQuest QuestVolume(Vector3 at, CheckPointTrigger? source, float delay = 0.5f, float size = 16)
    {
        // The volume is a square with sides of size, and the ring is drawn at 0.9 of that, 14.4
        // for the default 16, so it lies within the area that counts.
        var t = Volume<TriggerQuest>("TriggerQuest", at, new Vector3(size, 6, size));
        t.Source = source;
        t.Time = delay;
        Fx.Spawn(W.Create("QuestMark", t.Owner), EffectKind.Ring, Palette.Gold.WithAlpha(0.5f), size * 0.9f, 2f, FxEnd.Loop);
        return t;
    }

    /// <summary>A double gate across the road (z ±8) that opens on "Open"; walls close the sides.
    /// Returns its animator and its blocking collider for a quest step.</summary>
    public (Animator animator, Collider wall, SceneObject gate) Gate(float x, Color color, bool sideWalls = true)
    {
        var gate = W.Create("Gate", Root);
        gate.Transform.Position = new Vector3(x, 0, 0);
        var posts = gate.AddComponent<Visual>();
        posts.Box(new Vector3(0, 2.5f, 8.6f), new Vector3(1.4f, 5, 1.4f), Palette.Stone);
        posts.Box(new Vector3(0, 2.5f, -8.6f), new Vector3(1.4f, 5, 1.4f), Palette.Stone);
        var open = gate.AddComponent<OpenOnBool>();
        foreach (int side in new[] { 1, -1 })
        {
            var hinge = W.Create(side > 0 ? "LeafLeft" : "LeafRight", gate);
            // The leaf hangs from a hinge at its outer edge, not its middle. Its panel is centred
            // 3.9 inwards and is 7.6 wide, so the left one covers z 0.1 to 7.7 when shut and
            // swings about the post when the hinge turns.
            hinge.Transform.LocalPosition = new Vector3(0, 0, 7.8f * side);
            var lv = hinge.AddComponent<Visual>();
            lv.Box(new Vector3(0, 2, -3.9f * side), new Vector3(0.4f, 3.8f, 7.6f), color);
            for (int i = 0; i < 4; i++) lv.Box(new Vector3(-0.25f, 2, -(1 + i * 1.8f) * side), new Vector3(0.1f, 3.6f, 0.2f), color.Scale(0.7f));
            lv.Box(new Vector3(-0.25f, 2.1f, -3.9f * side), new Vector3(0.1f, 0.3f, 7.4f), color.Scale(0.7f));
            // The leaves point at each other, so opposite angles, 100 and -100, swing both to the
            // same side of the gate. With equal signs they would open in opposite directions.
            open.Leaves.Add((hinge, 100f * side));
        }
        // What blocks the road is this one box of z ±8, apart from the moving leaves. Listed in
        // Blockers, it can be lifted as a whole, its nav obstacle with it.
        var block = W.Create("GateWall", gate);
        var col = block.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.2f, 5, 16);
        col.Center = new Vector3(0, 2.5f, 0);
        block.AddComponent<NavObstacle>().Size = new Vector3(1.2f, 5, 16);
        open.Blockers.Add(block);
        // OpenOnBool and the caller get the same animator, so setting "Open" on the returned one
        // is what moves the leaves.
        var anim = gate.AddComponent<Animator>();
        open.animator = anim;
        // Without side walls the gate closes only the road, which suits a place where something
        // else already shuts off the verges. The walls start at 9.5, just outside the posts, which
        // end at 9.3.
        if (sideWalls)
        {
            Wall(new Vector3(x, 0, 9.5f), new Vector3(x, 0, 50), Palette.Stone.Scale(0.85f));
            Wall(new Vector3(x, 0, -9.5f), new Vector3(x, 0, -50), Palette.Stone.Scale(0.85f));
        }
        return (anim, col, gate);
    }

    /// <summary>A shelter: civilians inside it are neither targeted nor poisoned.</summary>
    public void SafeZone(Vector3 at, float size = 10)
    {
        var o = W.Create("SafeZone", Root);
        // No behaviour is attached here; the tag on a trigger collider is what marks the place as
        // a shelter, so losing the tag would leave only a roof.
        o.Tag = Tags.SafeZone;
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(size, 6, size);
        c.Center = new Vector3(0, 3, 0);
        Fx.Spawn(W.Create("Shelter", o), EffectKind.Aura, Palette.Player.WithAlpha(0.5f), size, 2f, FxEnd.Loop);
        Scenery.Box(at + new Vector3(0, 3.2f, 0), new Vector3(size * 0.8f, 0.2f, size * 0.8f), Palette.Player.Scale(0.7f));
        foreach (var (dx, dz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            Scenery.Cylinder(at + new Vector3(dx * size * 0.38f, 1.6f, dz * size * 0.38f), 0.25f, 3.2f, Palette.Metal);
    }

    // ---- poison gas ----------------------------------------------------------------------------------

    /// <summary>A valve tank at (tankX, tankZ) puffing clouds at the given points (one after another with wave).</summary>
    public TankPoison GasTank(float tankX, float tankZ, (float x, float z)[] clouds, float timeGas, float cooldown, float damage, bool wave = false, float warnRadius = 0)
    {
        // A warnRadius of 0 still gives the tank a radius of 1.5 but leaves isTigger off. A value
        // of 1 is raised to 1.5 with isTigger on, and 6 is used as it is.
        var t = GasModels.Tank(W, new Vector3(tankX, 0, tankZ), MathF.Max(1.5f, warnRadius), Root);
        t.TimeGas = timeGas;
        t.TimeCooldown = cooldown;
        t.ActiveWave = wave;
        t.isTigger = warnRadius > 0;
        // The clouds are built now, each with its own damage, and listed in the order given. With
        // wave on, that order is the order in which they come.
        foreach (var (x, z) in clouds) t.VFXGas.Add(GasModels.Cloud(W, new Vector3(x, 0, z), 3.5f, damage, Root).Owner);
        return t;
    }

    /// <summary>A tank whose clouds rise at random vents.</summary>
    public TankPoison GasVents(float tankX, float tankZ, (float x, float z)[] vents, int picks, float timeGas, float cooldown, float damage)
    {
        var t = GasModels.Tank(W, new Vector3(tankX, 0, tankZ), 1.5f, Root);
        t.Randoms = true;
        t.MaxRandom = picks;
        t.TimeGas = timeGas;
        t.TimeCooldown = cooldown;
        t.CloudDamage = damage;
        // Unlike GasTank, no cloud is made here: this function makes one each time it is called,
        // with the damage captured now. The same damage also goes into CloudDamage, so change both
        // together.
        t.VFX = (w, p, parent) => GasModels.Cloud(w, p, 3.5f, damage, parent).Owner;
        foreach (var (x, z) in vents) t.StationGas.Add(GasModels.Vent(W, new Vector3(x, 0, z), Root));
        return t;
    }

    /// <summary>A cloud on its own timer whose volume switches on late and briefly.</summary>
    public GasPoison GasDrop(float x, float z, float use, float cooldown, float colliderAfter, float colliderFor, float damage)
    {
        var g = GasModels.Cloud(W, new Vector3(x, 0, z), 4f, damage, Root);
        g.TimeUse = use;
        g.TimeCooldown = cooldown;
        g.TriggerDrop = true;
        g.TimeCollider = colliderAfter;
        g.EndTimeCollider = colliderFor;
        return g;
    }

    /// <summary>An area that holds soldiers and civilians walking in until it is switched off.</summary>
    public StopSoldierCheck StopArea(float x, float depth, SceneObject parent)
    {
        var s = Volume<StopSoldierCheck>("StopArea", new Vector3(x, 0, 0), new Vector3(depth, 6, 16), parent);
        // The corners are pulled in by 1 at each end and lie at z ±6 inside a volume of ±8. With x
        // = 100 and depth 10 they run from 96 to 104. A depth of 2 or less would leave no area.
        // They are world positions listed in order round the rectangle.
        float hx = depth / 2 - 1;
        s.sqaurePoint = new[] { new Vector3(x - hx, 0, -6), new Vector3(x + hx, 0, -6), new Vector3(x + hx, 0, 6), new Vector3(x - hx, 0, 6) };
        return s;
    }

    // ---- the boss arena -------------------------------------------------------------------

    /// <summary>The arena at the far end: walls round it, the gate that closes behind the hero (on
    /// the object tagged "Block", its volume the arena floor), the barricade that opens at victory and
    /// the finish line behind it.</summary>
    public void Arena(Color wallColor)
    {
        float x0 = ArenaStart, x1 = ArenaEnd, hz = ArenaHalfWidth;
        // The walls leave two openings on the road: up to z ±9.5 on the near side for the gate and
        // ±8.5 on the far side for the barricade. Widening either means resizing what fills it.
        Wall(new Vector3(x0, 0, 9.5f), new Vector3(x0, 0, hz), wallColor);
        Wall(new Vector3(x0, 0, -9.5f), new Vector3(x0, 0, -hz), wallColor);
        Wall(new Vector3(x0, 0, hz), new Vector3(x1, 0, hz), wallColor);
        Wall(new Vector3(x0, 0, -hz), new Vector3(x1, 0, -hz), wallColor);
        Wall(new Vector3(x1, 0, 8.5f), new Vector3(x1, 0, hz), wallColor);
        Wall(new Vector3(x1, 0, -8.5f), new Vector3(x1, 0, -hz), wallColor);
        Scenery.Plane(new Vector3((x0 + x1) / 2, 0.06f, 0), x1 - x0 - 2, hz * 2 - 2, Theme.Road.Scale(0.8f));
        for (int i = 0; i < 6; i++) Scenery.Cylinder(new Vector3(x0 + 6 + i * 7, 0.08f, 0), 1.2f, 0.05f, Palette.Danger.Scale(0.7f));

        // "BossWall" volumes just inside the walls and across the gate end a charge; an armour-break patch by the far wall.
        foreach (var (at, size) in new[]
        {
            (new Vector3((x0 + x1) / 2, 0, hz - 1.5f), new Vector3(x1 - x0, 4, 1.5f)), (new Vector3((x0 + x1) / 2, 0, -hz + 1.5f), new Vector3(x1 - x0, 4, 1.5f)),
            (new Vector3(x1 - 1.5f, 0, 0), new Vector3(1.5f, 4, hz * 2)), (new Vector3(x0 + 1.5f, 0, 0), new Vector3(1.5f, 4, hz * 2)),
        })
            Volume<BossWallMark>("BossWall", at, size).Owner.Tag = Tags.BossWall;
        // The patch is centred on (206, 19) and is 8 square, so it covers x 202 to 210 and z 15 to
        // 23, clear of the walls and off the middle line.
        var patch = Volume<DebuffCollider>("DebuffCollider", new Vector3(x1 - 8, 0, hz - 9), new Vector3(8, 3, 8));
        var pv = patch.Owner.AddComponent<Visual>();
        pv.CastShadow = false;
        pv.Plane(new Vector3(0, 0.08f, 0), 8, 8, Palette.Boss.WithAlpha(0.4f));
        pv.Plane(new Vector3(0, 0.09f, 0), 5, 5, Palette.Boss.WithAlpha(0.5f));

        // The gate: open until armed and entered.
        var gateVolume = Volume<BlockWay>("BossGate", new Vector3((x0 + x1) / 2 + 2, 0, 0), new Vector3(x1 - x0 - 8, 8, hz * 2 - 4));
        // The volume runs from x = 172 to 212, starting 6 inside the gate at 166, so the hero is
        // clear of the gate before he enters it. Starting it at the opening could shut the gate on
        // top of him.
        gateVolume.Owner.Tag = Tags.Block;
        var wall = W.Create("GateBlock", Root);
        wall.Transform.Position = new Vector3(x0, 0, 0);
        var wv = wall.AddComponent<Visual>();
        wv.Box(new Vector3(0, 2.6f, 0), new Vector3(1.2f, 5.2f, 18.6f), Palette.Metal);
        for (int i = -4; i <= 4; i++) wv.Box(new Vector3(-0.65f, 2.6f, i * 2f), new Vector3(0.1f, 4.6f, 0.9f), i % 2 == 0 ? Palette.Warning : Color.Hex("#222222"), 0);
        wv.Box(new Vector3(0, 5.4f, 0), new Vector3(1.6f, 0.4f, 19), Palette.Danger);
        var wc = wall.AddComponent<BoxCollider>();
        wc.Size = new Vector3(1.4f, 5.2f, 19);
        wc.Center = new Vector3(0, 2.6f, 0);
        wall.AddComponent<NavObstacle>().Size = new Vector3(1.4f, 5, 19);
        // Switched off, the block takes its collider and nav obstacle with it, so the way in is
        // open to bodies and to path finding alike. BlockWay holds the reference with which it can
        // be closed.
        wall.SetActive(false);
        gateVolume.Block = wall;
        var sign = W.Create("ArenaSign", Root);
        sign.Transform.Position = new Vector3(x0 - 2, 0, 11);
        var sl = sign.AddComponent<WorldLabel>();
        sl.Text = "BOSS ARENA";
        sl.Offset = new Vector3(0, 7, 0);
        sl.FontSize = 18;
        sl.Color = Palette.Danger;

        // The barricade: planks and wire across the exit; it swings open at victory.
        var bar = W.Create("Barricade", Root);
        bar.Transform.Position = new Vector3(x1, 0, 0);
        var open = bar.AddComponent<OpenOnBool>();
        foreach (int side in new[] { 1, -1 })
        {
            var hinge = W.Create(side > 0 ? "BarricadeLeft" : "BarricadeRight", bar);
            // As in Gate, the hinge is at the outer edge and the panel reaches inwards to the
            // middle. The angle below has the opposite sign to Gate's, so these leaves swing to
            // the other side along x.
            hinge.Transform.LocalPosition = new Vector3(0, 0, 8.2f * side);
            var hv = hinge.AddComponent<Visual>();
            hv.Box(new Vector3(0, 1.8f, -4.1f * side), new Vector3(0.5f, 3.6f, 8f), Palette.Wood);
            hv.Box(new Vector3(-0.35f, 1.8f, -4.1f * side), new Vector3(0.15f, 0.3f, 8.6f), Palette.Wood.Scale(0.7f), 25);
            hv.Box(new Vector3(-0.35f, 3.3f, -4.1f * side), new Vector3(0.1f, 0.15f, 8f), Palette.Grey);
            open.Leaves.Add((hinge, -105f * side));
        }
        var bb = W.Create("BarricadeWall", bar);
        var bc = bb.AddComponent<BoxCollider>();
        bc.Size = new Vector3(1, 4, 17);
        bc.Center = new Vector3(0, 2, 0);
        bb.AddComponent<NavObstacle>().Size = new Vector3(1, 4, 17);
        open.Blockers.Add(bb);
        var anim = bar.AddComponent<Animator>();
        open.animator = anim;
        // OpenBarricade and OpenOnBool must share this animator: it is their only link, and with
        // two of them the victory would not reach the leaves.
        bar.AddComponent<OpenBarricade>().animator = anim;

        // The finish line: shown once the map is won.
        var finish = W.Create("FinishLine", Root);
        finish.Tag = Tags.FinishLine;
        finish.Transform.Position = new Vector3(FinishX, 0, 0);
        var fc = finish.AddComponent<BoxCollider>();
        fc.IsTrigger = true;
        // The trigger covers x 222 to 226 and z -10 to 10, wholly behind the barricade, so it
        // cannot be touched from inside the arena.
        fc.Size = new Vector3(4, 6, 20);
        fc.Center = new Vector3(0, 3, 0);
        finish.AddComponent<FinishTrigger>();
        var fv = finish.AddComponent<Visual>();
        // Two rows of sixteen tiles, each 1 unit square, centred from z -7.5 to 7.5. The colour
        // goes by whether i + j is even, so (0, 0) is light and both (1, 0) and (0, 1) are dark.
        for (int i = 0; i < 16; i++)
            for (int j = 0; j < 2; j++)
                fv.Box(new Vector3(j * 1f - 0.5f, 0.08f, -8 + i * 1f + 0.5f), new Vector3(1, 0.04f, 1), (i + j) % 2 == 0 ? Palette.Text : Color.Hex("#1A1A1A"));
        fv.Cylinder(new Vector3(0, 3, 9), 0.3f, 6, Palette.Metal);
        fv.Cylinder(new Vector3(0, 3, -9), 0.3f, 6, Palette.Metal);
        fv.Box(new Vector3(0, 5.6f, 0), new Vector3(0.2f, 1.2f, 18), Palette.Health);
        var fl = finish.AddComponent<WorldLabel>();
        fl.Text = "FINISH";
        fl.Offset = new Vector3(0, 7.4f, 0);
        fl.FontSize = 20;
        fl.Color = Palette.Health;
        Fx.Spawn(W.Create("FinishGlow", finish), EffectKind.Aura, Palette.Health, 10, 1.5f, FxEnd.Loop);
    }

    // ---- walls and scenery ------------------------------------------------------------------

    /// <summary>A solid wall between two points on the ground (units steer round it).</summary>
    public void Wall(Vector3 a, Vector3 b, Color color, float height = 4f)
    {
        // Segment makes the solid part and this adds only the look. The cap is 0.3 thick and
        // centred 0.15 above the wall, so it rests on the top; it is wider than the collider and
        // blocks nothing.
        var (o, len) = Segment("Wall", a, b, new Vector3(1.2f, height, 0));
        var v = o.AddComponent<Visual>();
        v.Box(new Vector3(0, height / 2, 0), new Vector3(1.2f, height, len), color);
        v.Box(new Vector3(0, height + 0.15f, 0), new Vector3(1.5f, 0.3f, len), color.Scale(0.8f));
    }

    /// <summary>A solid piece between two points on the ground: collider and nav obstacle of the
    /// given width and height, as long as the points are apart.</summary>
    private (SceneObject o, float len) Segment(string name, Vector3 a, Vector3 b, Vector3 widthHeight)
    {
        // The piece is centred between the points and turned so its local z runs from a to b,
        // which is why callers draw along z with the returned length. From (166, 0, 9.5) to (166,
        // 0, 28) the length is 18.5 and the centre z 18.75. It only turns about the vertical, so
        // both points should be at the same height. The Z of widthHeight is not read.
        var d = b - a;
        float len = d.Length();
        var o = W.Create(name, Root);
        o.Transform.Position = (a + b) / 2;
        o.Transform.Rotation = MathUtil.YawRotation(MathUtil.YawOf(d));
        var size = new Vector3(widthHeight.X, widthHeight.Y, len);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2, 0);
        o.AddComponent<NavObstacle>().Size = size;
        return (o, len);
    }

    /// <summary>A wooden fence between two points (solid).</summary>
    public void Fence(Vector3 a, Vector3 b)
    {
        var (o, len) = Segment("Fence", a, b, new Vector3(0.6f, 2, 0));
        var v = o.AddComponent<Visual>();
        // This counts the gaps, and the loop includes both ends, so one more post is drawn. A
        // fence of 41.5 gives 16 gaps and 17 posts, about 2.6 apart. The minimum of 2 keeps a
        // short fence from dividing by zero.
        int posts = Math.Max(2, (int)(len / 2.5f));
        for (int i = 0; i <= posts; i++) v.Box(new Vector3(0, 0.9f, -len / 2 + i * len / posts), new Vector3(0.3f, 1.8f, 0.3f), Palette.Wood.Scale(0.8f));
        v.Box(new Vector3(0, 1.4f, 0), new Vector3(0.15f, 0.25f, len), Palette.Wood);
        v.Box(new Vector3(0, 0.8f, 0), new Vector3(0.15f, 0.25f, len), Palette.Wood);
    }

    /// <summary>
    /// Like the other props from here to Car, this only adds shapes to Scenery, with no collider or
    /// nav obstacle, so units walk through it. Use Wall or Fence where something must block. Height
    /// and width scale together, so the trunk stays on the ground at any s.
    /// </summary>
    public void Pine(float x, float z, float s = 1)
    {
        Scenery.Cylinder(new Vector3(x, 0.8f * s, z), 0.5f * s, 1.6f * s, Palette.Wood.Scale(0.8f));
        Scenery.Cone(new Vector3(x, 2.6f * s, z), 3.4f * s, 2.8f * s, Color.Hex("#3E6B3A"));
        Scenery.Cone(new Vector3(x, 4.2f * s, z), 2.6f * s, 2.4f * s, Color.Hex("#477A40"));
        Scenery.Cone(new Vector3(x, 5.6f * s, z), 1.6f * s, 2f * s, Color.Hex("#528A48"));
    }

    /// <summary>
    /// The crown's tint takes one draw from Rng, which Pine and DeadTree do not, so replacing one
    /// kind of tree with another changes the random values that follow.
    /// </summary>
    public void LeafTree(float x, float z, float s = 1)
    {
        Scenery.Cylinder(new Vector3(x, 1.2f * s, z), 0.6f * s, 2.4f * s, Palette.Wood);
        Scenery.Sphere(new Vector3(x, 3.4f * s, z), 3.4f * s, Color.Hex("#5E8F3E").Scale(R(0.9f, 1.1f)));
        Scenery.Sphere(new Vector3(x + 0.8f * s, 2.8f * s, z + 0.5f * s), 2.2f * s, Color.Hex("#6FA048"));
    }

    public void DeadTree(float x, float z, float s = 1)
    {
        Scenery.Cylinder(new Vector3(x, 1.6f * s, z), 0.45f * s, 3.2f * s, Color.Hex("#5A4A3A"));
        Scenery.Box(new Vector3(x + 0.6f * s, 2.6f * s, z), new Vector3(1.4f * s, 0.2f * s, 0.2f * s), Color.Hex("#5A4A3A"), 30);
        Scenery.Box(new Vector3(x - 0.5f * s, 2.1f * s, z), new Vector3(1.1f * s, 0.18f * s, 0.18f * s), Color.Hex("#5A4A3A"), -40);
    }

    public void Rock(float x, float z, float s = 1, Color? c = null)
    {
        // Without a colour the rock is stone grey. Only the larger stone's shade is random; both
        // have centres low enough to be partly buried, so they do not seem to balance on the
        // grass.
        var col = c ?? Palette.Stone;
        Scenery.Sphere(new Vector3(x, 0.6f * s, z), 2.4f * s, col.Scale(R(0.85f, 1.05f)));
        Scenery.Sphere(new Vector3(x + 0.9f * s, 0.4f * s, z + 0.4f * s), 1.5f * s, col.Scale(0.9f));
    }

    public void House(float x, float z, float yaw, Color wall, Color roof, float w = 7, float d = 6, float h = 4)
    {
        Scenery.Box(new Vector3(x, h / 2, z), new Vector3(w, h, d), wall, yaw);
        // The pitch is applied first and the yaw after it, because the right-hand rotation acts
        // first. The slabs thus lean about the house's own long side whichever way it faces;
        // swapping the factors would tilt turned roofs wrongly.
        Scenery.Add(ShapeKind.Box, new Vector3(x, h + 0.9f, z), new Vector3(w + 0.6f, 0.3f, d * 0.62f), roof,
            MathUtil.YawRotation(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.55f));
        Scenery.Add(ShapeKind.Box, new Vector3(x, h + 0.9f, z), new Vector3(w + 0.6f, 0.3f, d * 0.62f), roof.Scale(0.85f),
            MathUtil.YawRotation(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f));
        // The door is one block 0.1 deeper than the house, so it stands out by 0.05 at the front
        // and at the back and serves both sides.
        Scenery.Box(new Vector3(x, 1.1f, z), new Vector3(w * 0.3f, 2.2f, d + 0.1f), Palette.Wood.Scale(0.6f), yaw);
    }

    /// <summary>A broken building: a shell of walls with gaps and rubble.</summary>
    public void Ruin(float x, float z, float w, float d, float h, Color c)
    {
        // Three sides stand at full, 0.7 and half height, the last over only half the width, and
        // the side at x + w / 2 is left open.
        Scenery.Box(new Vector3(x, h / 2, z - d / 2), new Vector3(w, h, 0.8f), c);
        Scenery.Box(new Vector3(x - w / 2, h * 0.35f, z), new Vector3(0.8f, h * 0.7f, d), c.Scale(0.9f));
        Scenery.Box(new Vector3(x + w / 4, h * 0.25f, z + d / 2), new Vector3(w / 2, h * 0.5f, 0.8f), c.Scale(0.95f));
        // Each piece of rubble takes six draws, 24 in all, so adding a ruin shifts the random look
        // of what is built after it.
        for (int i = 0; i < 4; i++)
            Scenery.Box(new Vector3(x + R(-w / 2, w / 2), 0.4f, z + R(-d / 2, d / 2)), new Vector3(R(1, 2.4f), R(0.5f, 1), R(1, 2)), c.Scale(0.8f), R(0, 90));
        // The wall's outer face lies 0.4 beyond z - d / 2, and the dark window panels reach from
        // there to 0.5, so they lie on the face and are not hidden in it.
        for (int i = 0; i < 3; i++) Scenery.Box(new Vector3(x - w / 4 + i * w / 4, h * 0.65f, z - d / 2 - 0.45f), new Vector3(1.2f, 1.4f, 0.1f), Color.Hex("#1E2328"));
    }

    public void Crate(float x, float z, float s = 1) => Scenery.Box(new Vector3(x, 0.6f * s, z), new Vector3(1.2f * s, 1.2f * s, 1.2f * s), Palette.Wood, R(0, 40));

    public void Barrel(float x, float z, Color? c = null) => Scenery.Cylinder(new Vector3(x, 0.7f, z), 1f, 1.4f, c ?? Palette.Danger.Scale(0.8f));

    public void Car(float x, float z, float yaw, Color c)
    {
        Scenery.Box(new Vector3(x, 0.8f, z), new Vector3(2.2f, 1.1f, 4.4f), c, yaw);
        Scenery.Box(new Vector3(x, 1.7f, z), new Vector3(1.9f, 0.8f, 2.4f), c.Scale(0.8f), yaw);
        // The glass is slightly wider than the cabin but shorter, so it shows only at the sides
        // and not at the front or back.
        Scenery.Box(new Vector3(x, 1.72f, z), new Vector3(1.95f, 0.5f, 2.0f), Palette.Sky.Scale(0.6f), yaw);
    }

    /// <summary>Scatters a prop along both verges, clear of the road (|z| above <paramref name="minZ"/>).</summary>
    public void Verge(int count, float minZ, float maxZ, Action<float, float> place, float x0 = -30, float x1 = 232)
    {
        // The count is an upper limit: a place that falls in the arena is skipped and not tried
        // again, though its two draws are spent. The excluded area is x 162 to 218 with |z| below
        // 31, so a minZ of 31 or more loses none. Props with optional parameters, such as Pine,
        // have to be passed as a lambda.
        for (int i = 0; i < count; i++)
        {
            float x = R(x0, x1);
            // Even turns go to positive z and odd ones to negative, so both verges get an equal
            // share before any are skipped.
            float z = R(minZ, maxZ) * (i % 2 == 0 ? 1 : -1);
            // Keep the arena floor clear.
            if (x > ArenaStart - 4 && x < ArenaEnd + 4 && MathF.Abs(z) < ArenaHalfWidth + 3) continue;
            place(x, z);
        }
    }
}
