using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;

namespace Furrow.Vehicles;

/// <summary>
/// Follows a vehicle from behind and above, easing after it and swinging round behind it in turns. The game
/// widens the view by setting <see cref="FollowDistance"/> (10 is far). The camera key steps through the near
/// and far chase views, the driver's seat and a free orbit; the reset key brings it back behind the vehicle.
/// Follows <see cref="Target"/>, or else the player's vehicle (its child "CamTarget" when it has one).
/// Runs late in the frame, after the vehicles have moved.
/// </summary>
public sealed class ChaseCamera : Component
{
    public const string CamTargetName = "CamTarget";

    /// <summary>The seat: metres above the vehicle's origin and ahead of it, times its framing reach.</summary>
    public float CockpitHeight { get; set; } = 2.45f;

    public float CockpitForward { get; set; } = 0.1f;

    /// <summary>
    /// Metres off the centre line along the vehicle's own X axis. Every model's exhaust stands on its +X side, just
    /// ahead of the seat, so the seat is on the -X side: a stack on the same side fills the middle of the view.
    /// </summary>
    public float CockpitSide { get; set; } = -0.35f;

    /// <summary>Degrees the orbit turns per window pixel dragged, and per second of full stick.</summary>
    public float OrbitDragRate { get; set; } = 0.35f;

    public float OrbitStickRate { get; set; } = 140f;

    /// <summary>The view now; the camera key and <see cref="ResetView"/> change it.</summary>
    public CameraView View { get; set; } = CameraView.Chase;

    /// <summary>Orbit angles, in degrees: round from behind the vehicle, and down from level.</summary>
    public float OrbitYaw { get; private set; }

    public float OrbitPitch { get; private set; } = 20f;

    /// <summary>Metres behind the target, times the followed vehicle's <see cref="ChaseFraming.Reach"/>.</summary>
    public float FollowDistance { get; set; } = 6f;

    /// <summary>The two views C cycles between.</summary>
    public float NearDistance { get; set; } = 6f;

    public float FarDistance { get; set; } = 10f;

    /// <summary>Height above the target at no distance; the camera rises by <see cref="Rise"/> per metre back.</summary>
    public float Height { get; set; } = 1.6f;

    public float Rise { get; set; } = 0.35f;

    /// <summary>The camera looks at this height above the target.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>How quickly the camera catches up, per second (higher is stiffer).</summary>
    public float Smoothing { get; set; } = 5f;

    /// <summary>How quickly it swings round behind a turning vehicle, per second.</summary>
    public float TurnSmoothing { get; set; } = 3f;

    public bool CycleKey { get; set; } = true;

    /// <summary>What to follow; null follows the player's vehicle.</summary>
    public SceneObject? Target { get; set; }

    private SceneObject? _followed;
    private float _heading;
    private bool _placed;
    private bool _dragging;
    private System.Numerics.Vector2 _dragFrom;

    /// <summary>Puts the camera at its resting place behind the target at once, without easing.</summary>
    public void Snap()
    {
        _placed = false;
        Follow(0f);
    }

    /// <summary>Steps to the next view: near chase, far chase, the driver's seat, the orbit, and round again.</summary>
    public void NextView()
    {
        var near = FollowDistance < (NearDistance + FarDistance) / 2f;
        switch (View)
        {
            case CameraView.Chase when near: FollowDistance = FarDistance; break;
            case CameraView.Chase: View = CameraView.Cockpit; break;
            case CameraView.Cockpit:
                View = CameraView.Orbit;
                OrbitYaw = 0f;
                OrbitPitch = 20f;
                break;
            default:
                View = CameraView.Chase;
                FollowDistance = NearDistance;
                break;
        }
        _placed = false;
    }

    /// <summary>Back to the chase view behind the vehicle, at the distance it had, placed there at once.</summary>
    public void ResetView()
    {
        View = CameraView.Chase;
        OrbitYaw = 0f;
        OrbitPitch = 20f;
        Snap();
    }

    protected override void LateUpdate()
    {
        if (CycleKey)
        {
            var actions = DrivingActions.Of(World.Bindings);
            if (actions.CameraView.WasPressed(World.Input)) NextView();
            if (actions.CameraReset.WasPressed(World.Input)) ResetView();
        }
        if (View == CameraView.Orbit) TurnOrbit();
        else _dragging = false;
        Follow(Clock.DeltaTime);
    }

    private void TurnOrbit()
    {
        var input = World.Input;
        // A drag that starts on the interface (the steering wheel, a pedal) belongs to it.
        if (input.MousePressed)
        {
            _dragging = World.Ui.HitTest(World.Ui.ToCanvas(input.MousePosition)) == null;
            _dragFrom = input.MousePosition;
        }
        if (!input.MouseDown) _dragging = false;
        var turn = System.Numerics.Vector2.Zero;
        if (_dragging)
        {
            turn = (input.MousePosition - _dragFrom) * OrbitDragRate;
            _dragFrom = input.MousePosition;
        }
        if (input.GamepadConnected)
        {
            var dt = Clock.UnscaledDeltaTime;
            var x = input.Axis(PadAxis.RightX);
            var y = input.Axis(PadAxis.RightY);
            if (MathF.Abs(x) > PlayerInput.StickDeadZone) turn.X += x * OrbitStickRate * dt;
            if (MathF.Abs(y) > PlayerInput.StickDeadZone) turn.Y += y * OrbitStickRate * dt;
        }
        OrbitYaw = (OrbitYaw + turn.X) % 360f;
        OrbitPitch = Math.Clamp(OrbitPitch + turn.Y, 2f, 75f);
    }

    private void Follow(float dt)
    {
        var target = CurrentTarget();
        if (target == null) return;
        if (View == CameraView.Cockpit)
        {
            SitInCockpit(target);
            return;
        }
        var forward = target.Forward;
        var targetHeading = MathF.Atan2(forward.X, forward.Z);
        if (!_placed) _heading = targetHeading;
        else _heading += WrapPi(targetHeading - _heading) * Ease(TurnSmoothing, dt);

        var behind = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var focus = target.Position;
        // A big vehicle keeps the camera farther off, so it frames the same share of the view as a small one.
        var reach = ChaseFraming.ReachOf(target);
        var distance = FollowDistance * reach;
        var wanted = focus - behind * distance + Vector3.UnitY * (Height * reach + Rise * distance);
        if (View == CameraView.Orbit)
        {
            var round = _heading + OrbitYaw * MathF.PI / 180f;
            var down = OrbitPitch * MathF.PI / 180f;
            var across = new Vector3(MathF.Sin(round) * MathF.Cos(down), 0f, MathF.Cos(round) * MathF.Cos(down));
            wanted = focus + Vector3.UnitY * LookHeight - across * distance + Vector3.UnitY * (MathF.Sin(down) * distance);
        }
        var position = _placed ? Vector3.Lerp(Object.Position, wanted, Ease(Smoothing, dt)) : wanted;
        _placed = true;
        Object.Position = position;

        var look = focus + Vector3.UnitY * LookHeight - position;
        if (look.LengthSquared() < 1e-6f) return;
        look = Vector3.Normalize(look);
        var yaw = MathF.Atan2(look.X, look.Z);
        var pitch = MathF.Asin(Math.Clamp(-look.Y, -1f, 1f));
        Object.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private void SitInCockpit(SceneObject target)
    {
        var vehicle = VehicleController.FindPlayer(World)?.Object ?? target;
        if (Target != null) vehicle = target;
        var reach = ChaseFraming.ReachOf(vehicle);
        var forward = vehicle.Forward;
        var side = Vector3.Transform(Vector3.UnitX, vehicle.Rotation);
        Object.Position = vehicle.Position + vehicle.Up * (CockpitHeight * reach) + forward * (CockpitForward * reach) + side * (CockpitSide * reach);
        // Look a little down the bonnet, so the road ahead fills the view.
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) + 0.12f;
        Object.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
        _placed = false;
    }

    private SceneObject? CurrentTarget()
    {
        if (Target != null) return Target.IsDestroyed ? null : Target;
        if (_followed == null || !_followed.ActiveInHierarchy)
        {
            var player = VehicleController.FindPlayer(World)?.Object;
            var next = player == null ? null : player.Find(CamTargetName) ?? player;
            if (next != _followed) _placed = false;
            _followed = next;
        }
        return _followed;
    }

    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
