using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class ObjectPoolTests
{
    private sealed class Spark : Behaviour, IPooled
    {
        public int Fresh, Used;
        public void OnTakenFromPool() { Fresh++; Used = 0; }
        public override void Update() => Used++;
    }

    [Fact]
    public void ReturnedInstancesComeBackResetAndCreationNumbersGoOnAsWithout()
    {
        long NextIdAfter(bool pooled)
        {
            using var host = TestGame.Bare();
            var w = host.World;
            host.Engine.Assets.RegisterTemplate("Test/Spark", o => { o.AddComponent<Spark>(); w.Create("Glow", o); });
            var first = w.Pools.Take("Test/Spark", Vector3.Zero, Quaternion.Identity);
            host.Step(3);
            if (pooled) w.Pools.Return("Test/Spark", first); else w.Destroy(first);
            host.Step();
            var second = w.Pools.Take("Test/Spark", new Vector3(4, 0, 0), Quaternion.Identity);
            if (pooled)
            {
                Assert.Same(first, second);
                Assert.True(second.ActiveInHierarchy);
                Assert.Equal(new Vector3(4, 0, 0), second.Position);
                var spark = second.GetComponent<Spark>()!;
                Assert.Equal((1, 0), (spark.Fresh, spark.Used));
                host.Step(2);
                Assert.Equal(2, spark.Used);
            }
            return w.Create("after").Id;
        }
        Assert.Equal(NextIdAfter(pooled: false), NextIdAfter(pooled: true));
    }
}
