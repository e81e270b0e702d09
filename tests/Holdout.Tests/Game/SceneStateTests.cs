using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Game;

public class SceneStateTests
{
    [Fact]
    public void Of_FindsTheManagerOfThatWorldOnly()
    {
        using var f = new DefenseFixture();
        Assert.Same(f.GM, GameManager.Of(f.Host.World));

        using var other = new DefenseFixture();
        Assert.Same(other.GM, GameManager.Of(other.Host.World));
        // The older run still finds its own manager, not the instance of the newer one.
        Assert.Same(f.Host.World.FindWithTag(Tags.GameManager)!.GetComponent<GameManager>(), GameManager.Of(f.Host.World));
        Assert.NotSame(GameManager.Of(other.Host.World), GameManager.Of(f.Host.World));
    }

    [Fact]
    public void Of_IsNullInASceneWithoutAManager()
    {
        using var f = new DefenseFixture();
        f.Host.Engine.Scenes.LoadNow("Title");
        Assert.Null(GameManager.Of(f.Host.World));
    }
}
