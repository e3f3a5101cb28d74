using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;

namespace Furrow.Game.Farm;

/// <summary>
/// Holds its object level, turned only with <see cref="Vehicle"/>, however the arm it hangs from tilts: the
/// forklift's carriage keeps its tines flat from the ground to the top of the lift, as its linkage would.
/// </summary>
public sealed class KeepLevel : Component
{
    /// <summary>The vehicle it turns with; when not set, the nearest object above it with a physics body.</summary>
    public SceneObject? Vehicle;

    protected override void Awake()
    {
        for (var o = Object.Parent; o != null && Vehicle == null; o = o.Parent)
            if (o.GetComponent<Rigidbody>() != null) Vehicle = o;
    }

    protected override void FixedUpdate() => Level();

    protected override void LateUpdate() => Level();

    private void Level()
    {
        if (Vehicle == null) return;
        var forward = Vehicle.Forward;
        Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }
}
