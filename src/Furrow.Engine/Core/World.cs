using System.Reflection;
using System.Runtime.CompilerServices;
using Furrow.Engine.Audio;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.Store;
using Furrow.Engine.UI;

namespace Furrow.Engine;

/// <summary>
/// Everything the engine runs: the objects of the current scene, the clock, the services, and the frame
/// loop. The window calls <see cref="Step"/> once per frame; tests call it with a fixed frame time.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    // Only the components that have a frame callback are walked each frame, so idle objects cost nothing.
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    // Of those, the ones started and switched on: a scene's other levels hold hundreds of components with frame
    // callbacks that never start, and walking them every frame would make a level pay for what is asleep.
    private readonly List<Component> _liveFixedUpdaters = new();
    private readonly List<Component> _liveUpdaters = new();
    private readonly List<Component> _liveLateUpdaters = new();
    private bool _liveChanged;
    private bool _destroyedSinceSweep;
    // Live components by their exact class, in creation order: finding every canvas each frame stays cheap
    // however many objects the scene has.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    // And the switched-on ones of each class, in no fixed order: what looks over every shown shape walks only those.
    private readonly Dictionary<Type, List<Component>> _onByType = new();
    // The components that were switched on while not yet started, by the order they were added. Most components
    // waiting to start sit on inactive objects (other levels of the scene) and wait for good: only those switched on
    // are looked at, so however many wait, a frame pays for what wakes.
    private readonly PriorityQueue<Component, long> _startsDue = new();
    private readonly List<Component> _startsLater = new();
    private long _addedCount;
    private readonly List<SceneObject> _destroyQueue = new();
    private bool _buildingScene;
    private readonly List<Component> _builtDuringScene = new();
    private int _sceneGeneration;

    public World(ISettingsStore? prefs = null)
    {
        Prefs = prefs ?? new MemorySettingsStore();
        Bindings = new InputBindings();
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    public Clock Clock { get; } = new();
    public Log Log { get; } = new();
    public DisplaySettings Display { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>Which keys and pad inputs do each of the player's actions.</summary>
    public InputBindings Bindings { get; }
    public AudioSettings Audio { get; } = new();
    public RenderSettings Render { get; } = new();
    public ISettingsStore Prefs { get; set; }
    public RoutineRunner Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }

    /// <summary>Work from other threads, run in the next frame (see <see cref="Step"/>).</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Told of every frame before it runs and when it is over (a replay's recorder or player).</summary>
    public IFrameObserver? FrameObserver { get; set; }

    /// <summary>The focus the window last gave, with a notice the next frame has still to deliver, if any.</summary>
    public (bool HasFocus, bool? Notice) FocusState => (HasFocus, _focusNotice);

    /// <summary>Tests set this so that an exception in game code fails the test instead of being logged.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Set when the game asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// False while the window is in the background. The whole game then stands still, as a phone game does:
    /// no game or real time passes, no physics, routines, delayed calls or frame callbacks run, and the window
    /// holds its sounds.
    /// </summary>
    public bool HasFocus { get; private set; } = true;

    private bool? _focusNotice;

    /// <summary>Tells the game that the window gained or lost focus; components hear of it at the next frame.</summary>
    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        _focusNotice = focused;
    }

    private void NotifyFocus(bool focused)
    {
        foreach (var c in _components.ToArray())
            if (c.Started && c.EffectivelyOn && !c.IsDestroyed)
                Guard(c, x => x.RunApplicationFocus(focused), "OnApplicationFocus");
    }

    public ReadOnlyItems<SceneObject> Roots => new(_roots);

    /// <summary>
    /// Counts every change of what the scene holds and what of it is switched on: an object made, moved under
    /// another, switched on or off or destroyed, a component added, removed, enabled or disabled. What is worked
    /// out from the scene's shape alone (the interface's drawing order) is kept until this changes.
    /// </summary>
    public int StructureVersion { get; internal set; }

    /// <summary>
    /// Counts every move of an object (its own place, turn or scale set, or a new parent) and every change of a
    /// drawn shape's size, offset or kind. Each object keeps the count at its own last move
    /// (<see cref="SceneObject.MovedAt"/>) and at the last change of itself or anything under it
    /// (<see cref="SceneObject.ChangedBelowAt"/>), so whoever keeps what is worked out from many still objects can
    /// tell which of them to look at again by asking a few of their parents.
    /// </summary>
    public long ChangeCount { get; internal set; }

    /// <summary>Counts every move of an object under another parent: what was noted of an object's parents holds until this changes.</summary>
    public int ParentingVersion { get; internal set; }

    /// <summary>Every live component, in creation order.</summary>
    public ReadOnlyItems<Component> AllComponents => new(_components);

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { SceneGeneration = _sceneGeneration };
        if (parent != null) obj.SetParent(parent);
        else AddRoot(obj);
        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        StructureVersion++;
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Keeps a root object (and everything under it) when the next scenes load.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.KeptAcrossLoads = true;
    }

    /// <summary>Destroys an object, its children and their components at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || _destroyQueue.Contains(obj)) return;
        _destroyQueue.Add(obj);
    }

    /// <summary>The first active object with the tag, in hierarchy order; null when none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        // Game code asks for the player's vehicle by its tag many times a frame: the answer stands until the scene
        // changes its shape (an object made, moved under another, switched, destroyed or re-tagged).
        if (_taggedVersion != StructureVersion)
        {
            _taggedVersion = StructureVersion;
            _tagged.Clear();
        }
        if (_tagged.TryGetValue(tag, out var known)) return known;
        SceneObject? first = null;
        foreach (var root in _roots)
        {
            first = FindWithTag(root, tag);
            if (first != null) break;
        }
        _tagged[tag] = first;
        return first;
    }

    private readonly Dictionary<string, SceneObject?> _tagged = new();
    private int _taggedVersion = -1;

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.Children)
        {
            var found = FindWithTag(child, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>An object by its path from a root, e.g. "Canvas/MenuPanel".</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first live component of the type in the scene, active or not.</summary>
    public T? FindComponent<T>() where T : class
    {
        if (typeof(T).IsSealed)
        {
            if (!_byType.TryGetValue(typeof(T), out var ofType)) return null;
            for (var i = 0; i < ofType.Count; i++)
                if (!ofType[i].IsDestroyed) return Unsafe.As<T>(ofType[i]);
            return null;
        }
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    private static readonly List<Component> NoComponents = new();

    /// <summary>
    /// The components of exactly the sealed class <typeparamref name="T"/>, in creation order, without a walk over the
    /// whole scene. Components destroyed this frame stay in the list until its end: check <c>IsDestroyed</c>.
    /// </summary>
    public ReadOnlyItems<Component> OfExactType<T>() where T : Component =>
        new(_byType.TryGetValue(typeof(T), out var ofType) ? ofType : NoComponents);

    /// <summary>
    /// The awake, switched-on components of exactly the sealed class <typeparamref name="T"/>, in no fixed order: a walk
    /// that pays for what is shown, not for the other levels' objects a scene holds switched off.
    /// </summary>
    public ReadOnlyItems<Component> SwitchedOnOfExactType<T>() where T : Component =>
        new(_onByType.TryGetValue(typeof(T), out var on) ? on : NoComponents);

    public void FindComponents<T>(List<T> into) where T : class
    {
        if (typeof(T).IsSealed)
        {
            if (!_byType.TryGetValue(typeof(T), out var ofType)) return;
            for (var i = 0; i < ofType.Count; i++)
                if (!ofType[i].IsDestroyed) into.Add(Unsafe.As<T>(ofType[i]));
            return;
        }
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    // ---- component life cycle ----

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        c.CallbackFlags = CallbackTable.FlagsOf(c.GetType());
        _components.Add(c);
        if (!_byType.TryGetValue(c.GetType(), out var sameType)) _byType[c.GetType()] = sameType = new List<Component>();
        sameType.Add(c);
        if (!_onByType.TryGetValue(c.GetType(), out var onOfType)) _onByType[c.GetType()] = onOfType = new List<Component>();
        // Room, made while the scene is built, for every one of the type to be on at once: an object switched on in
        // play must not grow the list.
        onOfType.EnsureCapacity(sameType.Count);
        c.SwitchedOnOfType = onOfType;
        if (CallbackTable.Has(c, Callback.FixedUpdate)) _fixedUpdaters.Add(c);
        if (CallbackTable.Has(c, Callback.Update)) _updaters.Add(c);
        if (CallbackTable.Has(c, Callback.LateUpdate)) _lateUpdaters.Add(c);
        c.AddedOrder = _addedCount++;
        if (c is IEngineHooked hooked) hooked.Attach();
        if (_buildingScene) _builtDuringScene.Add(c);
        else if (_batchDepth > 0) _builtInBatch.Add(c);
        else Awaken(c);
    }

    private void Awaken(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Awoken = true;
        Guard(c, static x => x.RunAwake(), "Awake");
        RefreshEffective(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Awoken) RefreshEffective(c);
    }

    internal void OnHierarchyActivationChanged(SceneObject obj, bool becameActive)
    {
        if (!becameActive) Routines.StopAllOn(obj);
        Refresh(obj);
    }

    private void Refresh(SceneObject obj)
    {
        foreach (var c in obj.Components) if (c.Awoken) RefreshEffective(c);
        foreach (var child in obj.Children) Refresh(child);
    }

    private void RefreshEffective(Component c)
    {
        var on = c.WorkedOutActiveAndEnabled;
        if (on == c.EffectivelyOn) return;
        SetEffectivelyOn(c, on);
        if (on && !c.Started) _startsDue.Enqueue(c, c.AddedOrder);
        if (c.Started && c.CallbackFlags != 0) _liveChanged = true;
        if (on) Guard(c, static x => x.RunOnEnable(), "OnEnable");
        else Guard(c, static x => x.RunOnDisable(), "OnDisable");
    }

    private static void SetEffectivelyOn(Component c, bool on)
    {
        c.EffectivelyOn = on;
        var list = c.SwitchedOnOfType!;
        if (on)
        {
            c.SwitchedOnIndex = list.Count;
            list.Add(c);
            return;
        }
        var last = list[^1];
        list[c.SwitchedOnIndex] = last;
        last.SwitchedOnIndex = c.SwitchedOnIndex;
        list.RemoveAt(list.Count - 1);
        c.SwitchedOnIndex = -1;
    }

    /// <summary>Calls game code, logging (or in tests rethrowing) what it throws.</summary>
    private void Guard(Component c, Action<Component> call, string moment)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportError($"{moment} of {c}", e);
        }
    }

    internal void ReportError(string where, Exception e)
    {
        if (RethrowErrors) throw new GameCodeException($"{where} failed: {e.Message}", e);
        Log.Warn($"error in {where}: {e}");
    }

    // ---- scene building ----

    internal void BeginSceneBuild()
    {
        _sceneGeneration++;
        _buildingScene = true;
        _builtDuringScene.Clear();
    }

    internal void EndSceneBuild()
    {
        _buildingScene = false;
        _waking++;
        // Awake runs once every object of the scene exists, so references between them are set.
        for (var i = 0; i < _builtDuringScene.Count; i++) Awaken(_builtDuringScene[i]);
        _builtDuringScene.Clear();
        _waking--;
    }

    // How many held-back groups of components are being woken just now.
    private int _waking;

    /// <summary>
    /// Whether every component added so far is awake: not while a scene is built or a batch is held back, nor while
    /// either wakes. Only then is a component's being switched on the same as its being in its type's switched-on list.
    /// </summary>
    internal bool AllAwake => !_buildingScene && _batchDepth == 0 && _waking == 0;

    private int _batchDepth;
    private readonly List<Component> _builtInBatch = new();

    /// <summary>
    /// Holds back Awake of the components added until the matching <see cref="EndBatch"/>, so that a group of
    /// objects made at run time (a prefab copy) is complete, with its fields set, before any of it wakes.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0) return;
        // An Awake may start another batch; wake a copy of this one.
        var woken = _builtInBatch.ToArray();
        _builtInBatch.Clear();
        _waking++;
        foreach (var c in woken) Awaken(c);
        _waking--;
    }

    /// <summary>
    /// Tears the world down: destroys every object, those kept across loads too, at once, and ends every routine and
    /// delayed call, so no class-wide reference outlives it.
    /// </summary>
    public void Close()
    {
        Routines.Clear();
        DelayedCalls.Clear();
        for (var i = _roots.Count - 1; i >= 0; i--) Destroy(_roots[i]);
        FlushDestroyed();
    }

    /// <summary>Destroys every object that is not kept across loads and ends every routine and delayed call.</summary>
    internal void UnloadScene()
    {
        Routines.Clear();
        DelayedCalls.Clear();
        for (var i = _roots.Count - 1; i >= 0; i--)
            if (!_roots[i].KeptAcrossLoads) Destroy(_roots[i]);
        FlushDestroyed();
    }

    private void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        Routines.StopAllOn(obj);
        DestroyTree(obj);
        obj.DetachForDestroy();
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Children) DestroyTree(child);
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed) continue;
            if (c.EffectivelyOn && c.Awoken)
            {
                SetEffectivelyOn(c, false);
                Guard(c, static x => x.RunOnDisable(), "OnDisable");
            }
            if (c.Awoken) Guard(c, static x => x.RunOnDestroy(), "OnDestroy");
            c.IsDestroyed = true;
            _destroyedSinceSweep = true;
            if (c is IEngineHooked hooked) hooked.Detach();
            ClassWideReferences.Clear(c);
            DelayedCalls.CancelAll(c);
        }
        obj.IsDestroyed = true;
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real time, in the order the
    /// <see cref="Component"/> documentation gives. Drawing and sound are the window's, after this returns.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        var observer = FrameObserver;
        observer?.FrameStarting(this, realDeltaSeconds);
        StepFrame(realDeltaSeconds);
        observer?.FrameEnded(this);
    }

    private void StepFrame(float realDeltaSeconds)
    {
        if (_focusNotice is { } notice)
        {
            _focusNotice = null;
            NotifyFocus(notice);
        }
        if (!HasFocus)
        {
            Input.EndFrame();
            return;
        }
        Clock.BeginFrame(realDeltaSeconds);
        // Before any game code: a one-shot that has played through reads as ended for the whole frame.
        Audio.Advance(Clock.UnscaledDeltaTime);
        Input.NoteDevice();
        Scenes.ApplyQueuedLoads();
        RunStarts();
        RunMainThreadWork();
        Ui.ProcessInput();

        var steps = 0;
        while (steps < Clock.MaxFixedStepsPerFrame && Clock.TryTakeFixedStep())
        {
            steps++;
            var fixedUpdaters = Live(_liveFixedUpdaters);
            for (var i = 0; i < fixedUpdaters.Count; i++)
            {
                var c = fixedUpdaters[i];
                if (c.Started && c.EffectivelyOn)
                    Guard(c, static x => x.RunFixedUpdate(), "FixedUpdate");
            }
            Physics.Step(Clock.FixedDeltaTime);
        }

        var updaters = Live(_liveUpdaters);
        for (var i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.Started && c.EffectivelyOn)
                Guard(c, static x => x.RunUpdate(), "Update");
        }

        Routines.RunDue();
        DelayedCalls.RunDue();

        var lateUpdaters = Live(_liveLateUpdaters);
        for (var i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c.Started && c.EffectivelyOn)
                Guard(c, static x => x.RunLateUpdate(), "LateUpdate");
        }

        FlushDestroyed();
        if (_destroyedSinceSweep)
        {
            _destroyedSinceSweep = false;
            _components.RemoveAll(static c => c.IsDestroyed);
            _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _liveChanged = true;
            foreach (var ofType in _byType.Values) ofType.RemoveAll(static c => c.IsDestroyed);
        }
        Input.EndFrame();
    }

    /// <summary>
    /// The started, switched-on members of a callback list, in creation order. Each phase takes the list as it stands
    /// when the phase begins (the checks in the loops still skip what is switched off meanwhile); what is switched on
    /// during a phase gets its callbacks from the next phase on.
    /// </summary>
    private List<Component> Live(List<Component> live)
    {
        if (_liveChanged)
        {
            _liveChanged = false;
            Refill(_fixedUpdaters, _liveFixedUpdaters);
            Refill(_updaters, _liveUpdaters);
            Refill(_lateUpdaters, _liveLateUpdaters);
        }
        return live;

        static void Refill(List<Component> from, List<Component> into)
        {
            into.Clear();
            for (var i = 0; i < from.Count; i++)
                if (from[i] is { Started: true, EffectivelyOn: true, IsDestroyed: false } c) into.Add(c);
        }
    }

    private void RunMainThreadWork()
    {
        // Only what was queued before this frame: work that queues more does not hold the frame up.
        for (var n = MainThread.Count; n > 0 && MainThread.TryTake(out var work); n--)
        {
            try
            {
                work(this);
            }
            catch (Exception e)
            {
                ReportError("work queued for the main thread", e);
            }
        }
    }

    /// <summary>
    /// Starts the components that are switched on and have not started, in the order they were added. A Start may add
    /// components or switch others on: those added start in the next frame, and so do those switched on whose turn
    /// in the order has passed; one switched on whose turn is still to come starts in this frame.
    /// </summary>
    private void RunStarts()
    {
        if (_startsDue.Count == 0) return;
        var addedBefore = _addedCount;
        var turn = long.MinValue;
        while (_startsDue.TryDequeue(out var c, out var order))
        {
            if (order >= addedBefore || order < turn)
            {
                _startsLater.Add(c);
                continue;
            }
            turn = order;
            if (c.IsDestroyed || c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            if (c.CallbackFlags != 0) _liveChanged = true;
            Guard(c, static x => x.RunStart(), "Start");
        }
        foreach (var c in _startsLater) _startsDue.Enqueue(c, c.AddedOrder);
        _startsLater.Clear();
    }

    /// <summary>Runs frames of a fixed length for <paramref name="seconds"/> of real time (tests).</summary>
    public void Run(float seconds, float frame = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        for (var i = 0; i < frames; i++) Step(frame);
    }
}

/// <summary>An exception thrown by game code, surfaced by a world that rethrows (tests).</summary>
public sealed class GameCodeException(string message, Exception inner) : Exception(message, inner);

/// <summary>An engine-side component that registers with a subsystem while it lives (colliders, cameras).</summary>
internal interface IEngineHooked
{
    void Attach();
    void Detach();
}

internal enum Callback { Update, FixedUpdate, LateUpdate }

/// <summary>Which frame callbacks a component type overrides, found once per type, so idle objects cost nothing.</summary>
internal static class CallbackTable
{
    private static readonly Dictionary<Type, int> Flags = new();

    public static bool Has(Component c, Callback callback) => (c.CallbackFlags & (1 << (int)callback)) != 0;

    public static int FlagsOf(Type type)
    {
        lock (Flags)
        {
            if (Flags.TryGetValue(type, out var flags)) return flags;
            flags = 0;
            foreach (var cb in Enum.GetValues<Callback>())
            {
                var m = type.GetMethod(cb.ToString(), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                if (m != null && m.DeclaringType != typeof(Component)) flags |= 1 << (int)cb;
            }
            Flags[type] = flags;
            return flags;
        }
    }
}

/// <summary>Empties the class-wide fields that still point at a destroyed component.</summary>
internal static class ClassWideReferences
{
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    public static void Clear(Component c)
    {
        FieldInfo[] fields;
        lock (Fields)
        {
            var type = c.GetType();
            if (!Fields.TryGetValue(type, out fields!))
            {
                var list = new List<FieldInfo>();
                for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (!f.IsInitOnly && !f.IsLiteral && f.FieldType.IsAssignableFrom(type)) list.Add(f);
                fields = list.ToArray();
                Fields[type] = fields;
            }
        }
        foreach (var f in fields)
            if (ReferenceEquals(f.GetValue(null), c)) f.SetValue(null, null);
    }
}
