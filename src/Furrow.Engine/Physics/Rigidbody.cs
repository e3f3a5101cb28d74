using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>
/// A physics body: it carries its object, and every collider on it or below it, by its velocity each physics
/// step, and solid colliders push it out of what it runs into. There is no gravity: bodies keep their height.
/// A kinematic body is moved only by code: forces, pushes and velocity leave it where it is. A disabled body is
/// not moved either.
/// </summary>
public sealed class Rigidbody : Component, IEngineHooked
{
    private bool _isKinematic;
    private float _mass = 1f;

    /// <summary>Moved only by code: forces, pushes and velocity leave it where it is.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Object != null && !IsDestroyed) World.Physics.OnBodyChanged(this);
        }
    }

    /// <summary>Linear damping per second; 0 is none.</summary>
    public float Drag { get; set; }

    /// <summary>Damping of <see cref="YawVelocity"/> per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>In kilograms; shares the push when two bodies run into each other.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turn rate about the world up axis, in radians per second (positive turns right).</summary>
    public float YawVelocity { get; set; }

    internal int DynamicIndex { get; set; } = -1;
    internal int RegisteredIndex { get; set; } = -1;

    // Only bodies that are switched on are walked each step, so a scene's sleeping levels cost nothing.
    protected override void OnEnable() => World.Physics.OnBodyChanged(this);

    protected override void OnDisable() => World.Physics.OnBodyChanged(this);

    void IEngineHooked.Attach() => World.Physics.Register(this);

    void IEngineHooked.Detach() => World.Physics.Unregister(this);
}
