using System.Numerics;

namespace Furrow.Engine.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    Up, Down, Left, Right, W, A, S, D, Space, Enter, Escape, Tab, Backspace, C, E, F, G, P, Q, R, T, F11, LeftShift,
}

/// <summary>Gamepad buttons, named by their place on the pad.</summary>
public enum PadButton { South, East, West, North, Back, Start, DPadUp, DPadDown, DPadLeft, DPadRight, LeftBumper, RightBumper }

/// <summary>Gamepad axes: sticks -1..1, triggers 0..1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// What the player is pressing this frame. The window fills it before each frame; tests set it by hand.
/// Reads allocate nothing.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _pad = new bool[ButtonCount];
    private readonly bool[] _padBefore = new bool[ButtonCount];
    private readonly float[] _axes = new float[Enum.GetValues<PadAxis>().Length];
    private bool _mouse, _mouseBefore;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse wheel turn this frame.</summary>
    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    public void SetPadButton(PadButton button, bool down) => _pad[(int)button] = down;

    public void SetAxis(PadAxis axis, float value) => _axes[(int)axis] = float.IsFinite(value) ? value : 0f;

    public void SetMouseButton(bool down) => _mouse = down;

    public bool IsDown(Key key) => _keys[(int)key];

    public bool WasPressed(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    public bool IsDown(PadButton button) => _pad[(int)button];

    public bool WasPressed(PadButton button) => _pad[(int)button] && !_padBefore[(int)button];

    public float Axis(PadAxis axis) => _axes[(int)axis];

    public bool MouseDown => _mouse;

    public bool MousePressed => _mouse && !_mouseBefore;

    public bool MouseReleased => !_mouse && _mouseBefore;

    /// <summary>Remembers this frame's state so the next frame can tell presses from holds.</summary>
    internal void EndFrame()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        _mouseBefore = _mouse;
        MouseWheel = 0f;
    }

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pad);
        Array.Clear(_axes);
        _mouse = false;
    }
}
