using Furrow.Engine;

namespace Furrow.Game.Course;

/// <summary>Moves its object along an <see cref="EditorPath"/>, turning smoothly toward the waypoint ahead.</summary>
public sealed class MovePathScript : Component
{
    public EditorPath? PathFollow;
    public int currentWayPointID;
    /// <summary>World units per second.</summary>
    public float speed;
    public float reachDisance = 1f;
    public float rotationSpeed = 5f;
}
