using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// Keeps a haul level's finish zone switched off until the load is on the way: its trailer hangs on a tow
/// point, or one of the mounted loads (a trolley the pick-up put on the truck) is showing. Driving the bare
/// tractor to the finish completes nothing. It sits on the level group, beside the load and the zone.
/// </summary>
public sealed class HaulFinish : Component
{
    /// <summary>A towed trailer whose hitching arms the finish.</summary>
    public Hitch? Trailer;
    /// <summary>Loads carried on the vehicles; any one showing arms the finish.</summary>
    public List<SceneObject> Mounted = new();
    /// <summary>The finish zone, armed only while the load is on.</summary>
    public SceneObject? Zone;
    /// <summary>What points the player to the waiting load (an arrow over it); put away once the load is on.</summary>
    public SceneObject? LoadMarker;

    protected override void Start() => Follow();

    protected override void FixedUpdate() => Follow();

    public bool LoadIsOn
    {
        get
        {
            if (Trailer != null && Trailer.IsHitched) return true;
            foreach (var load in Mounted)
                if (load.ActiveInHierarchy) return true;
            return false;
        }
    }

    private void Follow()
    {
        if (Zone == null) return;
        var armed = LoadIsOn;
        if (LoadMarker != null && LoadMarker.ActiveSelf == armed) LoadMarker.SetActive(!armed);
        if (Zone.ActiveSelf == armed) return;
        // A zone that has already taken the tractor in is finishing the level: taking it away would end that.
        if (!armed && Closed(Zone)) return;
        Zone.SetActive(armed);
    }

    private static bool Closed(SceneObject zone) => zone.GetComponent<BoxCollider>() is { Enabled: false };
}
