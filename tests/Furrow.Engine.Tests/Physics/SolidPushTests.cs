/*
 * Checks how solid boxes push one another apart, in worlds built by PhysicsRig. The tests place
 * boxes, run steps and compare the final positions with ones worked out by hand. Between them they
 * cover a static wall, a kinematic body that pushes but is not pushed, dynamic bodies that share a
 * push, and a pair told to ignore each other.
 */
using System.Numerics;
using Furrow.Engine.Physics;
using static Furrow.Engine.Tests.Physics.PhysicsRig;

namespace Furrow.Engine.Tests.Physics;

public class SolidPushTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void DynamicBody_StopsAtAStaticWall_AndKeepsItsHeight(float moverYaw)
    {
        var world = NewWorld();
        Box(world, "Wall", new Vector3(0f, 0.5f, 10f), new Vector3(12f, 2f, 0.4f));
        var mover = Box(world, "Mover", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), body: BodyKind.Dynamic);
        var body = mover.Object.GetComponent<Rigidbody>()!;
        mover.Object.EulerAngles = new Vector3(0f, moverYaw, 0f);
        body.Velocity = new Vector3(0f, 0f, 6f);

        // At 6 m/s the unturned mover needs about 1.47 s for the 8.8 m to the wall, so the steps
        // have to cover more time than that.
        Steps(world, 200);

        // The wall's near face is at z = 9.8; the mover's reach along z depends on its turn.
        var reach = mover.ComputeWorldBox().BoundsExtent.Z;
        // A 2 m square reaches 1 at yaw 0 or 90 and stops near z = 8.8; at 30 degrees it reaches
        // cos 30 + sin 30 = 1.366 and stops near 8.434.
        Assert.InRange(mover.Object.Position.Z, 9.8f - reach - 0.05f, 9.8f - reach + 0.01f);
        Assert.Equal(0.5f, mover.Object.Position.Y, 3);
        Assert.True(body.Velocity.Z <= 0.01f, $"still driving into the wall at {body.Velocity.Z}");
    }

    [Fact]
    public void KinematicBody_IsNeverPushed()
    {
        var world = NewWorld();
        Box(world, "Wall", Vector3.Zero, new Vector3(4f, 2f, 4f));
        var frozen = Box(world, "Frozen", new Vector3(0.5f, 0f, 0f), new Vector3(2f, 1f, 2f), body: BodyKind.Kinematic);
        // The box starts wholly inside the static wall, so even a slight push would fail the exact
        // comparison.
        Steps(world, 20);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), frozen.Object.Position);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(3f, 1f, 0.25f)]
    public void TwoDynamicBodies_SharePushByMass(float massA, float massB, float shareOfA)
    {
        var world = NewWorld();
        var a = Box(world, "A", new Vector3(-0.9f, 0f, 0f), new Vector3(2f, 1f, 2f), body: BodyKind.Dynamic);
        var b = Box(world, "B", new Vector3(0.9f, 0f, 0f), new Vector3(2f, 1f, 2f), body: BodyKind.Dynamic);
        a.Object.GetComponent<Rigidbody>()!.Mass = massA;
        b.Object.GetComponent<Rigidbody>()!.Mass = massB;

        Steps(world, 1);

        // 0.2 m of overlap to undo.
        Assert.Equal(-0.9f - 0.2f * shareOfA, a.Object.Position.X, 3);
        // The lighter body gives way more: with masses 3 and 1, A moves 1 / (3 + 1) of 0.2 = 0.05
        // to -0.95, and B moves 0.15 to 1.05.
        Assert.Equal(0.9f + 0.2f * (1f - shareOfA), b.Object.Position.X, 3);
    }

    [Fact]
    public void KinematicBodyMovedByCode_ShovesARestingDynamicBody()
    {
        var world = NewWorld();
        var blade = Box(world, "Blade", new Vector3(-3f, 0f, 0f), new Vector3(1f, 1f, 4f), body: BodyKind.Kinematic);
        var crate = Box(world, "Crate", Vector3.Zero, new Vector3(2f, 1f, 2f), body: BodyKind.Dynamic);
        Steps(world, 2);
        for (var i = 0; i < 20; i++)
        {
            // The blade's face starts at -2.5 and meets the crate's at -1 after 15 moves; the last
            // five carry the crate 0.5 m.
            blade.Object.Position += new Vector3(0.1f, 0f, 0f);
            Steps(world, 1);
        }
        Assert.Equal(-1f + 0.5f + 1f, crate.Object.Position.X, 3); // the blade's face at -0.5, the crate's half width 1
        Assert.Equal(-1f, blade.Object.Position.X, 3);
    }

    [Fact]
    public void IgnoredPair_PassesThrough()
    {
        var world = NewWorld();
        var a = Box(world, "A", Vector3.Zero, new Vector3(2f, 1f, 2f), body: BodyKind.Dynamic);
        var b = Box(world, "B", new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 2f), body: BodyKind.Dynamic);
        world.Physics.IgnoreSolidContacts(a.Object.GetComponent<Rigidbody>()!, b.Object.GetComponent<Rigidbody>()!);
        // The boxes overlap by 1 m, so a solid contact would move A on the first step.
        Steps(world, 5);
        Assert.Equal(Vector3.Zero, a.Object.Position);
    }
}
