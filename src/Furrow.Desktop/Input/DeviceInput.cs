/*
 * Copies the current state of the devices, as Raylib reports it, into an InputState each time Read
 * is called. Two static tables, built once when the type is first used, translate the game's keys
 * and pad buttons into Raylib's. Read keeps nothing between calls and writes released keys and
 * centred sticks as well as pressed ones, so the previous frame's values do not linger. It needs
 * an open Raylib window.
 */
using Furrow.Engine.Input;
using Raylib_cs;

namespace Furrow.Desktop.Input;

/// <summary>Reads the keyboard, mouse and first gamepad from the window into the game's input state.</summary>
public sealed class DeviceInput
{
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// Indexed by the number of the game's Key, so Read can walk it with a plain counter and cast
    /// back.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Paired by place on the pad, not by printed label. A PadButton missing from this table is
    /// never written by Read.
    /// </summary>
    private static readonly (PadButton Pad, GamepadButton Raylib)[] ButtonMap =
    [
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
    ];

    /// <summary>
    /// Needs the Key values to run from 0 without gaps or duplicates, because the count sizes the
    /// array and the value indexes it. A new Key needs either a case here or a name spelled exactly
    /// as in KeyboardKey; otherwise Enum.Parse throws while the type initialises, and its first use
    /// fails.
    /// </summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Length];
        foreach (var key in keys)
            map[(int)key] = key switch
            {
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Escape => KeyboardKey.Escape,
                Key.Tab => KeyboardKey.Tab,
                Key.Backspace => KeyboardKey.Backspace,
                Key.F11 => KeyboardKey.F11,
                Key.LeftShift => KeyboardKey.LeftShift,
                // Letter keys share their names with the window library's.
                _ => Enum.Parse<KeyboardKey>(key.ToString()),
            };
        return map;
    }

    public void Read(InputState input)
    {
        for (var k = 0; k < KeyMap.Length; k++)
        {
            bool down = Raylib.IsKeyDown(KeyMap[k]);
            // Keypad Enter counts as Enter.
            if ((Key)k == Key.Enter) down = down || Raylib.IsKeyDown(KeyboardKey.KpEnter);
            input.SetKey((Key)k, down);
        }

        input.MousePosition = Raylib.GetMousePosition();
        input.SetMouseButton(Raylib.IsMouseButtonDown(MouseButton.Left));
        input.MouseWheel = Raylib.GetMouseWheelMove();

        // With no pad, the buttons are written as released and the axes as 0, so unplugging it in
        // mid-press leaves nothing held down.
        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        foreach (var (button, raylibButton) in ButtonMap)
            input.SetPadButton(button, pad && Raylib.IsGamepadButtonDown(0, raylibButton));
        input.SetAxis(PadAxis.LeftX, pad ? Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)) : 0f);
        input.SetAxis(PadAxis.LeftY, pad ? Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : 0f);
        input.SetAxis(PadAxis.RightX, pad ? Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX)) : 0f);
        input.SetAxis(PadAxis.RightY, pad ? Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)) : 0f);
        // The missing-pad case must bypass Trigger: a raw 0 passed through it becomes (0 + 1) *
        // 0.5 = 0.5, a half-pulled trigger.
        input.SetAxis(PadAxis.LeftTrigger, pad ? Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)) : 0f);
        input.SetAxis(PadAxis.RightTrigger, pad ? Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)) : 0f);
    }

    /// <summary>
    /// Keeps a resting stick from drifting. Each axis is cut on its own and the rest is not
    /// rescaled: 0.14 gives 0, while 0.15 stays 0.15 and -0.5 stays -0.5.
    /// </summary>
    private static float Stick(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    // The window library reports triggers from -1 (released) to 1 (pulled); the game wants 0 to 1.
    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f);
}
