/*
 * Checks that state held in static members follows the scene that owns it. GameManager.Of looks a
 * manager up by world, while GameManager.instance, the generators, the waypoints and the nuke
 * event are shared by the whole process. The tests load scenes in one or two engines, destroy
 * owners in turn, and check which world the statics point to or that they are empty.
 */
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

        // Two games now run in one process, so a lookup through a static instance would return the
        // same manager for both.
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

public class SceneStaticsTests : GameTests
{
    /// <summary>
    /// The folder is handed out because the tests delete it themselves after shutting the engine
    /// down.
    /// </summary>
    private TestGame NewHost(out string dir)
    {
        var host = Keep(TestGame.WithContent(seed: 1));
        dir = host.Folder;
        return host;
    }

    [Fact]
    public void AFinishedScenesStateDoesNotReachTheNext()
    {
        var host = NewHost(out var dir);
        try
        {
            host.Engine.Scenes.LoadNow("LaneTest");
            host.Step(2);
            Assert.NotNull(GameManager.instance);
            Assert.NotNull(GameManager._ZombieGenerator);
            Assert.NotEmpty(Holdout.Units.Waypoints.points);
            // Subscribes a handler so that the later count of 0 shows the scene change removed it.
            GameManager.NukeEvent += Nothing;

            // The Title scene has a sound manager but no game manager, lane or tables.
            host.Engine.Scenes.LoadNow("Title");
            Assert.Null(GameManager.instance);
            Assert.Null(GameManager._ZombieGenerator);
            Assert.Null(GameManager._SoldierGenerator);
            Assert.Empty(Holdout.Units.Waypoints.points);
            Assert.Equal(0, GameManager.NukeSubscriberCount);
            Assert.Same(host.World, Holdout.Meta.SoundManager.Instance!.World);
        }
        finally { host.Engine.Shutdown(); try { Directory.Delete(dir, true); } catch { } }
    }

    /// <summary>
    /// An empty handler that only has to be countable as a subscriber.
    /// </summary>
    private static void Nothing() { }

    [Fact]
    public void ANewEnginesScenesTakeOverFromAnOlderEngineStillRunning()
    {
        var a = NewHost(out var dirA);
        var b = NewHost(out var dirB);
        try
        {
            a.Engine.Scenes.LoadNow("Defense");
            a.Step(2);
            // The order matters: the engine that loads its scene last is the one the statics must
            // point to, while Of still finds the older world's manager.
            b.Engine.Scenes.LoadNow("Defense");
            b.Step(2);
            Assert.Same(b.World, GameManager.instance!.World);
            Assert.Same(b.World, Holdout.Meta.SoundManager.Instance!.World);
            Assert.Same(a.World, GameManager.Of(a.World)!.World);
        }
        finally
        {
            a.Engine.Shutdown(); b.Engine.Shutdown();
            try { Directory.Delete(dirA, true); Directory.Delete(dirB, true); } catch { }
        }
    }

    [Fact]
    public void ManagerAndLaneClearWithTheirOwners()
    {
        var host = NewHost(out var dir);
        try
        {
            host.Engine.Scenes.LoadNow("Defense");
            host.Step(2);
            var gm = GameManager.instance!;
            var lane = host.World.Find("Waypoints")!;
            Assert.NotEmpty(Holdout.Units.Waypoints.points);

            // A second lane filled later stays when the first goes.
            var later = host.World.Build("Later lane", o =>
            {
                o.AddComponent<Holdout.Units.Waypoints>();
                host.World.Create("Q0", o);
            });
            lane.Destroy();
            // A step runs after each Destroy before the statics are checked, giving the removal
            // time to take effect.
            host.Step(1);
            Assert.Single(Holdout.Units.Waypoints.points);
            later.Destroy();
            host.Step(1);
            Assert.Empty(Holdout.Units.Waypoints.points);

            gm.Owner.Destroy();
            host.Step(1);
            Assert.Null(GameManager.instance);
        }
        finally { host.Engine.Shutdown(); try { Directory.Delete(dir, true); } catch { } }
    }
}
