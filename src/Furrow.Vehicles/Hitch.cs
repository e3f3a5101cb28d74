using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;

namespace Furrow.Vehicles;

/// <summary>
/// Hangs a trailer or implement on a tow point with a hinge: its drawbar eye stays on the tow point and its
/// axle is dragged along behind, so it cuts corners the way a real trailer does. The hinge bends at most
/// <see cref="MaxAngle"/> either way. Backing a vehicle's tow point (its child "TowPoint") into the trigger
/// <see cref="Zone"/> hitches it; <see cref="Unhitch"/> lets go. While hitched the two bodies pass through
/// each other. The hinge is solved inside each physics step, after the tow vehicle has moved.
/// </summary>
public sealed class Hitch : Component, IPhysicsConstraint
{
    public const string ZoneName = "HitchZone";

    /// <summary>The drawbar eye, in the trailer's own space.</summary>
    public Vector3 HitchPoint { get; set; } = new(0f, 0.5f, 2.2f);

    /// <summary>The middle of the trailer's axle, in its own space: the point dragged behind the eye.</summary>
    public Vector3 AxlePoint { get; set; } = Vector3.Zero;

    /// <summary>Largest bend of the hinge, in degrees either way from the tow vehicle's heading.</summary>
    public float MaxAngle { get; set; } = 75f;

    /// <summary>Hitch on when a tow point comes into the zone.</summary>
    public bool AutoHitch { get; set; } = true;

    /// <summary>The trigger a tow point must enter; found as the child "HitchZone" when not set.</summary>
    public BoxCollider? Zone { get; set; }

    /// <summary>The tow point this hangs on; set in a scene to start hitched.</summary>
    public SceneObject? TowedBy { get; set; }

    public bool IsHitched => TowedBy != null;

    private readonly List<VehicleController> _nearby = new();
    private Rigidbody? _pairedWith;

    public void HitchTo(SceneObject towPoint)
    {
        Unhitch();
        TowedBy = towPoint;
        Pair(true);
    }

    public void Unhitch()
    {
        Pair(false);
        TowedBy = null;
    }

    protected override void Awake()
    {
        Zone ??= Object.Find(ZoneName)?.GetComponent<BoxCollider>();
    }

    protected override void OnEnable()
    {
        World.Physics.AddConstraint(this);
        if (TowedBy != null) Pair(true);
    }

    protected override void OnDisable()
    {
        World.Physics.RemoveConstraint(this);
        _nearby.Clear();
    }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        var vehicle = VehicleOf(other);
        if (vehicle != null && !_nearby.Contains(vehicle)) _nearby.Add(vehicle);
    }

    protected override void OnTriggerExit(BoxCollider other)
    {
        var vehicle = VehicleOf(other);
        if (vehicle != null) _nearby.Remove(vehicle);
    }

    protected override void FixedUpdate()
    {
        if (IsHitched || !AutoHitch || Zone == null) return;
        for (var i = 0; i < _nearby.Count; i++)
        {
            var tow = _nearby[i].TowPoint;
            if (tow != null && tow.ActiveInHierarchy && Zone.ContainsPoint(tow.Position))
            {
                HitchTo(tow);
                return;
            }
        }
    }

    void IPhysicsConstraint.Solve(float dt)
    {
        var tow = TowedBy;
        if (tow == null || !IsActiveAndEnabled) return;
        if (tow.IsDestroyed || !tow.ActiveInHierarchy)
        {
            Unhitch();
            return;
        }
        var obj = Object;
        var scale = obj.LossyScale;
        var eye = HitchPoint * scale;
        var axle = AxlePoint * scale;
        var towPoint = tow.Position;

        // Drag the axle towards the tow point, keeping the drawbar's length.
        var axleWorld = obj.TransformPoint(AxlePoint);
        var pull = new Vector2(towPoint.X - axleWorld.X, towPoint.Z - axleWorld.Z);
        var towForward = new Vector2(tow.Forward.X, tow.Forward.Z);
        if (pull.LengthSquared() < 1e-8f) pull = towForward;
        if (pull.LengthSquared() < 1e-8f) return;
        var heading = MathF.Atan2(pull.X, pull.Y);
        if (towForward.LengthSquared() > 1e-8f)
        {
            var towHeading = MathF.Atan2(towForward.X, towForward.Y);
            var bend = WrapPi(heading - towHeading);
            var limit = MaxAngle * MathF.PI / 180f;
            heading = towHeading + Math.Clamp(bend, -limit, limit);
        }
        // The drawbar runs from the axle to the eye; turn the trailer so that line points along the heading.
        var bar = new Vector2(eye.X - axle.X, eye.Z - axle.Z);
        var barHeading = bar.LengthSquared() > 1e-8f ? MathF.Atan2(bar.X, bar.Y) : 0f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading - barHeading);
        obj.Rotation = rotation;
        var position = towPoint - Vector3.Transform(eye, rotation);
        position.Y = obj.Position.Y;
        obj.Position = position;

        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.YawVelocity = 0f;
        }
    }

    private void Pair(bool on)
    {
        var mine = GetComponent<Rigidbody>();
        if (!on)
        {
            if (mine != null && _pairedWith != null) World.Physics.IgnoreSolidContacts(mine, _pairedWith, false);
            _pairedWith = null;
            return;
        }
        var theirs = BodyOf(TowedBy);
        if (mine == null || theirs == null || theirs == mine) return;
        World.Physics.IgnoreSolidContacts(mine, theirs);
        _pairedWith = theirs;
    }

    private static Rigidbody? BodyOf(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var body = o.GetComponent<Rigidbody>();
            if (body != null) return body;
        }
        return null;
    }

    private static VehicleController? VehicleOf(BoxCollider other)
    {
        var owner = other.AttachedBody?.Object ?? other.Object;
        return owner.GetComponent<VehicleController>();
    }

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
