using Furrow.Engine;

namespace Furrow.Game.Farm;

/// <summary>The parking scene's equipment handler.</summary>
public sealed class ThingsAttachParking : Component
{
    public static ThingsAttachParking? instance;

    /// <summary>How often the hurdle-hit limit has been reached in this scene.</summary>
    public static int countads;

    protected override void Start()
    {
        countads = 0;
        instance = this;
    }
}
