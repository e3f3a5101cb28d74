using System.Globalization;
using System.Numerics;
using System.Text;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Input;

/// <summary>
/// Timed input for window tests, one event a line:
/// <list type="bullet">
/// <item>"1.5 key Up down", "2.0 key Up up";</item>
/// <item>"2.2 click @Canvas/MenuPanel/Play": the object's place on screen at that frame (the centre of its box),
/// pressed then released; "2.2 click 640 360" clicks window pixels;</item>
/// <item>"2.3 mouse @Hud/Brake down|up" holds or lets go the pointer on an object, "2.3 mouse 100 200 down|up"
/// on window pixels;</item>
/// <item>"3.0 screenshot out/x.png", "4.0 quit";</item>
/// <item>"4.0 crash": the frame loop throws, as a fault in the game would, so the crash report can be tested;</item>
/// <item>"1.0 resize 960 540": the window's new size, as a player dragging its corner;</item>
/// <item>"1.2 pad LeftX -0.4", "1.2 pad RightTrigger 0.8": a gamepad stick or trigger pushed that far (sticks -1 to
/// 1, triggers 0 to 1) and held there; the first such line connects the pad;</item>
/// <item>"0 wait scene GamePlay": later lines wait until that scene (by any of its names) is the one shown;</item>
/// <item>"0 wait panel @Canvas/PausePanel": later lines wait until that object is active in the hierarchy;</item>
/// <item>"0 never @Hud/AdPanel": from then on the run fails in the first frame that object is shown, in any scene;</item>
/// <item>"2.0 report @Hud/TimePill/Time": writes one line to standard output, "report @Hud/TimePill/Time: 01:59"
/// (the object's text), "... : shown" (no text), "... : hidden" or "... : missing".</item>
/// </list>
/// Times are seconds from the start of the script, and after a wait from the frame in which the wait was met:
/// "1.0 wait scene GamePlay" starts waiting 1 s after the previous wait (or the start), and a "0.5 screenshot"
/// below it comes half a second after the scene appeared. Between two waits, lines run in time order; equal
/// times keep file order. A wait comes after every line above it: it starts at its time, or once they have run.
/// A wait that is not met within <see cref="WaitLimitSeconds"/>, or a click on an object that is not shown, ends
/// the run with its line. A resize is kept within the screen when it is played.
/// Blank lines and lines starting with '#' are skipped.
/// </summary>
public static class InputScript
{
    /// <summary>Script seconds a wait may take before the run gives up on it.</summary>
    public const float WaitLimitSeconds = 120f;

    /// <summary>The largest window side a script may ask for; the window library and the GPU refuse more.</summary>
    public const int MaxWindowSide = 16384;

    // Echoed text is cut here, so a binary file makes one short error line, not a screenful.
    private const int LineEchoLimit = 80;
    private const int WordEchoLimit = 24;

    private const string EventNames = "key, click, mouse, pad, screenshot, resize, wait, never, report, quit, crash";

    /// <summary>The largest script read; a long window test's script is a few kilobytes.</summary>
    public const int MaxBytes = 2 * 1024 * 1024;

    public static IReadOnlyList<ScriptEvent> Load(string path)
    {
        string text;
        try
        {
            // A FIFO or a device would hold the game or fill its memory before the first line is read.
            var bytes = Furrow.Engine.PlainFile.Read(path, MaxBytes);
            var bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"input script {Printable(path)}: {Printable(e.Message, 200)}");
        }
        return Parse(text, path);
    }

    public static IReadOnlyList<ScriptEvent> Parse(string text, string source)
    {
        var events = new List<ScriptEvent>();
        var segmentStart = 0;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var e = ParseLine(line, i + 1, source);
            if (e.IsWait)
            {
                // A wait comes after every line above it, whatever their times.
                SortSegment(events, segmentStart);
                segmentStart = events.Count + 1;
            }
            events.Add(e);
        }
        SortSegment(events, segmentStart);
        return events;
    }

    private static void SortSegment(List<ScriptEvent> events, int start)
    {
        // A stable sort: OrderBy keeps file order between equal times.
        var sorted = events.Skip(start).OrderBy(e => e.Time).ToList();
        events.RemoveRange(start, events.Count - start);
        events.AddRange(sorted);
    }

    /// <summary>
    /// Text from a file as it may be shown in one terminal line: control characters, invalid bytes and other
    /// unprintable characters as escapes (\n, \x07, \uFFFD), cut to a short length.
    /// </summary>
    public static string Printable(string text, int limit = LineEchoLimit)
    {
        var sb = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (sb.Length >= limit)
            {
                sb.Append('…');
                break;
            }
            var c = rune.Value;
            if (c == '\\') sb.Append(@"\\");
            else if (c == '\n') sb.Append(@"\n");
            else if (c == '\r') sb.Append(@"\r");
            else if (c == '\t') sb.Append(@"\t");
            else if (c < 0x100 && Rune.IsControl(rune)) sb.Append(CultureInfo.InvariantCulture, $@"\x{c:X2}");
            else if (c == 0xFFFD || IsUnprintable(rune)) sb.Append(CultureInfo.InvariantCulture, $@"\u{c:X4}");
            else sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    private static string Word(string word) => Printable(word, WordEchoLimit);

    private static bool IsUnprintable(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control
        or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse;

    private static ScriptEvent ParseLine(string line, int number, string source)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Bad(string why) => new($"input script {Printable(source)} line {number}: {why}: '{Printable(line)}'");

        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !float.IsFinite(time) || time < 0)
            throw Bad("the line must start with a time in seconds");
        if (parts.Length < 2) throw Bad("a time needs an event after it");

        float Number(int index)
        {
            if (index >= parts.Length || !float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad("expected a number");
            return v;
        }

        bool UpOrDown(int index) => index < parts.Length
            ? parts[index].ToLowerInvariant() switch
            {
                "down" => true,
                "up" => false,
                _ => throw Bad("expected 'down' or 'up'"),
            }
            : throw Bad("expected 'down' or 'up'");

        // Object names may hold spaces ("Main Camera"), so a path runs to the end of the line (or its last word).
        string ObjectPath(string written)
        {
            var path = written.StartsWith('@') ? written[1..] : written;
            if (path.Length == 0 || path.Split('/').Any(p => p.Trim().Length == 0 || p == "~"))
                throw Bad("an object path names every object from a root, e.g. @Canvas/MenuPanel/Play");
            return path;
        }

        switch (parts[1].ToLowerInvariant())
        {
            case "key":
                if (parts.Length != 4) throw Bad("expected: TIME key NAME down|up");
                if (!Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || !Enum.IsDefined(key) || !char.IsLetter(parts[2][0]))
                    throw Bad($"unknown key '{Word(parts[2])}' (key names: letters A to Z, Zero to Nine, F1 to F12, Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace, Delete...; the README lists them all)");
                return new ScriptEvent(time, ScriptAction.Key, key, UpOrDown(3), Line: number);
            case "click" when parts.Length >= 3 && parts[2].StartsWith('@'):
                return new ScriptEvent(time, ScriptAction.ClickObject, Path: ObjectPath(RestOfLine(line, 2)), Line: number);
            case "click":
                if (parts.Length != 4) throw Bad("expected: TIME click @Path/To/Button, or TIME click X Y");
                return new ScriptEvent(time, ScriptAction.Click, Position: new Vector2(Number(2), Number(3)), Line: number);
            case "mouse" when parts.Length >= 3 && parts[2].StartsWith('@'):
                var held = UpOrDown(parts.Length - 1);
                var pointed = RestOfLine(line, 2);
                pointed = pointed[..pointed.LastIndexOfAny([' ', '\t'])].Trim();
                return new ScriptEvent(time, ScriptAction.MouseObject, Down: held, Path: ObjectPath(pointed), Line: number);
            case "mouse":
                if (parts.Length != 5) throw Bad("expected: TIME mouse @Path/To/Button down|up, or TIME mouse X Y down|up");
                return new ScriptEvent(time, ScriptAction.Mouse, Position: new Vector2(Number(2), Number(3)), Down: UpOrDown(4), Line: number);
            case "pad":
                if (parts.Length != 4) throw Bad("expected: TIME pad AXIS VALUE");
                if (!Enum.TryParse<PadAxis>(parts[2], ignoreCase: true, out var axis) || !Enum.IsDefined(axis) || !char.IsLetter(parts[2][0]))
                    throw Bad($"unknown pad axis '{Word(parts[2])}' (axes: {string.Join(", ", Enum.GetNames<PadAxis>())})");
                var push = Number(3);
                var least = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0f : -1f;
                if (push < least || push > 1f) throw Bad($"{axis} goes from {least:0} to 1");
                return new ScriptEvent(time, ScriptAction.Pad, Line: number, Axis: axis, Value: push);
            case "screenshot":
                if (parts.Length != 3) throw Bad("expected: TIME screenshot FILE.png");
                return new ScriptEvent(time, ScriptAction.Screenshot, Path: parts[2], Line: number);
            case "resize":
                if (parts.Length != 4) throw Bad("expected: TIME resize WIDTH HEIGHT");
                var size = new Vector2(Number(2), Number(3));
                if (size.X != MathF.Floor(size.X) || size.Y != MathF.Floor(size.Y)) throw Bad("a window size is whole pixels");
                if (size.X < 1 || size.Y < 1) throw Bad("a window needs a size of at least 1 x 1");
                if (size.X > MaxWindowSide || size.Y > MaxWindowSide)
                    throw Bad($"a window can be at most {MaxWindowSide} x {MaxWindowSide}");
                return new ScriptEvent(time, ScriptAction.Resize, Position: size, Line: number);
            case "wait":
                if (parts.Length < 4) throw Bad("expected: TIME wait scene NAME, or TIME wait panel @Path/To/Panel");
                switch (parts[2].ToLowerInvariant())
                {
                    case "scene":
                        if (parts.Length != 4) throw Bad("expected: TIME wait scene NAME");
                        return new ScriptEvent(time, ScriptAction.WaitScene, Path: parts[3], Line: number);
                    case "panel":
                        return new ScriptEvent(time, ScriptAction.WaitPanel, Path: ObjectPath(RestOfLine(line, 3)), Line: number);
                    default:
                        throw Bad($"unknown wait '{Word(parts[2])}' (waits: scene, panel)");
                }
            case "never":
                if (parts.Length < 3 || !parts[2].StartsWith('@')) throw Bad("expected: TIME never @Path/To/Object");
                return new ScriptEvent(time, ScriptAction.Never, Path: ObjectPath(RestOfLine(line, 2)), Line: number);
            case "report":
                if (parts.Length < 3 || !parts[2].StartsWith('@')) throw Bad("expected: TIME report @Path/To/Object");
                return new ScriptEvent(time, ScriptAction.Report, Path: ObjectPath(RestOfLine(line, 2)), Line: number);
            case "quit":
                if (parts.Length != 2) throw Bad("expected: TIME quit");
                return new ScriptEvent(time, ScriptAction.Quit, Line: number);
            case "crash":
                if (parts.Length != 2) throw Bad("expected: TIME crash");
                return new ScriptEvent(time, ScriptAction.Crash, Line: number);
            default:
                throw Bad($"unknown event '{Word(parts[1])}' (events: {EventNames})");
        }
    }

    /// <summary>The line from its <paramref name="index"/>th word on, as written.</summary>
    private static string RestOfLine(string line, int index)
    {
        var at = 0;
        for (var word = 0; word < index; word++)
        {
            while (at < line.Length && char.IsWhiteSpace(line[at])) at++;
            while (at < line.Length && !char.IsWhiteSpace(line[at])) at++;
        }
        return line[at..].Trim();
    }
}
