/*
 * Tests contact and towing: a vehicle against a fence, a vehicle against another, and a trolley
 * that hitches to the tow point and follows it. Wall and Trolley build the obstacles in the rig's
 * world, and the tests then drive and check positions after some seconds or at every frame. The
 * expected figures come from the sizes set in VehicleRig.MakeVehicle and in Trolley, so a change
 * to either set shifts them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;

namespace Furrow.Vehicles.Tests;

public class WallAndHitchTests
{
    private static BoxCollider Wall(World world, string name, Vector3 position, Vector3 size, float yaw = 0f)
    {
        var wall = world.CreateObject(name);
        wall.Position = position;
        wall.EulerAngles = new Vector3(0f, yaw, 0f);
        var box = wall.AddComponent<BoxCollider>();
        // Raised by half its height, so the wall stands on its position and does not sink halfway
        // below it.
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.Size = size;
        return box;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 25f)]
    [InlineData(-1f, 0f)]
    public void SolidWall_StopsTheTractor(float steer, float wallYaw)
    {
        var rig = new VehicleRig();
        Wall(rig.World, "Fence", new Vector3(0f, 0f, 15f), new Vector3(30f, 1.2f, 0.2f), wallYaw);
        // Only a twentieth of the lock is used, so the third row meets the fence slightly askew
        // and does not turn away from it.
        rig.Drive(new DriveCommand(1f, 0f, steer * 0.05f));

        rig.Run(20f);

        // The tractor's nose (1.8 m ahead of its middle) rests at the fence, never through it.
        var nose = rig.Vehicle.Position + rig.Vehicle.Forward * 1.8f;
        // Gives the z of the fence's middle line at the nose's x. With a yaw of 25 degrees and the
        // nose at x 1, that is 15 - 0.47 = 14.53; with no yaw it is 15 everywhere.
        var fenceZ = 15f + MathF.Tan(wallYaw * MathF.PI / 180f) * -nose.X;
        Assert.True(nose.Z < fenceZ + 0.05f, $"nose at {nose} is through the fence at z {fenceZ}");
        // Without this, a tractor that never moved would pass the check above.
        Assert.True(rig.Vehicle.Position.Z > 10f, "it got to the fence");
        Assert.True(MathF.Abs(Vector3.Dot(rig.Body.Velocity, Vector3.UnitZ)) < 0.2f, $"still driving into it at {rig.Body.Velocity}");
    }

    [Fact]
    public void TwoVehicles_DoNotDriveThroughEachOther()
    {
        var rig = new VehicleRig();
        var other = rig.MakeVehicle("Parked", new Vector3(0f, 0f, 12f), player: false);
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(10f);
        var gap = other.Position.Z - rig.Vehicle.Position.Z;
        // Each box reaches 1.8 m from its middle, so touching vehicles are 3.6 m apart; 0.05 m of
        // overlap is tolerated.
        Assert.True(gap >= 3.55f, $"the vehicles overlap: {gap} m apart");
        Assert.True(other.Position.Z > 12f, "the parked one was shoved along");
    }

    /// <summary>
    /// Builds a trolley with its drawbar eye 2.6 m ahead of its middle and a trigger box round that
    /// same point. The two positions must agree, so that the tow point is found where the trolley
    /// is then joined.
    /// </summary>
    private static (VehicleRig rig, Hitch hitch, SceneObject trolley) Trolley(Vector3 position)
    {
        var rig = new VehicleRig();
        var trolley = rig.World.CreateObject("Trolley");
        trolley.Position = position;
        trolley.AddComponent<Rigidbody>().Mass = 1500f;
        var bed = trolley.AddComponent<BoxCollider>();
        bed.Center = new Vector3(0f, 1f, 0f);
        bed.Size = new Vector3(2f, 1.2f, 3f);
        var zone = rig.World.CreateObject(Hitch.ZoneName, trolley);
        zone.LocalPosition = new Vector3(0f, 0.5f, 2.6f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(1.2f, 1.5f, 1.2f);
        var hitch = trolley.AddComponent<Hitch>();
        hitch.HitchPoint = new Vector3(0f, 0.5f, 2.6f);
        return (rig, hitch, trolley);
    }

    [Fact]
    public void ReversingTheTowPointIntoTheHitchZone_HitchesTheTrolley()
    {
        // The trolley waits behind the tractor, drawbar towards it.
        var (rig, hitch, trolley) = Trolley(new Vector3(0f, 0f, -7f));
        // The eye is at z -4.4 and its zone reaches to -3.8, while the tow point is at -2, so
        // there are 1.8 m to reverse before they can meet.
        rig.Run(0.5f);
        Assert.False(hitch.IsHitched);

        rig.Drive(new DriveCommand(0f, 0.4f, 0f));
        var hitchedAfter = rig.RunUntil(() => hitch.IsHitched, 10f);
        Assert.NotNull(hitchedAfter);
        Assert.Same(rig.Controller.TowPoint, hitch.TowedBy);

        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(5f);
        Assert.True(trolley.Position.Z > -3f, "the trolley came along");
        var eye = trolley.TransformPoint(hitch.HitchPoint);
        // Heights are set to 0 on both sides, so only the gap along the ground counts.
        Assert.Equal(0f, Vector3.Distance(new Vector3(eye.X, 0, eye.Z), new Vector3(rig.Controller.TowPoint!.Position.X, 0, rig.Controller.TowPoint.Position.Z)), 0.01f);
    }

    [Fact]
    public void HitchedTrolley_FollowsOnAHinge_CuttingInsideTheTurn()
    {
        // At z -4.6 the eye lies at -2, exactly on the tow point, so hitching by hand starts with
        // no gap to close.
        var (rig, hitch, trolley) = Trolley(new Vector3(0f, 0f, -4.6f));
        hitch.HitchTo(rig.Controller.TowPoint!);
        rig.Controller.TopSpeed = 8f;
        rig.Drive(new DriveCommand(1f, 0f, 1f));
        var worstBend = 0f;
        var eyeGap = 0f;
        var tractorPath = new List<Vector3>();
        var trolleyPath = new List<Vector3>();
        for (var i = 0; i < 900; i++)
        {
            rig.World.Step(VehicleRig.Frame);
            var eye = trolley.TransformPoint(hitch.HitchPoint);
            var tow = rig.Controller.TowPoint!.Position;
            eyeGap = MathF.Max(eyeGap, new Vector2(eye.X - tow.X, eye.Z - tow.Z).Length());
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN; the clamp prevents that.
            var bend = MathF.Acos(Math.Clamp(Vector3.Dot(trolley.Forward, rig.Vehicle.Forward), -1f, 1f)) * 180f / MathF.PI;
            worstBend = MathF.Max(worstBend, bend);
            // The first 300 frames, 5 s, are left out of the paths because the hinge is still
            // bending towards its steady angle. The gap and the bend are watched from the first
            // frame on.
            if (i >= 300)
            {
                tractorPath.Add(rig.Vehicle.Position);
                trolleyPath.Add(trolley.Position);
            }
        }
        Assert.True(eyeGap < 0.01f, $"the drawbar eye left the tow point by {eyeGap} m");
        // The lower bound shows that the hinge really bends, the upper that it respects MaxAngle,
        // give or take half a degree.
        Assert.InRange(worstBend, 5f, hitch.MaxAngle + 0.5f);
        Assert.True(MathF.Abs(trolley.Forward.Y) < 1e-4f, "the trolley stays level");
        // Trailers cut inside: the tow point 2 m behind the tractor's axle swings wide, and the trolley's axle,
        // 2.6 m behind the eye, runs on the circle a steady hinge gives, inside the tractor's.
        var centre = VehicleRig.CircleCentre(tractorPath[0], tractorPath[150], tractorPath[300]);
        var tractorRadius = tractorPath.Average(p => Vector2.Distance(new(p.X, p.Z), new(centre.X, centre.Z)));
        var trolleyRadius = trolleyPath.Average(p => Vector2.Distance(new(p.X, p.Z), new(centre.X, centre.Z)));
        // Two right triangles give this. The tow point runs at the root of R² + 2², and the
        // trolley's middle lies 2.6 m back along a tangent of its own circle, so 2.6² comes off.
        // For R = 5 m that is the root of 22.24, or 4.72 m.
        var expected = MathF.Sqrt(tractorRadius * tractorRadius + 2f * 2f - 2.6f * 2.6f);
        Assert.Equal(expected, trolleyRadius, 0.05f);
        Assert.True(trolleyRadius < tractorRadius);

        rig.Drive(new DriveCommand(0f, 0f, 0f, Handbrake: true));
        rig.Run(2f);
        // The tractor is stopped before unhitching, so the trolley is let go at rest. It must then
        // stay exactly in place, with no tolerance.
        hitch.Unhitch();
        rig.Run(0.1f);
        var parked = trolley.Position;
        rig.Run(2f);
        Assert.Equal(parked, trolley.Position);
    }
}
