/*
 * Checks when a zombie chooses the hero as its target. WithHero puts the hero 10 units from Z,
 * registers him with the GameManager and removes the lane buildings, so only what a test adds
 * competes for the zombie placed at Z. Each test then runs 0.6 s, time for a search, and reads
 * playerCon and targetSoldier.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tests.Units;

public class HeroTargetTests
{
    private static readonly Vector3 Z = new(0, 0, 80);

    private static UnitFixture WithHero(out PlayerCon hero)
    {
        // A lambda can't capture an out parameter, so the hero goes through this local first.
        PlayerCon? h = null;
        var f = new UnitFixture(GameMode.Attacker, extra: w =>
        {
            var o = HeroBuilder.Create(w, Z + new Vector3(10, 0, 0));
            h = o.GetComponent<PlayerCon>()!;
            w.FindWithTag(Tags.GameManager)!.GetComponent<GameManager>()!.Pcon = h;
        });
        f.RemoveLaneBuildings();
        hero = h!;
        return f;
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void Zombie_TargetsTheHero_UnlessImmortalOrOutsideTheDefence(bool immortal, bool immortalCount, bool outside, bool expected)
    {
        using var f = WithHero(out var hero);
        hero.Immortal = immortal;
        hero.ImmortalCount = immortalCount;
        hero.IsOutsideDefense = outside;
        var z = f.Zombie(0, Z);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(expected, z.playerCon != null);
        Assert.Equal(expected, z.targetSoldier == hero.Owner);
    }

    [Fact]
    public void ASoldierAtTheHerosDistance_WinsTheTie()
    {
        using var f = WithHero(out var hero);
        // Soldier and hero stand exactly 10 units from the zombie, on opposite sides.
        var s = f.Soldier(Z + new Vector3(-10, 0, 0));
        var z = f.Zombie(0, Z);
        z.getStop(true);
        f.Host.RunSeconds(0.6f);
        Assert.Same(s.Owner, z.targetSoldier);
        Assert.Null(z.playerCon);
        _ = hero;
    }
}
