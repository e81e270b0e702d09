using System.Numerics;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tools;
using Holdout.Units;

namespace Holdout.Bench;

/// <summary>
/// A late base under a big wave: <see cref="Zombies"/> zombies of mixed kinds walking a long lane
/// towards the fence, 300 soldiers standing along the road, 50 towers (cannon, artillery, mortar)
/// firing shells at them; the fallen are replaced at the far end so the crowd stays full. Seeded by
/// the runner, so every run plays the same.
/// </summary>
public sealed class DefenseScenario(int zombies) : Scenario
{
    /// <summary>30 s: deaths are replaced from pools, which fill over the first ~20 s, so the
    /// measured frames are the steady state.</summary>
    public override int WarmupFrames => 1800;
    public const int Soldiers = 300;
    public const int Towers = 50;
    public int Zombies { get; } = zombies;

    public override string Description => $"{Zombies} zombies + {Soldiers} soldiers + {Towers} towers on a lane, deaths replaced";

    public override void Build(HeadlessHost host)
    {
        var e = host.Engine;
        Holdout.App.GameSetup.RegisterAll(e);
        e.Scenes.Register("DefenseBench", w =>
        {
            LaneTestScene.Build(w, false);
            var lane = w.Find("Waypoints")!;
            lane.Children[0].Position = new Vector3(0, 0, 420);
            w.Create("Crowd").AddComponent(new Crowd { Count = Zombies });
            var rnd = new Random(7);
            for (int i = 0; i < Soldiers; i++)
            {
                var d = w.Create("Soldier" + i);
                d.Tag = Tags.Soldier;
                float side = i % 2 == 0 ? -1 : 1;
                d.Position = new Vector3(side * (16 + (float)rnd.NextDouble() * 8), 0, 30 + (float)rnd.NextDouble() * 380);
                d.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0) });
                d.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                d.AddComponent(new Soldier { health = 1e9f, offsetRange = 1 });
            }
            string[] kinds = { TowerTemplates.Cannon, TowerTemplates.Artillery, TowerTemplates.Mortar };
            for (int i = 0; i < Towers; i++)
            {
                float side = i % 2 == 0 ? -1 : 1;
                var at = new Vector3(side * 32, 0, 20 + i / 2 * 16);
                var t = w.Instantiate(kinds[i % kinds.Length], at, Quaternion.Identity).GetComponent<Turret>()!;
                t.damage = 30;
                t.level = 1;
                t.maxAmmo = t.ammo = 1_000_000;
                t.SetLevel();
            }
        });
        e.Scenes.LoadNow("DefenseBench");
    }

    public override string Facts(HeadlessHost host)
    {
        var crowd = host.World.FindObjectOfType<Crowd>();
        int alive = host.World.FindObjectsOfType<Enemy>().Count(z => !z.ZombieDie);
        return $"zombies alive {alive}, replaced {crowd?.Replaced ?? 0}, colliders {host.World.Physics.ColliderCount}, objects {host.World.Objects.Count}, state {StateHash(host.World):x16}";
    }

    /// <summary>Every object's number and place, units' health and targets, folded into one number:
    /// a change meant only for speed must leave it as it was.</summary>
    private static ulong StateHash(World w)
    {
        ulong h = 1469598103934665603UL;
        void Mix(long v) => h = (h ^ (ulong)v) * 1099511628211UL;
        void MixF(float v) => Mix(BitConverter.SingleToInt32Bits(v));
        foreach (var o in w.Objects)
        {
            Mix(o.Id);
            var p = o.Transform.Position;
            MixF(p.X); MixF(p.Y); MixF(p.Z);
            if (o.GetComponent<Enemy>() is { } z)
            {
                MixF(z.health);
                Mix(z.targetSoldier?.Id ?? -1);
                Mix((z.zomNeedHelp ? 1 : 0) | (z.gotAttackOutsideRange ? 2 : 0));
            }
            if (o.GetComponent<Soldier>() is { } s) Mix(s.targetEnemy?.Id ?? -1);
            if (o.GetComponent<Turret>() is { } t) Mix(t.target?.Id ?? -1);
        }
        return h;
    }
}

/// <summary>Fills the lane with a mix of kinds and tops the crowd up as zombies fall.</summary>
internal sealed class Crowd : Behaviour
{
    private static readonly int[] Ids = { 0, 0, 1, 2, 3, 4, 0, 6, 9, 10, 11, 13, 14, 0, 2 };
    private static readonly string[] Paths = Ids.Select(DataAssets.ZombieTemplate).ToArray();
    public int Count;
    public int Replaced;
    private int next;

    public override void Start()
    {
        for (int i = 0; i < Count; i++)
            Spawn(new Vector3(Engine.Random.Range(-20f, 20f), 0, Engine.Random.Range(60f, 420f)));
    }

    public override void Update()
    {
        int alive = World.TaggedRaw(Tags.Enemy).Count;
        for (int i = alive; i < Count; i++)
        {
            Spawn(new Vector3(Engine.Random.Range(-20f, 20f), 0, Engine.Random.Range(380f, 420f)));
            Replaced++;
        }
    }

    private void Spawn(Vector3 at)
    {
        ZombieTemplates.Spawn(World, Paths[next++ % Paths.Length], at, MathUtil.YawRotation(180));
    }
}
