using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// Drives the level's vehicle the way a player with a gamepad would: the left stick steers, the right trigger
/// drives, the left trigger brakes and then reverses. It only reads where the vehicle is, where it faces and how
/// fast it goes, and it steps the world a frame at a time.
/// </summary>
internal sealed class HaulDriver
{
    public const float Frame = 1f / 60f;
    private const float FullLockDegrees = 22f;
    private const float LookaheadMetres = 7f;

    private readonly World _world;
    private readonly Func<SceneObject?> _vehicle;

    public HaulDriver(World world, Func<SceneObject?> vehicle)
    {
        _world = world;
        _vehicle = vehicle;
        world.Input.GamepadConnected = true;
    }

    /// <summary>Set by a test to end a drive early (the level completed, say).</summary>
    public Func<bool> Done { get; set; } = () => false;

    private SceneObject Vehicle => _vehicle() ?? throw new InvalidOperationException("no vehicle to drive");

    private float ForwardSpeed
    {
        get
        {
            var v = Vehicle;
            var body = v.GetComponent<Rigidbody>();
            return body == null ? 0f : Vector3.Dot(body.Velocity, v.Forward);
        }
    }

    public void Pedals(float throttle, float brake, float steer)
    {
        _world.Input.SetAxis(PadAxis.RightTrigger, throttle);
        _world.Input.SetAxis(PadAxis.LeftTrigger, brake);
        _world.Input.SetAxis(PadAxis.LeftX, steer);
    }

    public void Release() => Pedals(0f, 0f, 0f);

    public void Wait(float seconds)
    {
        for (var t = 0f; t < seconds && !Done(); t += Frame) _world.Step(Frame);
    }

    /// <summary>Brakes until the vehicle stands.</summary>
    public void Stop(float seconds = 6f)
    {
        for (var t = 0f; t < seconds && !Done(); t += Frame)
        {
            var speed = ForwardSpeed;
            if (MathF.Abs(speed) < 0.2f) break;
            Pedals(speed < 0f ? 0.6f : 0f, speed > 0f ? 1f : 0f, 0f);
            _world.Step(Frame);
        }
        Release();
    }

    /// <summary>Follows the points in order at up to <paramref name="speed"/> m/s; true when the last one is reached.</summary>
    public bool Follow(IReadOnlyList<Vector2> points, float speed = 9f, float reach = 3f, float lastReach = 1.5f, float seconds = 120f)
    {
        var index = 0;
        var from = Flat(Vehicle.Position);
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (Done()) return true;
            var last = index == points.Count - 1;
            var here = Flat(Vehicle.Position);
            if (Vector2.Distance(here, points[index]) <= (last ? lastReach : reach))
            {
                if (last)
                {
                    Release();
                    return true;
                }
                from = points[index];
                index++;
                continue;
            }
            var error = HeadingError(Lookahead(from, points[index], here));
            // Slow for the corners, and for the last point so it is not overrun.
            var wanted = speed * MathF.Max(0.3f, 1f - MathF.Abs(error) / 90f);
            if (last) wanted = MathF.Min(wanted, 1.5f + Vector2.Distance(here, points[index]) * 0.6f);
            var current = ForwardSpeed;
            var throttle = current < wanted ? 1f : 0f;
            var brake = current > wanted + 1.5f ? MathF.Min(1f, (current - wanted) * 0.3f) : 0f;
            Pedals(throttle, brake, Stick(error / FullLockDegrees));
            _world.Step(Frame);
        }
        Release();
        return false;
    }

    /// <summary>Backs the vehicle's rear towards a point until <paramref name="until"/> holds.</summary>
    public bool Reverse(Vector2 towards, Func<bool> until, float speed = 1.5f, float seconds = 20f)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (until() || Done())
            {
                Release();
                return true;
            }
            var v = Vehicle;
            var back = -new Vector2(v.Forward.X, v.Forward.Z);
            var to = towards - Flat(v.Position);
            var error = to.LengthSquared() < 0.01f ? 0f : Degrees(MathF.Atan2(to.X, to.Y) - MathF.Atan2(back.X, back.Y));
            var current = -ForwardSpeed;
            var brake = current < speed ? 0.6f : 0.1f;
            // Going backwards the wheels swing the rear the other way.
            Pedals(0f, brake, Stick(-error / FullLockDegrees));
            _world.Step(Frame);
        }
        Release();
        return false;
    }

    /// <summary>
    /// A point a little way ahead on the line between two waypoints, so the vehicle comes back onto the line
    /// instead of running parallel to it towards a far waypoint.
    /// </summary>
    private static Vector2 Lookahead(Vector2 from, Vector2 to, Vector2 here)
    {
        var line = to - from;
        var length = line.Length();
        if (length < 0.01f) return to;
        var along = Math.Clamp(Vector2.Dot(here - from, line / length), 0f, length);
        return from + line / length * MathF.Min(length, along + LookaheadMetres);
    }

    /// <summary>Stick travel for a steering wish, past the pad's dead zone so small corrections still count.</summary>
    private static float Stick(float wish)
    {
        wish = Math.Clamp(wish, -1f, 1f);
        if (MathF.Abs(wish) < 0.02f) return 0f;
        return MathF.Sign(wish) * (PlayerInput.StickDeadZone + MathF.Abs(wish) * (1f - PlayerInput.StickDeadZone));
    }

    private float HeadingError(Vector2 target)
    {
        var v = Vehicle;
        var to = target - Flat(v.Position);
        return Degrees(MathF.Atan2(to.X, to.Y) - MathF.Atan2(v.Forward.X, v.Forward.Z));
    }

    private static float Degrees(float radians)
    {
        var d = radians * 180f / MathF.PI;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
