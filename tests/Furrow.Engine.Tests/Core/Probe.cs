/*
 * Appends a word to Calls for each callback or operation that reaches it, so tests can compare
 * exact order as well as presence.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

/// <summary>A component that writes down what the engine did to it.</summary>
public sealed class Probe : Component
{
    public readonly List<string> Calls = new();
    public static Probe? Instance;
    /// <summary>
    /// Set this before the first step that runs Start; it is a factory, called there to make the
    /// routine.
    /// </summary>
    public Func<IEnumerator<Wait>>? RoutineOnStart;

    /// <summary>
    /// Each Awake takes over the static field, so it holds the Probe that awoke last.
    /// </summary>
    protected override void Awake() { Calls.Add("Awake"); Instance = this; }
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void Start()
    {
        Calls.Add("Start");
        if (RoutineOnStart != null) StartRoutine(RoutineOnStart());
    }
    protected override void Update() => Calls.Add("Update");
    protected override void OnDestroy() => Calls.Add("OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Calls.Add(hasFocus ? "Focus" : "Blur");

    public void Ping() => Calls.Add("Ping");
    public void Pong() => Calls.Add("Pong");
    public void Talk(string what) => Calls.Add("Talk " + what);
}
