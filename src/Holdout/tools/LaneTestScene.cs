/*
 * Builds a small scene in code and runs a firing test in it. Register hands Build to the scene
 * list; Build creates the lane, fence, HQ and game manager and, with the stream on, a
 * LaneTestSpawner, lane towers and two sentries. From then on the spawner puts zombies on the lane
 * by timer, and each LaneTestSentry, on its own timer, damages the nearest zombie. Spawner and
 * sentries share no fields: the Enemy tag links them, since the spawner counts tagged objects for
 * its cap and the sentries search by the same tag.
 */
using System.Numerics;
using Holdout.Base;
using Holdout.Game;
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>
/// "LaneTest": a Defense-style strip for watching zombies. Ground and road, a lane of
/// <see cref="Waypoints"/> from the spawn (z 95) to the fence (z 16), the fence and an HQ behind
/// it, a stream of mixed zombie kinds, and two test sentries that shoot so health bars and damage
/// numbers show. Towers can be added beside the road (x ±12, z 20..80).
/// </summary>
public static class LaneTestScene
{
    public const string Name = "LaneTest";
    /// <summary>
    /// The first waypoint and the stream both use this, so zombies appear where the lane begins.
    /// The road plane has its own numbers (z 11 to 101) and does not follow a change here.
    /// </summary>
    public const float SpawnZ = 95f;
    /// <summary>
    /// Moves the fence, the last waypoint, the lane towers and the opening zombies together; the HQ
    /// and the sentries stand at fixed numbers.
    /// </summary>
    public const float FenceZ = 16f;

    public static void Register(Engine e) => e.Scenes.Register(Name, Build);

    /// <summary>
    /// A separate overload, because a method with an optional second parameter would not convert to
    /// the one-argument callback that Register passes.
    /// </summary>
    public static void Build(World w) => Build(w, true);

    /// <summary>Builds the strip; <paramref name="withStream"/> adds the test spawner and sentries.</summary>
    public static void Build(World w, bool withStream)
    {
        GameData.CreateIn(w);
        var camObj = w.Create("Main Camera");
        camObj.Tag = Tags.MainCamera;
        camObj.Transform.Position = new Vector3(26, 28, -10);
        camObj.Transform.LookAt(new Vector3(-4, 0, 30));
        camObj.AddComponent<Camera>().FieldOfView = 42;
        camObj.AddComponent<SunLight>();

        var ground = w.Create("Ground").AddComponent<Visual>();
        ground.CastShadow = false;
        ground.Plane(new Vector3(0, 0, 40), 200, 200, Palette.Ground);
        // The three planes overlap, so each gets its own height (0, 0.02, 0.03); at equal heights
        // they would flicker. The road lies on top.
        ground.Plane(new Vector3(0, 0.03f, 56), BaseLayout.LaneWidth + 4, 90, Palette.Road);
        ground.Plane(new Vector3(0, 0.02f, 0), 60, 30, Palette.GroundDark);
        // The fixed seed gives the same trees on every build, so pictures of the scene can be
        // compared.
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            float x = (float)(rng.NextDouble() * 120 - 60), z = (float)(rng.NextDouble() * 110 - 5);
            // Keeps trees off the road and the tower spots beside it. Skipped rolls are not
            // repeated, so fewer than 40 trees may stand.
            if (MathF.Abs(x) < 18) continue;
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            ground.Cylinder(new Vector3(x, 0.8f * s, z), 0.5f * s, 1.6f * s, Palette.Wood);
            ground.Cone(new Vector3(x, 2.6f * s, z), 2.6f * s, 3.2f * s, Color.Hex("#4E7A3A"));
        }

        w.Build("Waypoints", o =>
        {
            o.AddComponent<Waypoints>();
            w.Create("P0", o).Transform.Position = new Vector3(0, 0, SpawnZ);
            // The lane ends at z 22, six units in front of the fence.
            w.Create("P1", o).Transform.Position = new Vector3(0, 0, FenceZ + 6);
        });

        w.Build("Fence", o =>
        {
            o.Tag = Tags.Soldier;
            o.Transform.Position = new Vector3(0, 0, FenceZ);
            BuildingModels.BuildFence(o.AddComponent<Visual>(), 20, 1);
            var col = o.AddComponent<BoxCollider>();
            col.Size = new Vector3(40, 3, 1);
            // Half the height of 3, so the collider's bottom rests on the ground.
            col.Center = new Vector3(0, 1.5f, 0);
            var t = o.AddComponent<Turret>();
            t.Fence = true;
            t.health = 1000;
            t.offsetRange = 1;
            var barObj = w.Create("FenceBar", o);
            var bar = barObj.AddComponent<WorldBar>();
            bar.Offset = new Vector3(0, 4.5f, 0);
            bar.Size = new Vector2(140, 10);
            var hp = barObj.AddComponent<FaceCameraHPBar>();
            hp.Fence = true;
            hp.HPbar = bar;
            var text = barObj.AddComponent<WorldLabel>();
            text.Offset = new Vector3(0, 5.6f, 0);
            text.FontSize = 16;
            hp.TextHP = text;
        });

        w.Build("HQ", o =>
        {
            o.Tag = Tags.Soldier;
            o.Transform.Position = new Vector3(0, 0, 2);
            BuildingModels.Build(o.AddComponent<Visual>(), "HQ", 1);
            var col = o.AddComponent<BoxCollider>();
            col.Size = new Vector3(6, 5, 6);
            col.Center = new Vector3(0, 2.5f, 0);
            var t = o.AddComponent<Turret>();
            t.HQ = true;
            t.health = 3000;
            t.offsetRange = 3;
        });

        w.Build("GameManager", o =>
        {
            o.Tag = Tags.GameManager;
            var gm = o.AddComponent<GameManager>();
            gm.gameMode = GameMode.Defense;
            // The wave spawner only takes the zombies' reports here; the test stream spawns.
            o.AddComponent<WaveSpawner>().Enabled = false;
            if (withStream) o.AddComponent<LaneTestSpawner>();
        });

        if (withStream)
        {
            LaneTowers.Add(w, FenceZ);
            AddSentry(w, new Vector3(-11, 0, 40));
            AddSentry(w, new Vector3(11, 0, 58));
        }
    }

    private static void AddSentry(World w, Vector3 at)
    {
        w.Build("Sentry", o =>
        {
            o.Transform.Position = at;
            var v = o.AddComponent<Visual>();
            v.Cylinder(new Vector3(0, 0.4f, 0), 2.4f, 0.8f, Palette.Stone);
            v.Box(new Vector3(0, 1.3f, 0), new Vector3(1.4f, 1.0f, 1.4f), Palette.Player);
            v.Box(new Vector3(0, 1.4f, 0.9f), new Vector3(0.3f, 0.3f, 1.2f), Palette.Metal);
            o.AddComponent<LaneTestSentry>();
        });
    }
}

/// <summary>Test-scene spawner: fills the lane with a mix of kinds at once, then keeps a stream coming.</summary>
public class LaneTestSpawner : Behaviour
{
    public float interval = 1.1f;
    public int maxAlive = 40;
    /// <summary>
    /// Starts at zero, so the first Update already spawns one zombie.
    /// </summary>
    private float countdown;
    /// <summary>
    /// Start and Update share this index: the 16 opening zombies use entries 0 to 15 and the stream
    /// goes on from 16.
    /// </summary>
    private int next;

    private static readonly string[] Stream =
    {
        DataAssets.ZombieTemplate(0), DataAssets.ZombieTemplate(1), DataAssets.ZombieTemplate(2), DataAssets.ZombieTemplate(3),
        DataAssets.ZombieTemplate(0), DataAssets.ZombieTemplate(4), DataAssets.ZombieTemplate(5), DataAssets.ZombieTemplate(6),
        DataAssets.ZombieTemplate(7), DataAssets.ZombieTemplate(8), DataAssets.MiniBossTemplate(15), DataAssets.ZombieTemplate(9),
        DataAssets.ZombieTemplate(10), DataAssets.ZombieTemplate(11), DataAssets.ZombieTemplate(12), DataAssets.BossTemplate(23),
        DataAssets.ZombieTemplate(13), DataAssets.ZombieTemplate(14), DataAssets.MiniBossTemplate(17), DataAssets.ZombieTemplate(0),
    };

    public override void Start()
    {
        // A lane already on the move, so the first picture shows every kind.
        for (int i = 0; i < 16; i++)
        {
            float z = LaneTestScene.FenceZ + 14 + i * 4.6f;
            // Steps of 5 modulo 11 scatter the row over x -5 to 5 without a repeat for eleven
            // zombies: i = 0, 1, 2, 3 gives -5, 0, 5, -1. Depth runs from z 30 to 99.
            SpawnAt(new Vector3(((i * 5) % 11) - 5f, 0, z));
        }
    }

    public override void Update()
    {
        countdown -= Time.DeltaTime;
        if (countdown > 0) return;
        countdown = interval;
        // The countdown is already reset here, so a full lane is checked again only after a whole
        // interval.
        if (World.TaggedRaw(Tags.Enemy).Count >= maxAlive) return;
        SpawnAt(new Vector3(Engine.Random.Range(-5f, 5f), 0, LaneTestScene.SpawnZ));
    }

    private void SpawnAt(Vector3 p)
    {
        // The index moves on before the template check, so a missing template costs one turn and
        // cannot block the stream.
        string path = Stream[next++ % Stream.Length];
        if (!Engine.Assets.HasTemplate(path)) return;
        World.Instantiate(path, p, MathUtil.YawRotation(180));
    }
}

/// <summary>Test-scene gun post: hits the nearest zombie in range a few times a second.</summary>
public class LaneTestSentry : Behaviour
{
    public float range = 26f;
    public float period = 0.35f;
    public float damage = 14f;
    private float countdown;

    public override void Update()
    {
        countdown -= Time.DeltaTime;
        if (countdown > 0) return;
        // Reset before the search, so a sentry that finds nothing also waits a full period.
        countdown = period;
        var rule = new TargetSearch.PlayerTowerRule();
        var best = TargetSearch.NearestInSphere(World, Tags.Enemy, Position, range, ref rule, out _);
        if (best == null) return;
        var e = best.GetComponent<Enemy>();
        if (e == null) return;
        CombatRules.TurnTowards(Transform, best.Position, 1000, 1);
        Fx.Spawn(World, "Tracer", best.Position + new Vector3(0, e.modelHeight * 0.6f, 0), EffectKind.Flash, Palette.Warning, 1.2f, 0.15f);
        // The 15% chance of a factor 4 applies to the random part only: a roll of 10 deals 14 + 10
        // = 24, or 14 + 40 = 54.
        e.TakeDamage(damage + Engine.Random.Range(0, 12) * (Engine.Random.Value < 0.15f ? 4 : 1), true);
    }
}
