namespace Furrow.Engine.Physics;

/// <summary>
/// The trigger contacts of a <see cref="PhysicsWorld"/>: which pairs touch now, found again each step for the
/// colliders that moved or changed (or for every pair, the slow reference), and the enter and exit reports,
/// delivered after the step to every effectively-on component of both colliders' objects (and of the body's
/// object, when the collider sits on a child of it).
/// <para>A pair is a trigger contact when at least one of the two is a trigger, at least one has a body
/// (kinematic or not), and they do not belong to the same body.</para>
/// </summary>
internal sealed class TriggerContacts
{
    private readonly World _world;
    private readonly PhysicsWorld _physics;
    private readonly HashSet<long> _contacts = new();
    private readonly HashSet<long> _seenPairs = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactEvent> _delivering = new();

    internal TriggerContacts(World world, PhysicsWorld physics)
    {
        _world = world;
        _physics = physics;
    }

    public int Count => _contacts.Count;

    public bool AreTouching(BoxCollider a, BoxCollider b) => _contacts.Contains(PairKey(a, b));

    /// <summary>Every contact among <paramref name="live"/>, each pair once, lower collider id first.</summary>
    public void GetContacts(List<BoxCollider> live, List<(BoxCollider, BoxCollider)> into)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            for (var j = 0; j < c.Touching.Count; j++)
                if (c.Id < c.Touching[j].Id) into.Add((c, c.Touching[j]));
        }
    }

    private static bool IsTriggerPair(BoxCollider a, BoxCollider b) =>
        (a.IsTrigger || b.IsTrigger) && a.AttachedBody != b.AttachedBody && (a.AttachedBody != null || b.AttachedBody != null);

    private bool Touch(BoxCollider a, BoxCollider b)
    {
        if (!IsTriggerPair(a, b) || !PhysicsWorld.BoundsOverlap(a, b)) return false;
        _physics.PairTestsLastStep++;
        return OrientedBox.Overlaps(a.WorldBox, b.WorldBox);
    }

    public void FindOfChanged(List<BoxCollider> changed)
    {
        for (var i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            if (!c.Live) continue;
            var candidates = _physics.Candidates(c);
            var found = _physics.Stamp;
            for (var k = 0; k < candidates.Count; k++)
            {
                var other = candidates[k];
                if (!Touch(c, other)) continue;
                other.FoundStamp = found;
                if (_contacts.Add(PairKey(c, other))) Begin(c, other);
            }
            for (var k = c.Touching.Count - 1; k >= 0; k--)
            {
                var other = c.Touching[k];
                if (other.FoundStamp != found) End(c, other);
            }
        }
    }

    /// <summary>The reference: every pair of live colliders tested from scratch.</summary>
    public void FindOfEveryPair(List<BoxCollider> live)
    {
        _seenPairs.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            var a = live[i];
            for (var j = i + 1; j < live.Count; j++)
            {
                var b = live[j];
                if (!Touch(a, b)) continue;
                var key = PairKey(a, b);
                _seenPairs.Add(key);
                if (_contacts.Add(key)) Begin(a, b);
            }
        }
        for (var i = 0; i < live.Count; i++)
        {
            var a = live[i];
            for (var k = a.Touching.Count - 1; k >= 0; k--)
            {
                var b = a.Touching[k];
                if (!_seenPairs.Contains(PairKey(a, b))) End(a, b);
            }
        }
    }

    private void Begin(BoxCollider a, BoxCollider b)
    {
        a.Touching.Add(b);
        b.Touching.Add(a);
        _events.Add(new ContactEvent(a, b, true));
    }

    /// <summary>Ends a contact and queues its exit report.</summary>
    public void End(BoxCollider a, BoxCollider b)
    {
        _contacts.Remove(PairKey(a, b));
        a.Touching.Remove(b);
        b.Touching.Remove(a);
        _events.Add(new ContactEvent(a, b, false));
    }

    public void Deliver()
    {
        if (_events.Count == 0) return;
        // Game code may switch colliders off from a callback; that is settled at the next step.
        _delivering.AddRange(_events);
        _events.Clear();
        for (var i = 0; i < _delivering.Count; i++)
        {
            var e = _delivering[i];
            Tell(e.A, e.B, e.Enter);
            Tell(e.B, e.A, e.Enter);
        }
        _delivering.Clear();
    }

    private void Tell(BoxCollider self, BoxCollider other, bool enter)
    {
        var obj = self.Object;
        TellObject(obj, other, enter);
        var bodyObject = self.AttachedBody?.Object;
        if (bodyObject != null && bodyObject != obj) TellObject(bodyObject, other, enter);
    }

    private void TellObject(SceneObject obj, BoxCollider other, bool enter)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.EffectivelyOn || c.IsDestroyed) continue;
            try
            {
                if (enter) c.RunTriggerEnter(other);
                else c.RunTriggerExit(other);
            }
            catch (Exception e)
            {
                _world.ReportError(enter ? $"OnTriggerEnter of {c}" : $"OnTriggerExit of {c}", e);
            }
        }
    }

    private static long PairKey(BoxCollider a, BoxCollider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private readonly record struct ContactEvent(BoxCollider A, BoxCollider B, bool Enter);
}
