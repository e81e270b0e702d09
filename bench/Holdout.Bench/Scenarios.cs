using System.Numerics;
using Holdout.Platform;

namespace Holdout.Bench;

public static class Scenarios
{
    /// <summary>Name → scenario factory. Register new scenes (a combat scene, ...) here.</summary>
    public static readonly Dictionary<string, Func<Scenario>> All = new()
    {
        ["stress"] = () => new StressScenario(),
        ["combat"] = () => new CombatScenario(),
        ["defense1k"] = () => new DefenseScenario(1000),
        ["defense2k"] = () => new DefenseScenario(2000),
        ["defense5k"] = () => new DefenseScenario(5000),
        ["defense10k"] = () => new DefenseScenario(10000),
    };
}

/// <summary>
/// 2,000 units that wander a little every Update, each searching the nearest other unit by tag
/// within its range every 0.5 s through the tag grid, first searches spread over the period (as a
/// unit's target search does), with sphere triggers on all and kinematic bodies on half, so
/// trigger detection runs every fixed step.
/// </summary>
public sealed class StressScenario : Scenario
{
    public const int Count = 2000;
    public const float Range = 20f;
    public override string Description => $"{Count} moving units, 0.5 s staggered nearest-by-tag search within {Range} m each, sphere triggers (bodies on half)";

    public override void Build(HeadlessHost host)
    {
        var w = host.World;
        var rnd = host.Engine.Random;
        for (int i = 0; i < Count; i++)
        {
            var o = w.Create("Unit" + i);
            o.Tag = Tags.Enemy;
            o.Position = new Vector3(rnd.Range(0f, 150f), 0, rnd.Range(0f, 150f));
            o.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.6f });
            if (i % 2 == 0) o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            var u = o.AddComponent(new Wanderer { Phase = i * 0.37f });
            u.InvokeRepeating("UpdateTarget", (i % 10) * 0.05f, 0.5f);
        }
    }

    public override string Facts(HeadlessHost host)
    {
        long enters = 0, searches = 0;
        foreach (var u in host.World.FindObjectsOfType<Wanderer>()) { enters += u.Enters; searches += u.Searches; }
        return $"colliders {host.World.Physics.ColliderCount}, trigger enters {enters}, target searches {searches}";
    }

    private sealed class Wanderer : Behaviour
    {
        public float Phase;
        public long Enters, Searches;
        private SceneObject? target;

        public override void Update()
        {
            float t = (float)Time.Time + Phase;
            Transform.Position += new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * (1.5f * Time.DeltaTime);
        }

        public void UpdateTarget()
        {
            Searches++;
            var me = Transform.Position;
            float best = float.MaxValue;
            SceneObject? found = null;
            var list = World.TaggedNear(Tags.Enemy, me, Range) ?? World.TaggedRaw(Tags.Enemy);
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (ReferenceEquals(o, Owner) || !o.ActiveInHierarchy) continue;
                float d = Vector3.DistanceSquared(me, o.Transform.Position);
                if (d <= Range * Range && d < best) { best = d; found = o; }
            }
            target = found;
        }

        public override void OnTriggerEnter(Collider other) => Enters++;
    }
}
