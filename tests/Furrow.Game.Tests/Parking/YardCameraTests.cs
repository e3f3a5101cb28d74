/*
 * Plays a truck standing still in yard one and a tractor backing up in yard four, and fails on the
 * first checked frame in which a solid shape holds the chase camera or cuts its line to the
 * vehicle. LevelStart.Parking builds the yard and hands back the object that drives it. Both tests
 * put InTheWay into that object's AfterFrame, so the search runs as Wait and Step play the frames.
 * InTheWay uses Under to leave out the vehicle's own parts and whatever the camera sees through.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Game.Tests.Autopilot;
using Furrow.Vehicles;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Parking;

/// <summary>The chase camera in the yards as the scene files build them: the vehicle stays in view.</summary>
public sealed class YardCameraTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => LevelStart.Reset();

    /// <summary>The first solid shape the camera sits in, or that crosses its line to the vehicle; null when none.</summary>
    private static string? InTheWay(World world, ChaseCamera camera, SceneObject vehicle)
    {
        var renderers = new List<MeshRenderer>();
        world.FindComponents(renderers);
        var eye = camera.Object.Position;
        var look = camera.LookPoint;
        foreach (var r in renderers)
        {
            // A renderer without a material does not match the alpha pattern, so it stays in the
            // search as a solid shape.
            if (!r.IsActiveAndEnabled || r.Shape is Shape.Puff or Shape.Ring or Shape.Cloth || r.Material is { Color.A: < 0.99f }) continue;
            if (Under(r.Object, vehicle) || camera.SeeThrough.Any(s => Under(r.Object, s))) continue;
            var o = r.Object;
            // The scale goes in here because the sample points below are only moved and turned,
            // never scaled. Abs keeps the halves positive for a mirrored object; with a negative
            // half no point could count as inside.
            var half = r.Size * Vector3.Abs(o.LossyScale) / 2f;
            if (r.Shape == Shape.Plane) half.Y = 0f;
            var centre = o.TransformPoint(r.Offset);
            var turn = Quaternion.Inverse(o.Rotation);
            // The line to the vehicle from the eye to a little short of the look point, which may sit in the cab's roof.
            for (var i = 0; i <= 60; i++)
            {
                // Brings the sample into the box's own axes, where being inside is three range
                // checks. Step 0 is the eye and step 60 lies 90% of the way to the look point, so
                // on a 10 m line the samples are 15 cm apart.
                var p = Vector3.Transform(Vector3.Lerp(eye, look, i / 60f * 0.9f) - centre, turn);
                if (MathF.Abs(p.X) < half.X && MathF.Abs(p.Y) < half.Y && MathF.Abs(p.Z) < half.Z)
                    return $"{o.Path} ({(i == 0 ? "the camera is inside it" : "between the camera and the vehicle")})";
            }
        }
        return null;
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        // The walk starts at the object itself, so a root counts as being under itself.
        for (var at = o; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void YardOne_StandingStill_TheFarViewNeitherSitsInNorLooksThroughAnything(int car)
    {
        var d = LevelStart.Parking(1, car);
        var world = d.World;
        var camera = world.FindComponent<ChaseCamera>()!;
        float Arm() => Vector3.Distance(camera.Object.Position, camera.LookPoint);
        d.Wait(2f, handbrake: true);
        var near = Arm();
        // Set only once the near view is measured, so the check covers the 8 s in which the view
        // moves out.
        d.AfterFrame = () =>
        {
            if (InTheWay(world, camera, d.Vehicle) is { } hit) throw new Xunit.Sdk.XunitException($"truck {car} after {d.Elapsed:F2} s: {hit}");
        };
        d.Wait(8f, handbrake: true);
        var far = Arm();
        output.WriteLine($"truck {car}: near view {near:F1} m from the look point, far view {far:F1} m, camera at {camera.Object.Position}");
        Assert.Equal(EquipmentHandlerFar, camera.FollowDistance);
        Assert.True(far > 1.4f * near, $"near {near:F1} m, far {far:F1} m");
    }

    private const float EquipmentHandlerFar = Furrow.Game.Farm.EquipmentHandler.FarFollowDistance;

    [Fact]
    public void YardFour_BackingUpOnTheKeys_TheViewLooksBack_AndKeepsTheTractorInView()
    {
        var d = LevelStart.Parking(4);
        var world = d.World;
        var camera = world.FindComponent<ChaseCamera>()!;
        d.Wait(1f, handbrake: true);
        var lookedBack = false;
        // The flag latches with |=, so one frame of looking back during the drive is enough.
        d.AfterFrame = () =>
        {
            lookedBack |= camera.LookingBack;
            if (InTheWay(world, camera, d.Vehicle) is { } hit) throw new Xunit.Sdk.XunitException($"after {d.Elapsed:F2} s: {hit}");
        };
        world.Input.SetKey(Key.S, true);
        for (var t = 0f; t < 3f; t += Driver.Frame) d.Step();
        world.Input.SetKey(Key.S, false);
        Assert.True(lookedBack, $"backing at {-d.Controller.SpeedKmh:F1} km/h the view still looked ahead");
        // Ahead of the nose, looking back over the tractor the way it goes.
        var toVehicle = d.Vehicle.Position - camera.Object.Position;
        // Height is dropped so that only the compass direction counts; a dot product above 0.7
        // puts the view within about 45 degrees of straight backwards.
        Assert.True(Vector3.Dot(Vector3.Normalize(toVehicle with { Y = 0f }), -d.Vehicle.Forward) > 0.7f, $"camera at {camera.Object.Position}, tractor at {d.Vehicle.Position}");
    }
}
