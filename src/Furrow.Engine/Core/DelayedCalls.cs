/*
 * Keeps named operations of components in a list until the game clock reaches their time, then
 * calls them by reflection. Schedule resolves the name and computes the due time; RunDue moves due
 * entries into a second list, sorts them and invokes them. Cancelling only marks entries, and the
 * next RunDue drops them.
 */
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Operations scheduled by name to run after a delay of game time.</summary>
public sealed class DelayedCalls
{
    private readonly World _world;
    private readonly List<Call> _calls = new();
    private readonly List<Call> _due = new();

    internal DelayedCalls(World world) => _world = world;

    private long _sequence;

    private sealed record Call(Component Owner, MethodInfo Method, double DueAt, long NotBeforeFrame, long Sequence)
    {
        public bool Cancelled { get; set; }
        public bool Taken { get; set; }
    }

    /// <summary>
    /// Cancelled calls still count until RunDue sweeps them out.
    /// </summary>
    public int Count => _calls.Count;

    internal void Schedule(Component owner, string operation, float delay)
    {
        // Resolved now, so an unknown name throws at the caller rather than when the call falls
        // due.
        var method = OperationTable.Require(owner.GetType(), operation);
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        // The frame bound keeps a zero delay out of the current frame: scheduled in frame 10, it
        // runs in frame 11 at the earliest.
        _calls.Add(new Call(owner, method, _world.Clock.TimePrecise + delay, _world.Clock.FrameCount + 1, _sequence++));
    }

    /// <summary>True when a call of that operation is waiting for this component.</summary>
    public bool IsScheduled(Component owner, string operation)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && !c.Cancelled && c.Method.Name == operation) return true;
        return false;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var c in _calls) if (c.Owner == owner) c.Cancelled = true;
    }

    internal void Clear() => _calls.Clear();

    /// <summary>Runs the calls that are due, earliest first.</summary>
    internal void RunDue()
    {
        if (_calls.Count == 0) return;
        // The small tolerance stops rounding in the summed clock from pushing a call one frame
        // later.
        var now = _world.Clock.TimePrecise + 1e-7;
        var frame = _world.Clock.FrameCount;
        _due.Clear();
        foreach (var c in _calls)
        {
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Taken = true; continue; }
            if (c.DueAt > now || frame < c.NotBeforeFrame) continue;
            c.Taken = true;
            _due.Add(c);
        }
        // Removed before any is invoked, so an operation may schedule new calls without disturbing
        // a list being walked.
        _calls.RemoveAll(static c => c.Taken);
        if (_due.Count == 0) return;
        // Earliest first; calls due at the same moment run in the order they were scheduled.
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var c in _due)
        {
            if (c.Cancelled || c.Owner.IsDestroyed) continue;
            try
            {
                c.Method.Invoke(c.Owner, null);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the operation threw; the inner exception is reported and
                // the remaining calls still run.
                _world.ReportError($"delayed call {c.Method.Name} of {c.Owner}", e.InnerException ?? e);
            }
        }
        _due.Clear();
    }
}
