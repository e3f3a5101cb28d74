using System.Globalization;
using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Input;

/// <summary>
/// Timed input for window tests, one event a line: "1.5 key Up down", "2.0 key Up up", "2.2 click 640 360"
/// (window pixels, press then release), "2.3 mouse 100 200 down|up", "3.0 screenshot out/x.png", "4.0 quit",
/// and "1.0 resize 960 540" (the window's new size, as a player dragging its corner).
/// Blank lines and lines starting with '#' are skipped. Events run in time order; equal times keep file order.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptEvent> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"input script {path}: {e.Message}");
        }
        return Parse(text, path);
    }

    public static IReadOnlyList<ScriptEvent> Parse(string text, string source)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            events.Add(ParseLine(line, i + 1, source));
        }
        // A stable sort: OrderBy keeps file order between equal times.
        return events.OrderBy(e => e.Time).ToList();
    }

    private static ScriptEvent ParseLine(string line, int number, string source)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Bad(string why) => new($"input script {source} line {number}: {why}: '{line}'");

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

        switch (parts[1].ToLowerInvariant())
        {
            case "key":
                if (parts.Length != 4) throw Bad("expected: TIME key NAME down|up");
                if (!Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || !Enum.IsDefined(key))
                    throw Bad($"unknown key '{parts[2]}' (keys: {string.Join(", ", Enum.GetNames<Key>())})");
                return new ScriptEvent(time, ScriptAction.Key, key, UpOrDown(3), Line: number);
            case "click":
                if (parts.Length != 4) throw Bad("expected: TIME click X Y");
                return new ScriptEvent(time, ScriptAction.Click, Position: new Vector2(Number(2), Number(3)), Line: number);
            case "mouse":
                if (parts.Length != 5) throw Bad("expected: TIME mouse X Y down|up");
                return new ScriptEvent(time, ScriptAction.Mouse, Position: new Vector2(Number(2), Number(3)), Down: UpOrDown(4), Line: number);
            case "screenshot":
                if (parts.Length != 3) throw Bad("expected: TIME screenshot FILE.png");
                return new ScriptEvent(time, ScriptAction.Screenshot, Path: parts[2], Line: number);
            case "resize":
                if (parts.Length != 4) throw Bad("expected: TIME resize WIDTH HEIGHT");
                var size = new Vector2(Number(2), Number(3));
                if (size.X < 1 || size.Y < 1) throw Bad("a window needs a size of at least 1 x 1");
                return new ScriptEvent(time, ScriptAction.Resize, Position: size, Line: number);
            case "quit":
                if (parts.Length != 2) throw Bad("expected: TIME quit");
                return new ScriptEvent(time, ScriptAction.Quit, Line: number);
            default:
                throw Bad($"unknown event '{parts[1]}' (events: key, click, mouse, screenshot, resize, quit)");
        }
    }
}
