/*
 * Spawns effects through Fx.Spawn, either at a world point or on an existing object, and checks
 * when they play, end and get reused. Each test makes its own bare game, spawns, advances
 * simulated time and then reads the effect component and its owner. Durations and run times are
 * chosen so that an effect is clearly before or after its end when it is examined.
 */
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
        // The total is now 0.3 s, past the 0.2 s duration, so the owner must be gone from the
        // world as well as the effect stopped.
        host.RunSeconds(0.2f);
        Assert.Null(host.World.Find("Spark"));
    }

    [Fact]
    public void FinishedOneShotsAreReusedFresh()
    {
        using var host = TestGame.Bare();
        var w = host.World;
        var first = Fx.Spawn(w, "Spark", Vector3.Zero, EffectKind.Hit, Palette.Gold, 0.9f, 0.2f);
        host.RunSeconds(0.3f);
        // Counted once the first effect has ended, so the twenty short spawns below must add no
        // object to this number.
        int objects = w.Objects.Count;
        var next = Fx.Spawn(w, "Ring", new Vector3(5, 0, 0), EffectKind.Ring, Palette.Health, 3f, 0.5f);
        Assert.Same(first, next);
        Assert.True(next.IsPlaying && next.IsActiveAndEnabled);
        Assert.Equal((EffectKind.Ring, 3f, 0.5f, 0f), (next.Kind, next.Size, next.Duration, next.Elapsed));
        Assert.Equal(new Vector3(5, 0, 0), next.Transform.Position);
        Assert.Same(next.Owner, w.Find("Ring"));
        host.RunSeconds(0.6f);
        for (int i = 0; i < 20; i++) { Fx.Spawn(w, "Spark", Vector3.Zero, EffectKind.Hit, Palette.Gold, 1, 0.1f); host.RunSeconds(0.2f); }
        Assert.Equal(objects, w.Objects.Count);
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
        // At 0.25 s a pass, 0.6 s covers two full passes, so a looping effect must have restarted
        // to be playing still.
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
