using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>
/// An oriented box, in its object's space: a solid one stops bodies, a trigger reports contacts.
/// </summary>
public sealed class BoxCollider : Component, IEngineHooked
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public bool IsTrigger { get; set; }

    void IEngineHooked.Attach() => World.Physics.Register(this);

    void IEngineHooked.Detach() => World.Physics.Unregister(this);
}
