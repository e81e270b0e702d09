using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Tools;

/// <summary>
/// The base autoplay while a lesson leads ("--autoplay" on a save in the guided part): it reads
/// the shown lesson's pointer and does what a new player would, walking onto the plot it points
/// at (through <see cref="Autoplay"/>, which also picks the cheapest tower there) or pressing the
/// button it rings. The dialogue's lines are read by <see cref="DialogueAutoplay"/>. The other base
/// players (training, offers, the campaign) wait meanwhile; past the guided part they play on.
/// </summary>
public sealed class LessonAutoplay : Behaviour
{
    /// <summary>Seconds between two presses of the same lesson button (a player's pace).</summary>
    public const float PressEvery = 0.35f;

    private TutorialController? controller;
    private float pressIn = 1f;

    /// <summary>Lesson buttons pressed so far.</summary>
    public int Presses { get; private set; }

    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Autoplay.Flag)) return;
        engine.Scenes.AddHook("Defense", nameof(LessonAutoplay), w => w.Create(nameof(LessonAutoplay)).AddComponent<LessonAutoplay>());
    }

    public static LessonAutoplay? Find(World w) => w.FindObjectOfType<LessonAutoplay>();

    /// <summary>True while the lessons lead the base autoplay (the other players wait).</summary>
    public static bool Leads(World w) => Find(w)?.Leading ?? false;

    /// <summary>The lessons that ask the player for something: the guided part (to 22) and the
    /// later one-offs up to 28. At 23 and from 29 on the base plays as usual.</summary>
    public static bool Asks(int step) => step is >= 0 and <= 22 or >= 24 and <= 28;

    public bool Leading
    {
        get
        {
            controller ??= World.FindObjectOfType<TutorialController>();
            return controller is { Enabled: true, gameData: { } gd } && Asks(gd.Tutorial);
        }
    }

    /// <summary>The plot the shown lesson points at, or -1.</summary>
    public int PlotGoal => Leading && TutorialPointer.Shown(World) is { Plot: >= 0 } p ? p.Plot : -1;

    public override void Update()
    {
        if (!Leading) return;
        var gm = GameManager.Of(World);
        if (gm == null || gm.Dialogue is { IsOpen: true }) { pressIn = PressEvery; return; }
        var pointer = TutorialPointer.Shown(World);
        if (pointer == null || pointer.Plot >= 0) return;
        pressIn -= Time.UnscaledDeltaTime;
        if (pressIn > 0) return;
        pressIn = PressEvery;
        if (pointer.CurrentWidget is Button { Interactable: true } b && World.Ui.Press(b)) Presses++;
    }
}
