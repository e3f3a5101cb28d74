/*
 * Drives each listed vehicle prefab in a simulated world and measures how keyboard steering
 * changes its heading and wheel angle. Both tests start from AtTopSpeed, which returns a world
 * with W still held, then press steering keys and advance the world in 1/60 s frames. Heading
 * supplies the angles they compare, and TimeToLock measures how long a held key needs to bring the
 * wheels to a given angle.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Vehicles;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Content;

/// <summary>
/// Every drivable vehicle as its prefab tunes it, steered with the keyboard at its top speed on open ground: a
/// short tap nudges the heading, a held key still takes the wheels to the lock.
/// </summary>
public class SteeringFeelTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string> Drivable() => new() { "tractor-1", "tractor-2", "rig-3", "harvester", "forklift" };

    private static (World World, VehicleController Vehicle) AtTopSpeed(string prefab)
    {
        // These settings are static, so they are set on each call; otherwise values left by
        // another test would carry over.
        VehicleControls.Scheme = ControlScheme.TouchScreen;
        VehicleControls.SteeringSensitivity = 1f;
        var world = new World { RethrowErrors = true };
        var vehicle = ProvingGroundRig.Loader().Instantiate(world, prefab).GetComponent<VehicleController>()!;
        vehicle.IsPlayer = true;
        world.Step(Frame);
        var body = vehicle.GetComponent<Rigidbody>()!;
        // TopSpeed is in km/h and the body's velocity in metres per second: 36 km/h becomes 10.
        // Starting at full speed leaves the next second only to settle, which the assertion below
        // confirms.
        body.Velocity = vehicle.Object.Forward * (vehicle.TopSpeed / 3.6f);
        world.Input.SetKey(Key.W, true);
        world.Run(1f, Frame);
        Assert.Equal(vehicle.TopSpeed, vehicle.SpeedKmh, 0.5f);
        return (world, vehicle);
    }

    /// <summary>
    /// Degrees from +Z towards +X: facing +X gives 90. The result lies within ±180, so subtracting
    /// two headings gives the turn only if the vehicle doesn't cross that seam.
    /// </summary>
    private static float Heading(VehicleController v) => MathF.Atan2(v.Object.Forward.X, v.Object.Forward.Z) * 180f / MathF.PI;

    [Theory]
    [MemberData(nameof(Drivable))]
    public void TapAtTopSpeed_TurnsTheVehicleLessThanFiveDegrees(string prefab)
    {
        var (world, vehicle) = AtTopSpeed(prefab);
        var before = Heading(vehicle);

        world.Input.SetKey(Key.D, true);
        world.Run(0.05f, Frame);
        world.Input.SetKey(Key.D, false);
        // Leaves time for the wheels to return to exactly zero and the heading to settle before
        // measuring.
        world.Run(3f, Frame);

        var turned = Heading(vehicle) - before;
        output.WriteLine($"{prefab}: a 0.05 s tap at {vehicle.TopSpeed} km/h turned it {turned:F2} degrees");
        // The lower bound makes sure the tap steers at all, and to the positive side.
        Assert.InRange(turned, 0.01f, 5f);
        Assert.Equal(0f, vehicle.SteerAngle);
    }

    [Theory]
    [MemberData(nameof(Drivable))]
    public void HeldKey_ReachesTheFullLock_AtTopSpeedAndAtAStandstill(string prefab)
    {
        var (world, vehicle) = AtTopSpeed(prefab);
        // Negative because A steers to the negative side; D below expects a positive angle.
        var lockAtSpeed = -vehicle.KeyLockAt(vehicle.Speed);
        world.Input.SetKey(Key.A, true);
        var atSpeed = TimeToLock(world, vehicle, lockAtSpeed);
        Assert.Equal(vehicle.TopSpeed, vehicle.SpeedKmh, 0.5f);
        // Held there, the vehicle comes round steadily: no faster than the keys' quickest turn.
        var before = Heading(vehicle);
        world.Run(1f, Frame);
        // The run lasted one second, so the difference in degrees is also the rate per second.
        var turnRate = MathF.Abs(Heading(vehicle) - before);
        Assert.InRange(turnRate, 20f, vehicle.KeyMaxTurnRate + 0.5f);

        world.Input.SetKey(Key.A, false);
        world.Input.SetKey(Key.W, false);
        world.Input.SetKey(Key.Space, true);
        world.Run(8f, Frame);
        // The standing measurement needs a full stop and centred wheels first.
        Assert.Equal(0f, vehicle.Speed);
        Assert.Equal(0f, vehicle.SteerAngle);
        world.Input.SetKey(Key.D, true);
        var standing = TimeToLock(world, vehicle, vehicle.MaxSteerAngle);

        output.WriteLine($"{prefab}: full lock held on the key after {atSpeed:F2} s at top speed ({-lockAtSpeed:F1} degrees, turning {turnRate:F0} degrees a second), {standing:F2} s standing ({vehicle.MaxSteerAngle} degrees)");
        // At speed the wheels turn more slowly than standing, and both take long enough to ease in.
        Assert.True(atSpeed > standing, $"{atSpeed} s at speed, {standing} s standing");
        Assert.InRange(standing, 0.3f, 1.2f);
        Assert.InRange(atSpeed, 0.6f, 2.5f);
    }

    private static float TimeToLock(World world, VehicleController vehicle, float lockAngle)
    {
        for (var t = 0f; t < 4f; t += Frame)
        {
            world.Step(Frame);
            // The step has already run, so a lock reached on the first pass counts as one frame,
            // not zero.
            if (MathF.Abs(vehicle.SteerAngle - lockAngle) < 0.01f) return t + Frame;
        }
        throw new Xunit.Sdk.XunitException($"the wheels stood at {vehicle.SteerAngle} degrees, not {lockAngle}, after holding the key 4 s");
    }
}
