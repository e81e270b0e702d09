using System.Numerics;
using Holdout.Platform;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>The pad through Raylib: the first one plugged in (checked every frame, so a pad
/// plugged in or out mid-game just works), its buttons by the action table's names and its left stick.</summary>
internal static class Gamepad
{
    private const int MaxPads = 4;
    private const float TriggerDown = 0.3f;

    private static readonly Dictionary<string, GamepadButton> Buttons = new()
    {
        [InputMap.Pad.A] = GamepadButton.RightFaceDown,
        [InputMap.Pad.B] = GamepadButton.RightFaceRight,
        [InputMap.Pad.X] = GamepadButton.RightFaceLeft,
        [InputMap.Pad.Y] = GamepadButton.RightFaceUp,
        [InputMap.Pad.LB] = GamepadButton.LeftTrigger1,
        [InputMap.Pad.RB] = GamepadButton.RightTrigger1,
        [InputMap.Pad.LT] = GamepadButton.LeftTrigger2,
        [InputMap.Pad.RT] = GamepadButton.RightTrigger2,
        [InputMap.Pad.Start] = GamepadButton.MiddleRight,
        [InputMap.Pad.Back] = GamepadButton.MiddleLeft,
        [InputMap.Pad.Up] = GamepadButton.LeftFaceUp,
        [InputMap.Pad.Down] = GamepadButton.LeftFaceDown,
        [InputMap.Pad.Left] = GamepadButton.LeftFaceLeft,
        [InputMap.Pad.Right] = GamepadButton.LeftFaceRight,
    };

    /// <summary>The first pad plugged in, or -1.</summary>
    public static int First()
    {
        for (int i = 0; i < MaxPads; i++) if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    public static bool IsDown(int pad, string button)
    {
        if (!Buttons.TryGetValue(button, out var b)) return false;
        if (Raylib.IsGamepadButtonDown(pad, b)) return true;
        // Some pads report the triggers only as axes (-1 at rest, 1 pulled).
        if (button == InputMap.Pad.RT) return Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerDown;
        if (button == InputMap.Pad.LT) return Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerDown;
        return false;
    }

    /// <summary>Pressed since the last frame (rebinding).</summary>
    public static bool IsPressed(int pad, string button) =>
        Buttons.TryGetValue(button, out var b) && Raylib.IsGamepadButtonPressed(pad, b);

    /// <summary>The raw left stick, Y up (the dead zone is the game's).</summary>
    public static Vector2 LeftStick(int pad) =>
        new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
}

/// <summary>Key names of the action table (the backend's enum names, case-insensitive) to Raylib keys.</summary>
internal static class KeyNames
{
    public static bool TryParse(string name, out KeyboardKey key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != KeyboardKey.Null && Enum.IsDefined(key);
}
