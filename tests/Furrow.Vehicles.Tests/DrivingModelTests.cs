/*
 * Tests how VehicleController turns commands, keys and pad axes into motion, using a VehicleRig
 * stepped at a fixed frame time. A test gives a command with Drive or sets raw input, runs the
 * world for some seconds, then reads the speed, position, steering angle or engine sound. Speeds
 * called Kmh and TopSpeed are in km/h, while Speed and the body's velocity are in m/s, hence the
 * divisions by 3.6.
 */
using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Vehicles.Tests;

public class DrivingModelTests
{
    [Theory]
    [InlineData(25f, 2.5f, 15f)]
    [InlineData(40f, 3f, 20f)]
    [InlineData(12f, 1.5f, 12f)]
    public void FullThrottle_ReachesTopSpeed_AndTheBrakeStopsIt(float topSpeed, float acceleration, float within)
    {
        var rig = new VehicleRig(topSpeed: topSpeed, acceleration: acceleration);
        rig.Drive(new DriveCommand(1f, 0f, 0f));

        // The speed must be reached within the limit but not too soon. At 25 km/h, or 6.94 m/s,
        // and 2.5 m/s² a constant pull would need 2.78 s, so the first row accepts times between
        // that and 15 s.
        var reached = rig.RunUntil(() => rig.Controller.SpeedKmh >= topSpeed - 0.01f, within);
        Assert.NotNull(reached);
        // Heavy: well above the time a constant full pull would take.
        Assert.True(reached > topSpeed / 3.6f / acceleration, $"top speed after only {reached} s");
        rig.Run(3f);
        Assert.Equal(topSpeed, rig.Controller.SpeedKmh, 1);
        Assert.Equal(topSpeed / 3.6f, rig.Body.Velocity.Length(), 1);

        var brakeFrom = rig.Vehicle.Position.Z;
        rig.Drive(new DriveCommand(0f, 0f, 0f, Handbrake: true));
        var stopped = rig.RunUntil(() => rig.Controller.Speed == 0f, 10f);
        Assert.NotNull(stopped);
        var v = topSpeed / 3.6f;
        // Braking from v at a constant deceleration a takes v²/2a metres, and the result may lie
        // between 0.8 and 1.3 times that. With v at 6.94 m/s and a at 4 m/s², the ideal is 6.0 m
        // and the band 4.8 to 7.8 m.
        Assert.InRange(rig.Vehicle.Position.Z - brakeFrom, 0.8f * v * v / (2f * rig.Controller.BrakeDeceleration), 1.3f * v * v / (2f * rig.Controller.BrakeDeceleration));
        // The handbrake is still held here: unlike the brake pedal, it must not turn into reverse
        // once the vehicle stands.
        rig.Run(2f);
        Assert.Equal(0f, rig.Controller.Speed);
    }

    [Fact]
    public void BrakeAtAStandstill_Reverses_UpToReverseTopSpeed()
    {
        var rig = new VehicleRig();
        rig.Drive(new DriveCommand(0f, 1f, 0f));
        rig.Run(12f);
        // ReverseTopSpeed is a positive number, whereas the speed is negative when going
        // backwards, so the sign is turned for the comparison.
        Assert.Equal(-rig.Controller.ReverseTopSpeed, rig.Controller.SpeedKmh, 1);
        Assert.True(rig.Vehicle.Position.Z < -10f);
    }

    [Fact]
    public void KilledEngine_GivesNoDrive_AndTheVehicleRollsToAStop()
    {
        var rig = new VehicleRig();
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(20f);
        var cruising = rig.Controller.Speed;

        rig.Controller.StopEngine();
        rig.Run(1f);
        Assert.InRange(rig.Controller.Speed, 0.5f * cruising, cruising - 0.3f); // coasting, not braking hard
        // Rolling resistance alone brings the speed to zero in cruising / RollingResistance
        // seconds. The limit adds one second of margin, and one second of coasting has already
        // passed.
        var stopped = rig.RunUntil(() => rig.Controller.Speed == 0f, cruising / rig.Controller.RollingResistance + 1f);
        Assert.NotNull(stopped);

        // Throttle or reverse with the engine off moves nothing.
        rig.Drive(new DriveCommand(1f, 1f, 1f));
        var at = rig.Vehicle.Position;
        rig.Run(3f);
        Assert.Equal(at, rig.Vehicle.Position);
        Assert.False(rig.Engine.IsPlaying);

        // Starting the engine comes with a new command, since the last one still held throttle and
        // brake together.
        rig.Controller.StartEngine();
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(2f);
        Assert.True(rig.Controller.Speed > 1f);
        Assert.True(rig.Engine.IsPlaying);
    }

    /// <summary>
    /// Each row gives a command and the keys to hold with it. The name only serves the failure
    /// message, and the row with a default command leaves the keys as the sole input.
    /// </summary>
    public static TheoryData<string, DriveCommand, Key[]> HoldStillCases() => new()
    {
        { "full throttle", new DriveCommand(1f, 0f, 0f), [] },
        { "reverse with full lock", new DriveCommand(0f, 1f, -1f), [] },
        { "player keys", default, [Key.W, Key.D] },
        { "everything at once", new DriveCommand(1f, 1f, 1f, true), [Key.Up, Key.Left, Key.S] },
    };

    [Theory]
    [MemberData(nameof(HoldStillCases))]
    public void KinematicVehicle_HoldsStill_WhateverTheInput(string name, DriveCommand command, Key[] keys)
    {
        var rig = new VehicleRig(player: true);
        // The vehicle is moving when it is made kinematic, so the test also shows that its speed
        // is dropped to 0 and not kept for later.
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(2f);
        rig.Body.IsKinematic = true;
        rig.Controller.StopEngine();
        rig.Drive(command);
        foreach (var key in keys) rig.World.Input.SetKey(key, true);
        var position = rig.Vehicle.Position;
        var rotation = rig.Vehicle.Rotation;

        rig.Run(3f);

        // Compared exactly, with no tolerance: even a tiny drift over the three seconds fails.
        Assert.True(position == rig.Vehicle.Position, $"{name}: moved to {rig.Vehicle.Position}");
        Assert.Equal(rotation, rig.Vehicle.Rotation);
        Assert.Equal(0f, rig.Controller.Speed);

        // Released, it drives again.
        rig.Body.IsKinematic = false;
        // Clearing the kinematic flag is not enough here, because the engine was stopped above and
        // gives no drive until it is started again.
        rig.Controller.StartEngine();
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(1f);
        Assert.NotEqual(position, rig.Vehicle.Position);
    }

    /// <summary>
    /// Drives a steady circle with the wheel fully turned and measures its radius.
    /// HighSpeedSteerShare is set to 1 so that speed takes nothing off the lock, and the first
    /// three seconds are left out because the steering and speed are still building up.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FullLock_DrivesTheTurningCircle(float steer)
    {
        var rig = new VehicleRig();
        rig.Controller.TopSpeed = 8f; // slow enough for the whole lock
        rig.Controller.HighSpeedSteerShare = 1f;
        rig.Drive(new DriveCommand(1f, 0f, steer));
        rig.Run(3f);
        var points = new List<Vector3>();
        for (var i = 0; i < 240; i++)
        {
            rig.Run(0.05f);
            points.Add(rig.Vehicle.Position);
        }
        // The samples are 0.05 s apart, so these three lie 2 s apart, about 4.4 m of travel at 8
        // km/h: far enough to fix a circle well.
        var centre = VehicleRig.CircleCentre(points[0], points[40], points[80]);
        // CircleCentre returns a height of 0; taking the height of the path keeps the distances
        // level.
        centre.Y = points[0].Y;
        var radius = points.Average(p => Vector3.Distance(p, centre));
        Assert.Equal(rig.Controller.TurningRadius, radius, 0.05f);
        // Right lock circles clockwise seen from above: the centre lies to the vehicle's right.
        var toCentre = centre - rig.Vehicle.Position;
        // Multiplying by steer lets one check serve both rows: on left lock the centre is to the
        // left, the dot product is negative, and -1 turns it positive.
        Assert.True(Vector3.Dot(toCentre, rig.Vehicle.Right) * steer > 0f);
    }

    [Fact]
    public void Player_DrivesWithKeyboardAndGamepad_OtherVehiclesIgnoreThem()
    {
        var rig = new VehicleRig(player: true);
        var other = rig.MakeVehicle("Other", new Vector3(20f, 0f, 0f), player: false).GetComponent<VehicleController>()!;
        rig.World.Input.SetKey(Key.W, true);
        rig.Run(2f);
        Assert.True(rig.Controller.Speed > 2f);
        Assert.Equal(0f, other.Speed);

        rig.World.Input.SetKey(Key.W, false);
        rig.World.Input.SetKey(Key.Space, true);
        rig.Run(3f);
        Assert.Equal(0f, rig.Controller.Speed); // Space brakes and never reverses
        rig.World.Input.SetKey(Key.Space, false);

        rig.World.Input.GamepadConnected = true;
        rig.World.Input.SetAxis(PadAxis.RightTrigger, 0.5f);
        rig.World.Input.SetAxis(PadAxis.LeftX, -1f);
        rig.Run(3f);
        // Half a trigger holds the vehicle to half its top speed, 12.5 km/h here, plus 0.1 for
        // rounding.
        Assert.InRange(rig.Controller.SpeedKmh, 1f, rig.Controller.TopSpeed * 0.5f + 0.1f);
        Assert.True(rig.Controller.SteerAngle < -10f);
    }

    [Fact]
    public void TaggedPlayer_IsThePlayersVehicle_WhenNoneIsMarked()
    {
        var rig = new VehicleRig();
        // Neither the IsPlayer flag nor the tag is set yet, so there is no player to find. The tag
        // set afterwards is enough for the lookup and for the keys to reach the vehicle.
        Assert.Null(VehicleController.FindPlayer(rig.World));
        rig.Vehicle.Tag = VehicleController.PlayerTag;
        Assert.Same(rig.Controller, VehicleController.FindPlayer(rig.World));
        rig.World.Input.SetKey(Key.Up, true);
        rig.Run(1f);
        Assert.True(rig.Controller.Speed > 0.5f);
    }

    [Fact]
    public void EngineKey_KillsAndStartsThePlayersEngine()
    {
        var rig = new VehicleRig(player: true);
        rig.Run(0.1f);
        // The key stays down for about six frames and must switch the engine only once. It has to
        // be released for a while before the next press counts.
        rig.World.Input.SetKey(Key.E, true);
        rig.Run(0.1f);
        Assert.False(rig.Controller.EngineRunning);
        rig.World.Input.SetKey(Key.E, false);
        rig.Run(0.1f);
        rig.World.Input.SetKey(Key.E, true);
        rig.Run(0.1f);
        Assert.True(rig.Controller.EngineRunning);
    }

    [Fact]
    public void EngineSound_PitchFollowsTheSpeed()
    {
        var rig = new VehicleRig();
        rig.Run(0.1f);
        Assert.True(rig.Engine.IsPlaying);
        Assert.Equal(rig.Controller.IdlePitch, rig.Engine.Pitch, 2);
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        // Twenty seconds are more than the 15 s in which the first test expects this same vehicle
        // to reach its top speed, where the pitch should be at its highest.
        rig.Run(20f);
        Assert.Equal(rig.Controller.TopPitch, rig.Engine.Pitch, 2);
    }
}
