using Furrow.Engine;
using Furrow.Vehicles;

namespace Furrow.Game.Farm;

/// <summary>
/// Turns the player's vehicle into a working tractor. For now it only pulls the chase cameras out when a
/// level calls for a wider view; the equipment and hurdles come with the farm work.
/// </summary>
public sealed class ThingsAttach : Component
{
    /// <summary>The follow distance of the wide view.</summary>
    public const float FarFollowDistance = 10f;

    /// <summary>The objects that carry the chase cameras.</summary>
    public List<SceneObject> Rcccamerass = new();

    public static ThingsAttach? instance;

    /// <summary>How many hurdle sequences have used up the hit counter in this scene.</summary>
    public static int countads;

    protected override void Start()
    {
        countads = 0;
        instance = this;
    }

    public void CameraFarSet()
    {
        foreach (var obj in Rcccamerass)
        {
            var camera = obj.GetComponent<ChaseCamera>();
            if (camera != null) camera.FollowDistance = FarFollowDistance;
        }
    }
}
