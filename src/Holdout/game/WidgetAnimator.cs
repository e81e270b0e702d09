using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Named bool states on a UI element (a pulsing counter, a shaking warning). The HUD
/// reads them to animate; game logic only sets them.</summary>
public sealed class WidgetAnimator
{
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();
    public Widget? Target;

    public WidgetAnimator(Widget? target = null) { Target = target; }

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);
    public void SetTrigger(string name) => triggers.Add(name);
    public bool ConsumeTrigger(string name) => triggers.Remove(name);
}
