using Furrow.Engine;
using Furrow.Game.Level;

namespace Furrow.Game.Farm;

/// <summary>
/// The parking scene's equipment handler: pick-ups, hurdles and guide markers of a parking level. Mounting is
/// silent here, and the trolley's pop-up stays up longer.
/// </summary>
public sealed class ThingsAttachParking : EquipmentHandler
{
    public const float TrolleyPopupTime = 10f;

    public static ThingsAttachParking? instance;

    /// <summary>How often the hurdle-hit limit has been reached in this scene.</summary>
    public static int countads;

    protected override bool AttachPlaysSound => false;

    protected override float TrolleyPopupSeconds => TrolleyPopupTime;

    protected override IReadOnlyList<SceneObject>? GuideArrows => SpawnParking.instance?.arrows;

    protected override int AnimatedPromptLevel => 11;

    protected override void BecomeInstance()
    {
        countads = 0;
        instance = this;
    }

    protected override int CountHitsUsedUp() => ++countads;
}
