using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class FxTests
{
    [Fact]
    public void OneShotAtAPointPlaysThenRemovesItsObject()
    {
        using var host = TestGame.Bare();
        var e = Fx.Spawn(host.World, "Spark", new Vector3(1, 2, 3), EffectKind.Hit, Palette.Gold, 0.9f, 0.2f);
        Assert.True(e.IsPlaying);
        Assert.Equal((EffectKind.Hit, 0.9f, 0.2f), (e.Kind, e.Size, e.Duration));
        Assert.Equal(new Vector3(1, 2, 3), e.Transform.Position);
        host.RunSeconds(0.1f);
        Assert.True(e.Owner);
        host.RunSeconds(0.2f);
        Assert.Null(host.World.Find("Spark"));
    }

    [Theory]
    [InlineData(FxEnd.Stop, true, false)]
    [InlineData(FxEnd.Loop, true, true)]
    [InlineData(FxEnd.Destroy, false, false)]
    public void EffectOnAnObjectEndsAsAsked(FxEnd end, bool objectStays, bool stillPlaying)
    {
        using var host = TestGame.Bare();
        var o = host.World.Create("Marker");
        var e = Fx.Spawn(o, EffectKind.Ring, Palette.Health, 2f, 0.25f, end);
        host.RunSeconds(0.6f);
        Assert.Equal(objectStays, (bool)o);
        Assert.Equal(stillPlaying, e.IsPlaying);
    }

    [Fact]
    public void EffectHeldBackWaitsForPlay()
    {
        using var host = TestGame.Bare();
        var e = Fx.Spawn(host.World.Create("Aura"), EffectKind.Aura, Palette.Health, 3f, 0.5f, play: false);
        host.RunSeconds(0.1f);
        Assert.False(e.IsPlaying);
        e.Play();
        Assert.True(e.IsPlaying);
    }
}
