/*
 * Builds and steps small worlds for the physics tests: a test makes a world, fills it with boxes,
 * then runs whole steps before it asserts. A box made with BodyKind.None gets a collider but no
 * Rigidbody, and that is what makes it static.
 */
using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Small worlds of boxes for the physics tests, stepped one physics step per frame.</summary>
internal static class PhysicsRig
{
    public const float Step = Clock.FixedDeltaTime;

    public static World NewWorld() => new() { RethrowErrors = true };

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false,
        BodyKind body = BodyKind.None, float yawDegrees = 0f)
    {
        var obj = world.CreateObject(name);
        obj.Position = position;
        obj.EulerAngles = new Vector3(0f, yawDegrees, 0f);
        if (body != BodyKind.None)
        {
            var rb = obj.AddComponent<Rigidbody>();
            rb.IsKinematic = body == BodyKind.Kinematic;
            // Without angular drag, a turning speed set by a test is not slowed by it.
            rb.AngularDrag = 0f;
        }
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>
    /// An object keeps one log: a second call finds the first and returns it.
    /// </summary>
    public static ContactLog Log(BoxCollider c) => c.Object.GetComponent<ContactLog>() ?? c.Object.AddComponent<ContactLog>();

    /// <summary>Runs whole physics steps.</summary>
    public static void Steps(World world, int count)
    {
        for (var i = 0; i < count; i++) world.Step(Step);
    }
}

public enum BodyKind { None, Kinematic, Dynamic }
