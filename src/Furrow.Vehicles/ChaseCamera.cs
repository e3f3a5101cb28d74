using Furrow.Engine;

namespace Furrow.Vehicles;

/// <summary>Follows a vehicle from behind. The game widens the view by setting the follow distance (10 is far).</summary>
public sealed class ChaseCamera : Component
{
    public float FollowDistance { get; set; } = 6f;
}
