using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// The places a level sends the player to, in order (pick-up, field, trailer, finish). The guide arrow and the
/// heads-up pointer show the first one still to be done. Each level group carries one; only the group that is
/// switched on starts, so the instance is the running level's route.
/// </summary>
public sealed class GuideRoute : Component
{
    public List<SceneObject> Targets = new();

    public static GuideRoute? instance;

    /// <summary>The first target still to be done, or null when the route is run (or empty).</summary>
    public SceneObject? CurrentTarget
    {
        get
        {
            foreach (var target in Targets)
                if (!IsDone(target)) return target;
            return null;
        }
    }

    /// <summary>
    /// A pick-up is hidden once it is taken, a trailer is hitched, a finish zone closes its trigger on arrival;
    /// a place that is switched off is nowhere to drive to.
    /// </summary>
    public static bool IsDone(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return true;
        var hitch = target.GetComponent<Hitch>() ?? target.GetComponentInChildren<Hitch>();
        if (hitch != null && hitch.IsHitched) return true;
        if (target.GetComponent<Finish>() != null && target.GetComponent<BoxCollider>() is { Enabled: false }) return true;
        return false;
    }

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
