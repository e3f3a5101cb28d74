using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Game.Level;
using Furrow.Vehicles;
using Xunit.Sdk;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// Plays a level the way a player with a gamepad does: it reads where the vehicle is, where it faces and how
/// fast it goes, and answers with the stick and the triggers, one 1/60 s frame at a time. On-screen buttons are
/// clicked with the mouse. It never moves anything itself.
/// </summary>
public sealed class Driver
{
    public const float Frame = 1f / 60f;

    /// <summary>Degrees of heading error that take the stick all the way over.</summary>
    private const float FullLockError = 25f;
    /// <summary>Heading error past which the vehicle slows down for the turn.</summary>
    private const float SharpTurn = 40f;
    private const float TurnSpeed = 2.5f;

    private readonly World _world;

    public Driver(World world)
    {
        _world = world;
        world.Input.GamepadConnected = true;
    }

    public World World => _world;

    /// <summary>The level's vehicle (the one the level placed at its start point).</summary>
    public SceneObject Vehicle => PlayerSpawn.instance?.Car ?? throw new XunitException("the level has no vehicle");

    public VehicleController Controller => Vehicle.GetComponent<VehicleController>() ?? throw new XunitException("the vehicle has no controller");

    public Vector3 Position => Vehicle.Position;

    /// <summary>Heading in degrees, 0 facing north (+z), 90 facing east (+x).</summary>
    public float Heading
    {
        get
        {
            var forward = Vector3.Transform(Vector3.UnitZ, Vehicle.Rotation);
            return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        }
    }

    public static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Degrees to turn, positive to the right, for the vehicle's nose to point at a place.</summary>
    public float ErrorTo(Vector3 target)
    {
        var to = target - Position;
        var bearing = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        return Wrap(bearing - Heading);
    }

    private void Pad(float throttle, float brake, float steer)
    {
        _world.Input.SetAxis(PadAxis.RightTrigger, throttle);
        _world.Input.SetAxis(PadAxis.LeftTrigger, brake);
        _world.Input.SetAxis(PadAxis.LeftX, steer);
    }

    /// <summary>Lets go of the pad and steps one frame.</summary>
    public void Coast()
    {
        Pad(0f, 0f, 0f);
        _world.Step(Frame);
    }

    /// <summary>One frame of driving forward toward a place at about the given speed (metres per second).</summary>
    public void Toward(Vector3 target, float speed)
    {
        var error = ErrorTo(target);
        var steer = Math.Clamp(error / FullLockError, -1f, 1f);
        var want = MathF.Abs(error) > SharpTurn ? MathF.Min(speed, TurnSpeed) : speed;
        var now = Controller.Speed;
        var throttle = Math.Clamp((want - now) * 0.6f + 0.2f, 0f, 1f);
        if (now > want + 0.5f) throttle = 0f;
        var brake = now > want + 1.5f ? 0.5f : 0f;
        Pad(throttle, brake, steer);
        _world.Step(Frame);
    }

    /// <summary>Drives through the places in order, each reached within <paramref name="reach"/> metres.</summary>
    public void Follow(IEnumerable<Vector3> places, float speed, float reach = 2.5f, float limit = 240f)
    {
        foreach (var place in places)
        {
            var time = 0f;
            while (Flat(place - Position) > reach)
            {
                if (Done) return;
                if ((time += Frame) > limit)
                    throw new XunitException($"the vehicle did not reach {place} in {limit} s: it is at {Position}, heading {Heading:F0}");
                Toward(place, speed);
            }
        }
    }

    /// <summary>Drives toward a place until something the player sees tells that the vehicle has arrived.</summary>
    public void DriveUntil(Vector3 place, float speed, Func<bool> arrived, float limit = 120f)
    {
        for (var time = 0f; !arrived(); time += Frame)
        {
            if (time > limit) throw new XunitException($"the vehicle did not arrive at {place} in {limit} s: it is at {Position}, heading {Heading:F0}");
            Toward(place, speed);
        }
        Coast();
    }

    /// <summary>Holds the brake until the vehicle stands.</summary>
    public void Stop()
    {
        for (var t = 0f; t < 10f && MathF.Abs(Controller.Speed) > 0.05f; t += Frame)
        {
            Pad(0f, Controller.Speed > 0f ? 1f : 0f, 0f);
            if (Controller.Speed < 0f) Pad(1f, 0f, 0f);
            _world.Step(Frame);
        }
        Coast();
    }

    /// <summary>
    /// Backs up to a place (a trailer's hitch, say): the brake held at a standstill drives in reverse, and
    /// the stick steers the tail the other way.
    /// </summary>
    public void BackTo(Vector3 target, float speed = 1.5f, float reach = 0.6f, Func<bool>? arrived = null, float limit = 60f)
    {
        var tail = Controller.TowPoint ?? Vehicle;
        for (var time = 0f; ; time += Frame)
        {
            if (arrived?.Invoke() == true || Flat(target - tail.Position) <= reach) break;
            if (time > limit) throw new XunitException($"the vehicle did not back up to {target}: its tow point is at {tail.Position}");
            var to = target - Position;
            var bearing = MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI;
            var error = Wrap(bearing - Heading);
            var steer = Math.Clamp(-error / FullLockError, -1f, 1f);
            var backing = -Controller.Speed;
            Pad(0f, backing < speed ? 1f : 0f, steer);
            _world.Step(Frame);
        }
        Stop();
    }

    /// <summary>Steps frames, letting go of the pad, until the condition holds.</summary>
    public bool WaitUntil(Func<bool> condition, float limit)
    {
        for (var t = 0f; t < limit; t += Frame)
        {
            if (condition()) return true;
            Coast();
        }
        return condition();
    }

    public void Wait(float seconds) => WaitUntil(() => false, seconds);

    /// <summary>Presses and lets go of a key, as a player taps it.</summary>
    public void Tap(Key key)
    {
        _world.Input.SetKey(key, true);
        _world.Step(Frame);
        _world.Input.SetKey(key, false);
        _world.Step(Frame);
    }

    /// <summary>Clicks an on-screen button with the mouse: pointer on its middle, press, release.</summary>
    public void Click(SceneObject button)
    {
        if (!button.ActiveInHierarchy) throw new XunitException($"'{button.Name}' is not on the screen");
        _world.Input.MousePosition = _world.Ui.BoxOf(button).Center * _world.Ui.Scale;
        _world.Input.SetMouseButton(true);
        _world.Step(Frame);
        _world.Input.SetMouseButton(false);
        _world.Step(Frame);
    }

    /// <summary>Set by a test when the level has ended, so a drive in progress stops steering.</summary>
    public Func<bool> EndCondition { get; set; } = () => false;

    private bool Done => EndCondition();
}
