/*
 * Checks how command lines turn into options: which values and defaults come out, and which lines
 * are refused with which message. Each case is written as one string, cut into words by Split and
 * handed to CommandLine.Parse, which returns the options or throws CommandLineException. The
 * option table is static and can be extended at run time, so the test that adds entries has to
 * take them out again.
 */
using Holdout.App;

namespace Holdout.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// The values after the line follow the parameter order, and null means the option stays unset.
    /// Defaults depend on the mode: a screenshot alone gives 60 frames and headless alone 5
    /// seconds, while an empty line leaves both null. "--SEED=42" covers the '=' form and upper
    /// case, and "--seed -7" a value that starts with a dash.
    /// </summary>
    [Theory]
    [InlineData("", null, null, false, null, null, null, null)]
    [InlineData("--screenshot /tmp/a.png", "/tmp/a.png", 60, false, null, null, null, null)]
    [InlineData("--screenshot=/tmp/a.png --frames 120", "/tmp/a.png", 120, false, null, null, null, null)]
    [InlineData("--frames 5", null, 5, false, null, null, null, null)]
    [InlineData("--headless", null, null, true, 5f, null, null, null)]
    [InlineData("--headless --seconds 2.5", null, null, true, 2.5f, null, null, null)]
    [InlineData("--data-dir /tmp/d --seed -7 --scene Demo", null, null, false, null, "/tmp/d", -7, "Demo")]
    [InlineData("--SEED=42", null, null, false, null, null, 42, null)]
    public void ParsesOptions(string line, string? shot, int? frames, bool headless, float? seconds, string? dataDir, int? seed, string? scene)
    {
        var o = CommandLine.Parse(Split(line));
        Assert.Equal(shot, o.ScreenshotFile);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(seconds, o.Seconds);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(scene, o.Scene);
    }

    [Fact]
    public void SwitchesAndDemoOptions()
    {
        var o = CommandLine.Parse(Split("--skip-tutorial --demo-boxes 1000 --fps 0 --window 1920x1080 --help"));
        // Plain switches land in Flags by name, without the leading dashes.
        Assert.Contains("skip-tutorial", o.Flags);
        Assert.Equal((1920, 1080), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(1000, o.DemoBoxes);
        Assert.Equal(0, o.TargetFps);
        Assert.True(o.ShowHelp);
        Assert.True(CommandLine.Parse(new[] { "-h" }).ShowHelp);
    }

    /// <summary>
    /// A following word that starts with "--" is not taken as a value, so "--screenshot --frames 3"
    /// is a missing value. Some lines fail only as a combination: "--seconds 3" is well formed but
    /// needs --headless. "--boss 7" is a number outside the list, while "titan" already fails as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--", "Unexpected argument '--'")]
    [InlineData("--screenshot", "'--screenshot' needs a value")]
    [InlineData("--screenshot --frames 3", "'--screenshot' needs a value")]
    [InlineData("--frames=", "'--frames' needs a value")]
    [InlineData("--frames 0", "'--frames' wants a whole number from 1")]
    [InlineData("--frames ten", "'--frames' wants a whole number")]
    [InlineData("--seed 1.5", "'--seed' wants a whole number")]
    [InlineData("--demo-boxes -1", "'--demo-boxes' wants a whole number from 0")]
    [InlineData("--headless --seconds 0", "'--seconds' wants a positive number")]
    [InlineData("--headless --seconds NaN", "'--seconds' wants a positive number")]
    [InlineData("--headless=yes", "'--headless' takes no value")]
    [InlineData("--seconds 3", "--seconds only applies to --headless")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--headless --frames 10", "--frames is for the window")]
    [InlineData("--window 1920", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "'--window width' wants a whole number from 480")]
    [InlineData("--boss 7", "'--boss' wants one of 20, 21, 22, 23, 24, 15")]
    [InlineData("--boss titan", "'--boss' wants a whole number")]
    public void RejectsBadCommandLines(string line, string message)
    {
        // Assert.Throws wants exactly this type, so a FormatException leaking out of number
        // parsing would fail the case.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Split(line)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void BossOptionNamesTheArenasFirstBoss()
    {
        var o = CommandLine.Parse(Split("--scene BossArena --boss 24"));
        // The boss number travels as a flag made of the prefix and the number, not as a property
        // of its own.
        Assert.Contains(Holdout.Tools.BossArenaScene.FirstFlagPrefix + "24", o.Flags);
    }

    [Fact]
    public void TableCanBeExtendedByModules()
    {
        CommandLine.AddFlag("test-autoplay", "play by itself");
        CommandLine.AddValue("test-dump", "FILE", "write the state to FILE");
        try
        {
            var o = CommandLine.Parse(Split("--test-autoplay --test-dump /tmp/state.json"));
            Assert.Contains("test-autoplay", o.Flags);
            Assert.Equal("/tmp/state.json", o.Values["test-dump"]);
            Assert.Contains("--test-dump FILE", CommandLine.Usage());
        }
        finally
        {
            // The table outlives this test, so the added entries must go even when an assert
            // fails; the shared "test-" prefix is what finds them.
            CommandLine.Options.RemoveAll(x => x.Name.StartsWith("test-", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// There is no quoting, so a value with a space would become two words. An empty line gives an
    /// empty array.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
