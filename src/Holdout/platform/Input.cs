using System.Numerics;

namespace Holdout.Platform;

/// <summary>
/// The input action table: every action the game reads, its label and its default keys and pad
/// buttons. Key names are the backend's key names ("W", "Left", "Space", "Escape", ...); pad
/// buttons are the names in <see cref="Pad"/>. The player's own bindings (<see cref="InputBindings"/>)
/// start from these defaults.
/// </summary>
public static class InputMap
{
    public const string MoveLeft = "MoveLeft", MoveRight = "MoveRight", MoveUp = "MoveUp", MoveDown = "MoveDown";
    public const string Dash = "Dash", Pause = "Pause", Fullscreen = "Fullscreen", Confirm = "Confirm", GameSpeed = "GameSpeed";
    public const string Special = "Special", Deploy = "Deploy", Nuke = "Nuke", Screenshot = "Screenshot";
    /// <summary>Panel navigation: the focus ring moves, A presses the focused control, B closes.</summary>
    public const string UiUp = "UiUp", UiDown = "UiDown", UiLeft = "UiLeft", UiRight = "UiRight", UiPress = "UiPress", UiBack = "UiBack";

    /// <summary>Pad button names (a standard two-stick pad; face buttons by position: A bottom, B right, X left, Y top).</summary>
    public static class Pad
    {
        public const string A = "A", B = "B", X = "X", Y = "Y", LB = "LB", RB = "RB", LT = "LT", RT = "RT";
        public const string Start = "Start", Back = "Back", Up = "DpadUp", Down = "DpadDown", Left = "DpadLeft", Right = "DpadRight";
        public static readonly string[] All = { A, B, X, Y, LB, RB, LT, RT, Start, Back, Up, Down, Left, Right };
    }

    /// <summary>One action: its name, what the settings call it, whether it belongs to panel
    /// navigation (the pad drives either the panel or the game, see <see cref="PadFeeds"/>), and its defaults.</summary>
    public sealed record ActionDef(string Name, string Label, bool Ui, string[] Keys, string[] PadButtons);

    public static readonly IReadOnlyList<ActionDef> Actions = new ActionDef[]
    {
        new(MoveUp, "Move up", false, new[] { "W", "Up" }, Array.Empty<string>()),
        new(MoveDown, "Move down", false, new[] { "S", "Down" }, Array.Empty<string>()),
        new(MoveLeft, "Move left", false, new[] { "A", "Left" }, Array.Empty<string>()),
        new(MoveRight, "Move right", false, new[] { "D", "Right" }, Array.Empty<string>()),
        new(Dash, "Dash", false, new[] { "Space" }, new[] { Pad.A, Pad.RT }),
        new(Special, "Special", false, new[] { "Q" }, new[] { Pad.X }),
        new(Deploy, "Deploy", false, new[] { "E" }, new[] { Pad.Y }),
        new(Nuke, "Nuke", false, new[] { "R" }, new[] { Pad.B }),
        new(GameSpeed, "Game speed", false, new[] { "Tab" }, new[] { Pad.Back }),
        new(Pause, "Pause menu", false, new[] { "Escape" }, new[] { Pad.Start }),
        new(Confirm, "Confirm", false, new[] { "Enter" }, Array.Empty<string>()),
        new(Fullscreen, "Full screen", false, new[] { "F11" }, Array.Empty<string>()),
        new(Screenshot, "Screenshot", false, new[] { "F12" }, Array.Empty<string>()),
        new(UiUp, "Panel: up", true, Array.Empty<string>(), new[] { Pad.Up }),
        new(UiDown, "Panel: down", true, Array.Empty<string>(), new[] { Pad.Down }),
        new(UiLeft, "Panel: left", true, Array.Empty<string>(), new[] { Pad.Left }),
        new(UiRight, "Panel: right", true, Array.Empty<string>(), new[] { Pad.Right }),
        new(UiPress, "Panel: press", true, Array.Empty<string>(), new[] { Pad.A }),
        new(UiBack, "Panel: close", true, Array.Empty<string>(), new[] { Pad.B }),
    };

    private static readonly Dictionary<string, ActionDef> byName = Actions.ToDictionary(a => a.Name);

    public static ActionDef? Find(string action) => byName.GetValueOrDefault(action);

    /// <summary>Whether the pad's buttons feed this action now. While a panel has the focus ring
    /// (<paramref name="panelFocused"/>) the pad drives the panel (and Start still pauses);
    /// otherwise it drives the game, so A dashes in play and presses in a panel, never both.</summary>
    public static bool PadFeeds(string action, bool panelFocused)
    {
        var def = Find(action);
        if (def == null) return false;
        return panelFocused ? def.Ui || action == Pause : !def.Ui;
    }

    /// <summary>Default keys per action (the backend builds its key table from these and the player's bindings).</summary>
    public static IReadOnlyDictionary<string, string[]> Keys { get; } = Actions.ToDictionary(a => a.Name, a => a.Keys);
}

/// <summary>
/// Input as the game reads it: actions only. The backend (window or test) finds which actions its
/// keys and pad buttons hold through <see cref="InputBindings"/> and sets them with
/// <see cref="SetAction"/>; it also sets the pointer and the pad's left stick. The game reads actions,
/// the movement axes (keyboard, pad stick and on-screen joystick combined) and pointer events.
/// "Down" means held; "Pressed"/"Released" are true for the one frame the change happened.
/// </summary>
public sealed class InputState
{
    /// <summary>Stick deflection below this is ignored; above it the stick's range is rescaled to 0..1.</summary>
    public const float DeadZone = 0.22f;

    private readonly HashSet<string> held = new(), pressed = new(), released = new();
    private readonly HashSet<string> nextPressed = new(), nextReleased = new();
    private readonly HashSet<string> keysDown = new();

    public InputState(InputBindings? bindings = null) { Bindings = bindings ?? new InputBindings(null); }

    /// <summary>The player's keys and pad buttons per action.</summary>
    public InputBindings Bindings { get; }
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    private bool nextPointerPressed, nextPointerReleased;
    /// <summary>Axes from the on-screen joystick, -1..1 (set by the joystick widget).</summary>
    public Vector2 JoystickAxes { get; set; }
    /// <summary>The pad's left stick after the dead zone, -1..1, Y up (see <see cref="SetPadStick"/>).</summary>
    public Vector2 PadAxes { get; private set; }
    /// <summary>Set by the UI while a panel has the focus ring: the stick moves the ring, not the hero.</summary>
    public bool PadStickCaptured { get; set; }
    public float ScrollDelta { get; set; }

    /// <summary>Set while a rebinding waits for a key ("key") or a pad button ("pad"): the host then
    /// feeds no actions and puts the next key or button name it sees into <see cref="Captured"/>.</summary>
    public string? CaptureRequest { get; set; }
    /// <summary>The key or pad button name caught for a rebinding ("Escape" and "Backspace" also when a pad button was asked for).</summary>
    public string? Captured { get; set; }

    /// <summary>Holds or lets go of an action (the backend calls this every frame for every action).</summary>
    public void SetAction(string action, bool down)
    {
        if (down && held.Add(action)) nextPressed.Add(action);
        else if (!down && held.Remove(action)) nextReleased.Add(action);
    }

    /// <summary>A keyboard key by name, as the window would feed it: every action bound to it follows
    /// whether any of that action's keys is down (tests and simple hosts).</summary>
    public void SetKey(string key, bool down)
    {
        if (down) keysDown.Add(key); else keysDown.Remove(key);
        foreach (var a in InputMap.Actions)
        {
            var keys = Bindings.KeysOf(a.Name);
            if (!keys.Contains(key)) continue;
            bool any = false;
            foreach (var k in keys) if (keysDown.Contains(k)) { any = true; break; }
            SetAction(a.Name, any);
        }
    }

    /// <summary>The pad's raw left stick (-1..1, Y up): a radial dead zone, then rescaled so the
    /// edge of the dead zone reads 0 and full deflection 1.</summary>
    public void SetPadStick(Vector2 raw) => PadAxes = ApplyDeadZone(raw);

    /// <summary>Sets the stick as it read after the dead zone (replays).</summary>
    public void RestorePadAxes(Vector2 axes) => PadAxes = axes;

    public static Vector2 ApplyDeadZone(Vector2 raw)
    {
        float len = raw.Length();
        if (!float.IsFinite(len) || len <= DeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return raw / len * scaled;
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerDown) nextPointerPressed = true;
        if (!down && PointerDown) nextPointerReleased = true;
        PointerDown = down;
    }

    internal void BeginFrame()
    {
        pressed.Clear(); pressed.UnionWith(nextPressed); nextPressed.Clear();
        released.Clear(); released.UnionWith(nextReleased); nextReleased.Clear();
        PointerPressed = nextPointerPressed; nextPointerPressed = false;
        PointerReleased = nextPointerReleased; nextPointerReleased = false;
    }

    internal void EndFrame() { ScrollDelta = 0; }

    /// <summary>Actions held now, in no particular order (replays record these).</summary>
    public IReadOnlyCollection<string> HeldActions => held;

    public bool ActionDown(string action) => held.Contains(action);
    public bool ActionPressed(string action) => pressed.Contains(action);
    public bool ActionReleased(string action) => released.Contains(action);

    /// <summary>Movement axes: keyboard (WASD/arrows), the pad's stick and the on-screen joystick,
    /// clamped to length 1. X is right, Y is up (away from the camera).</summary>
    public Vector2 MoveAxes
    {
        get
        {
            var v = JoystickAxes;
            if (!PadStickCaptured) v += PadAxes;
            if (ActionDown(InputMap.MoveLeft)) v.X -= 1;
            if (ActionDown(InputMap.MoveRight)) v.X += 1;
            if (ActionDown(InputMap.MoveUp)) v.Y += 1;
            if (ActionDown(InputMap.MoveDown)) v.Y -= 1;
            return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
        }
    }

    public void ReleaseAll()
    {
        foreach (var k in held) nextReleased.Add(k);
        held.Clear();
        keysDown.Clear();
        if (PointerDown) { PointerDown = false; nextPointerReleased = true; }
        JoystickAxes = Vector2.Zero;
        PadAxes = Vector2.Zero;
    }
}
