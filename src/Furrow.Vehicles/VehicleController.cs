using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Audio;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;

namespace Furrow.Vehicles;

/// <summary>
/// Drives one vehicle like a heavy farm machine: it pulls hard from rest and slowly near its top speed, brakes
/// firmly, rolls a long way when let go, and turns on a fixed circle set by its wheelbase and steering lock
/// (a bicycle model: no sliding). Steering keys ease the wheels in and out, more slowly the faster it goes;
/// a stick or the on-screen wheel sets them as far as it is turned. Braking at a standstill reverses. A vehicle with its engine off gives no
/// drive and rolls to a stop; a kinematic body (a frozen vehicle) holds still whatever the input.
/// <para>The player's vehicle (<see cref="IsPlayer"/>, or tagged "Player") reads the keyboard, the gamepad and
/// the on-screen driving buttons; any vehicle also takes <see cref="SetCommand"/> from code. The engine sound,
/// an <see cref="AudioSource"/> with the clip "engine" on the vehicle, rises in pitch with the speed.</para>
/// <para>Needs a <see cref="Rigidbody"/> on the same object; the controller sets its velocity each physics step and
/// reads it back, so walls and knocks take speed away.</para>
/// </summary>
public sealed class VehicleController : Component
{
    public const string PlayerTag = "Player";
    public const string EngineClip = "engine";
    public const string TowPointName = "TowPoint";

    /// <summary>Speed under which the brake pedal turns into reverse, in metres per second.</summary>
    private const float ReverseBelow = 0.3f;

    // ---- tuning (set per vehicle in its prefab) ----

    /// <summary>Forward top speed in km/h.</summary>
    public float TopSpeed { get; set; } = 25f;

    /// <summary>Reverse top speed in km/h.</summary>
    public float ReverseTopSpeed { get; set; } = 10f;

    /// <summary>Pull from rest at full throttle, in m/s²; it fades to 40 % of this at top speed.</summary>
    public float Acceleration { get; set; } = 2.5f;

    /// <summary>Pull in reverse, in m/s².</summary>
    public float ReverseAcceleration { get; set; } = 1.5f;

    /// <summary>Full brake, in m/s².</summary>
    public float BrakeDeceleration { get; set; } = 6f;

    /// <summary>Slowing when nothing is pressed, in m/s²: tyres in soil and bearings.</summary>
    public float RollingResistance { get; set; } = 0.8f;

    /// <summary>Extra slowing when coasting with the engine running, in m/s².</summary>
    public float EngineBraking { get; set; } = 1.2f;

    /// <summary>Distance between the axles, in metres; with <see cref="MaxSteerAngle"/> it sets the turning circle.</summary>
    public float Wheelbase { get; set; } = 2.4f;

    /// <summary>
    /// Where the axle that does not steer sits along the vehicle, in metres from the object's origin (negative
    /// behind it): the vehicle turns about a point on that axle's line, so the other end swings out. A harvester
    /// steers with its rear wheels and has its fixed axle in front.
    /// </summary>
    public float FixedAxle { get; set; }

    /// <summary>Steering lock of the front wheels, in degrees.</summary>
    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>How fast the front wheels turn, in degrees per second.</summary>
    public float SteerRate { get; set; } = 80f;

    /// <summary>Share of the lock still available at top speed, so fast turns stay wide.</summary>
    public float HighSpeedSteerShare { get; set; } = 0.5f;

    /// <summary>
    /// Steering keys (and the on-screen arrows) at a standstill: shares of the travel from centre to lock per
    /// second, eased at both ends; times <see cref="VehicleControls.SteeringSensitivity"/>.
    /// </summary>
    public float KeySteerRate { get; set; } = 2.5f;

    /// <summary>Share of <see cref="KeySteerRate"/> left at top speed, so a tap at speed only nudges the heading.</summary>
    public float KeySteerRateAtTopSpeed { get; set; } = 0.3f;

    /// <summary>How fast the key-held steering runs back to the centre when let go, in shares of the travel per second.</summary>
    public float KeyReturnRate { get; set; } = 3.5f;

    /// <summary>
    /// The quickest turn the steering keys ask for, in degrees of heading per second: at speed their lock is held
    /// to it, so a key held down at full speed swings the vehicle round steadily instead of throwing it round.
    /// A stick still reaches the whole lock.
    /// </summary>
    public float KeyMaxTurnRate { get; set; } = 50f;

    /// <summary>The engine sound's pitch standing still, against its recording (1); default 0.75.</summary>
    public float IdlePitch { get; set; } = 0.75f;

    /// <summary>The engine sound's pitch at top speed, against its recording (1); default 1.6. Between the two
    /// it rises in step with the speed.</summary>
    public float TopPitch { get; set; } = 1.6f;

    // ---- set by the scene ----

    /// <summary>The player drives this one (also true for a vehicle tagged "Player").</summary>
    public bool IsPlayer { get; set; }

    /// <summary>E starts and kills the player's engine.</summary>
    public bool EngineKey { get; set; } = true;

    /// <summary>The engine sound; found among the vehicle's sources by its clip when not set.</summary>
    public AudioSource? EngineSound { get; set; }

    /// <summary>Wheels of the model that turn with the steering (the rear ones of a vehicle whose fixed axle is in front).</summary>
    public List<SceneObject> SteeredWheels { get; set; } = new();

    /// <summary>Where trailers and implements hitch on; found as the child "TowPoint" when not set.</summary>
    public SceneObject? TowPoint { get; set; }

    // ---- state ----

    public bool EngineRunning { get; private set; } = true;

    /// <summary>Signed speed along the vehicle's heading, in metres per second (negative in reverse).</summary>
    public float Speed { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Angle of the front wheels now, in degrees (positive to the right).</summary>
    public float SteerAngle { get; private set; }

    /// <summary>The controls as the driver asked for them in the last step (keys' steering before it is eased in).</summary>
    public DriveCommand LastCommand { get; private set; }

    /// <summary>The lock the steering keys reach at a speed (m/s), in degrees: the lock there, held to <see cref="KeyMaxTurnRate"/>.</summary>
    public float KeyLockAt(float speed)
    {
        var top = MathF.Max(TopSpeed / 3.6f, 0.1f);
        var full = MaxSteerAngle * (1f - (1f - HighSpeedSteerShare) * MathF.Min(1f, MathF.Abs(speed) / top));
        if (MathF.Abs(speed) < 0.01f || Wheelbase <= 0f) return full;
        var held = MathF.Atan(KeyMaxTurnRate * MathF.PI / 180f * Wheelbase / MathF.Abs(speed)) * 180f / MathF.PI;
        return MathF.Min(full, held);
    }

    /// <summary>Radius of the tightest circle the vehicle drives at low speed, in metres.</summary>
    public float TurningRadius => Wheelbase / MathF.Tan(MaxSteerAngle * MathF.PI / 180f);

    public bool IsPlayerControlled => IsPlayer || Object.Tag == PlayerTag;

    private Rigidbody? _body;
    private DriveCommand _codeCommand;
    private Quaternion[] _wheelRest = [];
    private float _shownSteer = float.NaN;
    private readonly KeySteering _keySteering = new();

    public void StartEngine()
    {
        if (EngineRunning) return;
        EngineRunning = true;
        if (EngineSound != null && EngineSound.IsActiveAndEnabled) EngineSound.Play();
    }

    public void StopEngine()
    {
        if (!EngineRunning) return;
        EngineRunning = false;
        EngineSound?.Stop();
    }

    /// <summary>Drives the vehicle from code (a test, a computer driver); it stays until changed.</summary>
    public void SetCommand(DriveCommand command) => _codeCommand = command;

    /// <summary>The vehicle the player drives: the first active controller marked as the player's, else the first
    /// active object tagged "Player" that has a controller.</summary>
    public static VehicleController? FindPlayer(World world)
    {
        var all = world.OfExactType<VehicleController>();
        for (var i = 0; i < all.Count; i++)
            if (all[i] is VehicleController { IsDestroyed: false, IsPlayer: true, IsActiveAndEnabled: true } v) return v;
        return world.FindWithTag(PlayerTag)?.GetComponent<VehicleController>();
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        TowPoint ??= Object.Find(TowPointName);
        if (EngineSound == null)
        {
            var sources = new List<AudioSource>();
            Object.GetComponentsInChildren(sources);
            EngineSound = sources.Find(static s => s.Clip == EngineClip);
        }
    }

    protected override void Start()
    {
        _wheelRest = new Quaternion[SteeredWheels.Count];
        for (var i = 0; i < _wheelRest.Length; i++) _wheelRest[i] = SteeredWheels[i].LocalRotation;
    }

    protected override void Update()
    {
        TurnSteeredWheels();
        if (EngineKey && IsPlayerControlled && DrivingActions.Of(World.Bindings).Engine.WasPressed(World.Input))
        {
            if (EngineRunning) StopEngine();
            else StartEngine();
        }
        var sound = EngineSound;
        if (sound == null) return;
        if (!EngineRunning)
        {
            if (sound.IsPlaying) sound.Stop();
            return;
        }
        var top = MathF.Max(TopSpeed / 3.6f, 0.1f);
        sound.Pitch = IdlePitch + (TopPitch - IdlePitch) * MathF.Min(1f, MathF.Abs(Speed) / top);
    }

    protected override void FixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        var body = _body;
        if (body == null || body.IsDestroyed) return;
        if (body.IsKinematic || !body.Enabled)
        {
            Speed = 0f;
            _keySteering.Reset();
            body.Velocity = Vector3.Zero;
            body.YawVelocity = 0f;
            return;
        }

        var command = _codeCommand;
        var keySteer = 0f;
        if (IsPlayerControlled)
        {
            var screen = DrivingButtons.Active;
            var wishes = PlayerInput.ReadWishes(World.Input, World.Bindings, screen != null && screen.World == World ? screen : null);
            command = command.Merge(wishes.Analogue);
            keySteer = wishes.KeySteer;
        }
        LastCommand = command with { Steer = Math.Clamp(command.Steer + keySteer, -1f, 1f) };

        const float dt = Clock.FixedDeltaTime;
        var forward = Flat(Object.Forward);
        // The body's drag was applied after the last step's drive; the driving model already has its own losses.
        var dragShare = 1f - body.Drag * dt;
        Speed = Vector3.Dot(body.Velocity, forward) / (dragShare > 0.05f ? dragShare : 1f);
        Speed = NextSpeed(Speed, command, dt);

        var top = MathF.Max(TopSpeed / 3.6f, 0.1f);
        var speedShare = MathF.Min(1f, MathF.Abs(Speed) / top);
        var lockShare = 1f - (1f - HighSpeedSteerShare) * speedShare;
        var sensitivity = VehicleControls.SteeringSensitivity;
        var keyRate = KeySteerRate * (1f - (1f - KeySteerRateAtTopSpeed) * speedShare) * sensitivity;
        var eased = _keySteering.Step(keySteer, keyRate, KeyReturnRate * sensitivity, dt);
        var lockNow = MaxSteerAngle * lockShare;
        var wanted = Math.Clamp(command.Steer * lockNow + eased * KeyLockAt(Speed), -lockNow, lockNow);
        SteerAngle = MoveToward(SteerAngle, wanted, SteerRate * dt);

        var yawRate = Wheelbase > 0f ? Speed / Wheelbase * MathF.Tan(SteerAngle * MathF.PI / 180f) : 0f;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        body.Velocity = forward * Speed + right * (yawRate * -FixedAxle);
        body.YawVelocity = yawRate;
    }

    private void TurnSteeredWheels()
    {
        if (_wheelRest.Length == 0 || SteerAngle == _shownSteer) return;
        _shownSteer = SteerAngle;
        // Wheels behind the fixed axle turn the way of the steering; wheels in front of it (rear steering) turn against it.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (FixedAxle > 0f ? -SteerAngle : SteerAngle) * MathF.PI / 180f);
        for (var i = 0; i < _wheelRest.Length && i < SteeredWheels.Count; i++)
            SteeredWheels[i].LocalRotation = Quaternion.Concatenate(_wheelRest[i], turn);
    }

    private float NextSpeed(float speed, DriveCommand c, float dt)
    {
        var top = MathF.Max(TopSpeed / 3.6f, 0f);
        var reverseTop = MathF.Max(ReverseTopSpeed / 3.6f, 0f);
        var throttle = EngineRunning ? Math.Clamp(c.Throttle, 0f, 1f) : 0f;
        var brake = Math.Clamp(c.Brake, 0f, 1f);
        var coast = RollingResistance + (EngineRunning ? EngineBraking : 0f);

        if (c.Handbrake) return MoveToward(speed, 0f, BrakeDeceleration * dt);
        if (throttle > 0f)
        {
            if (speed < -0.05f) return MoveToward(speed, 0f, BrakeDeceleration * throttle * dt);
            var target = top * throttle;
            if (speed >= target) return MoveToward(speed, target, coast * dt);
            var share = top > 0f ? speed / top : 1f;
            var pull = Acceleration * throttle * (1f - 0.6f * share * share);
            return MathF.Min(target, speed + pull * dt);
        }
        if (brake > 0f)
        {
            if (speed > ReverseBelow) return MoveToward(speed, 0f, BrakeDeceleration * brake * dt);
            if (!EngineRunning) return MoveToward(speed, 0f, BrakeDeceleration * brake * dt);
            var target = -reverseTop * brake;
            if (speed <= target) return MoveToward(speed, target, coast * dt);
            return MathF.Max(target, speed - ReverseAcceleration * brake * dt);
        }
        return MoveToward(speed, 0f, coast * dt);
    }

    private static float MoveToward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }
}
