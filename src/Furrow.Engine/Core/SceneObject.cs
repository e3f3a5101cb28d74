using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// An object of the current scene: name, tag, active flag, transform, children by index and components.
/// Positions are in metres, rotations are quaternions; Euler angles are degrees in 0..360, applied
/// roll (Z) first, then pitch (X), then yaw (Y).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The world transform, worked out when first asked for after a change here or above. A stale object's
    // children are all stale too, so marking stops where it meets one.
    private bool _worldStale = true;
    private bool _matrixStale = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    private Matrix4x4 _localToWorld;
    private int _worldVersion;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            _tag = value;
            World.StructureVersion++;
            TagChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="Tag"/> changes, for what waits on an object's tag rather than asking after it every frame.</summary>
    public event Action<SceneObject>? TagChanged;

    private string _tag = "Untagged";

    public SceneObject? Parent { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads (only root objects can be).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The scene generation this object was made in.</summary>
    internal int SceneGeneration { get; set; }

    public ReadOnlyItems<SceneObject> Children => new(_children);

    public int ChildCount => _children.Count;

    public ReadOnlyItems<Component> Components => new(_components);

    public SceneObject GetChild(int index) => _children[index];

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World.StructureVersion++;
        if (wasActive != ActiveInHierarchy) World.OnHierarchyActivationChanged(this, !wasActive);
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; TransformChanged(); } }

    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); TransformChanged(); } }

    public Vector3 LocalScale { get => _localScale; set { _localScale = value; TransformChanged(); } }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set
        {
            _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            TransformChanged();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent == null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World rotation as Euler angles in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Set while the physics has yet to pick up a move of this object (it re-reads its colliders then).</summary>
    internal bool MovedSincePhysicsStep { get; set; }

    /// <summary>Box colliders on this object and below it, so the physics skips the parts of a model without any.</summary>
    internal int CollidersBelow { get; set; }

    /// <summary>The world's <see cref="World.ChangeCount"/> when this object's own place, turn or scale was last set.</summary>
    public long MovedAt { get; private set; }

    /// <summary>
    /// The world's <see cref="World.ChangeCount"/> when this object or one under it last moved, or a shape drawn on
    /// one of them last changed. While it and every parent's <see cref="MovedAt"/> stay the same, nothing under this
    /// object has changed its place or its shapes.
    /// </summary>
    public long ChangedBelowAt { get; private set; }

    /// <summary>A shape drawn on this object changed: what is kept of its box must be worked out again.</summary>
    internal void NoteShapeChanged() => NoteChangedBelow(++World.ChangeCount);

    private void NoteChangedBelow(long at)
    {
        for (var o = this; o != null; o = o.Parent) o.ChangedBelowAt = at;
    }

    private void TransformChanged()
    {
        MovedAt = ++World.ChangeCount;
        NoteChangedBelow(MovedAt);
        MarkWorldStale();
        // Colliders at rest cost the physics nothing; it only looks again at objects that moved.
        World.Physics.OnTransformChanged(this);
    }

    private void MarkWorldStale()
    {
        if (_worldStale) return;
        _worldStale = _matrixStale = true;
        foreach (var child in _children) child.MarkWorldStale();
    }

    private void UpdateWorld()
    {
        if (!_worldStale) return;
        if (Parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            Parent.UpdateWorld();
            _worldScale = Parent._worldScale * _localScale;
            _worldRotation = Quaternion.Concatenate(_localRotation, Parent._worldRotation);
            _worldPosition = Parent._worldPosition + Vector3.Transform(_localPosition * Parent._worldScale, Parent._worldRotation);
        }
        _worldStale = false;
        _matrixStale = true;
        _worldVersion++;
    }

    /// <summary>
    /// Changes whenever the world transform may have changed: this object or one above it moved, turned, was scaled
    /// or re-parented. What is worked out from an object's place (a shape's box in the world) can be kept while it
    /// stays the same.
    /// </summary>
    public int WorldVersion
    {
        get
        {
            UpdateWorld();
            return _worldVersion;
        }
    }

    /// <summary>Product of the scales from the root down to this object.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(local.X, scale.X), Div(local.Y, scale.Y), Div(local.Z, scale.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>The matrix from this object's space to world space (row vectors, as System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            if (_matrixStale)
            {
                _localToWorld = Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
                _matrixStale = false;
            }
            return _localToWorld;
        }
    }

    // ---- hierarchy ----

    /// <summary>Moves this object under another, keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own child '{parent!.Name}'.");
        var wasActive = ActiveInHierarchy;
        for (var p = Parent; p != null; p = p.Parent) p.CollidersBelow -= CollidersBelow;
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = parent;
        for (var p = parent; p != null; p = p.Parent) p.CollidersBelow += CollidersBelow;
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(this);
        World.StructureVersion++;
        World.ParentingVersion++;
        TransformChanged();
        if (wasActive != ActiveInHierarchy) World.OnHierarchyActivationChanged(this, !wasActive);
    }

    /// <summary>
    /// Moves this object to another place among its parent's children (0 is first; an index past the end makes
    /// it last). Code that takes "the second child" sees the new order.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) throw new InvalidOperationException($"'{Name}' is a root object and has no siblings to stand among.");
        var siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        World.StructureVersion++;
    }

    internal void DetachForDestroy()
    {
        World.StructureVersion++;
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
    }

    /// <summary>A descendant by a slash-separated path of names, e.g. "Canvas/MenuPanel/Play".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of names from the root, e.g. "Canvas/MenuPanel".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made elsewhere (the scene loader makes them by type).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Object = this;
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first component of the type on this object or any descendant, active or not.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into);
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        World.StructureVersion++;
    }

    public override string ToString() => Path;
}
