/*
 * Checks the texts a player reads while defending the base. The wave and missing-resource texts
 * are tested as plain static functions with no scene, while the objective line is read from the
 * widgets of a loaded Defense fixture. In that last test the order matters: the opening objective
 * has to be read before the fence is broken.
 */
using Holdout.Maps;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tests.Game;

namespace Holdout.Tests.Maps;

/// <summary>
/// xUnit runs the test classes of one collection one after another, not in parallel.
/// </summary>
[Collection("Scenes")]
public class WavePanelTests
{
    /// <summary>
    /// With 11.2 s left the line says 12, so the countdown rounds up. Before the first wave starts
    /// the title already says WAVE 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0, -1f, 0, "No waves yet", "They start with the tower")]
    [InlineData(false, 3, -1f, 7, "WAVE 3", "Zombies left: 7")]
    [InlineData(false, 3, 11.2f, 0, "WAVE 3", "Next wave in 12 s")]
    [InlineData(false, 0, -1f, 0, "WAVE 1", "Incoming!")]
    public void WaveTexts(bool heldBack, int started, float nextIn, int alive, string title, string line) =>
        Assert.Equal((title, line), WavePanel.WaveTexts(heldBack, started, nextIn, alive));

    [Fact]
    public void Missing_NamesOnlyWhatIsShort_AndWhereItComesFrom()
    {
        // 3200 - 2000 leaves 1200 gold short, and 300 - 200 leaves 100 wood; stone is covered and
        // stays unnamed.
        var price = new ResourceSet(3200, 300, 200);
        Assert.Equal("", WavePanel.Missing(price, new ResourceSet(5000, 600, 400)));
        Assert.Equal("1200 gold more", WavePanel.Missing(price, new ResourceSet(2000, 600, 400)));
        Assert.Equal("1200 gold, 100 wood more", WavePanel.Missing(price, new ResourceSet(2000, 200, 400)));
        Assert.Contains("zombies drop", WavePanel.Source(price, new ResourceSet(5000, 200, 400)));
        Assert.Contains("attack maps", WavePanel.Source(new ResourceSet(0, 0, 0, 10), ResourceSet.Zero));
    }

    [Fact]
    public void Objective_FollowsTheBase_FirstTowerThenRepairs()
    {
        using var f = new DefenseFixture(null, "skip-tutorial");
        f.Host.Step(20);
        var text = f.Host.World.Ui.Find<Text>("ObjectiveText")!;
        Assert.Equal("Build the tower by the road: walk onto its plot", text.Content);
        Assert.Equal("No waves yet", f.Host.World.Ui.Find<Text>("WaveTitle")!.Content);
        f.GM.ChangeHPFence(-1_000_000);
        f.Host.Step(20);
        Assert.StartsWith("The fence is down!", text.Content);
    }
}
