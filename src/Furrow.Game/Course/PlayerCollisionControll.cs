using Furrow.Engine;
using Furrow.Engine.Rendering;

namespace Furrow.Game.Course;

/// <summary>The checkpoint handler of a field level: counts the patches worked and completes the level at its target.</summary>
public sealed class PlayerCollisionControll : Component
{
    /// <summary>Work effects by patch kind: 0 dry, 1 plow, 2 seed, 3 green wheat, 4 and 5 spinning reels, 6 yellow wheat.</summary>
    public List<SceneObject> Effects = new();
    /// <summary>Element 0 is the worked-crop look.</summary>
    public List<Material> newMaterials = new();
    public SceneObject? Main_Cam;
    /// <summary>The completion view.</summary>
    public SceneObject? jashan;

    /// <summary>1 once the current field task is done, else 0.</summary>
    public static int Pass;

    public static PlayerCollisionControll? instance;

    protected override void Start()
    {
        instance = this;
        Pass = 0;
    }
}
