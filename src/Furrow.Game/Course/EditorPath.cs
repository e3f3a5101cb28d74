using Furrow.Engine;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Course;

/// <summary>A path for a walker or driver: its child objects are the waypoints, in order.</summary>
public sealed class EditorPath : Component
{
    /// <summary>The waypoints, in the order they are followed. Leave it out to use the path's own active children
    /// (and theirs), depth first, each before its children.</summary>
    public List<SceneObject> path_objs = new();
    /// <summary>Filled by the game, not by a file: the path's object followed by the waypoints it gathered from its
    /// children.</summary>
    public List<SceneObject> theArray = new();
    /// <summary>The colour the path is drawn in while the scene is edited.</summary>
    public Color rayColor = Color.White;

    // A scene file need not list the waypoints: they are the path's own children, gathered before anyone follows.
    protected override void Awake()
    {
        if (path_objs.Count == 0) GatherWaypoints();
    }

    /// <summary>
    /// Every active object of the path's hierarchy, depth first, each before its children, the path first; the
    /// waypoints are all of them but the path itself.
    /// </summary>
    public void GatherWaypoints()
    {
        theArray.Clear();
        theArray.Add(Object);
        foreach (var child in Object.Children) Gather(child);
        path_objs.Clear();
        for (var i = 1; i < theArray.Count; i++) path_objs.Add(theArray[i]);
    }

    private void Gather(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        theArray.Add(obj);
        foreach (var child in obj.Children) Gather(child);
    }
}
