using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// The places a level sends the player to, in order (pick-up, field, trailer, finish). The guide arrow and the
/// heads-up pointer show the first one still to be done. Each level group carries one; only the group that is
/// switched on starts, so the instance is the running level's route. A place with nothing to trigger (a field's
/// centre, a bridge on the way) is a waypoint: it is done once the player's vehicle has come within
/// <see cref="ReachRadius"/> of it.
/// </summary>
public sealed class GuideRoute : Component
{
    /// <summary>The places to send the player to, in the order they are done: the guide shows the first one not yet
    /// done. A pick-up is done once taken, a trailer once hitched, a finish zone once arrived in, a pallet while it
    /// rides on the forks, a place with no trigger once the vehicle passes within the reach radius, and a
    /// switched-off place is skipped.</summary>
    public List<SceneObject> Targets = new();

    /// <summary>How close, in metres across the ground, the vehicle must come to a waypoint to pass it.</summary>
    public float ReachRadius = 10f;

    public static GuideRoute? instance;

    private readonly HashSet<SceneObject> _reached = new();
    private readonly Dictionary<SceneObject, Marks> _marks = new();

    /// <summary>
    /// What tells that a target is done. Found once a target: a field's centre holds hundreds of patches, and
    /// looking through them for a trailer's hitch every frame would make the biggest field the slowest level.
    /// </summary>
    private readonly record struct Marks(Hitch? Hitch, Farm.Pallet? Pallet, bool IsFinish, BoxCollider? Trigger)
    {
        public bool IsWaypoint => Trigger == null && Hitch == null && !IsFinish;
    }

    /// <summary>The first target still to be done, or null when the route is run (or empty).</summary>
    public SceneObject? CurrentTarget
    {
        get
        {
            foreach (var target in Targets)
                if (!IsDone(target) && !_reached.Contains(target)) return target;
            return null;
        }
    }

    /// <summary>
    /// A pick-up is hidden once it is taken, a trailer is hitched, a finish zone closes its trigger on arrival;
    /// a place that is switched off is nowhere to drive to. A pallet is done while it rides on the forks, and is
    /// the place to go again once it is set down short of where it belongs.
    /// </summary>
    private bool IsDone(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return true;
        var marks = MarksOf(target);
        return marks.Hitch is { IsHitched: true } || marks.Pallet is { IsCarried: true } || (marks.IsFinish && marks.Trigger is { Enabled: false });
    }

    /// <summary>A target that no pick-up trigger, hitch or finish marks done: it counts as passed when reached.</summary>
    private bool IsWaypoint(SceneObject target) => MarksOf(target).IsWaypoint;

    private Marks MarksOf(SceneObject target)
    {
        if (_marks.TryGetValue(target, out var marks)) return marks;
        marks = new Marks(target.GetComponentInChildren<Hitch>(), target.GetComponent<Farm.Pallet>(),
            target.GetComponent<Finish>() != null, target.GetComponent<BoxCollider>());
        _marks[target] = marks;
        return marks;
    }

    /// <summary>The vehicle the player drives now: the spawner's, or else the active object tagged "Player". The
    /// parking yards have no spawner of the story's kind, so one left over from another world does not count.</summary>
    public static SceneObject? PlayerVehicle(World world)
    {
        var car = Level.PlayerSpawn.instance?.Car;
        if (car != null && car.World == world && !car.IsDestroyed && car.ActiveInHierarchy) return car;
        return world.FindWithTag("Player");
    }

    protected override void Start()
    {
        instance = this;
        // Made room for now, so passing a place or meeting the next target makes no garbage in play.
        _reached.EnsureCapacity(Targets.Count);
        _marks.EnsureCapacity(Targets.Count);
    }

    protected override void Update()
    {
        var target = CurrentTarget;
        if (target == null || !IsWaypoint(target)) return;
        var vehicle = PlayerVehicle(World);
        if (vehicle == null) return;
        var d = target.Position - vehicle.Position;
        if (d.X * d.X + d.Z * d.Z <= ReachRadius * ReachRadius) _reached.Add(target);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
