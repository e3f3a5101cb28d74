using Furrow.Engine;

namespace Furrow.Game.Course;

/// <summary>A level's finish zone: arriving stops the vehicle, shows the finishing view and completes the level.</summary>
public sealed class Finish : Component
{
    public SceneObject? MainCamera;
    /// <summary>The object that carries the level timer.</summary>
    public SceneObject? Timer;
}
