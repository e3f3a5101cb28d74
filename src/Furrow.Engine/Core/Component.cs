using Furrow.Engine.Physics;
using Furrow.Engine.Store;

namespace Furrow.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls it at fixed moments.
/// <para>Life cycle of one component:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, right after the component is created. For a scene that is being loaded,
/// after every object of the scene exists, in file order, even on inactive objects; for a component added
/// at run time, at once.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/>: whenever the component becomes effectively on
/// (enabled and its object active in the hierarchy) or off; the first <see cref="OnEnable"/> follows
/// <see cref="Awake"/>.</item>
/// <item><see cref="Start"/>: once, before its first frame, in the first frame in which it is enabled and
/// its object is active.</item>
/// <item><see cref="Update"/>, <see cref="FixedUpdate"/>, <see cref="LateUpdate"/>, the trigger callbacks:
/// only while effectively on.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame in which the object was destroyed, or
/// when its scene is replaced. The engine then empties every class-wide (static) field of the
/// component's own type that still points at it.</item>
/// </list>
/// <para>One frame, in order (see <see cref="World.Step"/>): the window reads input; a change of window focus is
/// reported (<see cref="OnApplicationFocus"/>), and a world without focus stops there; queued scene loads are
/// applied (a new scene takes its fixed steps afresh, as a new world would); <see cref="Start"/> of components that are due; work queued from other threads
/// (<see cref="World.MainThread"/>); user-interface events (clicks, focus, keys);
/// fixed steps at <see cref="Clock.FixedDeltaTime"/> (accumulated on game time, at most
/// <see cref="Clock.MaxFixedStepsPerFrame"/>, and a frame holds no more game time than those steps simulate):
/// <see cref="FixedUpdate"/>, then physics, then trigger
/// enter/exit; <see cref="Update"/>; timed routines and delayed calls that are due; <see cref="LateUpdate"/>
/// (cameras); destroyed objects are removed; then the window draws the scene, then the user interface,
/// then plays sound.</para>
/// <para>A disabled component gets no frame callbacks, but its timed routines and delayed calls go on.
/// Deactivating its object ends its timed routines (not its delayed calls). A scene load ends every
/// routine and every delayed call.</para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object the component sits on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public World World => Object.World;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>The component's place in the order components were added to the world (the order they start in).</summary>
    internal long AddedOrder { get; set; }

    /// <summary>The world's list of switched-on components of this class, and this one's place in it while on (else -1).</summary>
    internal List<Component>? SwitchedOnOfType { get; set; }

    internal int SwitchedOnIndex { get; set; } = -1;

    internal int CallbackFlags { get; set; }

    /// <summary>Whether <see cref="OnEnable"/> was the last of the pair to run.</summary>
    internal bool EffectivelyOn { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.StructureVersion++;
            World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    /// <remarks>
    /// Once the component is awake the engine keeps the answer up to date as objects and components are switched
    /// (the flag behind OnEnable and OnDisable), so asking costs nothing however deep the object sits.
    /// </remarks>
    public bool IsActiveAndEnabled => Awoken ? EffectivelyOn : WorkedOutActiveAndEnabled;

    /// <summary>The same, worked out from the object and its parents: what the engine keeps the flag to.</summary>
    internal bool WorkedOutActiveAndEnabled => _enabled && !IsDestroyed && Object.ActiveInHierarchy;

    // Shortcuts to the engine services every component uses.
    protected Clock Clock => World.Clock;
    protected ISettingsStore Prefs => World.Prefs;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(BoxCollider other) { }
    protected virtual void OnTriggerExit(BoxCollider other) { }

    /// <summary>
    /// The window lost (false) or gained (true) focus. While it is away the world stands still; this runs
    /// at the first frame after the change, before anything else of that frame.
    /// </summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    // The engine calls the callbacks through these, so that game code overrides them as plain protected members.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnDisable() => OnDisable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunTriggerEnter(BoxCollider other) => OnTriggerEnter(other);
    internal void RunTriggerExit(BoxCollider other) => OnTriggerExit(other);
    internal void RunApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    /// <summary>Starts a timed routine and runs it at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.Routines.Start(this, steps);

    /// <summary>Ends every timed routine this component started.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>
    /// Runs one of this component's public parameterless operations, named by <paramref name="operation"/>,
    /// after <paramref name="delay"/> seconds of game time. An unknown name throws at once.
    /// </summary>
    public void Invoke(string operation, float delay) => World.DelayedCalls.Schedule(this, operation, delay);

    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => World.DelayedCalls.CancelAll(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {Object?.Path}";
}
