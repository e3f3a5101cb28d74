using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Tests.Autopilot;

namespace Furrow.Desktop.Tests.Autopilot;

/// <summary>
/// Writes down what a driver does in a headless level (the pad's sticks and triggers, the keys, clicks), frame
/// by frame, as input-script lines timed from the level's "wait scene" line. A window run with a fixed step then
/// plays the same inputs into the same frames of the level.
/// </summary>
/// <remarks>
/// The level's first frame is the one its driver was made after. A wait is met in the frame after the one its scene
/// appeared in, and a line at T seconds after the wait is played into the first frame at least T later; so the
/// inputs of the level's frame n (n from 2) are written at n - 2 frames after the wait, half a frame early, and
/// rounding can never move them to a neighbour.
/// </remarks>
internal sealed class InputRecorder
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly PadAxis[] Axes = Enum.GetValues<PadAxis>();

    private readonly float[] _axes = new float[Axes.Length];
    private readonly bool[] _keys = new bool[Keys.Length];
    private bool _padConnected;
    private bool _mouseDown;
    private int _pressedAt;
    private World? _world;
    private int _frame = 1;

    public List<string> Lines { get; } = new();

    /// <summary>Starts writing down what this driver does from its next frame on.</summary>
    public void Watch(Driver driver)
    {
        if (_world != null) throw new InvalidOperationException("one recorder writes down one level");
        _world = driver.World;
        var before = driver.AfterFrame;
        driver.AfterFrame = () =>
        {
            before?.Invoke();
            Note();
        };
    }

    private void Note()
    {
        var input = _world!.Input;
        _frame++;
        var at = _frame == 2 ? "0" : ((_frame - 2.5) / 60.0).ToString("0.#####", CultureInfo.InvariantCulture);
        if (input.GamepadConnected)
            foreach (var axis in Axes)
            {
                var value = input.Axis(axis);
                if (_padConnected && value == _axes[(int)axis]) continue;
                _axes[(int)axis] = value;
                Lines.Add($"{at} pad {axis} {value.ToString("R", CultureInfo.InvariantCulture)}");
            }
        _padConnected |= input.GamepadConnected;
        foreach (var key in Keys)
        {
            var down = input.IsDown(key);
            if (down == _keys[(int)key]) continue;
            _keys[(int)key] = down;
            Lines.Add($"{at} key {key} {(down ? "down" : "up")}");
        }
        // Clicks are written by the object clicked: the window may be another size than this world's screen.
        if (input.MouseDown && !_mouseDown)
        {
            var under = _world.Ui.HitTest(_world.Ui.ToCanvas(input.MousePosition));
            var button = UiSystem.SelectableOf(under)?.Object ?? under
                ?? throw new NotSupportedException($"a click at {input.MousePosition} on nothing");
            Lines.Add($"{at} click @{button.Path}");
            _pressedAt = _frame;
        }
        else if (!input.MouseDown && _mouseDown && _frame != _pressedAt + 1)
            throw new NotSupportedException("only clicks are written down: a button held longer than a frame is not");
        _mouseDown = input.MouseDown;
    }
}
