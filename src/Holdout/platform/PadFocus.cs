using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// Panels with the pad: a focus ring over the buttons, toggles and sliders of the topmost open
/// panel (the top modal panel, else the top panel with a close button). The D-pad or the stick
/// moves it to the nearest control in that direction, A (<see cref="InputMap.UiPress"/>) presses,
/// B (<see cref="InputMap.UiBack"/>) presses the panel's close button; left and right move a
/// focused slider. Without a panel, the D-pad puts the ring on the HUD's buttons until B or the
/// stick gives the pad back to the game; buttons with a <see cref="Button.Shortcut"/> are pressed
/// by their action. The ring shows (<see cref="Engaged"/>) from the first panel action until the
/// pointer is used again.
/// </summary>
public sealed class PadFocus
{
    private const float StickEdge = 0.6f, RepeatFirst = 0.35f, RepeatNext = 0.15f;
    private readonly UiRoot ui;
    private readonly List<Widget> controls = new();
    private bool hudMode;
    private float repeatIn;
    private Vector2 lastStickDir, lastPointer;

    internal PadFocus(UiRoot ui) { this.ui = ui; }

    /// <summary>The focused control, if any.</summary>
    public Widget? Focused { get; private set; }
    /// <summary>The panel the ring moves in (null on the HUD or without a ring).</summary>
    public Widget? Scope { get; private set; }
    /// <summary>True once a panel action was used, until the pointer moves or clicks: the ring is drawn then.</summary>
    public bool Engaged { get; private set; }
    /// <summary>True while the pad drives a panel or the HUD's buttons rather than the game.</summary>
    public bool Active => Scope != null || hudMode;

    /// <summary>The controls the ring can reach now, in draw order (tests walk these).</summary>
    public IReadOnlyList<Widget> Controls => controls;

    /// <summary>Puts the ring on a control of the current panel (a panel's default choice; tests).</summary>
    public bool FocusOn(Widget w)
    {
        if (!controls.Contains(w)) return false;
        Focused = w;
        return true;
    }

    /// <summary>Whether a button closes its panel: an "X", or a name ending in "Close" or "Ok".</summary>
    public static bool IsCloseButton(Button b) =>
        b.Label == "X" || b.Name.EndsWith("Close", StringComparison.Ordinal) || b.Name.EndsWith("Ok", StringComparison.Ordinal);

    internal void Tick(List<Widget> list, InputState input, float unscaledDt)
    {
        if (input.PointerPressed || Vector2.DistanceSquared(input.PointerPosition, lastPointer) > 16) Engaged = false;
        lastPointer = input.PointerPosition;
        if (AnyDpad(input) || input.ActionPressed(InputMap.UiPress) || input.ActionPressed(InputMap.UiBack) || input.PadStickCaptured && input.PadAxes.Length() > StickEdge)
            Engaged = true;
        Scope = FindScope(list);
        if (Scope == null && input.ActionPressed(InputMap.UiBack)) hudMode = false;
        if (Scope == null && !hudMode)
        {
            if (AnyDpad(input)) hudMode = true;
            else { PressShortcuts(list, input); Focused = null; controls.Clear(); input.PadStickCaptured = false; return; }
        }
        if (Scope != null) hudMode = false;
        // On the HUD the stick still walks the hero; moving it hands the pad back to the game.
        if (hudMode && input.PadAxes.Length() > StickEdge) { hudMode = false; Focused = null; controls.Clear(); input.PadStickCaptured = false; return; }
        input.PadStickCaptured = Scope != null;

        Collect(list);
        if (controls.Count == 0) { Focused = null; return; }
        if (Focused == null || !controls.Contains(Focused)) Focused = controls[0];

        var dir = Direction(input, unscaledDt);
        if (dir != Vector2.Zero)
        {
            if (Focused is Slider s && dir.Y == 0 && s.Interactable)
                s.Value = Math.Clamp(s.Value + dir.X * (s.Max - s.Min) / 20f, s.Min, s.Max);
            else if (Nearest(Focused, dir) is { } next) Focused = next;
            ScrollIntoView(Focused);
        }
        if (input.ActionPressed(InputMap.UiPress)) Press(Focused);
        if (input.ActionPressed(InputMap.UiBack) && Scope != null)
            foreach (var w in controls) if (w is Button b && IsCloseButton(b)) { ui.Press(b); break; }
    }

    /// <summary>Scrolls the list holding the control so the ring stays on screen.</summary>
    private void ScrollIntoView(Widget w)
    {
        for (var a = w.Parent; a != null; a = a.Parent)
        {
            if (a is not ScrollView sv) continue;
            float s = MathF.Max(0.01f, ui.Scale), top = sv.Rect.Y, bottom = sv.Rect.Y + sv.Rect.H;
            if (w.Rect.Y < top) sv.ScrollBy(new Vector2(0, (w.Rect.Y - top) / s - 4));
            else if (w.Rect.Y + w.Rect.H > bottom) sv.ScrollBy(new Vector2(0, (w.Rect.Y + w.Rect.H - bottom) / s + 4));
            ui.Layout();
            return;
        }
    }

    private static bool AnyDpad(InputState input) =>
        input.ActionPressed(InputMap.UiUp) || input.ActionPressed(InputMap.UiDown) ||
        input.ActionPressed(InputMap.UiLeft) || input.ActionPressed(InputMap.UiRight);

    private Widget? FindScope(List<Widget> list)
    {
        var modal = ui.TopModal();
        if (modal != null) return modal;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is Button { Interactable: true } b && IsCloseButton(b))
                for (var a = b.Parent; a != null; a = a.Parent)
                    if (a is Panel and not Button) return a;
        return null;
    }

    private void Collect(List<Widget> list)
    {
        controls.Clear();
        foreach (var w in list)
        {
            if (Scope != null && !IsUnder(w, Scope)) continue;
            bool usable = w switch
            {
                Button b => b.Interactable && b.ListenerCount > 0 || b is HoldButton { Interactable: true },
                Toggle t => t.Interactable,
                Slider s => s.Interactable && s.ShowKnob,
                _ => false,
            };
            if (usable && w.Rect.W > 0 && w.Rect.H > 0) controls.Add(w);
        }
    }

    private static bool IsUnder(Widget w, Widget root)
    {
        for (var a = w; a != null; a = a.Parent) if (ReferenceEquals(a, root)) return true;
        return false;
    }

    /// <summary>One step per D-pad press; the stick steps once past its edge, then repeats while held.</summary>
    private Vector2 Direction(InputState input, float dt)
    {
        if (input.ActionPressed(InputMap.UiUp)) return new Vector2(0, -1);
        if (input.ActionPressed(InputMap.UiDown)) return new Vector2(0, 1);
        if (input.ActionPressed(InputMap.UiLeft)) return new Vector2(-1, 0);
        if (input.ActionPressed(InputMap.UiRight)) return new Vector2(1, 0);
        if (Scope == null) return Vector2.Zero;
        var a = input.PadAxes;
        Vector2 d = a.Length() < StickEdge ? Vector2.Zero
            : MathF.Abs(a.X) > MathF.Abs(a.Y) ? new Vector2(MathF.Sign(a.X), 0) : new Vector2(0, -MathF.Sign(a.Y));
        if (d == Vector2.Zero) { lastStickDir = d; return d; }
        if (d != lastStickDir) { lastStickDir = d; repeatIn = RepeatFirst; return d; }
        repeatIn -= dt;
        if (repeatIn > 0) return Vector2.Zero;
        repeatIn = RepeatNext;
        return d;
    }

    /// <summary>The control nearest in the direction: distance along it plus twice the sideways offset.</summary>
    private Widget? Nearest(Widget from, Vector2 dir)
    {
        var c = from.Rect.Center;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in controls)
        {
            if (ReferenceEquals(w, from)) continue;
            var d = w.Rect.Center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            float score = along + 2 * side;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }

    private void Press(Widget? w)
    {
        switch (w)
        {
            case Button b: ui.Press(b); break;
            case Toggle t: t.IsOn = !t.IsOn; ui.PlayClick(); break;
        }
    }

    private void PressShortcuts(List<Widget> list, InputState input)
    {
        foreach (var w in list)
            if (w is Button { Shortcut: { } action } b && b.Interactable && input.ActionPressed(action)) { ui.Press(b); return; }
    }
}
