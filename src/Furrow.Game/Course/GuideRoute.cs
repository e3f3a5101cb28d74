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
    public List<SceneObject> Targets = new();

    /// <summary>How close, in metres across the ground, the vehicle must come to a waypoint to pass it.</summary>
    public float ReachRadius = 10f;

    public static GuideRoute? instance;

    private readonly HashSet<SceneObject> _reached = new();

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
    public static bool IsDone(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return true;
        var hitch = target.GetComponentInChildren<Hitch>();
        if (hitch != null && hitch.IsHitched) return true;
        if (target.GetComponent<Farm.Pallet>() is { IsCarried: true }) return true;
        if (target.GetComponent<Finish>() != null && target.GetComponent<BoxCollider>() is { Enabled: false }) return true;
        return false;
    }

    /// <summary>A target that no pick-up, hitch or finish marks done: it counts as passed when reached.</summary>
    public static bool IsWaypoint(SceneObject target) =>
        target.GetComponent<BoxCollider>() == null && target.GetComponentInChildren<Hitch>() == null && target.GetComponent<Finish>() == null;

    /// <summary>The vehicle the player drives now: the spawner's, or else the active object tagged "Player". The
    /// parking yards have no spawner of the story's kind, so one left over from another world does not count.</summary>
    public static SceneObject? PlayerVehicle(World world)
    {
        var car = Level.PlayerSpawn.instance?.Car;
        if (car != null && car.World == world && !car.IsDestroyed && car.ActiveInHierarchy) return car;
        return world.FindWithTag("Player");
    }

    protected override void Start() => instance = this;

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
