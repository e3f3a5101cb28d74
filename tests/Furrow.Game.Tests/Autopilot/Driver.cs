using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Vehicles;
using Furrow.Game.Tests.Play;
using Xunit.Sdk;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>How the driver picks the place it steers for along a route.</summary>
public enum Steering
{
    /// <summary>Straight at the next point, on the speedometer's speed, slowing only for sharp turns.</summary>
    AtEachPoint,

    /// <summary>
    /// At a place a little way along the line between two points, so the vehicle comes back onto the line instead
    /// of running parallel to it, slowing for bends and for the last point.
    /// </summary>
    AlongTheLine,

    /// <summary>
    /// Pure pursuit for the vehicle's fixed axle, with the engine started first; eases off for the end and stops on
    /// the last point with Space.
    /// </summary>
    AxlePursuit,
}

/// <summary>
/// Plays a level the way a player with a gamepad does: it reads where the vehicle is, where it faces and how fast
/// it goes, and answers with the left stick, the right trigger (drive), the left trigger (brake, then reverse),
/// Space (hold) and keys, one 1/60 s frame at a time. On-screen buttons are clicked or held with the mouse.
/// It never moves anything itself. Routes are points on the ground, x and z.
/// </summary>
public sealed class Driver
{
    public const float Frame = 1f / 60f;

    /// <summary>Degrees of heading error that take the stick all the way over when aiming at a point.</summary>
    private const float FullLockError = 25f;
    /// <summary>Heading error past which the vehicle slows down for the turn when aiming at a point.</summary>
    private const float SharpTurn = 40f;
    private const float TurnSpeed = 2.5f;

    /// <summary>Degrees of heading error that take the stick all the way over when following the line.</summary>
    private const float LineFullLock = 22f;
    private const float LookaheadMetres = 7f;

    private const float PursuitStopWithin = 0.12f;

    private readonly World _world;
    private readonly Func<SceneObject?> _vehicle;

    /// <param name="vehicle">Finds the vehicle the player drives now (the level may only place it later).</param>
    public Driver(World world, Func<SceneObject?> vehicle)
    {
        _world = world;
        _vehicle = vehicle;
        world.Input.GamepadConnected = true;
    }

    public World World => _world;

    /// <summary>Set by a test when the level has ended; every move in progress then lets go and stops.</summary>
    public Func<bool> Done { get; set; } = static () => false;

    /// <summary>Runs after every frame the driver steps, for a test that watches as it goes.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Game seconds the driver has stepped since it was made.</summary>
    public float Elapsed { get; private set; }

    public SceneObject Vehicle => _vehicle() ?? throw new XunitException("there is no vehicle to drive");

    public VehicleController Controller => Vehicle.GetComponent<VehicleController>() ?? throw new XunitException("the vehicle has no controller");

    /// <summary>Where the vehicle's middle stands on the ground.</summary>
    public Vector2 Position => Flat(Vehicle.Position);

    /// <summary>The way the vehicle's nose points on the ground, one metre long.</summary>
    public Vector2 Facing => Vector2.Normalize(Flat(Vehicle.Forward));

    /// <summary>Heading in degrees, 0 facing north (+z), 90 facing east (+x).</summary>
    public float Heading
    {
        get
        {
            var forward = Vehicle.Forward;
            return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        }
    }

    /// <summary>Speed along the nose as the body moves, not as the speedometer shows it.</summary>
    private float BodySpeed
    {
        get
        {
            var v = Vehicle;
            var body = v.GetComponent<Rigidbody>();
            return body == null ? 0f : Vector3.Dot(body.Velocity, v.Forward);
        }
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // ---- frames and the pad ----

    public void Step()
    {
        _world.Step(Frame);
        Elapsed += Frame;
        Layout?.Sample(_world);
        AfterFrame?.Invoke();
    }

    /// <summary>Looks at what the level shows after every frame the driver steps: no two messages over each other.</summary>
    public MessageLayout? Layout { get; set; }

    private void Pad(float throttle, float brake, float steer)
    {
        _world.Input.SetAxis(PadAxis.RightTrigger, throttle);
        _world.Input.SetAxis(PadAxis.LeftTrigger, brake);
        _world.Input.SetAxis(PadAxis.LeftX, steer);
    }

    /// <summary>Lets go of the stick, the triggers and Space.</summary>
    public void Release()
    {
        Pad(0f, 0f, 0f);
        _world.Input.SetKey(Key.Space, false);
    }

    /// <summary>Lets go of everything and steps one frame.</summary>
    public void Coast()
    {
        Release();
        Step();
    }

    /// <summary>Lets go and waits, with Space held when <paramref name="handbrake"/>, until the time is up or the level is done.</summary>
    public void Wait(float seconds, bool handbrake = false)
    {
        Release();
        if (handbrake) _world.Input.SetKey(Key.Space, true);
        for (var t = 0f; t < seconds && !Done(); t += Frame) Step();
        _world.Input.SetKey(Key.Space, false);
    }

    /// <summary>Steps frames, letting go of everything, until the condition holds.</summary>
    public bool WaitUntil(Func<bool> condition, float limit)
    {
        for (var t = 0f; t < limit; t += Frame)
        {
            if (condition()) return true;
            Coast();
        }
        return condition();
    }

    /// <summary>Brakes until the vehicle stands (or the time is up), then lets go.</summary>
    public void Stop(float seconds = 6f)
    {
        for (var t = 0f; t < seconds && !Done(); t += Frame)
        {
            var speed = BodySpeed;
            if (MathF.Abs(speed) < 0.2f) break;
            Pad(speed < 0f ? 0.6f : 0f, speed > 0f ? 1f : 0f, 0f);
            Step();
        }
        Release();
    }

    // ---- keys and buttons ----

    /// <summary>Presses and lets go of a key, as a player taps it.</summary>
    public void Tap(Key key)
    {
        _world.Input.SetKey(key, true);
        Step();
        _world.Input.SetKey(key, false);
        Step();
    }

    /// <summary>Presses E when the dashboard shows the engine off.</summary>
    public void StartEngine()
    {
        if (!Controller.EngineRunning) Tap(Key.E);
    }

    public void Click(string path) => Click(_world.Find(path) ?? throw new XunitException($"nothing at {path}"));

    /// <summary>Clicks an on-screen button with the mouse: pointer on its middle, press, release.</summary>
    public void Click(SceneObject button)
    {
        if (!button.ActiveInHierarchy) throw new XunitException($"'{button.Name}' is not on the screen");
        _world.Input.MousePosition = _world.Ui.BoxOf(button).Center * _world.Ui.Scale;
        _world.Input.SetMouseButton(true);
        Step();
        _world.Input.SetMouseButton(false);
        Step();
    }

    /// <summary>Holds an on-screen button down with the mouse for a while, the vehicle held with Space, then lets go.</summary>
    public void Hold(SceneObject button, float seconds)
    {
        Release();
        _world.Input.MousePosition = _world.Ui.BoxOf(button).Center * _world.Ui.Scale;
        _world.Input.SetKey(Key.Space, true);
        _world.Input.SetMouseButton(true);
        for (var t = 0f; t < seconds && !Done(); t += Frame) Step();
        _world.Input.SetMouseButton(false);
        Step();
        _world.Input.SetKey(Key.Space, false);
    }

    // ---- driving ----

    /// <summary>
    /// Drives forward through the points in order at about <paramref name="speed"/> metres per second; true when
    /// the last one is reached or the level is done, false when the time ran out (or, in pursuit, the vehicle stuck).
    /// </summary>
    /// <param name="reach">How near a point counts as reached: 2.5 m at each point, 3 m along the line.</param>
    /// <param name="lastReach">How near the last point counts as reached along the line: 1.5 m.</param>
    /// <param name="limit">Seconds allowed: 240 per point at each point, 120 along the line, 60 in pursuit.</param>
    public bool Follow(IEnumerable<Vector2> route, float speed, Steering steering = Steering.AtEachPoint,
        float? reach = null, float? lastReach = null, float? limit = null)
    {
        var points = route.ToList();
        return steering switch
        {
            Steering.AtEachPoint => FollowEachPoint(points, speed, reach ?? 2.5f, limit ?? 240f),
            Steering.AlongTheLine => FollowLine(points, speed, reach ?? 3f, lastReach ?? 1.5f, limit ?? 120f),
            _ => Pursue(points, reverse: false, speed, limit ?? 60f),
        };
    }

    /// <summary>
    /// Backs up at about <paramref name="speed"/> metres per second. Aiming at a point, the tail is pointed at the
    /// last point until <paramref name="until"/> holds (20 s allowed); in pursuit, the route is followed backwards
    /// and the vehicle stops on its last point (60 s allowed). Going backwards the wheels swing the tail the other way.
    /// </summary>
    public bool Reverse(IEnumerable<Vector2> route, float speed, Steering steering = Steering.AtEachPoint,
        Func<bool>? until = null, float? limit = null)
    {
        var points = route.ToList();
        return steering switch
        {
            Steering.AtEachPoint => BackToward(points[^1], until ?? throw new ArgumentNullException(nameof(until)), speed, limit ?? 20f),
            Steering.AxlePursuit => Pursue(points, reverse: true, speed, limit ?? 60f),
            _ => throw new ArgumentOutOfRangeException(nameof(steering), steering, "backing up aims at a point or pursues"),
        };
    }

    /// <summary>
    /// Drives where the level's guide arrow points, as a player who trusts it does: along the line from the last
    /// place it showed to the one it shows now, slowing before a place where the way turns sharply, until the
    /// guide shows nothing more (or <paramref name="until"/> holds, or the level is done). False when the time ran
    /// out or the vehicle stuck, against a fence, say, that the guide led it into.
    /// </summary>
    public bool FollowGuide(float speed, Func<bool>? until = null, float limit = 240f)
    {
        var guide = Furrow.Game.Course.GuideRoute.instance ?? throw new XunitException("the level has no guide");
        SceneObject? current = null;
        var from = Position;
        var stuck = 0f;
        for (var t = 0f; t < limit; t += Frame)
        {
            if (Done() || until?.Invoke() == true) { Release(); return true; }
            var target = guide.CurrentTarget;
            if (target == null) { Release(); return true; }
            if (target != current)
            {
                if (current != null) from = Flat(current.Position);
                current = target;
            }
            var to = Flat(target.Position);
            var here = Position;
            var error = LineHeadingError(Lookahead(from, to, here));
            var wanted = speed * MathF.Max(0.3f, 1f - MathF.Abs(error) / 90f);
            // Ease off before a place where the way bends, so the turn after it is made at a walking pace.
            var after = NextTarget(guide, target);
            if (after != null)
            {
                var leg = to - from;
                var next = Flat(after.Position) - to;
                if (leg.LengthSquared() > 0.01f && next.LengthSquared() > 0.01f)
                {
                    var bend = MathF.Abs(Degrees(MathF.Atan2(next.X, next.Y) - MathF.Atan2(leg.X, leg.Y)));
                    if (bend > 30f) wanted = MathF.Min(wanted, 2.5f + MathF.Max(0f, Vector2.Distance(here, to) - guide.ReachRadius) * 0.5f);
                }
            }
            var current2 = BodySpeed;
            var throttle = current2 < wanted ? 1f : 0f;
            var brake = current2 > wanted + 1f ? MathF.Min(1f, (current2 - wanted) * 0.4f) : 0f;
            Pad(throttle, brake, Stick(error / LineFullLock));
            Step();
            // A pick-up holds the vehicle still for a moment; a fence holds it for good.
            stuck = MathF.Abs(BodySpeed) < 0.05f && throttle > 0f && Controller.EngineRunning ? stuck + Frame : 0f;
            if (stuck > 4f) { Release(); return false; }
        }
        Release();
        return false;
    }

    private static SceneObject? NextTarget(Furrow.Game.Course.GuideRoute guide, SceneObject target)
    {
        var index = guide.Targets.IndexOf(target);
        return index >= 0 && index + 1 < guide.Targets.Count ? guide.Targets[index + 1] : null;
    }

    /// <summary>Drives toward a place until something the player sees tells that the vehicle has arrived.</summary>
    public void DriveUntil(Vector2 place, float speed, Func<bool> arrived, float limit = 120f)
    {
        for (var time = 0f; !arrived(); time += Frame)
        {
            if (time > limit) throw new XunitException($"the vehicle did not arrive at {place} in {limit} s: it is at {Position}, heading {Heading:F0}");
            Toward(place, speed);
        }
        Coast();
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>Degrees to turn, positive to the right, for the vehicle's nose to point at a place.</summary>
    private float ErrorTo(Vector2 target)
    {
        var to = target - Position;
        var bearing = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
        return Wrap(bearing - Heading);
    }

    /// <summary>One frame of driving forward toward a place at about the given speed.</summary>
    private void Toward(Vector2 target, float speed)
    {
        var error = ErrorTo(target);
        var steer = Math.Clamp(error / FullLockError, -1f, 1f);
        var want = MathF.Abs(error) > SharpTurn ? MathF.Min(speed, TurnSpeed) : speed;
        var now = Controller.Speed;
        var throttle = Math.Clamp((want - now) * 0.6f + 0.2f, 0f, 1f);
        if (now > want + 0.5f) throttle = 0f;
        var brake = now > want + 1.5f ? 0.5f : 0f;
        Pad(throttle, brake, steer);
        Step();
    }

    private bool FollowEachPoint(List<Vector2> points, float speed, float reach, float limit)
    {
        foreach (var place in points)
        {
            var time = 0f;
            while (Vector2.Distance(place, Position) > reach)
            {
                if (Done()) { Release(); return true; }
                if ((time += Frame) > limit) { Release(); return false; }
                Toward(place, speed);
            }
        }
        return true;
    }

    private bool FollowLine(List<Vector2> points, float speed, float reach, float lastReach, float seconds)
    {
        var index = 0;
        var from = Position;
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (Done()) { Release(); return true; }
            var last = index == points.Count - 1;
            var here = Position;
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
            var error = LineHeadingError(Lookahead(from, points[index], here));
            // Slow for the corners, and for the last point so it is not overrun.
            var wanted = speed * MathF.Max(0.3f, 1f - MathF.Abs(error) / 90f);
            if (last) wanted = MathF.Min(wanted, 1.5f + Vector2.Distance(here, points[index]) * 0.6f);
            var current = BodySpeed;
            var throttle = current < wanted ? 1f : 0f;
            var brake = current > wanted + 1.5f ? MathF.Min(1f, (current - wanted) * 0.3f) : 0f;
            Pad(throttle, brake, Stick(error / LineFullLock));
            Step();
        }
        Release();
        return false;
    }

    private bool BackToward(Vector2 towards, Func<bool> until, float speed, float seconds)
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
            var current = -BodySpeed;
            var brake = current < speed ? 0.6f : 0.1f;
            Pad(0f, brake, Stick(-error / LineFullLock));
            Step();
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

    private float LineHeadingError(Vector2 target)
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

    /// <summary>Follows the route from where the vehicle stands and stops on its last point; false when it could not.</summary>
    private bool Pursue(List<Vector2> route, bool reverse, float speedLimit, float seconds)
    {
        StartEngine();
        var points = new List<Vector2> { Position };
        points.AddRange(route);
        var segment = 0;
        var stuck = 0f;
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (Done()) { Release(); return true; }
            var v = Controller;
            var heading = Facing;
            var axle = Position + heading * v.FixedAxle;
            segment = Advance(points, segment, axle);
            var remaining = Remaining(points, segment, Position);
            if (remaining <= PursuitStopWithin)
            {
                Release();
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
            var wanted = speedLimit;
            wanted = MathF.Min(wanted, MathF.Max(0.5f, MathF.Sqrt(2f * 1.2f * remaining)));
            wanted = MathF.Min(wanted, MathF.Max(0.8f, wanted * (1f - 0.7f * MathF.Abs(steer))));
            var pedal = Math.Clamp(wanted / MathF.Max(top, 0.1f), 0.05f, 1f);
            PursuitPad(steer, reverse ? 0f : pedal, reverse ? pedal : 0f, speed > wanted + 0.8f);
            Step();

            stuck = speed < 0.05f ? stuck + Frame : 0f;
            if (stuck > 3f) { Release(); return false; }
        }
        Release();
        return false;
    }

    /// <summary>Holds Space until the vehicle stands.</summary>
    private void Brake()
    {
        _world.Input.SetKey(Key.Space, true);
        for (var i = 0; i < 300 && MathF.Abs(Controller.Speed) > 0.02f && !Done(); i++) Step();
        _world.Input.SetKey(Key.Space, false);
    }

    private void PursuitPad(float steer, float throttle, float reverse, bool hold)
    {
        // The stick ignores small travel; a small correction is given as the smallest push that counts.
        if (MathF.Abs(steer) < PlayerInput.StickDeadZone)
            steer = MathF.Abs(steer) < PlayerInput.StickDeadZone / 2f ? 0f : MathF.CopySign(PlayerInput.StickDeadZone, steer);
        _world.Input.SetAxis(PadAxis.LeftX, steer);
        _world.Input.SetAxis(PadAxis.RightTrigger, hold ? 0f : throttle);
        _world.Input.SetAxis(PadAxis.LeftTrigger, hold ? 0f : reverse);
        _world.Input.SetKey(Key.Space, hold);
    }

    // ---- the route, for pursuit ----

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
}
