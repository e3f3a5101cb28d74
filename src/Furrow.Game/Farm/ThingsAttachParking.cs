using Furrow.Engine;
using Furrow.Engine.Audio;

namespace Furrow.Game.Farm;

/// <summary>The parking scene's equipment handler: pick-ups, hurdles and guide markers of a parking level.</summary>
public sealed class ThingsAttachParking : Component
{
    public List<SceneObject> Tractor_Things = new();
    public SceneObject? Fadeimg;
    public SceneObject? Player;
    public SceneObject? ForkConrol;
    public List<SceneObject> Rcccamerass = new();
    public AudioSource? HurdleClip;

    public static ThingsAttachParking? instance;

    /// <summary>How often the hurdle-hit limit has been reached in this scene.</summary>
    public static int countads;

    protected override void Start()
    {
        countads = 0;
        instance = this;
    }
}
