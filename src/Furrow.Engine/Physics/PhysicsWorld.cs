using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>
/// Moves bodies, resolves solid contacts and reports trigger enter and exit, one fixed step at a time
/// (<see cref="Clock.FixedDeltaTime"/>, run by <see cref="World.Step"/> after the components' FixedUpdate).
/// <para>One step: colliders switched off since the last step end their contacts (exit reports); bodies move
/// by their velocity; constraints place what they hold; moved colliders are re-filed in the broad phase;
/// solid colliders of moving bodies are pushed out of other solids, in the ground plane, and lose the part of
/// their velocity that drove them in; then trigger contacts are found again for every collider that moved or
/// changed, and enter and exit are reported to every effectively-on component of both colliders' objects
/// (and of the body's object, when the collider sits on a child of it).</para>
/// <para>Colliders that do not move cost nothing per step: the grid is only touched for what moved. A pair
/// is a trigger contact when at least one of the two is a trigger, at least one has a body (kinematic or
/// not), and they do not belong to the same body. Boxes that only touch do not overlap.</para>
/// <para>Steady steps allocate nothing.</para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Side of a broad-phase cell, in metres: about a field patch, smaller than a vehicle.</summary>
    public const float DefaultCellSize = 4f;

    private const int SolidPasses = 3;

    /// <summary>Speeds below these (m/s, rad/s) are rest.</summary>
    private const float RestSpeed = 1e-4f;
    private const float RestTurn = 1e-5f;

    private static int _nextColliderId;

    private readonly List<BoxCollider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _dynamicBodies = new();
    private readonly List<BoxCollider> _live = new();
    private readonly List<BoxCollider> _pushers = new();
    private readonly List<SceneObject> _moved = new();
    private readonly List<BoxCollider> _dirty = new();
    private readonly List<BoxCollider> _changed = new();
    private readonly List<BoxCollider> _switched = new();
    private readonly List<BoxCollider> _candidates = new();
    private readonly List<IPhysicsConstraint> _constraints = new();
    private readonly HashSet<long> _ignoredBodies = new();
    private readonly TriggerContacts _triggers;
    private BroadPhaseGrid _grid = new(DefaultCellSize);
    private BroadPhase _broadPhase = BroadPhase.Grid;
    private int _stamp;

    internal PhysicsWorld(World world) => _triggers = new TriggerContacts(world, this);

    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>How pairs are found. <see cref="BroadPhase.EveryPair"/> is the slow reference for tests and benchmarks.</summary>
    public BroadPhase BroadPhase
    {
        get => _broadPhase;
        set
        {
            if (_broadPhase == value) return;
            _broadPhase = value;
            RebuildGrid(_grid.CellSize);
        }
    }

    /// <summary>Side of a broad-phase cell in metres.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a cell needs a positive size");
            RebuildGrid(value);
        }
    }

    /// <summary>Number of trigger contacts now.</summary>
    public int ContactCount => _triggers.Count;

    /// <summary>Pairs given the exact overlap test in the last step, for benchmarks.</summary>
    public int PairTestsLastStep { get; internal set; }

    public bool AreTouching(BoxCollider a, BoxCollider b) => _triggers.AreTouching(a, b);

    /// <summary>Every trigger contact now, each pair once, lower collider id first.</summary>
    public void GetContacts(List<(BoxCollider, BoxCollider)> into) => _triggers.GetContacts(_live, into);

    /// <summary>Lets two bodies pass through each other (a tractor and the trailer on its hitch), or stops that.</summary>
    public void IgnoreSolidContacts(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        var key = BodyKey(a, b);
        if (ignore) _ignoredBodies.Add(key);
        else _ignoredBodies.Remove(key);
    }

    public void AddConstraint(IPhysicsConstraint constraint)
    {
        if (!_constraints.Contains(constraint)) _constraints.Add(constraint);
    }

    public void RemoveConstraint(IPhysicsConstraint constraint) => _constraints.Remove(constraint);

    // ---- notifications from components and objects ----

    internal void Register(BoxCollider collider)
    {
        collider.Id = Interlocked.Increment(ref _nextColliderId);
        collider.RegisteredIndex = _colliders.Count;
        _colliders.Add(collider);
        for (var o = collider.Object; o != null; o = o.Parent) o.CollidersBelow++;
    }

    internal void Unregister(BoxCollider collider)
    {
        SwapRemove(_colliders, collider, collider.RegisteredIndex, static (c, i) => c.RegisteredIndex = i);
        collider.RegisteredIndex = -1;
        for (var o = collider.Object; o != null; o = o.Parent) o.CollidersBelow--;
        OnColliderSwitched(collider);
    }

    internal void Register(Rigidbody body)
    {
        body.RegisteredIndex = _bodies.Count;
        _bodies.Add(body);
        OnBodyChanged(body);
    }

    internal void Unregister(Rigidbody body)
    {
        SwapRemove(_bodies, body, body.RegisteredIndex, static (b, i) => b.RegisteredIndex = i);
        body.RegisteredIndex = -1;
        OnBodyChanged(body);
    }

    /// <summary>A body appeared, went, or turned kinematic: its colliders are looked at again.</summary>
    internal void OnBodyChanged(Rigidbody body)
    {
        var dynamic = !body.IsDestroyed && !body.IsKinematic && body.RegisteredIndex >= 0 && body.EffectivelyOn;
        if (dynamic && body.DynamicIndex < 0)
        {
            body.DynamicIndex = _dynamicBodies.Count;
            _dynamicBodies.Add(body);
        }
        else if (!dynamic && body.DynamicIndex >= 0)
        {
            SwapRemove(_dynamicBodies, body, body.DynamicIndex, static (b, i) => b.DynamicIndex = i);
            body.DynamicIndex = -1;
        }
        OnTransformChanged(body.Object);
    }

    internal void OnTransformChanged(SceneObject obj)
    {
        if (obj.MovedSincePhysicsStep) return;
        obj.MovedSincePhysicsStep = true;
        _moved.Add(obj);
    }

    internal void OnColliderChanged(BoxCollider collider)
    {
        if (collider.Live) MarkDirty(collider);
    }

    /// <summary>Turned on or off (enabled flag, object activation, destruction); settled at the next step.</summary>
    internal void OnColliderSwitched(BoxCollider collider)
    {
        if (collider.SwitchMark) return;
        collider.SwitchMark = true;
        _switched.Add(collider);
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        PairTestsLastStep = 0;
        SettleSwitches();
        MoveBodies(dt);
        for (var i = 0; i < _constraints.Count; i++) _constraints[i].Solve(dt);
        Refresh();
        PushOutOfSolids();
        if (_broadPhase == BroadPhase.Grid) _triggers.FindOfChanged(_changed);
        else _triggers.FindOfEveryPair(_live);
        for (var i = 0; i < _changed.Count; i++) _changed[i].ChangedMark = false;
        _changed.Clear();
        _triggers.Deliver();
    }

    private void SettleSwitches()
    {
        for (var i = 0; i < _switched.Count; i++)
        {
            var c = _switched[i];
            c.SwitchMark = false;
            var wanted = c.EffectivelyOn && !c.IsDestroyed;
            if (wanted && !c.Live) GoLive(c);
            else if (!wanted && c.Live) GoOff(c);
        }
        _switched.Clear();
    }

    private void GoLive(BoxCollider c)
    {
        c.Live = true;
        c.LiveIndex = _live.Count;
        _live.Add(c);
        MarkDirty(c);
    }

    private void GoOff(BoxCollider c)
    {
        c.Live = false;
        SwapRemove(_live, c, c.LiveIndex, static (x, i) => x.LiveIndex = i);
        c.LiveIndex = -1;
        SetPusher(c, false);
        _grid.Remove(c);
        for (var i = c.Touching.Count - 1; i >= 0; i--) _triggers.End(c, c.Touching[i]);
        // A collider switched off after it was marked keeps no marks behind.
        c.DirtyMark = false;
    }

    private void MoveBodies(float dt)
    {
        for (var i = 0; i < _dynamicBodies.Count; i++)
        {
            var body = _dynamicBodies[i];
            if (!body.EffectivelyOn) continue;
            var v = body.Velocity;
            if (body.Drag > 0f) v *= MathF.Max(0f, 1f - body.Drag * dt);
            // Drag only ever halves a speed; below a creep it is rest, or the body would re-file itself forever.
            if (v.LengthSquared() < RestSpeed * RestSpeed) v = Vector3.Zero;
            body.Velocity = v;
            var obj = body.Object;
            if (v != Vector3.Zero) obj.Position += v * dt;
            var yaw = body.YawVelocity;
            if (MathF.Abs(yaw) < RestTurn) yaw = 0f;
            if (yaw != 0f)
            {
                obj.Rotation = Quaternion.Concatenate(obj.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * dt));
                if (body.AngularDrag > 0f) yaw *= MathF.Max(0f, 1f - body.AngularDrag * dt);
            }
            body.YawVelocity = yaw;
        }
    }

    /// <summary>Turns the objects that moved into colliders to re-read, and re-reads them.</summary>
    private void Refresh()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var obj = _moved[i];
            obj.MovedSincePhysicsStep = false;
            if (!obj.IsDestroyed && obj.ActiveInHierarchy) MarkCollidersBelow(obj);
        }
        _moved.Clear();
        for (var i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (!c.DirtyMark) continue;
            c.DirtyMark = false;
            if (c.Live) Reread(c);
        }
        _dirty.Clear();
    }

    private void MarkCollidersBelow(SceneObject obj)
    {
        // Nothing under a switched-off object is live: a level's other objects, moved in a crowd, cost nothing here.
        if (obj.CollidersBelow == 0 || !obj.ActiveSelf) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is BoxCollider { Live: true } c) MarkDirty(c);
        for (var i = 0; i < obj.ChildCount; i++) MarkCollidersBelow(obj.GetChild(i));
    }

    private void MarkDirty(BoxCollider c)
    {
        if (c.DirtyMark) return;
        c.DirtyMark = true;
        _dirty.Add(c);
    }

    private void Reread(BoxCollider c)
    {
        c.AttachedBody = BodyOf(c.Object);
        var box = c.ComputeWorldBox();
        c.WorldBox = box;
        var extent = box.BoundsExtent;
        c.BoundsMin = box.Center - extent;
        c.BoundsMax = box.Center + extent;
        if (_broadPhase == BroadPhase.Grid) _grid.Update(c);
        SetPusher(c, !c.IsTrigger && c.AttachedBody is { IsKinematic: false });
        if (!c.ChangedMark)
        {
            c.ChangedMark = true;
            _changed.Add(c);
        }
    }

    private static Rigidbody? BodyOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var body = o.GetComponent<Rigidbody>();
            if (body != null) return body;
        }
        return null;
    }

    private void SetPusher(BoxCollider c, bool pusher)
    {
        if (pusher == c.Pusher) return;
        c.Pusher = pusher;
        if (pusher)
        {
            c.PusherIndex = _pushers.Count;
            _pushers.Add(c);
        }
        else
        {
            SwapRemove(_pushers, c, c.PusherIndex, static (x, i) => x.PusherIndex = i);
            c.PusherIndex = -1;
        }
    }

    // ---- solids ----

    private void PushOutOfSolids()
    {
        // A body at rest can only come to overlap something that moved: a moving body resolves the pair itself,
        // so resting bodies need a look only when a solid without a push of its own (static, kinematic) moved.
        var everyPusher = false;
        for (var i = 0; i < _changed.Count; i++)
            if (!_changed[i].IsTrigger && !_changed[i].Pusher) { everyPusher = true; break; }
        for (var pass = 0; pass < SolidPasses; pass++)
        {
            var pushed = false;
            for (var i = 0; i < _pushers.Count; i++)
            {
                var c = _pushers[i];
                var body = c.AttachedBody!;
                if (!body.EffectivelyOn || (!everyPusher && !c.ChangedMark)) continue;
                Candidates(c);
                for (var k = 0; k < _candidates.Count; k++)
                {
                    var other = _candidates[k];
                    if (other.IsTrigger || other.AttachedBody == body || !BoundsOverlap(c, other)) continue;
                    var otherBody = other.AttachedBody;
                    if (otherBody != null && _ignoredBodies.Contains(BodyKey(body, otherBody))) continue;
                    PairTestsLastStep++;
                    var a = c.WorldBox;
                    var b = other.WorldBox;
                    if (!OrientedBox.Overlaps(a, b) || !OrientedBox.GroundPush(a, b, out var push)) continue;
                    Separate(body, otherBody is { IsKinematic: false, EffectivelyOn: true } ? otherBody : null, push);
                    pushed = true;
                    // The push moved this body's colliders; read them again before the next test.
                    Refresh();
                }
            }
            if (!pushed) break;
        }
    }

    /// <summary>Moves a body out by <paramref name="push"/> (shared by mass with a second moving body) and
    /// takes away the velocity that drove them together.</summary>
    private static void Separate(Rigidbody body, Rigidbody? other, Vector3 push)
    {
        var depth = push.Length();
        if (depth <= 0f) return;
        var normal = push / depth;
        if (other == null)
        {
            body.Object.Position += push;
            var into = Vector3.Dot(body.Velocity, normal);
            if (into < 0f) body.Velocity -= normal * into;
            return;
        }
        var total = body.Mass + other.Mass;
        body.Object.Position += push * (other.Mass / total);
        other.Object.Position -= push * (body.Mass / total);
        var closing = Vector3.Dot(body.Velocity - other.Velocity, normal);
        if (closing >= 0f) return;
        // A heavy, plastic knock: the pair ends with one common speed along the normal.
        var impulse = -closing / (1f / body.Mass + 1f / other.Mass);
        body.Velocity += normal * (impulse / body.Mass);
        other.Velocity -= normal * (impulse / other.Mass);
    }

    // ---- shared with the trigger contacts ----

    internal static bool BoundsOverlap(BoxCollider a, BoxCollider b) =>
        a.BoundsMin.X < b.BoundsMax.X && b.BoundsMin.X < a.BoundsMax.X
        && a.BoundsMin.Y < b.BoundsMax.Y && b.BoundsMin.Y < a.BoundsMax.Y
        && a.BoundsMin.Z < b.BoundsMax.Z && b.BoundsMin.Z < a.BoundsMax.Z;

    /// <summary>The stamp of the last <see cref="Candidates"/> query: what it found carries it.</summary>
    internal int Stamp => _stamp;

    /// <summary>The live colliders that may overlap <paramref name="c"/>; the list is reused by the next query.</summary>
    internal List<BoxCollider> Candidates(BoxCollider c)
    {
        _candidates.Clear();
        if (_broadPhase == BroadPhase.Grid)
        {
            _grid.Query(c, c.BoundsMin, c.BoundsMax, ++_stamp, _live, _candidates);
            return _candidates;
        }
        for (var i = 0; i < _live.Count; i++)
            if (_live[i] != c) _candidates.Add(_live[i]);
        return _candidates;
    }

    // ---- helpers ----

    private void RebuildGrid(float cellSize)
    {
        _grid.Clear();
        _grid = new BroadPhaseGrid(cellSize);
        for (var i = 0; i < _live.Count; i++)
        {
            _live[i].InGrid = false;
            if (_broadPhase == BroadPhase.Grid) _grid.Insert(_live[i]);
        }
    }

    private static long BodyKey(Rigidbody a, Rigidbody b)
    {
        int x = RuntimeHelpersHash(a), y = RuntimeHelpersHash(b);
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private static int RuntimeHelpersHash(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    private static void SwapRemove<T>(List<T> list, T item, int index, Action<T, int> setIndex) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) return;
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}

