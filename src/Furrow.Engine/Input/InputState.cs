using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Furrow.Engine.Input;

/// <summary>
/// The keys the game listens to. Saved key bindings hold these numbers, so new keys go at the end.
/// </summary>
public enum Key
{
    Up, Down, Left, Right, W, A, S, D, Space, Enter, Escape, Tab, Backspace, C, E, F, G, P, Q, R, T, F11, LeftShift,
    B, H, I, J, K, L, M, N, O, U, V, X, Y, Z,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>Gamepad buttons, named by their place on the pad.</summary>
public enum PadButton { South, East, West, North, Back, Start, DPadUp, DPadDown, DPadLeft, DPadRight, LeftBumper, RightBumper }

/// <summary>Gamepad axes: sticks -1..1, triggers 0..1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>
/// Everything on a gamepad a binding can name: the buttons (same numbers as <see cref="PadButton"/>), the
/// triggers, and each stick pushed one way. Saved bindings hold these numbers, so new ones go at the end.
/// </summary>
public enum PadInput
{
    South, East, West, North, Back, Start, DPadUp, DPadDown, DPadLeft, DPadRight, LeftBumper, RightBumper,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
}

/// <summary>The kinds of device a player drives and points with.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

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
    private readonly float[] _axesBefore = new float[Enum.GetValues<PadAxis>().Length];
    private bool _mouse, _mouseBefore;
    private Vector2 _mousePosition;
    private float _mouseWheel;
    private bool _gamepadConnected;
    private InputDevice _lastDevice = InputDevice.Pointer;

    /// <summary>Pad travel past which a stick or trigger counts as pressed, for bindings and device changes.</summary>
    public const float PressThreshold = 0.5f;

    /// <summary>
    /// The device the player used last: a key, a pad button or stick, or a click. The on-screen driving
    /// controls show only while it is the pointer.
    /// </summary>
    public InputDevice LastDevice
    {
        get => _lastDevice;
        set
        {
            if (_lastDevice == value) return;
            _lastDevice = value;
            Version++;
        }
    }

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 MousePosition
    {
        get => _mousePosition;
        set
        {
            if (Same(_mousePosition.X, value.X) && Same(_mousePosition.Y, value.Y)) return;
            _mousePosition = value;
            Version++;
        }
    }

    /// <summary>Mouse wheel turn this frame.</summary>
    public float MouseWheel
    {
        get => _mouseWheel;
        set
        {
            if (Same(_mouseWheel, value)) return;
            _mouseWheel = value;
            Version++;
        }
    }

    public bool GamepadConnected
    {
        get => _gamepadConnected;
        set => Change(ref _gamepadConnected, value);
    }

    /// <summary>
    /// Moves on whenever one of this frame's values changes (the frame before's are made from them at each frame's
    /// end): a replay being recorded reads the input again only when it has.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Moves on whenever one of this frame's keys changes (and <see cref="Version"/> with it).</summary>
    public int KeysVersion { get; private set; }

    public void SetKey(Key key, bool down)
    {
        ref var held = ref _keys[(int)key];
        if (held == down) return;
        held = down;
        Version++;
        KeysVersion++;
    }

    public void SetPadButton(PadButton button, bool down) => Change(ref _pad[(int)button], down);

    public void SetAxis(PadAxis axis, float value)
    {
        ref var axisValue = ref _axes[(int)axis];
        value = float.IsFinite(value) ? value : 0f;
        if (Same(axisValue, value)) return;
        axisValue = value;
        Version++;
    }

    public void SetMouseButton(bool down) => Change(ref _mouse, down);

    private void Change(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        Version++;
    }

    /// <summary>The same bits: a replay writes values as bits, so 0 and -0 differ.</summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public bool IsDown(Key key) => _keys[(int)key];

    public bool WasPressed(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    public bool IsDown(PadButton button) => _pad[(int)button];

    public bool WasPressed(PadButton button) => _pad[(int)button] && !_padBefore[(int)button];

    public float Axis(PadAxis axis) => _axes[(int)axis];

    public bool MouseDown => _mouse;

    public bool MousePressed => _mouse && !_mouseBefore;

    public bool MouseReleased => !_mouse && _mouseBefore;

    /// <summary>How far a pad input is pushed, 0 to 1: buttons all or nothing, triggers and stick halves by travel.</summary>
    public float Amount(PadInput input) => Amount(input, _pad, _axes);

    public bool IsDown(PadInput input) => Amount(input) >= PressThreshold;

    public bool WasPressed(PadInput input) => IsDown(input) && Amount(input, _padBefore, _axesBefore) < PressThreshold;

    private static float Amount(PadInput input, bool[] pad, float[] axes)
    {
        if (input < PadInput.LeftTrigger) return pad[(int)input] ? 1f : 0f;
        return input switch
        {
            PadInput.LeftTrigger => Math.Clamp(axes[(int)PadAxis.LeftTrigger], 0f, 1f),
            PadInput.RightTrigger => Math.Clamp(axes[(int)PadAxis.RightTrigger], 0f, 1f),
            PadInput.LeftStickLeft => Math.Clamp(-axes[(int)PadAxis.LeftX], 0f, 1f),
            PadInput.LeftStickRight => Math.Clamp(axes[(int)PadAxis.LeftX], 0f, 1f),
            PadInput.LeftStickUp => Math.Clamp(-axes[(int)PadAxis.LeftY], 0f, 1f),
            PadInput.LeftStickDown => Math.Clamp(axes[(int)PadAxis.LeftY], 0f, 1f),
            PadInput.RightStickLeft => Math.Clamp(-axes[(int)PadAxis.RightX], 0f, 1f),
            PadInput.RightStickRight => Math.Clamp(axes[(int)PadAxis.RightX], 0f, 1f),
            PadInput.RightStickUp => Math.Clamp(-axes[(int)PadAxis.RightY], 0f, 1f),
            PadInput.RightStickDown => Math.Clamp(axes[(int)PadAxis.RightY], 0f, 1f),
            _ => 0f,
        };
    }

    /// <summary>The first key pressed this frame, if any (rebinding listens with it).</summary>
    public Key? FirstKeyPressed()
    {
        // Most frames no key changes at all: that is told at once, without a look at each key.
        if (_keys.AsSpan().SequenceEqual(_keysBefore)) return null;
        for (var k = 0; k < _keys.Length; k++)
            if (_keys[k] && !_keysBefore[k]) return (Key)k;
        return null;
    }

    /// <summary>The first pad input pressed this frame, if any; ignored while no pad is connected.</summary>
    public PadInput? FirstPadPressed()
    {
        if (!GamepadConnected) return null;
        for (var p = PadInput.South; p <= PadInput.RightStickDown; p++)
            if (WasPressed(p)) return p;
        return null;
    }

    /// <summary>Notes which device the player just used; the world calls it at the start of each frame.</summary>
    internal void NoteDevice()
    {
        if (MousePressed) LastDevice = InputDevice.Pointer;
        else if (FirstKeyPressed() != null) LastDevice = InputDevice.Keyboard;
        else if (FirstPadPressed() != null) LastDevice = InputDevice.Pad;
    }

    /// <summary>Remembers this frame's state so the next frame can tell presses from holds.</summary>
    internal void EndFrame()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        Array.Copy(_axes, _axesBefore, _axes.Length);
        _mouseBefore = _mouse;
        MouseWheel = 0f;
    }

    // ---- for replays: every value the world reads, by number ----

    /// <summary>How many numbered values <see cref="Value"/> covers.</summary>
    public static int ValueCount => 2 * Half + 5;

    private static readonly int AxisCount = Enum.GetValues<PadAxis>().Length;

    // One frame's keys, pad buttons, axes and mouse button; the frame before's follow them.
    private static int Half => KeyCount + ButtonCount + AxisCount + 1;

    /// <summary>Whether a numbered value is of the frame before (the world makes those itself from frame to frame).</summary>
    public static bool IsFrameBefore(int index) => index >= Half && index < 2 * Half;

    /// <summary>
    /// One of the values the world reads, by number: the keys, pad buttons, axes and mouse button of this frame, then
    /// the same of the frame before (what tells a press from a hold), then pointer x and y, wheel, pad connected and
    /// last device. Booleans are 0 or 1.
    /// </summary>
    public float Value(int index)
    {
        var half = Half;
        var before = IsFrameBefore(index);
        var i = before ? index - half : index;
        if (index < 2 * half)
        {
            if (i < KeyCount) return (before ? _keysBefore : _keys)[i] ? 1f : 0f;
            i -= KeyCount;
            if (i < ButtonCount) return (before ? _padBefore : _pad)[i] ? 1f : 0f;
            i -= ButtonCount;
            if (i < AxisCount) return (before ? _axesBefore : _axes)[i];
            return (before ? _mouseBefore : _mouse) ? 1f : 0f;
        }
        return (index - 2 * half) switch
        {
            0 => MousePosition.X,
            1 => MousePosition.Y,
            2 => MouseWheel,
            3 => GamepadConnected ? 1f : 0f,
            4 => (float)LastDevice,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
    }

    /// <summary>
    /// Every value of <see cref="Value"/> at once, in its order, into the first <see cref="ValueCount"/> places of
    /// <paramref name="into"/>: a replay reads them all every frame, and one value at a time would cost it a
    /// tenth of a frame.
    /// </summary>
    public void CopyValues(Span<float> into)
    {
        into = into[..ValueCount];
        CopyHalf(_keys, _pad, _axes, _mouse, into, withKeys: true);
        CopyHalf(_keysBefore, _padBefore, _axesBefore, _mouseBefore, into[Half..], withKeys: true);
        CopyRest(into);
    }

    /// <summary>
    /// This frame's values only, not the frame before's, each into its place in <paramref name="into"/> (as
    /// <see cref="CopyValues"/> puts them), the keys only when <paramref name="withKeys"/>: a replay being recorded
    /// reads again only what its versions say has changed.
    /// </summary>
    public void CopyThisFrame(Span<float> into, bool withKeys)
    {
        into = into[..ValueCount];
        CopyHalf(_keys, _pad, _axes, _mouse, into, withKeys);
        CopyRest(into);
    }

    /// <summary>How many of the first values of <see cref="Value"/> are this frame's keys.</summary>
    public static int KeyValueCount => KeyCount;

    private static void CopyHalf(bool[] keys, bool[] pad, float[] axes, bool mouse, Span<float> into, bool withKeys)
    {
        if (withKeys) Widen(keys, into);
        var at = keys.Length;
        Widen(pad, into[at..]);
        at += pad.Length;
        axes.CopyTo(into[at..]);
        at += axes.Length;
        into[at] = mouse ? 1f : 0f;
    }

    private void CopyRest(Span<float> into)
    {
        var at = 2 * Half;
        into[at++] = MousePosition.X;
        into[at++] = MousePosition.Y;
        into[at++] = MouseWheel;
        into[at++] = GamepadConnected ? 1f : 0f;
        into[at] = (float)LastDevice;
    }

    /// <summary>Booleans as 0 or 1, sixteen at a time where the processor can.</summary>
    private static void Widen(ReadOnlySpan<bool> from, Span<float> into)
    {
        // A bool the runtime makes is the byte 0 or 1.
        var bytes = MemoryMarshal.AsBytes(from);
        into = into[..bytes.Length];
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            ref var source = ref MemoryMarshal.GetReference(bytes);
            ref var target = ref MemoryMarshal.GetReference(into);
            for (; i + 16 <= bytes.Length; i += 16)
            {
                var (low, high) = Vector128.Widen(Vector128.LoadUnsafe(ref source, (nuint)i));
                var (a, b) = Vector128.Widen(low);
                var (c, d) = Vector128.Widen(high);
                Vector128.ConvertToSingle(a).StoreUnsafe(ref target, (nuint)i);
                Vector128.ConvertToSingle(b).StoreUnsafe(ref target, (nuint)i + 4);
                Vector128.ConvertToSingle(c).StoreUnsafe(ref target, (nuint)i + 8);
                Vector128.ConvertToSingle(d).StoreUnsafe(ref target, (nuint)i + 12);
            }
        }
        for (; i < bytes.Length; i++) into[i] = bytes[i];
    }

    /// <summary>Sets one of the values of <see cref="Value"/>.</summary>
    public void SetValue(int index, float value)
    {
        Version++;
        KeysVersion++;
        var half = Half;
        var before = IsFrameBefore(index);
        var i = before ? index - half : index;
        if (index < 2 * half)
        {
            if (i < KeyCount) { (before ? _keysBefore : _keys)[i] = value != 0f; return; }
            i -= KeyCount;
            if (i < ButtonCount) { (before ? _padBefore : _pad)[i] = value != 0f; return; }
            i -= ButtonCount;
            if (i < AxisCount) { (before ? _axesBefore : _axes)[i] = float.IsFinite(value) ? value : 0f; return; }
            if (before) _mouseBefore = value != 0f;
            else _mouse = value != 0f;
            return;
        }
        switch (index - 2 * half)
        {
            case 0: MousePosition = new Vector2(value, MousePosition.Y); break;
            case 1: MousePosition = new Vector2(MousePosition.X, value); break;
            case 2: MouseWheel = value; break;
            case 3: GamepadConnected = value != 0f; break;
            case 4: LastDevice = (InputDevice)Math.Clamp((int)value, 0, 2); break;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pad);
        Array.Clear(_axes);
        _mouse = false;
        Version++;
        KeysVersion++;
    }
}
