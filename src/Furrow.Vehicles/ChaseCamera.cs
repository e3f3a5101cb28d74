using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;

namespace Furrow.Vehicles;

/// <summary>
/// Follows a vehicle from behind and above, easing after it and swinging round behind it in turns. The game
/// widens the view by setting <see cref="FollowDistance"/> (10 is far); C cycles the near and far views.
/// Follows <see cref="Target"/>, or else the player's vehicle (its child "CamTarget" when it has one).
/// Runs late in the frame, after the vehicles have moved.
/// </summary>
public sealed class ChaseCamera : Component
{
    public const string CamTargetName = "CamTarget";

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

    /// <summary>Puts the camera at its resting place behind the target at once, without easing.</summary>
    public void Snap()
    {
        _placed = false;
        Follow(0f);
    }

    protected override void LateUpdate()
    {
        if (CycleKey && World.Input.WasPressed(Key.C))
            FollowDistance = FollowDistance < (NearDistance + FarDistance) / 2f ? FarDistance : NearDistance;
        Follow(Clock.DeltaTime);
    }

    private void Follow(float dt)
    {
        var target = CurrentTarget();
        if (target == null) return;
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
