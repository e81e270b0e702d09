namespace Holdout.Platform;

/// <summary>
/// The game speed rule: a faster game runs more fixed frames per drawn frame, never a bigger
/// step, so a run at 3× plays out exactly as at 1×. Only worlds that ask for it
/// (<see cref="World.FastForward"/>) speed up, and a paused world (time scale 0: a panel waiting
/// for the player) runs one frame per drawn frame until it resumes.
/// </summary>
public static class FastForward
{
    /// <summary>Fixed frames one catch-up step stands for right now.</summary>
    public static int FramesNow(Engine engine)
    {
        var w = engine.World;
        return w.FastForward && w.Time.TimeScale > 0 ? engine.PlayerSettings.GameSpeed : 1;
    }

    /// <summary>Runs the frames of one drawn frame: each of <paramref name="catchUpSteps"/> stands for
    /// <see cref="FramesNow"/> frames, read again before every frame so a panel that pauses mid-way
    /// stops the rest. <paramref name="beforeFrame"/> runs before each frame (the host sets the
    /// screen size there). Returns the frames run.</summary>
    public static int RunDrawnFrame(Engine engine, int catchUpSteps, Action? beforeFrame = null)
    {
        int frames = 0;
        for (int i = 0; i < catchUpSteps && !engine.QuitRequested; i++)
            for (int k = 0; k < FramesNow(engine) && !engine.QuitRequested; k++)
            {
                beforeFrame?.Invoke();
                engine.Frame(Engine.FrameStep);
                frames++;
            }
        return frames;
    }
}
