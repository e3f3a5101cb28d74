using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// Keeps a haul level's finish zone switched off until the load's trailer hangs on a tow point, so driving
/// the bare tractor to the finish completes nothing. It sits on the level group, beside the trailer and the zone.
/// </summary>
public sealed class HaulFinish : Component
{
    /// <summary>The trailer whose hitching arms the finish.</summary>
    public Hitch? Trailer;
    /// <summary>The finish zone, armed only while the trailer is hitched.</summary>
    public SceneObject? Zone;

    protected override void Start() => Follow();

    protected override void FixedUpdate() => Follow();

    private void Follow()
    {
        if (Trailer == null || Zone == null) return;
        var hitched = Trailer.IsHitched;
        if (Zone.ActiveSelf == hitched) return;
        // A zone that has already taken the tractor in is finishing the level: taking it away would end that.
        if (!hitched && Closed(Zone)) return;
        Zone.SetActive(hitched);
    }

    private static bool Closed(SceneObject zone) => zone.GetComponent<BoxCollider>() is { Enabled: false };
}
