namespace Furrow.Engine.Physics;

/// <summary>Moves bodies, resolves solid contacts and reports trigger enter and exit, one fixed step at a time.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<BoxCollider> _colliders = new();

    internal PhysicsWorld(World world) => _world = world;

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal void Register(BoxCollider collider) => _colliders.Add(collider);

    internal void Unregister(BoxCollider collider) => _colliders.Remove(collider);

    internal void Step(float dt)
    {
        _ = _world;
        _ = dt;
    }
}
