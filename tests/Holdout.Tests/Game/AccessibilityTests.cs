/*
 * Checks the colour, caption, flash and settings-menu options a player can switch for easier play.
 * The colour test calls the mapping directly, while the other tests start a Defense scene through
 * Base, which skips the tutorial and runs two frames. They set a field of PlayerSettings, trigger
 * the effect and then read the UI. Captions are read after a step, so the UI has had a frame to
 * show them.
 */
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Tests.Game;

public class AccessibilityTests
{
    private static TestGame Base() => new(new TestGameSetup { Content = true, Flags = new[] { "skip-tutorial" }, Scene = "Defense", Steps = 2 });

    [Fact]
    public void SafeColours_TellHealthLevelsAndDangerApart_WithoutRedOrGreen_AndLeaveTheRestAlone()
    {
        var full = SafeColours.Map(GameManager.BarGreen);
        var half = SafeColours.Map(GameManager.BarYellow);
        var low = SafeColours.Map(GameManager.BarRed);
        // Three distinct results prove that no two health levels fall together once mapped;
        // comparing the raw constants would not show that.
        Assert.Equal(3, new[] { full, half, low }.Distinct().Count());
        // Full health is no longer green, low no longer pure red; alpha is kept.
        Assert.True(full.B > full.G * 0.9f && full.B > 0.8f);
        Assert.NotEqual(GameManager.BarRed, low);
        Assert.Equal(0.5f, SafeColours.Map(Palette.Danger.WithAlpha(0.5f)).A);
        Assert.Equal(Palette.Wood, SafeColours.Map(Palette.Wood));
        // The general health colour and the full bar have to map to the same value, or health
        // would look different depending on which constant drew it.
        Assert.Equal(SafeColours.Map(Palette.Health), full);
    }

    [Theory]
    [InlineData(true, SoundLibrary.Alert, "Alarm: zombies incoming!")]
    [InlineData(true, SoundLibrary.BossMusic, "A boss screams")]
    [InlineData(true, SoundLibrary.Pistol, null)]
    [InlineData(false, SoundLibrary.Alert, null)]
    public void InformativeSounds_AreCaptioned_WhenCaptionsAreOn(bool on, string clip, string? caption)
    {
        using var g = Base();
        g.Engine.PlayerSettings.Captions = on;
        // Music and one-shot effects start through different calls, so the boss track is played as
        // music to reach its own caption path.
        if (clip == SoundLibrary.BossMusic) g.Engine.Audio.PlayMusic(clip); else g.Engine.Audio.PlayOneShot(clip);
        g.Step(1);
        Assert.Equal(caption == null ? null : "♪ " + caption, g.World.Ui.Toasts.CurrentCaption);
        // Running 3.5 seconds outlasts the caption, which must then be null again and not an empty
        // string.
        if (caption != null) { g.RunSeconds(3.5f); Assert.Null(g.World.Ui.Toasts.CurrentCaption); }
    }

    [Fact]
    public void TheZombiesIncomingBanner_IsCaptioned_AndCaptionsWorkWhileMuted()
    {
        using var g = Base();
        g.Engine.PlayerSettings.Captions = true;
        g.Engine.Audio.Muted = true;
        GameManager.Of(g.World)!.ShowTextAlert("Zombies Incoming!");
        g.Step(1);
        Assert.Contains("zombies incoming", g.World.Ui.Toasts.CurrentCaption);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheNukeFlash_FollowsTheFlashesSetting(bool flashes, bool shown)
    {
        using var g = Base();
        g.Engine.PlayerSettings.Flashes = flashes;
        var flash = GameManager.Of(g.World)!.NukeFlash!;
        flash.Flash();
        Assert.Equal(shown, flash.Cover!.Visible);
    }

    [Theory]
    [InlineData("ColourBlind")]
    [InlineData("Captions")]
    [InlineData("ScreenShake")]
    [InlineData("Flashes")]
    public void AccessibilityToggles_StoreTheirSetting_AndSurviveARestart(string row)
    {
        using var g = Base();
        var s = g.Engine.PlayerSettings;
        // Read is bound to the first game's settings object. After the restart it would still
        // report that object, so the final check repeats the switch on the new engine.
        bool Read() => row switch { "ColourBlind" => s.ColourBlind, "Captions" => s.Captions, "ScreenShake" => s.ScreenShake, _ => s.Flashes };
        bool before = Read();
        g.World.FindObjectOfType<PauseMenu>()!.Open();
        g.Step(1);
        Assert.True(g.Click("PauseSettings"));
        g.Step(1);
        var toggle = g.World.Ui.Find("Setting" + row)!.Find<Toggle>("Toggle")!;
        // Flipping the current value, not setting a fixed one, keeps the test valid whatever the
        // default of the setting is.
        toggle.IsOn = !toggle.IsOn;
        Assert.Equal(!before, Read());
        var again = g.Restart();
        Assert.Equal(!before, row switch
        {
            "ColourBlind" => again.Engine.PlayerSettings.ColourBlind,
            "Captions" => again.Engine.PlayerSettings.Captions,
            "ScreenShake" => again.Engine.PlayerSettings.ScreenShake,
            _ => again.Engine.PlayerSettings.Flashes,
        });
    }
}
