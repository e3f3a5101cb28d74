/*
 * Steps component iterators on game time, from one wait to the next. Start runs the first stretch
 * at once and keeps the routine only if it waits; RunDue later resumes those whose time and frame
 * have come. Stopping by owner or object only sets IsDone, which leaves the lists intact while a
 * routine's own code stops others, and RunDue sweeps finished entries after its walk.
 */
namespace Furrow.Engine;

/// <summary>Runs the timed routines of every component, on game time.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _started = new();
    private bool _iterating;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _running.Count + _started.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Like the object it belongs to, a routine on an inactive object never runs.
            routine.IsDone = true;
            return routine;
        }
        Advance(routine);
        if (!routine.IsDone)
        {
            // During RunDue new routines wait in a separate list, so the one being walked does not
            // grow.
            if (_iterating) _started.Add(routine);
            else _running.Add(routine);
        }
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in _started) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running) if (IsOnOrUnder(r.Owner.Object, obj)) r.IsDone = true;
        foreach (var r in _started) if (IsOnOrUnder(r.Owner.Object, obj)) r.IsDone = true;
    }

    /// <summary>
    /// Climbs from the candidate through its parents, so a routine on a grandchild of the root
    /// matches too.
    /// </summary>
    private static bool IsOnOrUnder(SceneObject candidate, SceneObject root)
    {
        for (var o = candidate; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    internal void Clear()
    {
        foreach (var r in _running) r.IsDone = true;
        foreach (var r in _started) r.IsDone = true;
        _running.Clear();
        _started.Clear();
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void RunDue()
    {
        _iterating = true;
        try
        {
            // The count is read again on every pass, so the loop ends cleanly if a routine's step
            // leads to Clear.
            for (var i = 0; i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.IsDone) continue;
                if (_world.Clock.FrameCount < r.ResumeNotBeforeFrame) continue;
                if (_world.Clock.TimePrecise + 1e-7 < r.ResumeAt) continue;
                Advance(r);
            }
        }
        finally
        {
            _iterating = false;
        }
        _running.RemoveAll(static r => r.IsDone);
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e)
        {
            // A routine that throws is finished for good; the error is reported and the others go
            // on.
            r.IsDone = true;
            _world.ReportError($"routine of {r.Owner}", e);
            return;
        }
        // The step just run may have stopped its own routine, in which case its new wait is
        // ignored.
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }
        var wait = r.Steps.Current;
        // Counted from the current time, not from when the last wait ended: due at 2.0 but resumed
        // at 2.01, a wait of 0.5 ends at 2.51.
        r.ResumeAt = _world.Clock.TimePrecise + wait.Seconds;
        r.ResumeNotBeforeFrame = _world.Clock.FrameCount + 1;
    }
}
