/*
 * Runs the boss arena scene and reads from its director which bosses have come and how often their
 * skills started and were released. The "boss=" flag picks the first boss; without it, or with an
 * unknown number such as 99, the rota starts at 20.
 */
using Holdout.Tools;

namespace Holdout.Tests.Tools;

public class BossArenaTests
{
    [Theory]
    [InlineData(null, 20)]
    [InlineData("boss=24", 24)]
    [InlineData("boss=17", 17)]
    [InlineData("boss=99", 20)]
    public void RotaStartsAtTheNamedBoss_ElseAtTheFirst(string? flag, int first)
    {
        using var g = TestGame.WithContent(4, flag == null ? [] : [flag]);
        g.Load(BossArenaScene.Name, 5);
        var dir = g.World.FindObjectOfType<BossArenaDirector>()!;
        Assert.Equal([first], dir.Records.Keys);
        Assert.Empty(g.UnexpectedErrors());
    }

    [Fact]
    public void BossWhoseTimeIsUp_FinishesItsSkillBeforeTheNextComes()
    {
        // The runner is mid-leap when its 60 s are up.
        using var g = TestGame.WithContent(4, "boss=22");
        g.Load(BossArenaScene.Name, 1);
        var dir = g.World.FindObjectOfType<BossArenaDirector>()!;
        g.RunSeconds(65);
        var r = dir.Records[22];
        Assert.True(r.activations >= 5);
        // Equal counts show that no started skill was cut off when the turn passed to 23.
        Assert.Equal(r.activations, r.released);
        Assert.Contains(23, dir.Records.Keys);
        Assert.Empty(g.UnexpectedErrors());
    }
}
