using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Input;

/// <summary>
/// Plays an input script into the input state, frame by frame. An input changes at most once a frame, so a
/// press and its release never cancel out within one frame; a click presses in one frame and releases in the next.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptEvent> _events;
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _touchedKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly List<string> _screenshots = new();
    private int _next;
    private bool _mouseDown;
    private bool _releaseClickNextFrame;
    private Vector2 _mouse;

    public ScriptPlayer(IReadOnlyList<ScriptEvent> events) => _events = events;

    /// <summary>Files to save this frame's picture to, asked for by the events just played.</summary>
    public IReadOnlyList<string> ScreenshotsDue => _screenshots;

    public bool QuitDue { get; private set; }

    /// <summary>A window size asked for by the events just played, if any.</summary>
    public Vector2? ResizeDue { get; private set; }

    public bool Finished => _next >= _events.Count && !_releaseClickNextFrame;

    /// <summary>Applies the events due by <paramref name="now"/> (script seconds) and writes the scripted state into <paramref name="input"/>.</summary>
    public void Advance(float now, InputState input)
    {
        _screenshots.Clear();
        ResizeDue = null;
        Array.Clear(_touchedKeys);
        var mouseTouched = false;
        if (_releaseClickNextFrame)
        {
            _mouseDown = false;
            _releaseClickNextFrame = false;
            mouseTouched = true;
        }

        while (_next < _events.Count && _events[_next].Time <= now)
        {
            var e = _events[_next];
            var touchesMouse = e.Action is ScriptAction.Click or ScriptAction.Mouse;
            if (touchesMouse && mouseTouched) break;
            if (e.Action == ScriptAction.Key && _touchedKeys[(int)e.Key]) break;
            _next++;
            switch (e.Action)
            {
                case ScriptAction.Key:
                    _keys[(int)e.Key] = e.Down;
                    _touchedKeys[(int)e.Key] = true;
                    break;
                case ScriptAction.Click:
                    _mouse = e.Position;
                    _mouseDown = true;
                    _releaseClickNextFrame = true;
                    mouseTouched = true;
                    break;
                case ScriptAction.Mouse:
                    _mouse = e.Position;
                    _mouseDown = e.Down;
                    mouseTouched = true;
                    break;
                case ScriptAction.Screenshot:
                    _screenshots.Add(e.Path);
                    break;
                case ScriptAction.Quit:
                    QuitDue = true;
                    break;
                case ScriptAction.Resize:
                    ResizeDue = e.Position;
                    break;
            }
        }

        for (var k = 0; k < _keys.Length; k++) input.SetKey((Key)k, _keys[k]);
        input.MousePosition = _mouse;
        input.SetMouseButton(_mouseDown);
    }
}
