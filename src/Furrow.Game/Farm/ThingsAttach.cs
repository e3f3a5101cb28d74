using Furrow.Engine;
using Furrow.Engine.Audio;
using Furrow.Vehicles;

namespace Furrow.Game.Farm;

/// <summary>
/// Turns the player's vehicle into a working tractor: pick-ups along the course mount their equipment,
/// hurdles cost hits, guide markers show the guide arrow, and each story level opens with its task prompt.
/// Sits on every drivable vehicle of the story scene; the one on the vehicle being driven is the instance.
/// </summary>
public sealed class ThingsAttach : Component
{
    /// <summary>The follow distance of the wide view.</summary>
    public const float FarFollowDistance = 10f;

    /// <summary>Equipment mounted on the vehicle, hidden until attached: plough, plow, seeder, hand tool, sprayer, trolley, level-7 load.</summary>
    public List<SceneObject> Tractor_Things = new();
    /// <summary>Shown while the plough is hitched.</summary>
    public SceneObject? Fadeimg;
    /// <summary>The player's vehicle; set by every attach.</summary>
    public SceneObject? Player;
    /// <summary>The implement-lift control, shown once a soil implement is on.</summary>
    public SceneObject? ForkConrol;
    /// <summary>The objects that carry the chase cameras.</summary>
    public List<SceneObject> Rcccamerass = new();
    public AudioSource? HurdleClip;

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
