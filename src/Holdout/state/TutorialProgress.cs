using Holdout.Platform;

namespace Holdout.State;

/// <summary>
/// The tutorial's course over the engine's life (it survives scene changes): the steps in the
/// order they were first reached, whether the prologue was won, how long the base has waited on
/// the current lesson, and the first lesson that waited more than <see cref="StuckSeconds"/>.
/// </summary>
public sealed class TutorialProgress
{
    public const float StuckSeconds = 180f;

    /// <summary>Preference set to 1 once the prologue is won: the step stays 0 (the base lessons
    /// start there), so this is what keeps the next start out of the prologue.</summary>
    public const string PrologueWonKey = "PrologueWon";

    /// <summary>Set when the prologue map is won (read from the preferences at start).</summary>
    public bool PrologueWon { get; set; }

    /// <summary>True once this player has won the prologue (the stored preference).</summary>
    public static bool PrologueWonStored(PreferenceStore prefs) => prefs.GetInt(PrologueWonKey) == 1;

    /// <summary>Records the prologue's win for this run and the next starts.</summary>
    public void WinPrologue(PreferenceStore prefs)
    {
        PrologueWon = true;
        prefs.SetInt(PrologueWonKey, 1);
    }
    public List<int> Path { get; } = new();
    public int WaitingStep { get; private set; } = -1;
    public float WaitingSeconds { get; private set; }
    /// <summary>The first lesson that kept the base waiting too long, and for how long; null when none.</summary>
    public (int Step, float Seconds)? Stuck { get; private set; }
    /// <summary>Base seconds spent on each step (for balancing the lessons' prices).</summary>
    public SortedDictionary<int, float> SecondsByStep { get; } = new();

    public static TutorialProgress Of(Engine engine) => engine.Service(e => new TutorialProgress { PrologueWon = PrologueWonStored(e.Prefs) });

    public void Reached(int step)
    {
        if (!Path.Contains(step)) Path.Add(step);
    }

    /// <summary>Lessons that wait for the player (23 and 29 on wait for progress elsewhere by design).</summary>
    public static bool WaitsForThePlayer(int step) => step is >= 0 and < 23 or > 23 and < 29;

    /// <summary>Counts <paramref name="seconds"/> of base time spent on <paramref name="step"/>.</summary>
    public void Wait(int step, float seconds)
    {
        if (step != WaitingStep) { WaitingStep = step; WaitingSeconds = 0; }
        WaitingSeconds += seconds;
        SecondsByStep[step] = SecondsByStep.GetValueOrDefault(step) + seconds;
        if (!WaitsForThePlayer(step) || WaitingSeconds <= StuckSeconds) return;
        if (Stuck == null || Stuck.Value.Step == step) Stuck = (step, WaitingSeconds);
    }
}
