/*
 * Drives vehicles through simulated time and checks where they end up. Each test loads its own
 * world through ProvingGroundRig, gives input, runs frames of a sixtieth of a second and then
 * reads positions and speeds. The fence and track tests hold keys in the world's input, while the
 * prefab tests call SetCommand on the controller and rely on that command staying in force until
 * the next one. The two name lists supply the prefabs, so adding a name there runs the whole test
 * for it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Game.Course;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Content;

/// <summary>The vehicles as the prefabs tune them, driven in the proving ground.</summary>
public class ProvingGroundTests
{
    public static TheoryData<string> Drivable() => new() { "tractor-1", "tractor-2", "rig-3", "harvester" };

    public static TheoryData<string> Towed() => new() { "trolley", "plough", "plow", "seeder", "sprayer", "hand-tool" };

    private static VehicleController Player(World world) => VehicleController.FindPlayer(world)!;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(35f, true)]
    [InlineData(-60f, false)]
    public void FencesHoldThePlayer_WhereverItDrives(float heading, bool steerRight)
    {
        var world = ProvingGroundRig.Load();
        var tractor = Player(world);
        tractor.Object.EulerAngles = new Vector3(0f, heading, 0f);
        world.Input.SetKey(Key.W, true);
        for (var f = 0; f < 60 * 60; f++)
        {
            // Weave a little so it meets the fences at many angles.
            var weave = (f / 240) % 3 == 0;
            // Integer division cuts the run into blocks of 240 frames, 4 s each, and every third
            // block steers. Frames 0 to 239 turn, 240 to 719 go straight, 720 turns again, through
            // 3600 frames or one minute.
            world.Input.SetKey(steerRight ? Key.D : Key.A, weave);
            world.Step(1f / 60f);
            var p = tractor.Object.Position;
            Assert.True(MathF.Abs(p.X) < 50f && MathF.Abs(p.Z) < 50f, $"the tractor left the ground at {p} after {f / 60f:F1} s");
        }
    }

    [Fact]
    public void DrivingStraightUpTheTrack_MarksThePatchesInItsPath_OnceEach_AndStopsAtTheWall()
    {
        var world = ProvingGroundRig.Load();
        var tractor = Player(world);
        var markers = new List<PatchMarker>();
        world.FindComponents(markers);
        Assert.Equal(24, markers.Count);
        // Taken before anything moves. The later check compares by reference, so it holds only
        // while the unvisited markers share this one material instance.
        var untouched = markers[0].GetComponent<Furrow.Engine.Rendering.MeshRenderer>()!.Material;

        world.Input.SetKey(Key.W, true);
        world.Run(20f);

        // The tractor is 2 m wide on the track's middle line: the two columns of patches either side of it.
        var inPath = markers.Where(m => MathF.Abs(m.Object.Position.X) < 2f).ToList();
        // Position.X is the centre of a patch, so this filter picks whole columns near the middle
        // line, not the exact area the wheels cover.
        Assert.Equal(6, inPath.Count);
        Assert.All(inPath, m => Assert.Equal(1, m.Entries));
        Assert.All(inPath, m => Assert.Equal("vehicle-patch-touched", m.GetComponent<Furrow.Engine.Rendering.MeshRenderer>()!.Material!.Name));
        Assert.All(markers.Except(inPath), m => Assert.Same(untouched, m.GetComponent<Furrow.Engine.Rendering.MeshRenderer>()!.Material));
        // The wall across the track (z = 32, 0.6 m thick) holds the tractor's nose.
        Assert.InRange(tractor.Object.Position.Z, 31.7f - 1.7f - 0.1f, 31.7f - 1.7f + 0.01f);
        Assert.True(MathF.Abs(tractor.Speed) < 0.2f);
    }

    [Theory]
    [MemberData(nameof(Drivable))]
    public void DrivablePrefab_ReachesItsTopSpeed_AndStops(string prefab)
    {
        var world = ProvingGroundRig.Load();
        var vehicle = ProvingGroundRig.Loader().Instantiate(world, prefab);
        // Starts near the south end and off the middle line, which leaves a long run along Z for
        // reaching top speed.
        vehicle.Position = new Vector3(30f, 0f, -45f);
        var controller = vehicle.GetComponent<VehicleController>()!;
        Assert.Equal("Untagged", vehicle.Tag);
        Assert.NotNull(controller.EngineSound);
        Assert.NotNull(controller.TowPoint);
        Assert.NotNull(vehicle.Find(ChaseCamera.CamTargetName));
        Assert.False(vehicle.GetComponent<Rigidbody>()!.IsKinematic);
        world.Run(0.1f);
        Assert.True(controller.EngineSound!.IsPlaying);

        // At a standstill the wheels still turn to the lock, and the model's steered wheels show it.
        controller.SetCommand(new DriveCommand(0f, 0f, 1f));
        world.Run(1f);
        Assert.Equal(controller.MaxSteerAngle, controller.SteerAngle, 0.01f);
        Assert.Equal(2, controller.SteeredWheels.Count);
        foreach (var wheel in controller.SteeredWheels)
        {
            var axle = Vector3.Transform(Vector3.UnitY, wheel.Rotation); // a wheel is a cylinder laid on its side
            // The absolute value makes an axle pointing left or right read the same. Unturned, the
            // axle is parallel to the vehicle's right, the dot product is 1 and the angle 0; at 30
            // degrees it is 0.866, which gives 30 back.
            var turned = MathF.Acos(MathF.Abs(Vector3.Dot(axle, vehicle.Right))) * 180f / MathF.PI;
            Assert.Equal(controller.MaxSteerAngle, turned, 0.5f);
        }

        controller.SetCommand(new DriveCommand(1f, 0f, 0f));
        world.Run(12f);
        Assert.Equal(controller.TopSpeed, controller.SpeedKmh, 0.5f);
        controller.SetCommand(new DriveCommand(0f, 0f, 0f, Handbrake: true));
        world.Run(6f);
        // Compared without a tolerance: the handbrake has to bring the speed to exactly zero, not
        // leave a slow creep.
        Assert.Equal(0f, controller.Speed);
        Assert.True(vehicle.Position.Z < 50f, "stopped by the north fence at the latest");
    }

    [Theory]
    [MemberData(nameof(Towed))]
    public void TowedPrefab_HitchesWhenTheTractorBacksIntoIt_AndFollows(string prefab)
    {
        var world = ProvingGroundRig.Load();
        var tractor = Player(world);
        // Park the implement where the proving ground's trolley stands, drawbar to the tractor.
        var trolley = world.Find("Trolley")!;
        var at = trolley.Position;
        world.Destroy(trolley);
        world.Step(1f / 60f); // gone before the new one stands in its place
        var implement = ProvingGroundRig.Loader().Instantiate(world, prefab);
        var hitch = implement.GetComponent<Hitch>()!;
        // Subtracting the hitch point puts the eye 2.9 m ahead of the old trolley position
        // whatever the drawbar length. With a hitch point at Z 1.5 the implement stands 1.4 m
        // ahead and its eye at 2.9.
        implement.Position = at + new Vector3(0f, 0f, 2.9f - hitch.HitchPoint.Z);
        Assert.Equal("Untagged", implement.Tag);
        world.Run(0.2f);

        tractor.SetCommand(new DriveCommand(0f, 0.5f, 0f));
        // Stops stepping on the frame the hitch closes, so the tractor does not go on reversing;
        // after 8 s without a hitch the next assertion fails and reports both positions.
        for (var t = 0f; t < 8f && !hitch.IsHitched; t += 1f / 60f) world.Step(1f / 60f);
        Assert.True(hitch.IsHitched, $"{prefab} did not hitch; tractor at {tractor.Object.Position}, implement at {implement.Position}");

        tractor.SetCommand(new DriveCommand(1f, 0f, 0.6f));
        world.Run(6f);
        var eye = implement.TransformPoint(hitch.HitchPoint);
        var tow = tractor.TowPoint!.Position;
        // Only X and Z are compared, so a height difference between eye and tow point is allowed.
        // The turn while pulling makes this a check on following, not just on a straight tow.
        Assert.True(Vector2.Distance(new(eye.X, eye.Z), new(tow.X, tow.Z)) < 0.01f);
        Assert.True(Vector3.Distance(implement.Position, at) > 5f, $"{prefab} stayed behind");
    }
}
