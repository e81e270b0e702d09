namespace Holdout.Platform;

/// <summary>
/// Drives an engine without a window: fixed frames of <see cref="Engine.FrameStep"/> real seconds,
/// an injectable clock and seed. Tests, tools (--headless) and benchmarks all run through it.
/// Fast-forward is simply more frames per call, never a bigger step.
/// </summary>
public sealed class HeadlessHost
{
    public Engine Engine { get; }
    public World World => Engine.World;
    public float FrameStep { get; }

    public HeadlessHost(EngineOptions? options = null, float frameStep = Engine.FrameStep)
    {
        Engine = new Engine(options);
        FrameStep = frameStep;
    }

    /// <summary>Runs n frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Frame(FrameStep);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Runs until the condition holds or the frame budget is spent; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Frame(FrameStep);
        }
        return condition();
    }

    /// <summary>Clicks a named button of the current scene as a player would.</summary>
    public bool Click(string buttonName)
    {
        World.Ui.Layout();
        return World.Ui.Find<Button>(buttonName) is { } b && World.Ui.Press(b);
    }
}
