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
}
