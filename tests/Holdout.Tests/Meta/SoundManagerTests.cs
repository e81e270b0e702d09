/*
 * Checks that SoundManager turns game events into play requests and that SoundHandler starts the
 * music of a stage. Every test runs a bare game and reads the audio system: PlayCounts tallies
 * one-shots by clip, Drain hands over the queued requests, and MusicClip and MusicVersion follow
 * the music. A manager has its clip names only after its first frame, so tests that play sounds
 * step the host first, mostly through Started. The manager is also a single shared instance, and
 * two tests cover who holds that slot.
 */
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Tests.Meta;

public class SoundManagerTests : GameTests
{
    private TestGame NewHost()
    {
        return Keep(TestGame.Bare(seed: 1));
    }

    /// <summary>A scene with a started manager and no requests counted yet.</summary>
    private (TestGame host, SoundManager sm) Started()
    {
        // The order matters: the step lets the manager load its clip names, and the counts and
        // queue are emptied afterwards so that nothing from start-up shows up in a test's totals.
        var host = NewHost();
        var sm = host.World.Create<SoundManager>("SoundManager");
        host.Step();
        host.Engine.Audio.PlayCounts.Clear();
        host.Engine.Audio.Drain();
        return (host, sm);
    }

    [Fact]
    public void SecondManagerDestroysItselfAndTheFirstStays()
    {
        var host = NewHost();
        var first = host.World.Create<SoundManager>("SoundManager");
        var second = host.World.Create<SoundManager>("SoundManager (copy)");
        host.Step();
        Assert.Same(first, SoundManager.Instance);
        // The whole owner object of the second manager goes, not just its component, and Instance
        // still points to the first.
        Assert.True(second.Owner.IsDestroyed);
        Assert.False(first.Owner.IsDestroyed);
        first.PlayClickSound();
        Assert.Equal(1, host.Engine.Audio.PlayCounts["SFX/Click"]);
    }

    [Fact]
    public void AGoneManagerFreesTheSlotForTheNextScene()
    {
        var (host, sm) = Started();
        sm.Owner.Destroy();
        host.Step();
        Assert.Null(SoundManager.Instance);
        var next = host.World.Create<SoundManager>("SoundManager");
        // No step lies between creation and this check: a new manager must take the free slot at
        // once, not on its first frame.
        Assert.Same(next, SoundManager.Instance);
        Assert.False(next.Owner.IsDestroyed);
    }

    public static TheoryData<string, string> NamedEffects => new()
    {
        { nameof(SoundManager.PlayClickSound), "SFX/Click" },
        { nameof(SoundManager.PlayCoinSound), "SFX/CollectCoin" },
        { nameof(SoundManager.PlayUpgradeSound), "SFX/Upgrade" },
        { nameof(SoundManager.PlayNuclearSound), "SFX/Nuclear" },
        { nameof(SoundManager.PlaySoldierDieSound), "SFX/SoldierDie" },
        { nameof(SoundManager.PlayZombieDieSound), "SFX/ZombieDeath" },
        { nameof(SoundManager.PlayBuildingSound), "SFX/Building" },
        { nameof(SoundManager.PlayWinSound), "SFX/Win" },
        { nameof(SoundManager.PlayLoseSound), "SFX/Lose" },
        { nameof(SoundManager.PlayGunSound), "SFX/AntiMaterialRifle_1p_01" },
    };

    [Theory]
    [MemberData(nameof(NamedEffects))]
    public void NamedEffectPlaysItsClipOnce(string method, string clip)
    {
        var (host, sm) = Started();
        // The methods are called by name so that one test covers the whole table; nameof in the
        // table makes a renamed method a build error.
        typeof(SoundManager).GetMethod(method)!.Invoke(sm, null);
        // Comparing the whole dictionary also catches an extra clip played along with the expected
        // one.
        Assert.Equal(new Dictionary<string, int> { [clip] = 1 }, host.Engine.Audio.PlayCounts);
        Assert.Equal(clip, Assert.Single(host.Engine.Audio.Drain()).Clip);
    }

    [Fact]
    public void ClipsLoadOnTheFirstFrame()
    {
        var host = NewHost();
        var sm = host.World.Create<SoundManager>("SoundManager");
        Assert.Null(sm.clickSound);
        host.Step();
        Assert.Equal("SFX/Click", sm.clickSound);
        Assert.Equal("SFX/ZombieDeath", sm.ZombieDie);
        Assert.Equal(new[] { "SFX/Spawn0", "SFX/Spawn1", "SFX/Spawn2" }, sm.soldierSound);
    }

    [Fact]
    public void TwoZombiesDyingInOneFramePlayTwoOverlappingSounds()
    {
        var (host, sm) = Started();
        sm.PlayZombieDieSound();
        // A second request in the same frame must not be merged with the first; both the tally and
        // the queue have to show two.
        sm.PlayZombieDieSound();
        Assert.Equal(2, host.Engine.Audio.PlayCounts["SFX/ZombieDeath"]);
        Assert.Equal(2, host.Engine.Audio.Drain().Count(r => r.Clip == "SFX/ZombieDeath"));
    }

    [Theory]
    [InlineData(0, "SFX/Spawn0")]
    [InlineData(2, "SFX/Spawn2")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void SpawnSoundPicksTheClipByIndex(int index, string? clip)
    {
        var (host, sm) = Started();
        sm.PlaySpawnSound(index);
        // The clip list has indexes 0 to 2. An index outside it, such as 3 or -1, must be ignored
        // without an exception and without a request.
        if (clip == null) Assert.Empty(host.Engine.Audio.PlayCounts);
        else Assert.Equal(1, host.Engine.Audio.PlayCounts[clip]);
    }

    [Fact]
    public void AnySoundPlaysTheGivenClipAndNullPlaysNothing()
    {
        var (host, sm) = Started();
        sm.PlayAnySound("SFX/Light Saber");
        sm.PlayAnySound(null);
        Assert.Equal(new Dictionary<string, int> { ["SFX/Light Saber"] = 1 }, host.Engine.Audio.PlayCounts);
    }

    [Fact]
    public void ChangeBgmSwapsToTheBossTrack()
    {
        var (host, sm) = Started();
        host.World.Create<SoundHandler>("Music");   // stage track 0
        host.Step();
        Assert.Equal("Music/Base", host.Engine.Audio.MusicClip);
        // Remembered because the version counts music changes: one call to ChangeBGM must raise it
        // by exactly one, so the track is started once.
        int version = host.Engine.Audio.MusicVersion;

        sm.ChangeBGM();
        Assert.Equal("SFX/BossSoundHorror", host.Engine.Audio.MusicClip);
        Assert.Equal(version + 1, host.Engine.Audio.MusicVersion);
        Assert.Empty(host.Engine.Audio.PlayCounts);   // music is not a one-shot
    }

    [Theory]
    [InlineData(1, "Music/Battle")]
    [InlineData(5, null)]
    public void SoundHandlerStartsItsStageTrack(int index, string? track)
    {
        var host = NewHost();
        var h = host.World.Create<SoundHandler>("Music");
        // Set before the first step, since the handler picks its track when it starts. An index
        // with no track, such as 5, leaves the music empty.
        h.SoundIndex = index;
        host.Step();
        Assert.Equal(track, host.Engine.Audio.MusicClip);
    }

    [Fact]
    public void SoundHandlerUsesItsLinkedSourceAndContainer()
    {
        var host = NewHost();
        var o = host.World.Create("Music");
        var src = o.AddComponent<AudioSource>();
        src.Loop = true;
        var h = o.AddComponent<SoundHandler>();
        h.source = src;
        // The index stays at its default of 0, which would otherwise give Music/Base; hearing the
        // boss track proves that the linked container is used.
        h.soundCapa = new SoundContainer { Stage = ["SFX/BossSoundHorror"] };
        host.Step();
        Assert.Equal("SFX/BossSoundHorror", src.Clip);
        Assert.Equal("SFX/BossSoundHorror", host.Engine.Audio.MusicClip);
    }

    [Fact]
    public void SoundCountsLimitRepeats()
    {
        var (_, sm) = Started();
        // A clip without an entry may play. One counted play blocks it, and setting the count back
        // to 0 allows it again.
        Assert.True(sm.CanPlaySound("SFX/Click"));
        sm.IncrementSoundCount("SFX/Click");
        Assert.False(sm.CanPlaySound("SFX/Click"));
        Assert.Equal(1, sm.soundCountDictionary["SFX/Click"]);
        sm.soundCountDictionary["SFX/Click"] = 0;
        Assert.True(sm.CanPlaySound("SFX/Click"));
    }
}
