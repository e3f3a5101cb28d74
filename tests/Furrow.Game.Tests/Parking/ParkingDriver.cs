using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Parking;

/// <summary>
/// Drives the player's vehicle the way a player with a gamepad would: the left stick steers, the right trigger
/// drives, the left trigger reverses, Space holds the vehicle, E starts the engine and the mouse holds heads-up
/// buttons. It looks at where things are and never moves them. Routes are lists of points for the vehicle's
/// middle; it steers its fixed axle after a point a little way along the route (pure pursuit), forwards or in
/// reverse, and stops on the last point.
/// </summary>
internal sealed class ParkingDriver
{
    public const float Frame = 1f / 60f;

    /// <summary>Longest any one leg may take, in game seconds, before the driver gives up on it.</summary>
    private const float LegTimeout = 60f;

    private const float StopWithin = 0.12f;

    private readonly World _world;

    public ParkingDriver(World world)
    {
        _world = world;
        world.Input.GamepadConnected = true;
    }

    /// <summary>Game seconds the driver has spent since it was made.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Set when something the test watches for has happened (the level finished); every leg then ends.</summary>
    public Func<bool> Over { get; set; } = static () => false;

    public VehicleController Vehicle => VehicleController.FindPlayer(_world) ?? throw new InvalidOperationException("no player's vehicle");

    public Vector2 Position => Flat(Vehicle.Object.Position);

    public Vector2 Heading => Vector2.Normalize(Flat(Vehicle.Object.Forward));

    /// <summary>Runs after every frame the driver steps, for a test that watches as it goes.</summary>
    public Action? AfterFrame { get; set; }

    public void Step()
    {
        _world.Step(Frame);
        Elapsed += Frame;
        AfterFrame?.Invoke();
    }

    public void Wait(float seconds)
    {
        Release();
        _world.Input.SetKey(Key.Space, true);
        for (var t = 0f; t < seconds && !Over(); t += Frame) Step();
        _world.Input.SetKey(Key.Space, false);
    }

    /// <summary>Presses E when the dashboard shows the engine off.</summary>
    public void StartEngine()
    {
        if (Vehicle.EngineRunning) return;
        _world.Input.SetKey(Key.E, true);
        Step();
        _world.Input.SetKey(Key.E, false);
        Step();
    }

    /// <summary>Holds a heads-up button down with the mouse for a while, then lets go.</summary>
    public void Hold(SceneObject button, float seconds)
    {
        Release();
        var box = _world.Ui.BoxOf(button);
        _world.Input.MousePosition = box.Center * _world.Ui.Scale;
        _world.Input.SetKey(Key.Space, true);
        _world.Input.SetMouseButton(true);
        for (var t = 0f; t < seconds && !Over(); t += Frame) Step();
        _world.Input.SetMouseButton(false);
        Step();
        _world.Input.SetKey(Key.Space, false);
    }

    public bool Forward(float kmh, params Vector2[] route) => Follow(false, kmh, route);

    public bool Reverse(float kmh, params Vector2[] route) => Follow(true, kmh, route);

    /// <summary>Follows the route from where the vehicle stands and stops on its last point; false when it could not.</summary>
    public bool Follow(bool reverse, float kmh, params Vector2[] route)
    {
        StartEngine();
        var points = new List<Vector2> { Position };
        points.AddRange(route);
        var segment = 0;
        var stuck = 0f;
        for (var t = 0f; t < LegTimeout; t += Frame)
        {
            if (Over()) { Release(); return true; }
            var v = Vehicle;
            var heading = Heading;
            var axle = Position + heading * v.FixedAxle;
            segment = Advance(points, segment, axle);
            var remaining = Remaining(points, segment, Position);
            if (remaining <= StopWithin)
            {
                Wait(0f);
                Brake();
                return true;
            }

            var speed = MathF.Abs(v.Speed);
            var lookahead = reverse ? 1.8f + 0.25f * speed : 2.4f + 0.35f * speed;
            var target = Along(points, segment, axle, lookahead);
            var travel = reverse ? -heading : heading;
            var toTarget = target - axle;
            var right = new Vector2(travel.Y, -travel.X);
            var alpha = MathF.Atan2(Vector2.Dot(toTarget, right), Vector2.Dot(toTarget, travel));
            var curvature = 2f * MathF.Sin(alpha) / MathF.Max(toTarget.Length(), 0.5f);
            var wheel = MathF.Atan(curvature * v.Wheelbase) * 180f / MathF.PI;
            if (reverse) wheel = -wheel;
            var top = (reverse ? v.ReverseTopSpeed : v.TopSpeed) / 3.6f;
            var lockShare = 1f - (1f - v.HighSpeedSteerShare) * MathF.Min(1f, speed / MathF.Max(v.TopSpeed / 3.6f, 0.1f));
            var steer = Math.Clamp(wheel / (v.MaxSteerAngle * lockShare), -1f, 1f);

            // Slow for the end of the route and for sharp bends, as a driver eases off.
            var wanted = kmh / 3.6f;
            wanted = MathF.Min(wanted, MathF.Max(0.5f, MathF.Sqrt(2f * 1.2f * remaining)));
            wanted = MathF.Min(wanted, MathF.Max(0.8f, wanted * (1f - 0.7f * MathF.Abs(steer))));
            var pedal = Math.Clamp(wanted / MathF.Max(top, 0.1f), 0.05f, 1f);
            Apply(steer, reverse ? 0f : pedal, reverse ? pedal : 0f, speed > wanted + 0.8f);
            Step();

            stuck = speed < 0.05f ? stuck + Frame : 0f;
            if (stuck > 3f) { Release(); return false; }
        }
        Release();
        return false;
    }

    private void Brake()
    {
        _world.Input.SetKey(Key.Space, true);
        for (var i = 0; i < 300 && MathF.Abs(Vehicle.Speed) > 0.02f && !Over(); i++) Step();
        _world.Input.SetKey(Key.Space, false);
    }

    private void Apply(float steer, float throttle, float reverse, bool hold)
    {
        // The stick ignores small travel; a small correction is given as the smallest push that counts.
        if (MathF.Abs(steer) < PlayerInput.StickDeadZone)
            steer = MathF.Abs(steer) < PlayerInput.StickDeadZone / 2f ? 0f : MathF.CopySign(PlayerInput.StickDeadZone, steer);
        _world.Input.SetAxis(PadAxis.LeftX, steer);
        _world.Input.SetAxis(PadAxis.RightTrigger, hold ? 0f : throttle);
        _world.Input.SetAxis(PadAxis.LeftTrigger, hold ? 0f : reverse);
        _world.Input.SetKey(Key.Space, hold);
    }

    public void Release()
    {
        _world.Input.SetAxis(PadAxis.LeftX, 0f);
        _world.Input.SetAxis(PadAxis.RightTrigger, 0f);
        _world.Input.SetAxis(PadAxis.LeftTrigger, 0f);
        _world.Input.SetKey(Key.Space, false);
    }

    // ---- the route ----

    /// <summary>Moves on to later segments once the point is past the current one's end.</summary>
    private static int Advance(List<Vector2> points, int segment, Vector2 p)
    {
        while (segment < points.Count - 2)
        {
            var a = points[segment];
            var b = points[segment + 1];
            var ab = b - a;
            var t = ab.LengthSquared() > 1e-6f ? Vector2.Dot(p - a, ab) / ab.LengthSquared() : 1f;
            if (t < 1f) break;
            segment++;
        }
        return segment;
    }

    /// <summary>Distance left along the route from the point's place on it; negative once past the end.</summary>
    private static float Remaining(List<Vector2> points, int segment, Vector2 p)
    {
        var last = points.Count - 1;
        var seg = Math.Min(segment, last - 1);
        var a = points[seg];
        var b = points[seg + 1];
        var ab = b - a;
        var length = ab.Length();
        var along = length > 1e-4f ? Vector2.Dot(p - a, ab) / length : 0f;
        var rest = length - along;
        for (var i = seg + 1; i < last; i++) rest += Vector2.Distance(points[i], points[i + 1]);
        return rest;
    }

    /// <summary>The point a given distance ahead of the point's place on the route; past the end, straight on.</summary>
    private static Vector2 Along(List<Vector2> points, int segment, Vector2 p, float distance)
    {
        var last = points.Count - 1;
        var seg = Math.Min(segment, last - 1);
        var a = points[seg];
        var b = points[seg + 1];
        var ab = b - a;
        var length = ab.Length();
        var dir = length > 1e-4f ? ab / length : Vector2.UnitY;
        var along = Math.Clamp(Vector2.Dot(p - a, dir), 0f, length);
        var left = distance;
        var at = a + dir * along;
        var room = length - along;
        while (left > room && seg < last - 1)
        {
            left -= room;
            seg++;
            a = points[seg];
            b = points[seg + 1];
            length = Vector2.Distance(a, b);
            dir = length > 1e-4f ? (b - a) / length : dir;
            at = a;
            room = length;
        }
        return at + dir * left;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
