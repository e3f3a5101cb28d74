/*
 * Feeds key presses and stick positions to a simulated player vehicle and checks the steering
 * angle that comes out. Each test builds its rig through Rig, changes the input and steps the
 * world; Hold records the angle after every step, so a test can judge the shape of the movement
 * and not just its end. Angles are positive to the right (D) and negative to the left (A). The
 * sensitivity is static, so the class joins the SharedControls collection and restores the
 * settings afterwards.
 */
using Furrow.Engine.Input;

namespace Furrow.Vehicles.Tests;

[Collection(SharedControls.Name)]
public sealed class KeySteeringTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the settings
    /// return even when an assertion fails halfway.
    /// </summary>
    public void Dispose() => SharedControls.Restore();

    /// <summary>
    /// The sensitivity applies to the whole process, so the latest call decides it; finish
    /// measuring one rig before building another with a different value.
    /// </summary>
    private static VehicleRig Rig(float sensitivity = 1f)
    {
        VehicleControls.SteeringSensitivity = sensitivity;
        var rig = new VehicleRig(player: true);
        rig.Controller.SteerRate = 1000f; // the wheels' own limit out of the way: what shows is the keys' easing
        rig.World.Input.GamepadConnected = true;
        return rig;
    }

    /// <summary>The wheel angle frame by frame while a key is held from the centre for <paramref name="seconds"/>.</summary>
    private static List<float> Hold(VehicleRig rig, Key key, float seconds)
    {
        var angles = new List<float>();
        rig.World.Input.SetKey(key, true);
        // The first entry is the angle after one step, not the centre itself.
        for (var t = 0f; t < seconds; t += VehicleRig.Frame)
        {
            rig.World.Step(VehicleRig.Frame);
            angles.Add(rig.Controller.SteerAngle);
        }
        // The key is released without another step, so the last angle is still the held one and a
        // following Hold starts from exactly there.
        rig.World.Input.SetKey(key, false);
        return angles;
    }

    [Fact]
    public void HeldKey_EasesOutOfTheCentre_AndIntoTheLock_AndLetGoEasesBack()
    {
        var rig = Rig();
        var max = rig.Controller.MaxSteerAngle;
        var angles = Hold(rig, Key.D, 1f);

        // Angles 1, 3, 6 give steps 2, 3; the very first move off the centre is angles[0] and is
        // not among them.
        var steps = angles.Zip(angles.Skip(1), (a, b) => b - a).ToList();
        var fastest = steps.Max();
        // Slow first and last steps against the fastest in the middle: no jump off the centre, no knock at the lock.
        Assert.True(angles[0] < fastest / 3f, $"first step {angles[0]}, fastest {fastest}");
        // Once the lock is reached the differences are zero, so the last positive one is the step
        // that arrives there.
        var lastMoving = steps.FindLastIndex(s => s > 0f);
        Assert.True(steps[lastMoving] < fastest / 3f, $"last step {steps[lastMoving]}, fastest {fastest}");
        Assert.Equal(max, angles[^1], 0.01f);
        Assert.All(steps, s => Assert.True(s >= 0f));

        rig.Run(0.05f);
        var letGo = rig.Controller.SteerAngle;
        Assert.InRange(letGo, max * 0.8f, max - 0.5f); // the return starts gently too
        rig.Run(1f);
        // Exact equality: the return has to land on zero, not merely approach it.
        Assert.Equal(0f, rig.Controller.SteerAngle);
    }

    [Fact]
    public void KeySteering_IsSlowerAtSpeed_AndFollowsTheSensitivity()
    {
        float HalfLockAfter(VehicleRig rig)
        {
            var angles = Hold(rig, Key.A, 3f);
            // The target is half of the reduced lock at top speed, an angle both a standing and a
            // moving vehicle can reach. Index 9 means ten frames, hence the + 1.
            return (angles.FindIndex(a => a <= -rig.Controller.MaxSteerAngle * rig.Controller.HighSpeedSteerShare / 2f) + 1) * VehicleRig.Frame;
        }

        var standing = HalfLockAfter(Rig());
        var moving = Rig();
        moving.Drive(new DriveCommand(1f, 0f, 0f));
        moving.Run(20f);
        // Guards the comparison below: it means something only if the vehicle has really reached
        // top speed.
        Assert.Equal(moving.Controller.TopSpeed, moving.Controller.SpeedKmh, 0.5f);
        var atSpeed = HalfLockAfter(moving);
        Assert.True(atSpeed > 2f * standing, $"half the top-speed lock after {atSpeed} s at speed, {standing} s standing");

        var brisk = HalfLockAfter(Rig(sensitivity: 2f));
        var gentle = HalfLockAfter(Rig(sensitivity: 0.5f));
        Assert.True(brisk < standing && standing < gentle, $"sensitivity 2: {brisk} s, 1: {standing} s, 0.5: {gentle} s");
        VehicleControls.SteeringSensitivity = 1f;
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(-1f)]
    public void Stick_SetsTheWheelsAsFarAsItIsPushed_WithoutTheKeysEasing(float stick)
    {
        var rig = Rig(sensitivity: 0.5f); // the keys' sensitivity leaves the stick alone
        rig.World.Input.SetAxis(PadAxis.LeftX, stick);
        // In the same 0.05 s a released key has barely begun its return, so reaching the full
        // angle here shows that no easing is applied.
        rig.Run(0.05f);
        Assert.Equal(stick * rig.Controller.MaxSteerAngle, rig.Controller.SteerAngle, 0.01f);
        rig.World.Input.SetAxis(PadAxis.LeftX, 0f);
        rig.Run(0.05f);
        Assert.Equal(0f, rig.Controller.SteerAngle);
        VehicleControls.SteeringSensitivity = 1f;
    }

    [Fact]
    public void OppositeKey_RunsTheWheelsBackThroughTheCentre_FasterThanTheyWentOut()
    {
        var rig = Rig();
        var outward = Hold(rig, Key.D, 1f);
        var across = Hold(rig, Key.A, 1f);
        // Both indices count from the start of their own hold and cover one lock's width, so they
        // compare directly.
        var toCentre = across.FindIndex(a => a <= 0f);
        var fromCentre = outward.FindIndex(a => a >= rig.Controller.MaxSteerAngle - 0.01f);
        Assert.True(toCentre < fromCentre, $"back to the centre in {toCentre} frames, out to the lock in {fromCentre}");
        Assert.Equal(-rig.Controller.MaxSteerAngle, across[^1], 0.01f);
    }

    [Fact]
    public void AtTopSpeed_TheKeysTurnNoFasterThanTheirQuickestTurn_WhileTheStickReachesTheWholeLock()
    {
        var rig = Rig();
        rig.Controller.TopSpeed = 32f; // a quick tractor on a short wheelbase
        rig.Controller.Wheelbase = 2.05f;
        rig.Controller.MaxSteerAngle = 40f;
        rig.Drive(new DriveCommand(1f, 0f, 0f));
        rig.Run(25f);
        var lockAtSpeed = rig.Controller.MaxSteerAngle * rig.Controller.HighSpeedSteerShare;

        rig.World.Input.SetKey(Key.D, true);
        rig.Run(3f);
        var keyLock = rig.Controller.SteerAngle;
        // Turn rate in degrees per second from speed, wheelbase and wheel angle. With speed /
        // wheelbase = 4 and an angle of 10 degrees, 4 * tan(10°) is about 0.705 radians, or 40.4
        // degrees.
        var turn = rig.Controller.Speed / rig.Controller.Wheelbase * MathF.Tan(keyLock * MathF.PI / 180f) * 180f / MathF.PI;
        Assert.Equal(rig.Controller.KeyMaxTurnRate, turn, 0.5f);
        // The clear margin shows that the turn rate held the keys back, not the lock at speed.
        Assert.True(keyLock < lockAtSpeed - 5f, $"keys {keyLock}, the lock at speed {lockAtSpeed}");
        rig.World.Input.SetKey(Key.D, false);
        // Lets the wheels return first, so the stick's result owes nothing to the key.
        rig.Run(1f);

        rig.World.Input.SetAxis(PadAxis.LeftX, 1f);
        rig.Run(1f);
        Assert.Equal(lockAtSpeed, rig.Controller.SteerAngle, 0.01f);
        rig.World.Input.SetAxis(PadAxis.LeftX, 0f);
    }
}
