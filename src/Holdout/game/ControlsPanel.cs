/*
 * Builds the key and pad rebinding window and runs a capture exchange with the input layer. Build
 * lays out a row per action and registers each slot button; clicking one calls Listen, which
 * remembers the slot and posts a capture request on Engine.Input. Update polls until a captured
 * name arrives, ends the request, then clears or binds the slot. The bindings object holds the
 * real assignments, so Refresh must follow a change to them or to the waiting slot for the buttons
 * to match.
 */
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The controls panel of the settings: every action of the action table with its two key slots
/// and two pad slots. Pressing a slot waits for the next key (or pad button); Esc cancels,
/// Backspace empties the slot. A key another action already uses is refused and that action is
/// named. Reset puts every binding back to its default. The bindings live in the preferences.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public const string PanelName = "ControlsPanel";
    private const float RowHeight = 46;
    private const string Listening = "…";

    private Panel? panel;
    private Text? status;
    /// <summary>
    /// Filled by AddSlot during Build and read by Refresh, which finds through the key what each
    /// button must show.
    /// </summary>
    private readonly Dictionary<(string action, bool pad, int slot), Button> slots = new();
    /// <summary>
    /// The slot awaiting input, or null when none is; Update ignores captured names while it is
    /// null.
    /// </summary>
    private (string action, bool pad, int slot)? waiting;

    public Panel? Panel => panel;

    public static ControlsPanel Build(Widget parent, Engine engine, World world)
    {
        var cp = world.Create(PanelName).AddComponent<ControlsPanel>();
        var panel = parent.Add(new Panel { Name = PanelName, CornerRadius = 14 });
        panel.At(0.5f, 0.5f).Sized(780, 640);
        panel.Add(new Text("Controls", 32) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 14).Sized(400, 44);
        var close = panel.Add(new Button { Name = "ControlsClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 10).Sized(40, 40);
        close.Label = "X";
        close.AddListener(cp.Close);
        var head = panel.Add(new Widget { Name = "ControlsHead" });
        head.At(0, 0, 24, 62).Sized(720, 24);
        head.Add(new Text("Keys", 17) { Color = Palette.TextDim }).At(0, 0.5f, 250, 0).Sized(228, 24);
        head.Add(new Text("Pad", 17) { Color = Palette.TextDim }).At(0, 0.5f, 494, 0).Sized(208, 24);

        var list = panel.Add(new ScrollView { Name = "ControlsList", Color = Color.Black.WithAlpha(0.15f), BorderWidth = 0, CornerRadius = 8 });
        list.At(0.5f, 0, 0, 90).Sized(732, 410);
        var actions = InputMap.Actions;
        // Rows start at 4 and repeat every 46, so 10 actions give a height of 468, which scrolls
        // inside the 410 view.
        list.ContentSize = new System.Numerics.Vector2(732, actions.Count * RowHeight + 8);
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            var row = list.Content.Add(new Widget { Name = "Bind" + a.Name });
            row.At(0, 0, 8, 4 + i * RowHeight).Sized(716, RowHeight - 6);
            row.Add(new Text(a.Label, 19) { Align = TextAlign.Left }).At(0, 0.5f, 8, 0).Sized(230, 32);
            for (int s = 0; s < InputBindings.Slots; s++)
            {
                // Key slots start at 242 and 360, pad slots at 486 and 598, the last ending at 702
                // inside the 716 row. A third key slot would start at 478 and run under the first
                // pad slot, so a larger slot count needs new offsets.
                cp.AddSlot(row, a.Name, false, s, 242 + s * 118, 110);
                cp.AddSlot(row, a.Name, true, s, 486 + s * 112, 104);
            }
        }
        var st = panel.Add(new Text("", 18) { Name = "ControlsStatus", Color = Palette.TextDim });
        st.At(0.5f, 1, 0, -84).Sized(720, 28);
        var reset = panel.Add(new Button { Name = "ControlsReset", Color = Palette.ButtonRed });
        reset.At(0.5f, 1, -120, -18).Sized(220, 52);
        reset.Label = "RESET TO DEFAULTS";
        reset.LabelText!.FontSize = 17;
        reset.AddListener(cp.ResetAll);
        var done = panel.Add(new Button { Name = "ControlsDone", Color = Palette.ButtonGreen });
        done.At(0.5f, 1, 120, -18).Sized(200, 52);
        done.Label = "DONE";
        done.AddListener(cp.Close);
        panel.Hide();
        cp.panel = panel;
        cp.status = st;
        cp.Refresh();
        return cp;
    }

    private void AddSlot(Widget row, string action, bool pad, int slot, float x, float w)
    {
        var b = row.Add(new Button { Name = (pad ? "Pad" : "Key") + slot, CornerRadius = 8, Color = Palette.PanelEdge });
        b.At(0, 0.5f, x, 0).Sized(w, 36);
        b.Label = "";
        b.LabelText!.FontSize = 17;
        // The lambda captures this call's own parameters. Written directly in Build's loop it
        // would share the loop variable s, and a click would use its final value.
        b.AddListener(() => Listen(action, pad, slot));
        slots[(action, pad, slot)] = b;
    }

    public void Open()
    {
        if (panel == null) return;
        Refresh();
        panel.Show();
        panel.BringToFront();
    }

    /// <summary>The panel shown again when this one closes (the settings).</summary>
    public Panel? ReturnTo;

    public void Close()
    {
        // Runs before the visibility check, so a pending capture is dropped even when the panel is
        // already hidden.
        Cancel();
        // A repeated call stops here and does not show the ReturnTo panel again.
        if (panel is not { Visible: true }) return;
        panel.Hide();
        ReturnTo?.Show();
    }

    /// <summary>Waits for the next key or pad button for a slot.</summary>
    public void Listen(string action, bool pad, int slot)
    {
        waiting = (action, pad, slot);
        // Drops any name left from earlier, which Update would otherwise take as the answer to
        // this request.
        Engine.Input.Captured = null;
        Engine.Input.CaptureRequest = pad ? "pad" : "key";
        var label = InputMap.Find(action)?.Label ?? action;
        Say($"Press a {(pad ? "pad button" : "key")} for {label}. Esc cancels, Backspace empties the slot.", Palette.Gold);
        Refresh();
    }

    private void Cancel()
    {
        waiting = null;
        Engine.Input.CaptureRequest = null;
        Engine.Input.Captured = null;
    }

    public void ResetAll()
    {
        // Ends a pending capture first, so a later key press cannot overwrite a restored default.
        Cancel();
        Engine.Input.Bindings.ResetAll();
        Say("Every control is back to its default.", Palette.TextDim);
        Refresh();
    }

    public override void Update()
    {
        // Copies the slot and the name into locals, which stay usable after Cancel clears their
        // sources.
        if (waiting is not { } w || Engine.Input.Captured is not { } name) return;
        Cancel();
        var bindings = Engine.Input.Bindings;
        // Escape and Backspace are tested before Bind, so neither can be assigned here. Bind
        // returns null on success, otherwise the refusal text shown in the status line.
        if (name == "Escape") Say("", Palette.TextDim);
        else if (name == "Backspace") { bindings.Clear(w.action, w.pad, w.slot); Say("Slot emptied.", Palette.TextDim); }
        else if (bindings.Bind(w.action, w.pad, w.slot, name) is { } refused) Say(refused, Palette.Danger);
        else Say($"{InputMap.Find(w.action)?.Label}: {Show(name, w.pad)}", Palette.Health);
        Refresh();
    }

    /// <summary>Writes every slot's key or button.</summary>
    public void Refresh()
    {
        var b = Engine.Input.Bindings;
        foreach (var ((action, pad, slot), button) in slots)
        {
            var names = pad ? b.PadOf(action) : b.KeysOf(action);
            bool listening = waiting is { } w && w.action == action && w.pad == pad && w.slot == slot;
            // Listening wins over the stored name; an action with one key shows a dash in slot 1.
            button.Label = listening ? Listening : slot < names.Count ? Show(names[slot], pad) : "—";
            button.Color = listening ? Palette.Gold.Scale(0.7f) : Palette.PanelEdge;
        }
    }

    private void Say(string text, Color color)
    {
        if (status == null) return;
        status.Content = text;
        status.Color = color;
    }

    public string? Status => status?.Content;

    /// <summary>
    /// Changes the display only: "DpadUp" reads "Pad D-pad Up", while the binding keeps the raw
    /// name.
    /// </summary>
    private static string Show(string name, bool pad) => pad ? "Pad " + name.Replace("Dpad", "D-pad ") : name;
}
