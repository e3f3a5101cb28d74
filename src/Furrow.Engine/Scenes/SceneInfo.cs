namespace Furrow.Engine.Scenes;

/// <summary>One scene of the build list: its name, the other names it answers to, and its file.</summary>
public sealed record SceneInfo(string Name, int BuildIndex, string Path, IReadOnlyList<string> Aliases)
{
    public bool AnswersTo(string name) =>
        string.Equals(Name, name, StringComparison.Ordinal) || Aliases.Contains(name, StringComparer.Ordinal);
}

/// <summary>How a scene was loaded: replacing the current one, or beside it.</summary>
public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Prepares a scene for loading. It may run on a background thread (read and check files, nothing of the
/// world); the action it returns builds the scene's objects on the main thread.
/// </summary>
public delegate Action<World> ScenePreparer(SceneInfo scene);
