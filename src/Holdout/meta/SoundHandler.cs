using Holdout.Platform;

namespace Holdout.Meta;

/// <summary>Sound data asset: the stage music tracks (<see cref="GunSFX"/> is kept but not read).</summary>
public sealed class SoundContainer
{
    public string[] Stage = [SoundLibrary.BaseMusic, SoundLibrary.BattleMusic];
    public AudioSource[] GunSFX = [];

    /// <summary>The game's stage tracks: 0 the base, 1 the battle maps.</summary>
    public static SoundContainer Default { get; } = new();
}

/// <summary>Starts a scene's stage music: track <see cref="SoundIndex"/> of <see cref="soundCapa"/>
/// on <see cref="source"/> (a looping source is added when none is linked).</summary>
public class SoundHandler : Behaviour
{
    public AudioSource? source;
    public SoundContainer? soundCapa;
    public int SoundIndex;

    public override void Start()
    {
        var capa = soundCapa ?? SoundContainer.Default;
        if (SoundIndex < 0 || SoundIndex >= capa.Stage.Length) return;
        SoundLibrary.EnsureRegistered(Engine.Audio);
        if (!source)
        {
            source = Owner.AddComponent<AudioSource>();
            source.Loop = true;
        }
        source!.Clip = capa.Stage[SoundIndex];
        source.Play();
    }
}
