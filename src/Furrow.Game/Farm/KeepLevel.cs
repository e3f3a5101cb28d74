using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Farm;

/// <summary>
/// Holds its object level, turned only with <see cref="Vehicle"/>, however the arm it hangs from tilts: the
/// forklift's carriage keeps its tines flat from the ground to the top of the lift, as its linkage would.
/// </summary>
public sealed class KeepLevel : Component
{
    public SceneObject? Vehicle;

    protected override void FixedUpdate() => Level();

    protected override void LateUpdate() => Level();

    private void Level()
    {
        if (Vehicle == null) return;
        var forward = Vehicle.Forward;
        Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }
}
