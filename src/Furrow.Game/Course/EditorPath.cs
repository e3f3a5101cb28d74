using Furrow.Engine;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Course;

/// <summary>A path for a walker or driver: its child objects are the waypoints, in order.</summary>
public sealed class EditorPath : Component
{
    public List<SceneObject> path_objs = new();
    public List<SceneObject> theArray = new();
    public Color rayColor = Color.White;
}
