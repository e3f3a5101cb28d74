namespace Furrow.Vehicles;

/// <summary>The camera's ways of looking at the vehicle, in the order the camera key steps through them.</summary>
public enum CameraView
{
    /// <summary>Behind and above, at <see cref="ChaseCamera.FollowDistance"/> (near or far).</summary>
    Chase,
    /// <summary>From the driver's seat, looking ahead.</summary>
    Cockpit,
    /// <summary>Round the vehicle as the player turns it, by mouse drag or the right stick.</summary>
    Orbit,
}
