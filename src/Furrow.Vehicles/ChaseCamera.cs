using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;

namespace Furrow.Vehicles;

/// <summary>
/// Follows a vehicle from behind and above, easing after it and swinging round behind it in turns. The game
/// widens the view by setting <see cref="FollowDistance"/> (10 is far). The camera key steps through the near
/// and far chase views, the driver's seat and a free orbit; the reset key brings it back behind the vehicle.
/// Follows <see cref="Target"/>, or else the player's vehicle (its child "CamTarget" when it has one).
/// <para>The chase and orbit views keep the vehicle in sight: where a shape stands between the camera and the
/// vehicle, or where the camera would sit inside one, it rises over it or pulls in, whichever keeps it farther
/// back, and eases out again once the way is clear. Backing up faster than a walk, the chase views swing round
/// to look the way the vehicle goes, unless the player turned the orbit or pressed the reset key.</para>
/// Runs late in the frame, after the vehicles have moved.
/// </summary>
public sealed class ChaseCamera : Component
{
    public const string CamTargetName = "CamTarget";

    /// <summary>The driver's seat view's height: metres above the vehicle's origin, times its framing reach
    /// (default 2.45).</summary>
    public float CockpitHeight { get; set; } = 2.45f;

    /// <summary>How far ahead of the vehicle's origin the driver's seat view sits: metres, times its framing reach
    /// (default 0.1).</summary>
    public float CockpitForward { get; set; } = 0.1f;

    /// <summary>
    /// Metres off the centre line along the vehicle's own X axis. Every model's exhaust stands on its +X side, just
    /// ahead of the seat, so the seat is on the -X side: a stack on the same side fills the middle of the view.
    /// </summary>
    public float CockpitSide { get; set; } = -0.35f;

    /// <summary>Degrees the orbit view turns per window pixel the mouse drags (default 0.35).</summary>
    public float OrbitDragRate { get; set; } = 0.35f;

    /// <summary>Degrees per second the orbit view turns with the pad's stick pushed all the way (default
    /// 140).</summary>
    public float OrbitStickRate { get; set; } = 140f;

    /// <summary>The view now; the camera key and <see cref="ResetView"/> change it.</summary>
    public CameraView View { get; set; } = CameraView.Chase;

    /// <summary>Orbit angles, in degrees: round from behind the vehicle, and down from level.</summary>
    public float OrbitYaw { get; private set; }

    public float OrbitPitch { get; private set; } = 20f;

    /// <summary>Metres behind the target, times the followed vehicle's <see cref="ChaseFraming.Reach"/>.</summary>
    public float FollowDistance { get; set; } = 6f;

    /// <summary>How far behind the target the near chase view sits: metres, times the vehicle's framing reach
    /// (default 6). The camera key steps from it to the far chase view.</summary>
    public float NearDistance { get; set; } = 6f;

    /// <summary>How far behind the target the far chase view sits: metres, times the vehicle's framing reach
    /// (default 10). The camera key steps from it to the driver's seat.</summary>
    public float FarDistance { get; set; } = 10f;

    /// <summary>Height above the target at no distance; the camera rises by <see cref="Rise"/> per metre back.</summary>
    public float Height { get; set; } = 1.6f;

    /// <summary>Metres the chase camera climbs for each metre it sits back (default 0.35), so the far view looks
    /// down on the vehicle more than the near one.</summary>
    public float Rise { get; set; } = 0.35f;

    /// <summary>The camera looks at this height above the target.</summary>
    public float LookHeight { get; set; } = 1.2f;

    /// <summary>How quickly the camera catches up, per second (higher is stiffer).</summary>
    public float Smoothing { get; set; } = 5f;

    /// <summary>How quickly it swings round behind a turning vehicle, per second.</summary>
    public float TurnSmoothing { get; set; } = 3f;

    /// <summary>Whether the player's camera-view and camera-reset keys, as bound, work on this camera (default
    /// true); off, only the game changes its view.</summary>
    public bool CycleKey { get; set; } = true;

    /// <summary>Metres the camera keeps from any shape, so its near plane never cuts into one.</summary>
    public float Clearance { get; set; } = 0.4f;

    /// <summary>Degrees the camera rises at a time to look over a shape in its way.</summary>
    public float RiseStep { get; set; } = 10f;

    /// <summary>How many steps of <see cref="RiseStep"/> it tries before it settles for pulling in.</summary>
    public int RiseSteps { get; set; } = 6;

    /// <summary>Degrees below level the camera looks down at the most, however much it rises.</summary>
    public float SteepestLook { get; set; } = 82f;

    /// <summary>Metres of distance one step of rising is worth: a camera that must rise far pulls in instead.</summary>
    public float RiseCost { get; set; } = 0.8f;

    /// <summary>Backing up faster than this, in metres per second (a brisk walk), the chase views look back.</summary>
    public float LookBackSpeed { get; set; } = 1.5f;

    /// <summary>The look back ends once the vehicle backs up slower than this, so it does not flick at the threshold.</summary>
    public float LookBackEndSpeed { get; set; } = 0.6f;

    /// <summary>The chase views look the way a reversing vehicle goes; off, they always look along its nose.</summary>
    public bool LookBackWhenReversing { get; set; } = true;

    /// <summary>
    /// Objects whose shapes (and their children's) never push the camera away: markers that hide themselves
    /// when the camera comes near, such as the guide arrows.
    /// </summary>
    public HashSet<SceneObject> SeeThrough { get; } = new();

    /// <summary>The camera looks back over a reversing vehicle now.</summary>
    public bool LookingBack { get; private set; }

    /// <summary>The point the camera looks at: above the followed vehicle.</summary>
    public Vector3 LookPoint { get; private set; }

    /// <summary>What to follow; null follows the player's vehicle.</summary>
    public SceneObject? Target { get; set; }

    private SceneObject? _followed;
    private float _heading;
    private bool _placed;
    private bool _dragging;
    private System.Numerics.Vector2 _dragFrom;
    private bool _lookBackRefused;
    private readonly ViewObstacles _obstacles = new();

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
        // While backing up, the reset key keeps the view behind the vehicle until it stops backing up.
        if (LookingBack || IsReversing(CurrentTarget())) _lookBackRefused = true;
        LookingBack = false;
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
        UpdateLookBack(target);
        if (LookingBack) targetHeading += MathF.PI;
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
        var lookPoint = focus + Vector3.UnitY * LookHeight;
        LookPoint = lookPoint;
        var vehicle = VehicleOf(target);
        _obstacles.Gather(World, vehicle, SeeThrough, lookPoint, Vector3.Distance(lookPoint, wanted) + 2f, Clearance);
        if (_obstacles.Count > 0) wanted = Unblocked(lookPoint, wanted);
        var position = _placed ? Vector3.Lerp(Object.Position, wanted, Ease(Smoothing, dt)) : wanted;
        // Easing toward a clear place can still pass behind or through a shape: there it pulls in at once.
        if (_obstacles.Count > 0) position = PulledIn(lookPoint, position);
        _placed = true;
        Object.Position = position;

        var look = lookPoint - position;
        if (look.LengthSquared() < 1e-6f) return;
        look = Vector3.Normalize(look);
        var yaw = MathF.Atan2(look.X, look.Z);
        var pitch = MathF.Asin(Math.Clamp(-look.Y, -1f, 1f));
        Object.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>
    /// The best clear place for the camera: where it wants to be if nothing is in the way, else the same distance
    /// raised a few steps over the shape, else pulled in along whichever line keeps it farthest back.
    /// </summary>
    private Vector3 Unblocked(Vector3 look, Vector3 wanted)
    {
        var arm = wanted - look;
        var length = arm.Length();
        if (length < 1e-3f) return wanted;
        var clear = _obstacles.FirstHit(look, wanted);
        if (clear >= 1f) return wanted;

        var flat = new Vector2(arm.X, arm.Z);
        var across = flat.Length();
        var pitch = MathF.Atan2(arm.Y, across);
        var way = across > 1e-4f ? flat / across : new Vector2(0f, -1f);
        var best = wanted;
        var bestScore = float.NegativeInfinity;
        for (var step = 0; step <= RiseSteps; step++)
        {
            var raised = MathF.Min(pitch + step * RiseStep * MathF.PI / 180f, SteepestLook * MathF.PI / 180f);
            var to = look + new Vector3(way.X * MathF.Cos(raised), MathF.Sin(raised), way.Y * MathF.Cos(raised)) * length;
            var t = step == 0 ? clear : _obstacles.FirstHit(look, to);
            var reach = t * length;
            var score = reach - step * RiseCost;
            if (score > bestScore)
            {
                bestScore = score;
                best = look + (to - look) * (reach / length);
            }
            if (t >= 1f) break;
        }
        return best;
    }

    /// <summary>The camera moved in along its line to the look point until nothing stands between them.</summary>
    private Vector3 PulledIn(Vector3 look, Vector3 position)
    {
        var t = _obstacles.FirstHit(look, position);
        if (t >= 1f) return position;
        var arm = position - look;
        var length = arm.Length();
        if (length < 1e-3f) return position;
        return look + arm * t;
    }

    private void UpdateLookBack(SceneObject target)
    {
        var controller = VehicleOf(target).GetComponent<VehicleController>();
        var backing = controller == null ? 0f : -controller.Speed;
        if (backing < LookBackEndSpeed) _lookBackRefused = false;
        var wanted = LookBackWhenReversing && View == CameraView.Chase && !_lookBackRefused
            && (LookingBack ? backing >= LookBackEndSpeed : backing > LookBackSpeed);
        LookingBack = wanted;
    }

    private bool IsReversing(SceneObject? target) =>
        target != null && VehicleOf(target).GetComponent<VehicleController>() is { } c && -c.Speed > LookBackEndSpeed;

    /// <summary>The vehicle a followed object belongs to: itself or the nearest parent with a controller.</summary>
    private static SceneObject VehicleOf(SceneObject target)
    {
        for (var o = target; o != null; o = o.Parent)
            if (o.GetComponent<VehicleController>() != null) return o;
        return target;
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

    /// <summary>The shapes are grown by <see cref="Clearance"/>, so their edge is already far enough off.</summary>
    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
