namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// A scene or prefab file that cannot be loaded. The message is one line that names the file, the line,
/// the JSON path of the faulty value and what is wrong, e.g.
/// "content/scenes/MainMenu.scene.json:42 $.objects[3].components[0].MenuPanel: no object at 'Canvas/MenuPanell'".
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string filePath, string jsonPath, int line, string problem, Exception? inner = null)
        : base($"{filePath}:{line} {jsonPath}: {problem}", inner)
    {
        FilePath = filePath;
        JsonPath = jsonPath;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file, as "content/scenes/Name.scene.json".</summary>
    public string FilePath { get; }

    /// <summary>Where in the file, as "$.objects[3].components[0].MenuPanel".</summary>
    public string JsonPath { get; }

    /// <summary>1-based line of the faulty value; 0 when the file could not be read at all.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}
