/*
 * Checks that the play log exists only after opt-in, holds the expected events, and leaves out
 * paths, keys and user names. The first test plays a short session, quits and then inspects every
 * line; the others check the word filter and the rotation directly.
 */
using Holdout.Services;

namespace Holdout.Tests.Services;

public class AnalyticsLogTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayLog_OnlyAfterOptIn_HoldsLogin_AndNoPathKeyOrUserName(bool optIn)
    {
        using var game = new TestGame(new TestGameSetup
        {
            Content = true, Flags = optIn ? new[] { "skip-tutorial", "analytics-log" } : new[] { "skip-tutorial" }, Scene = "Title", Steps = 2,
        });
        // Recognisable marker values, set before the Defense scene loads, so that a leak into any
        // later line can be found by plain search.
        game.Engine.Settings.Set("AttributionAppToken", "tok123");
        game.Engine.Settings.Set("RewardedAdUnitId", "0123456789abcdef");
        game.Engine.Scenes.LoadNow("Defense");
        game.Step(5);
        // Offering and then watching an ad produces the watchedAds and adRevenue lines checked
        // below.
        Holdout.Game.GameManager.Of(game.World)!.AdsMagnet();
        game.WatchAd();
        game.Engine.Quit();
        var file = Path.Combine(game.Folder, AnalyticsLog.FileName);
        Assert.Equal(optIn, File.Exists(file));
        if (!optIn) return;
        var lines = File.ReadAllLines(file);
        Assert.Single(lines, l => l.Contains("\"name\":\"Login\""));   // once per launch, not per scene
        Assert.Contains(lines, l => l.Contains("\"name\":\"watchedAds\""));
        Assert.Contains(lines, l => l.Contains("adRevenue") && l.Contains("\"network\":\"supply\""));
        foreach (var l in lines)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(l);
            Assert.True(doc.RootElement.TryGetProperty("time", out _));
            Assert.DoesNotContain(game.Folder, l);
            Assert.DoesNotContain("tok123", l);
            Assert.DoesNotContain("0123456789abcdef", l);
            // Very short names are skipped, since a few letters could turn up by chance in
            // ordinary log text.
            if (Environment.UserName.Length >= 4) Assert.DoesNotContain(Environment.UserName, l);
            if (Environment.MachineName.Length >= 4) Assert.DoesNotContain(Environment.MachineName, l);
        }
    }

    /// <summary>
    /// A slash inside a name is allowed, as in SFX/Nuclear. Text that looks like a path or link
    /// gives null as a whole; it is not trimmed to a usable part.
    /// </summary>
    [Theory]
    [InlineData("Login", "Login")]
    [InlineData("SFX/Nuclear", "SFX/Nuclear")]
    [InlineData("/home/someone/x", null)]
    [InlineData("C:\\Users\\x", null)]
    [InlineData("https://example.org", null)]
    [InlineData("../etc", null)]
    public void Words_KeepTheGamesNames_AndDropPathsAndLinks(string text, string? expected) =>
        Assert.Equal(expected, AnalyticsLog.Word(text));

    [Fact]
    public void PlayLog_RotatesAtOneMegabyte()
    {
        using var game = new TestGame(new TestGameSetup { Flags = new[] { "analytics-log" } });
        var log = GameServices.Of(game.Engine).Analytics;
        // The file is filled exactly to the limit, so the next event must move it to .1 and start
        // a new file with that single line.
        File.WriteAllText(log.FilePath, new string('x', (int)AnalyticsLog.MaxBytes));
        log.Event("design", "Test");
        Assert.True(File.Exists(log.FilePath + ".1"));
        Assert.Single(File.ReadAllLines(log.FilePath));
    }
}
