using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>
/// An oriented box, in its object's space: a solid one stops bodies, a trigger reports contacts.
/// <para>A collider takes part in contacts while it is effectively on (enabled, on an active object). Turning
/// it off by <see cref="Component.Enabled"/>, deactivating its object (or a parent), or destroying it ends its
/// contacts: at the next physics step each one is reported with <see cref="Component.OnTriggerExit"/>, as when
/// the two boxes part, to the components of the other side (and of this side, where those are still
/// effectively on, which they are when only the collider was disabled). Turning it on again reports
/// <see cref="Component.OnTriggerEnter"/> for every box it then overlaps. Off and on again between two steps
/// reports nothing.</para>
/// <para>The collider belongs to the nearest <see cref="Rigidbody"/> on its object or a parent; colliders
/// without one are static. Contacts need a body on at least one side, and two colliders of one body never
/// touch each other.</para>
/// </summary>
public sealed class BoxCollider : Component, IEngineHooked
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _isTrigger;

    /// <summary>Centre of the box in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>Full size of the box in the object's space (scaled with the object).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    /// <summary>A trigger reports enter and exit and stops nothing; a solid box stops bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; Changed(); }
    }

    /// <summary>The box in world space as of the last physics step.</summary>
    public OrientedBox WorldBox { get; internal set; }

    /// <summary>The body that moves this collider, or null for a static one (as of the last physics step).</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    /// <summary>Whether a world point lies inside the box, as it stands now.</summary>
    public bool ContainsPoint(Vector3 worldPoint) => ComputeWorldBox().Contains(worldPoint);

    internal OrientedBox ComputeWorldBox()
    {
        var scale = Object.LossyScale;
        return new OrientedBox(Object.TransformPoint(_center), Object.Rotation, _size * scale * 0.5f);
    }

    // ---- what the physics keeps per collider ----

    /// <summary>Unique in the process and never reused, so pair keys stay valid after a collider is gone.</summary>
    internal int Id { get; set; }
    internal Vector3 BoundsMin { get; set; }
    internal Vector3 BoundsMax { get; set; }
    /// <summary>In the broad phase and its contacts tracked.</summary>
    internal bool Live { get; set; }
    internal int LiveIndex { get; set; } = -1;
    internal int RegisteredIndex { get; set; } = -1;
    internal bool DirtyMark { get; set; }
    internal bool ChangedMark { get; set; }
    internal bool SwitchMark { get; set; }
    internal int SeenStamp { get; set; }
    internal int FoundStamp { get; set; }
    internal bool Pusher { get; set; }
    internal int PusherIndex { get; set; } = -1;
    internal bool InGrid { get; set; }
    internal bool Oversize { get; set; }
    internal int CellX0, CellZ0, CellX1, CellZ1;
    /// <summary>The trigger contacts this collider is in now.</summary>
    // Room for a few from the start: a field patch is first touched in the middle of play, and would allocate then.
    internal readonly List<BoxCollider> Touching = new(4);

    private void Changed()
    {
        if (Object != null && !IsDestroyed) World.Physics.OnColliderChanged(this);
    }

    protected override void OnEnable() => World.Physics.OnColliderSwitched(this);

    protected override void OnDisable() => World.Physics.OnColliderSwitched(this);

    void IEngineHooked.Attach() => World.Physics.Register(this);

    void IEngineHooked.Detach() => World.Physics.Unregister(this);
}
