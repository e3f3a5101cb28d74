using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;

namespace Furrow.Game.Farm;

/// <summary>
/// A load on a pallet that the forklift's tines lift. Tines slid into the pockets under the deck and then raised
/// take the pallet with them: it rides on the tines, turned with the forklift, until they are lowered far enough
/// to rest it on the ground again. Tines that come down onto the deck from above lift nothing.
/// <para>The pallet's object sits at the middle of its underside; it stays level whatever the fork's tilt.</para>
/// </summary>
public sealed class Pallet : Component
{
    /// <summary>Height of the pockets' roof above the pallet's underside, in metres: tines higher than this carry it.</summary>
    public const float PocketTop = 0.12f;

    /// <summary>Tines lower than this under the underside are below the pallet, not in it.</summary>
    private const float PocketFloor = -0.1f;

    /// <summary>How far in from the pallet's edges the tines must reach before they hold it, in metres.</summary>
    private const float Grip = 0.1f;

    /// <summary>The forklift whose tines lift this pallet.</summary>
    public FolkLifter? Lifter;

    /// <summary>The pallet's footprint: width (its x) and depth (its z), in metres.</summary>
    public Vector2 Footprint = new(1.2f, 1.0f);

    public bool IsCarried { get; private set; }

    private bool _inPockets;
    private bool _wasUnder;
    private float _groundY;
    private Vector3 _heldOffset;
    private Quaternion _heldTurn = Quaternion.Identity;
    private BoxCollider? _collider;

    protected override void Awake()
    {
        _groundY = Object.Position.Y;
        _collider = GetComponent<BoxCollider>();
    }

    protected override void FixedUpdate()
    {
        var lifter = Lifter;
        var right = lifter?.RightFork;
        var left = lifter?.LeftFork;
        if (lifter == null || right == null || left == null || !lifter.Object.ActiveInHierarchy) return;
        var tines = (right.Position + left.Position) * 0.5f;
        var truck = Yaw(lifter.Object.Rotation);

        if (IsCarried)
        {
            var place = tines + Vector3.Transform(_heldOffset, truck);
            place.Y = tines.Y - PocketTop;
            if (place.Y <= _groundY)
            {
                place.Y = _groundY;
                IsCarried = false;
                _inPockets = true;
                _wasUnder = true;
                if (_collider != null) _collider.Enabled = true;
            }
            Object.Position = place;
            Object.Rotation = Quaternion.Normalize(truck * _heldTurn);
            return;
        }

        var local = Vector3.Transform(tines - Object.Position, Quaternion.Inverse(Object.Rotation));
        var under = MathF.Abs(local.X) <= Footprint.X * 0.5f - Grip && MathF.Abs(local.Z) <= Footprint.Y * 0.5f - Grip;
        var height = tines.Y - Object.Position.Y;
        var slidIn = under && !_wasUnder;
        _wasUnder = under;
        // Tines get into the pockets only from the side at pocket height; tines that reach the footprint above the
        // deck are in the load's way, and coming down from there they rest on it rather than slip under it.
        if (!under) _inPockets = false;
        else if (slidIn) _inPockets = height is >= PocketFloor and <= PocketTop;
        else if (_inPockets && height < PocketFloor) _inPockets = false;
        else if (_inPockets && height > PocketTop)
        {
            var inverse = Quaternion.Inverse(truck);
            var offset = Object.Position - tines;
            offset.Y = 0f;
            _heldOffset = Vector3.Transform(offset, inverse);
            _heldTurn = Quaternion.Normalize(inverse * Object.Rotation);
            IsCarried = true;
            if (_collider != null) _collider.Enabled = false;
        }
    }

    /// <summary>The heading part of a rotation: the pallet stays level however the vehicle pitches.</summary>
    private static Quaternion Yaw(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }
}
