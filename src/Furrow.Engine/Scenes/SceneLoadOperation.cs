namespace Furrow.Engine.Scenes;

/// <summary>A scene load under way; a loading bar follows <see cref="Progress"/>.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneInfo scene) => Scene = scene;

    public SceneInfo Scene { get; }

    /// <summary>0 when queued, 0.9 once the scene is prepared, 1 once it has replaced the old one.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when preparing failed; the old scene then stays.</summary>
    public Exception? Error { get; internal set; }

    internal Task<Action<World>>? Preparation { get; set; }

    internal Action<World>? Build { get; set; }
}
