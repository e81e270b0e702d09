using System.Numerics;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tools;
using Holdout.Units;

namespace Holdout.Bench;

/// <summary>
/// 1,000 zombies of mixed kinds walking a long lane towards the fence, fighting soldier-side
/// dummies along the road while gun posts shoot them; the fallen are replaced at the far end so
/// the crowd stays at 1,000. Every zombie searches twice a second (staggered) with the shared
/// target search; the gun posts search through the physics grid.
/// </summary>
public sealed class CombatScenario : Scenario
{
    /// <summary>30 s: deaths are replaced from pools, which fill over the first ~20 s, so the
    /// measured frames are the steady state.</summary>
    public override int WarmupFrames => 1800;
    public const int Count = 1000;
    public override string Description => $"{Count} zombies on a lane, 0.5 s target search each, dummies and gun posts, deaths replaced";

    public override void Build(HeadlessHost host)
    {
        var e = host.Engine;
        Holdout.App.GameSetup.RegisterAll(e);
        e.Scenes.Register("CombatBench", w =>
        {
            LaneTestScene.Build(w, false);
            var lane = w.Find("Waypoints")!;
            lane.Children[0].Position = new Vector3(0, 0, 420);
            w.Create("Crowd").AddComponent(new Crowd { Count = Count });
            for (int i = 0; i < 14; i++)
            {
                var d = w.Create("Dummy" + i);
                d.Tag = Tags.Soldier;
                d.Position = new Vector3(i % 2 == 0 ? -24 : 24, 0, 60 + i * 25);
                d.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0) });
                d.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                d.AddComponent(new Soldier { health = 1e9f, offsetRange = 1 });
            }
            for (int i = 0; i < 8; i++)
            {
                var s = w.Create("Post" + i);
                s.Position = new Vector3(i % 2 == 0 ? -30 : 30, 0, 50 + i * 40);
                s.AddComponent(new LaneTestSentry { range = 30, damage = 20, period = 0.25f });
            }
        });
        e.Scenes.LoadNow("CombatBench");
    }

    public override string Facts(HeadlessHost host)
    {
        var crowd = host.World.FindObjectOfType<Crowd>();
        int alive = host.World.FindObjectsOfType<Enemy>().Count(z => !z.ZombieDie);
        return $"zombies alive {alive}, replaced {crowd?.Replaced ?? 0}, colliders {host.World.Physics.ColliderCount}, objects {host.World.Objects.Count}";
    }
}
