namespace Holdout.Platform;

/// <summary>
/// The player's settings, kept in the preferences: master, music and effects volume, full screen,
/// UI scale, whether damage numbers float over hits, smooth edges and the game speed. Setters store at once and apply what the
/// engine applies itself (volumes); the window reads <see cref="FullScreen"/> each frame, and the
/// UI reads <see cref="UiScale"/> in its layout.
/// </summary>
public sealed class PlayerSettings
{
    public const string MasterKey = "MasterVolume", MusicKey = "MusicVolume", EffectsKey = "EffectsVolume";
    public const string FullScreenKey = "FullScreen", UiScaleKey = "UiScale", DamageNumbersKey = "DamageNumbers";
    public const string GameSpeedKey = "GameSpeed";
    public const string TextSizeKey = "TextSize", ColourBlindKey = "ColourBlind", CaptionsKey = "Captions", ScreenShakeKey = "ScreenShake", FlashesKey = "Flashes";
    /// <summary>Text sizes on top of the UI scale.</summary>
    public static readonly float[] TextSizes = { 1f, 1.25f, 1.5f };
    public const string AntialiasingKey = "Antialiasing";
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;
    public const int MaxGameSpeed = 3;

    private readonly PreferenceStore prefs;
    private readonly AudioSystem audio;

    public PlayerSettings(PreferenceStore prefs, AudioSystem audio)
    {
        this.prefs = prefs;
        this.audio = audio;
        ApplyAudio();
    }

    private float Get(string key, float fallback, float min, float max) => Math.Clamp(prefs.GetFloat(key, fallback), min, max);
    private void Set(string key, float v, float min, float max) => prefs.SetFloat(key, Math.Clamp(float.IsFinite(v) ? v : min, min, max));

    public float MasterVolume { get => Get(MasterKey, 1f, 0, 1); set { Set(MasterKey, value, 0, 1); ApplyAudio(); } }
    public float MusicVolume { get => Get(MusicKey, 1f, 0, 1); set { Set(MusicKey, value, 0, 1); ApplyAudio(); } }
    public float EffectsVolume { get => Get(EffectsKey, 1f, 0, 1); set { Set(EffectsKey, value, 0, 1); ApplyAudio(); } }
    public float UiScale { get => Get(UiScaleKey, 1f, MinUiScale, MaxUiScale); set => Set(UiScaleKey, value, MinUiScale, MaxUiScale); }
    public bool FullScreen { get => prefs.GetInt(FullScreenKey, 0) != 0; set => prefs.SetInt(FullScreenKey, value ? 1 : 0); }
    public bool DamageNumbers { get => prefs.GetInt(DamageNumbersKey, 1) != 0; set => prefs.SetInt(DamageNumbersKey, value ? 1 : 0); }
    /// <summary>Smooth edges (4× multisampling); the window takes it when it opens. On by default,
    /// except on a software renderer (no GPU), where it costs several ms a frame; the player's own
    /// choice always wins.</summary>
    public bool Antialiasing { get => prefs.GetInt(AntialiasingKey, SoftwareRenderer == true ? 0 : 1) != 0; set => prefs.SetInt(AntialiasingKey, value ? 1 : 0); }
    /// <summary>The player has set <see cref="Antialiasing"/> (else it follows the renderer).</summary>
    public bool AntialiasingChosen => prefs.HasKey(AntialiasingKey);
    /// <summary>Whether the window last opened on a software renderer (set by the window when it
    /// opens); null before the first time.</summary>
    public bool? SoftwareRenderer
    {
        get => prefs.HasKey(SoftwareRendererKey) ? prefs.GetInt(SoftwareRendererKey, 0) != 0 : null;
        set { if (value is { } v) prefs.SetInt(SoftwareRendererKey, v ? 1 : 0); else prefs.DeleteKey(SoftwareRendererKey); }
    }
    public const string SoftwareRendererKey = "SoftwareRenderer";
    private static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render driver" };

    /// <summary>Whether a GL renderer name (GL_RENDERER) is one that draws on the CPU.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer != null && SoftwareRenderers.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));
    /// <summary>Texts drawn this much larger (one of <see cref="TextSizes"/>), on top of the UI scale.</summary>
    public float TextSize
    {
        get { float v = prefs.GetFloat(TextSizeKey, 1f); return TextSizes.OrderBy(t => MathF.Abs(t - v)).First(); }
        set => prefs.SetFloat(TextSizeKey, TextSizes.OrderBy(t => MathF.Abs(t - value)).First());
    }
    /// <summary>Colours told apart without red and green (health bars, sides, danger), with shapes as well.</summary>
    public bool ColourBlind { get => prefs.GetInt(ColourBlindKey, 0) != 0; set => prefs.SetInt(ColourBlindKey, value ? 1 : 0); }
    /// <summary>Sound cues that carry information are also written on screen.</summary>
    public bool Captions { get => prefs.GetInt(CaptionsKey, 0) != 0; set => prefs.SetInt(CaptionsKey, value ? 1 : 0); }
    public bool ScreenShake { get => prefs.GetInt(ScreenShakeKey, 1) != 0; set => prefs.SetInt(ScreenShakeKey, value ? 1 : 0); }
    /// <summary>Full-screen flashes (the nuke).</summary>
    public bool Flashes { get => prefs.GetInt(FlashesKey, 1) != 0; set => prefs.SetInt(FlashesKey, value ? 1 : 0); }
    /// <summary>Fixed frames per drawn frame in play scenes: 1, 2 or 3 (see <see cref="FastForward"/>).</summary>
    public int GameSpeed { get => Math.Clamp(prefs.GetInt(GameSpeedKey, 1), 1, MaxGameSpeed); set => prefs.SetInt(GameSpeedKey, Math.Clamp(value, 1, MaxGameSpeed)); }

    private void ApplyAudio()
    {
        audio.MasterVolume = MasterVolume;
        audio.EffectsVolume = EffectsVolume;
        audio.MusicVolume = AudioSystem.MusicGain * MusicVolume;
    }
}
