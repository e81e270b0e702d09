namespace Holdout.Platform;

/// <summary>
/// Frame time of one world. <see cref="DeltaTime"/> is the frame's time multiplied by
/// <see cref="TimeScale"/>; <see cref="UnscaledDeltaTime"/> ignores the scale. A time scale of 0
/// freezes scaled time, scaled waits, repeating calls and physics steps; real-time waits go on.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Length of one fixed physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public float TimeScale { get => timeScale; set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }
    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }
    /// <summary>True while FixedUpdate callbacks run.</summary>
    public bool InFixedStep { get; internal set; }
}
