using System.Numerics;

namespace Holdout.Platform;

/// <summary>Named actions and their keys: the one table to change for rebinding.</summary>
public static class InputMap
{
    public const string MoveLeft = "MoveLeft", MoveRight = "MoveRight", MoveUp = "MoveUp", MoveDown = "MoveDown";
    public const string Dash = "Dash", Pause = "Pause", Fullscreen = "Fullscreen", Confirm = "Confirm", GameSpeed = "GameSpeed";

    /// <summary>Action → key names (as the backend names them: "W", "Left", "Space", "Escape", ...).</summary>
    public static readonly Dictionary<string, string[]> Keys = new()
    {
        [MoveLeft] = new[] { "A", "Left" },
        [MoveRight] = new[] { "D", "Right" },
        [MoveUp] = new[] { "W", "Up" },
        [MoveDown] = new[] { "S", "Down" },
        [Dash] = new[] { "Space" },
        [Pause] = new[] { "Escape" },
        [Fullscreen] = new[] { "F11" },
        [Confirm] = new[] { "Enter" },
        [GameSpeed] = new[] { "Tab" },
    };
}

/// <summary>
/// Input as the game reads it. The backend (window or test) sets key and pointer state; the game
/// reads actions, the joystick axes (keyboard and on-screen joystick combined) and pointer events.
/// "Down" means held; "Pressed"/"Released" are true for the one frame the change happened.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> held = new(), pressed = new(), released = new();
    private readonly HashSet<string> nextPressed = new(), nextReleased = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    private bool nextPointerPressed, nextPointerReleased;
    /// <summary>Axes from the on-screen joystick, -1..1 (set by the joystick widget).</summary>
    public Vector2 JoystickAxes { get; set; }
    public float ScrollDelta { get; set; }

    public void SetKey(string key, bool down)
    {
        if (down && held.Add(key)) nextPressed.Add(key);
        else if (!down && held.Remove(key)) nextReleased.Add(key);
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

    public bool KeyDown(string key) => held.Contains(key);

    public bool ActionDown(string action) => Any(action, held);
    public bool ActionPressed(string action) => Any(action, pressed);
    public bool ActionReleased(string action) => Any(action, released);

    private static bool Any(string action, HashSet<string> set)
    {
        if (!InputMap.Keys.TryGetValue(action, out var keys)) return false;
        foreach (var k in keys) if (set.Contains(k)) return true;
        return false;
    }

    /// <summary>Movement axes: keyboard (WASD/arrows) plus the on-screen joystick, clamped to length 1.
    /// X is right, Y is up (away from the camera).</summary>
    public Vector2 MoveAxes
    {
        get
        {
            var v = JoystickAxes;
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
        if (PointerDown) { PointerDown = false; nextPointerReleased = true; }
        JoystickAxes = Vector2.Zero;
    }
}
