using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>
/// A physics body. A kinematic body is moved only by code: forces, pushes and velocity leave it where it is.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }

    /// <summary>Linear damping per second; 0 is none.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public float Mass { get; set; } = 1f;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turn rate about the world up axis, in radians per second.</summary>
    public float YawVelocity { get; set; }
}
