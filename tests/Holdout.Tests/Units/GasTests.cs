/*
 * Checks how poison clouds count damage ticks on a hero and on soldiers, and how gas tanks drive
 * such clouds. Each test builds a disposable Range, whose hero starts at Away, then adds clouds or
 * tanks around Spot in that fixture's world. A test moves the hero by writing his Position between
 * steps, runs the fixture for a set time, and compares counters kept on the cloud or tank with
 * that time.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

/// <summary>Poison clouds and gas tanks on the test range, with the hero walked in and out.</summary>
public class GasTests
{
    /// <summary>
    /// Away and Spot share x 30 and lie 50 units apart along z, so moving between them means
    /// leaving or entering the gas.
    /// </summary>
    private static readonly Vector3 Away = new(30, 0, -30);
    private static readonly Vector3 Spot = new(30, 0, 20);

    /// <summary>The Attacker lane of the unit tests with a hero standing away from the gas.</summary>
    private sealed class Range : IDisposable
    {
        public readonly UnitFixture G;
        public Range(int typeMode = 0)
        {
            G = new UnitFixture(GameMode.Attacker, typeMode, w => HeroBuilder.Create(w, Away));
            G.Step(2);
        }
        public World W => G.W;
        /// <summary>
        /// Looked up by tag on each use, so it fails with a null reference if no tagged hero stands
        /// in the world.
        /// </summary>
        public PlayerCon Hero => W.FindWithTag(Tags.Player)!.GetComponent<PlayerCon>()!;
        public void Dispose() => G.Dispose();
    }

    private static GasPoison Cloud(Range r, float use = 3, float rest = 3)
    {
        var g = GasModels.Cloud(r.W, Spot, 3, 4);
        // The times are set before the first step, so the cloud's first frame already runs with
        // them.
        g.TimeUse = use;
        g.TimeCooldown = rest;
        r.G.Step(1);
        return g;
    }

    [Fact]
    public void Damage4AtNormal_Takes4EveryHalfSecondWhileShowing_NothingWhileResting()
    {
        using var r = new Range();
        var g = Cloud(r, use: 3, rest: 3);
        r.Hero.Position = Spot;
        r.G.RunSeconds(2.9f);
        // With a tick each half second from entry, 2.9 s holds ticks at about 0, 0.5, 1, 1.5, 2
        // and 2.5 s. That makes six, or five if one slips past the end.
        Assert.InRange(g.HeroTicks, 5, 6);
        Assert.Equal(4f * g.HeroTicks, g.HeroDamage);
        int shown = g.HeroTicks;
        // 3.1 s have now run, just past the 3 s of showing.
        r.G.RunSeconds(0.2f);
        Assert.False(g.ShowPoison);
        // 5.7 s in all, still inside the rest that lasts until 6 s. The one extra tick allowed can
        // only come from the last tenth of a second of showing.
        r.G.RunSeconds(2.6f);
        Assert.True(g.PlayerStay);
        Assert.InRange(g.HeroTicks, shown, shown + 1);
    }

    [Fact]
    public void LeavingAndComingBackWithinHalfASecond_AddsNoTick()
    {
        using var r = new Range();
        var g = Cloud(r, use: 30);
        r.Hero.Position = Spot;
        r.G.Step(2);
        Assert.Equal(1, g.HeroTicks);
        r.Hero.Position = Away;
        // Three frames out and three back in stay far below half a second, so the tick timer must
        // survive the exit.
        r.G.Step(3);
        r.Hero.Position = Spot;
        r.G.Step(3);
        Assert.Equal(1, g.HeroTicks);
        r.G.RunSeconds(0.5f);
        Assert.Equal(2, g.HeroTicks);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 0f)]
    [InlineData(-1, 0f)]
    public void TypeModeOutsideTheThreeDealsNoGasDamage(int typeMode, float multiplier)
    {
        // The null table shows that these modes are answered without it.
        Assert.Equal(multiplier, GasPoison.Multiplier(typeMode, null));
    }

    [Fact]
    public void TankClouds_HurtOnlyWhileTheirGasShows_OverTenWaveCycles()
    {
        using var r = new Range();
        var tank = GasModels.Tank(r.W, Spot + new Vector3(0, 0, 12), 2);
        tank.ActiveWave = true;
        tank.TimeGas = 1.5f;
        tank.TimeCooldown = 1f;
        var clouds = new List<GasPoison>();
        for (int i = 0; i < 3; i++) { var c = GasModels.Cloud(r.W, Spot + new Vector3(i * 2.5f, 0, 0), 3, 4); tank.VFXGas.Add(c.Owner); clouds.Add(c); }
        r.Hero.Position = Spot + new Vector3(2.5f, 0, 0);
        int hidden = 0;
        for (int f = 0; f < 60 * 10 * 4; f++)
        {
            r.G.Step(1);
            // Counts frames in which the damage flag and the visible effect disagree, in either
            // direction.
            foreach (var c in clouds) if (c.ShowPoison != c.VFXGas!.ActiveSelf) hidden++;
        }
        Assert.Equal(0, hidden);
        Assert.All(clouds, c => Assert.Equal(0, c.HeroTicksHidden));
        // Guards against an empty pass: with no ticks at all, the check for hidden ticks would
        // prove nothing.
        Assert.True(clouds.Sum(c => c.HeroTicks) >= 10);
    }

    [Fact]
    public void RandomCycle_ARepeatedStationYieldsOneCloud()
    {
        using var r = new Range();
        var tank = GasModels.Tank(r.W, Spot + new Vector3(0, 0, 12), 2);
        tank.Randoms = true;
        tank.MaxRandom = 5;
        tank.TimeGas = 2;
        tank.TimeCooldown = 2;
        tank.VFX = (w, p, parent) => GasModels.Cloud(w, p, 2, 4, parent).Owner;
        // With a single vent and up to five picks, repeated picks must land on the same vent and
        // still yield one cloud.
        tank.StationGas.Add(GasModels.Vent(r.W, Spot));
        r.G.RunSeconds(1.2f);
        Assert.Equal(1, tank.RandomClouds);
        var cloud = Assert.Single(r.W.FindObjectsOfType<GasPoison>());
        Assert.Equal(0.5f, cloud.Position.Y, 3);
        Assert.True(cloud.Spawn);
        Assert.Equal(Tags.Poison, cloud.Owner.Tag);
        r.G.RunSeconds(2.2f);
        Assert.Empty(r.W.FindObjectsOfType<GasPoison>());
    }

    [Fact]
    public void WarningTank_WarnsOnce()
    {
        using var r = new Range();
        var tank = GasModels.Tank(r.W, Spot, 5);
        tank.isTigger = true;
        r.G.Step(1);
        for (int i = 0; i < 3; i++)
        {
            r.Hero.Position = Spot;
            r.G.Step(3);
            r.Hero.Position = Away;
            r.G.Step(3);
        }
        Assert.True(tank.Warning);
        Assert.Equal(1, tank.Warnings);
    }

    [Fact]
    public void SoldiersTickInACloudWhetherItShowsOrNot()
    {
        using var r = new Range();
        // The cloud shows for half a second and then rests for 30 s, so most of the 3 s run below
        // is spent hidden.
        var g = Cloud(r, use: 0.5f, rest: 30);
        var s = r.G.Soldier(Spot);
        r.G.Step(2);
        float hp = s.health;
        r.G.RunSeconds(3);
        Assert.False(g.ShowPoison);
        Assert.True(s.health < hp);
    }
}
