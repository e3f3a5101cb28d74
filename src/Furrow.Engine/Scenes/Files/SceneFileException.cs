using System.Text;

namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// A scene or prefab file that cannot be loaded. The message is one line that names the file, the line,
/// the JSON path of the faulty value and what is wrong, e.g.
/// "content/scenes/MainMenu.scene.json:42 $.objects[3].components[0].MenuPanel: no object at 'Canvas/MenuPanell'".
/// </summary>
/// <remarks>
/// The line stays one short line whatever the file holds: control characters are shown escaped, a path
/// hundreds of levels deep keeps its start and its end, and a long problem is cut.
/// </remarks>
public sealed class SceneFileException : Exception
{
    private const int PathShown = 120;
    private const int ProblemShown = 300;

    public SceneFileException(string filePath, string jsonPath, int line, string problem, Exception? inner = null)
        : base($"{OneLine(filePath, 200)}:{line} {CutPath(jsonPath)}: {OneLine(problem, ProblemShown)}", inner)
    {
        FilePath = filePath;
        JsonPath = jsonPath;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file, as "content/scenes/Name.scene.json".</summary>
    public string FilePath { get; }

    /// <summary>Where in the file, as "$.objects[3].components[0].MenuPanel", in full (the message may cut it).</summary>
    public string JsonPath { get; }

    /// <summary>1-based line of the faulty value; 0 when the file could not be read at all.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    /// <summary>A deep path as its first and last steps, so the reader still sees where it starts and what it names.</summary>
    internal static string CutPath(string path)
    {
        if (path.Length <= PathShown) return OneLine(path, PathShown);
        // Cut between steps, so each shown step is whole.
        var head = path.LastIndexOfAny(['.', '['], 40);
        var tailStart = path.IndexOfAny(['.', '['], path.Length - (PathShown - 45));
        if (head <= 0 || tailStart < 0 || tailStart <= head) return OneLine(path[..PathShown], PathShown);
        return OneLine(path[..head], head) + "[…]" + OneLine(path[tailStart..], PathShown);
    }

    /// <summary><paramref name="text"/> with control characters escaped, cut to <paramref name="max"/> characters.</summary>
    internal static string OneLine(string text, int max)
    {
        var shown = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (var ch in text)
        {
            if (shown.Length >= max)
            {
                shown.Append('…');
                break;
            }
            if (ch == '\n') shown.Append("\\n");
            else if (ch == '\r') shown.Append("\\r");
            else if (ch == '\t') shown.Append("\\t");
            else if (char.IsControl(ch)) shown.Append($"\\u{(int)ch:x4}");
            else shown.Append(ch);
        }
        return shown.ToString();
    }
}
