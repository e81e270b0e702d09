using Holdout.Platform;

namespace Holdout.Meta;

/// <summary>
/// The scene's sound manager: named effects as one-shots on <see cref="soundEffectSource"/> (so
/// they overlap), any clip handed in by other behaviours, the spawn clips, and the swap to the boss
/// music on <see cref="soundBGMsource"/>. One per scene, reached through <see cref="Instance"/>.
/// Clips are asset paths of the audio system; a clip that is not loaded (null) plays nothing.
/// </summary>
public class SoundManager : Behaviour
{
    public static SoundManager? Instance;

    public AudioSource? soundEffectSource;
    public AudioSource? soundBGMsource;

    public string? clickSound;
    public string? coinSound;
    public string? upgradeSound;
    public string? nuclearSound;
    public string? SoldierDie;
    public string? ZombieDie;
    public string? buildingSound;
    public string? winSound;
    public string? loseSound;
    public string? gunSound;
    public List<string> soldierSound = new();
    public Dictionary<string, int> soundCountDictionary;

    public SoundManager() { soundCountDictionary = new Dictionary<string, int>(); }

    public override void Awake()
    {
        // A live manager already owns the scene: this one goes.
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Owner.Destroy();
            return;
        }
        Instance = this;

        SoundLibrary.EnsureRegistered(Engine.Audio);
        if (!soundEffectSource) soundEffectSource = Owner.AddComponent<AudioSource>();
        if (!soundBGMsource) soundBGMsource = Owner.AddComponent<AudioSource>();
        soundBGMsource!.Loop = true;
    }

    public override void Start()
    {
        clickSound = Load(SoundLibrary.Click);
        coinSound = Load(SoundLibrary.CollectCoin);
        upgradeSound = Load(SoundLibrary.Upgrade);
        nuclearSound = Load(SoundLibrary.Nuclear);
        SoldierDie = Load(SoundLibrary.SoldierDie);
        ZombieDie = Load(SoundLibrary.ZombieDeath);
        buildingSound = Load(SoundLibrary.Building);
        winSound = Load(SoundLibrary.Win);
        loseSound = Load(SoundLibrary.Lose);
        gunSound = Load(SoundLibrary.TowerGun);
        for (int i = 0; i < 3; i++)
        {
            var clip = Load(SoundLibrary.Spawn(i));
            if (clip != null) soldierSound.Add(clip);
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void PlayClickSound() => PlayOnce(clickSound);
    public void PlayCoinSound() => PlayOnce(coinSound);
    public void PlayUpgradeSound() => PlayOnce(upgradeSound);
    public void PlayNuclearSound() => PlayOnce(nuclearSound);
    public void PlaySoldierDieSound() => PlayOnce(SoldierDie);
    public void PlayZombieDieSound() => PlayOnce(ZombieDie);
    public void PlayBuildingSound() => PlayOnce(buildingSound);
    public void PlayWinSound() => PlayOnce(winSound);
    public void PlayLoseSound() => PlayOnce(loseSound);
    public void PlayGunSound() => PlayOnce(gunSound);

    /// <summary>Plays spawn clip <paramref name="sound"/> (0..2); any other index plays nothing.</summary>
    public void PlaySpawnSound(int sound)
    {
        if (sound >= 0 && sound < soldierSound.Count) PlayOnce(soldierSound[sound]);
    }

    /// <summary>Plays any clip once on the effect channel.</summary>
    public void PlayAnySound(string? _anysound) => PlayOnce(_anysound);

    /// <summary>Switches the background music to the boss track.</summary>
    public void ChangeBGM()
    {
        var clip = Load(SoundLibrary.BossMusic);
        if (clip == null || !this) return;
        if (soundBGMsource)
        {
            soundBGMsource!.Clip = clip;
            soundBGMsource.Play();
        }
        else Engine.Audio.PlayMusic(clip);
    }

    /// <summary>True while the clip has not been counted (or its count is 0 or less).</summary>
    public bool CanPlaySound(string? _anysound) =>
        _anysound == null || !soundCountDictionary.TryGetValue(_anysound, out var n) || n <= 0;

    public void IncrementSoundCount(string? _anysound)
    {
        if (_anysound == null) return;
        soundCountDictionary[_anysound] = soundCountDictionary.GetValueOrDefault(_anysound) + 1;
    }

    private string? Load(string path) => this && Engine.Audio.HasClip(path) ? path : null;

    private void PlayOnce(string? clip)
    {
        if (clip == null || !this) return;
        if (soundEffectSource) soundEffectSource!.PlayOneShot(clip);
        else Engine.Audio.PlayOneShot(clip);
    }
}
