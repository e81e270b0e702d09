using Holdout.Platform;

namespace Holdout.Meta;

/// <summary>
/// Captions for the sound cues that carry information (the alarm with "Zombies Incoming!", a
/// boss's scream, a civilian's call, the helicopter), shown when the player's captions setting is
/// on. Other sounds only add feel and get none.
/// </summary>
public sealed class Captions
{
    public static readonly IReadOnlyDictionary<string, string> Lines = new Dictionary<string, string>
    {
        [SoundLibrary.Alert] = "Alarm: zombies incoming!",
        [SoundLibrary.BossMusic] = "A boss screams",
        [SoundLibrary.HelpCall] = "A civilian calls for help",
        [SoundLibrary.Helicopter] = "Helicopter approaching",
    };

    private Captions(Engine engine)
    {
        engine.Audio.Started += clip =>
        {
            if (engine.PlayerSettings.Captions && Lines.TryGetValue(clip, out var line)) engine.World.Ui.Toasts.Caption(line);
        };
    }

    /// <summary>Listens to the engine's sounds (once per engine).</summary>
    public static void Register(Engine engine) => engine.Service(e => new Captions(e));
}
