namespace Furrow.Engine.Physics;

/// <summary>
/// A rule that places bodies after they have moved and before contacts are found (a hinge between a
/// tractor and its trailer). Register with <see cref="PhysicsWorld.AddConstraint"/>.
/// </summary>
public interface IPhysicsConstraint
{
    /// <summary>Called once per physics step, in the order the constraints were added.</summary>
    void Solve(float dt);
}
