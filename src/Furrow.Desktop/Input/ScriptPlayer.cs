using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Input;

/// <summary>
/// Plays an input script into the world's input, frame by frame. An input changes at most once a frame, so a
/// press and its release never cancel out within one frame; a click presses in one frame and releases in the next.
/// A wait holds every later line until the world shows what it waits for; the lines after it count their times
/// from that frame (see <see cref="InputScript"/>).
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptEvent> events, string source = "")
{
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _touchedKeys = new bool[Enum.GetValues<Key>().Length];
    private readonly float[] _axes = new float[Enum.GetValues<PadAxis>().Length];
    private readonly bool[] _touchedAxes = new bool[Enum.GetValues<PadAxis>().Length];
    private bool _padConnected;
    private readonly List<string> _screenshots = new();
    private readonly List<string> _reports = new();
    private readonly List<ScriptEvent> _never = new();
    private int _next;
    private float _segmentStart;
    private bool _mouseDown;
    private bool _releaseClickNextFrame;
    private Vector2 _mouse;

    /// <summary>Files to save this frame's picture to, asked for by the events just played.</summary>
    public IReadOnlyList<string> ScreenshotsDue => _screenshots;

    public bool QuitDue { get; private set; }

    /// <summary>Lines for standard output asked for by the events just played ("report").</summary>
    public IReadOnlyList<string> ReportsDue => _reports;

    /// <summary>The script asked for a crash: the frame loop is to fail as a fault in the game would.</summary>
    public bool CrashDue { get; private set; }

    /// <summary>Why the script cannot go on (a wait never met, a click on an object that is not shown); the run ends.</summary>
    public string? Failure { get; private set; }

    /// <summary>A window size asked for by the events just played, if any.</summary>
    public Vector2? ResizeDue { get; private set; }

    public bool Finished => _next >= events.Count && !_releaseClickNextFrame;

    /// <summary>
    /// Applies the events due by <paramref name="now"/> (script seconds) and writes the scripted state into the
    /// world's input. Clicks on objects and waits look at the world as the last frame left it.
    /// </summary>
    public void Advance(float now, World world)
    {
        _screenshots.Clear();
        _reports.Clear();
        ResizeDue = null;
        foreach (var never in _never)
            if (Failure == null && world.Find(never.Path) is { ActiveInHierarchy: true, IsDestroyed: false })
                Failure = Fail(never, $"'{never.Path}' is shown in scene '{world.Scenes.ActiveScene?.Name}'");
        Array.Clear(_touchedKeys);
        Array.Clear(_touchedAxes);
        var mouseTouched = false;
        if (_releaseClickNextFrame)
        {
            _mouseDown = false;
            _releaseClickNextFrame = false;
            mouseTouched = true;
        }

        while (Failure == null && _next < events.Count && _segmentStart + events[_next].Time <= now)
        {
            var e = events[_next];
            if (e.IsWait)
            {
                if (!Holds(e, world))
                {
                    if (now - (_segmentStart + e.Time) > InputScript.WaitLimitSeconds)
                        Failure = Fail(e, $"waited {InputScript.WaitLimitSeconds:0} s for {Describe(e)}; the scene is '{world.Scenes.ActiveScene?.Name}'");
                    break;
                }
                _segmentStart = now;
                _next++;
                continue;
            }
            var touchesMouse = e.Action is ScriptAction.Click or ScriptAction.ClickObject or ScriptAction.Mouse or ScriptAction.MouseObject;
            if (touchesMouse && mouseTouched) break;
            if (e.Action == ScriptAction.Key && _touchedKeys[(int)e.Key]) break;
            if (e.Action == ScriptAction.Pad && _touchedAxes[(int)e.Axis]) break;
            _next++;
            switch (e.Action)
            {
                case ScriptAction.Key:
                    _keys[(int)e.Key] = e.Down;
                    _touchedKeys[(int)e.Key] = true;
                    break;
                case ScriptAction.Click:
                case ScriptAction.ClickObject:
                    if (!Aim(e, world)) break;
                    _mouseDown = true;
                    _releaseClickNextFrame = true;
                    mouseTouched = true;
                    break;
                case ScriptAction.Mouse:
                case ScriptAction.MouseObject:
                    if (!Aim(e, world)) break;
                    _mouseDown = e.Down;
                    mouseTouched = true;
                    break;
                case ScriptAction.Pad:
                    _axes[(int)e.Axis] = e.Value;
                    _touchedAxes[(int)e.Axis] = true;
                    _padConnected = true;
                    break;
                case ScriptAction.Screenshot:
                    _screenshots.Add(e.Path);
                    break;
                case ScriptAction.Quit:
                    QuitDue = true;
                    break;
                case ScriptAction.Crash:
                    CrashDue = true;
                    break;
                case ScriptAction.Resize:
                    ResizeDue = e.Position;
                    break;
                case ScriptAction.Never:
                    _never.Add(e);
                    break;
                case ScriptAction.Report:
                    _reports.Add(Report(e.Path, world));
                    break;
            }
        }

        var input = world.Input;
        for (var k = 0; k < _keys.Length; k++) input.SetKey((Key)k, _keys[k]);
        input.MousePosition = _mouse;
        input.SetMouseButton(_mouseDown);
        if (!_padConnected) return;
        input.GamepadConnected = true;
        for (var a = 0; a < _axes.Length; a++) input.SetAxis((PadAxis)a, _axes[a]);
    }

    private static string Report(string path, World world)
    {
        var obj = world.Find(path);
        var what = obj == null || obj.IsDestroyed ? "missing"
            : !obj.ActiveInHierarchy ? "hidden"
            : obj.GetComponent<Furrow.Engine.UI.UiText>() is { } text ? text.Text
            : "shown";
        return $"report @{path}: {what}";
    }

    private static bool Holds(ScriptEvent wait, World world) => wait.Action switch
    {
        ScriptAction.WaitScene => world.Scenes.ActiveScene?.AnswersTo(wait.Path) == true && world.Scenes.CurrentLoad == null,
        _ => world.Find(wait.Path) is { ActiveInHierarchy: true, IsDestroyed: false },
    };

    /// <summary>Moves the pointer to the event's place, or to the centre of its object; false (and a failure) when
    /// the object is not shown.</summary>
    private bool Aim(ScriptEvent e, World world)
    {
        if (e.Action is not (ScriptAction.ClickObject or ScriptAction.MouseObject))
        {
            _mouse = e.Position;
            return true;
        }
        if (PlaceOnScreen(e, world) is not { } place) return false;
        _mouse = place;
        return true;
    }

    /// <summary>The centre of the object's box in window pixels, or null (and a failure) when it is not shown.</summary>
    private Vector2? PlaceOnScreen(ScriptEvent click, World world)
    {
        var target = world.Find(click.Path);
        if (target == null || target.IsDestroyed)
        {
            Failure = Fail(click, $"no object at '{click.Path}' to point at in scene '{world.Scenes.ActiveScene?.Name}'");
            return null;
        }
        if (!target.ActiveInHierarchy)
        {
            Failure = Fail(click, $"'{click.Path}' is not shown, so it cannot be pointed at");
            return null;
        }
        return world.Ui.ToWindow(world.Ui.BoxOf(target).Center);
    }

    private static string Describe(ScriptEvent wait) =>
        wait.Action == ScriptAction.WaitScene ? $"scene '{wait.Path}'" : $"panel '{wait.Path}' to show";

    private string Fail(ScriptEvent e, string why) =>
        string.Create(CultureInfo.InvariantCulture, $"input script {InputScript.Printable(source)} line {e.Line}: {InputScript.Printable(why, WhyShown)}");

    // What a failure says is cut like any echo of the script: a click path a megabyte long is still one short line.
    private const int WhyShown = 300;
}
