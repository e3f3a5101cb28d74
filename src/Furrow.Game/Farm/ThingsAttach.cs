using Furrow.Engine;
using Furrow.Game.Level;

namespace Furrow.Game.Farm;

/// <summary>
/// Turns the player's vehicle into a working tractor: pick-ups along the course mount their equipment,
/// hurdles cost hits, guide markers show the guide arrow, and each story level opens with its task prompt.
/// Sits on every drivable vehicle of the story scene; the one on the vehicle being driven is the instance.
/// </summary>
public sealed class ThingsAttach : EquipmentHandler
{
    public const float TrolleyPopupTime = 6f;

    public static ThingsAttach? instance;

    /// <summary>How many hurdle sequences have used up the hit counter in this scene.</summary>
    public static int countads;

    protected override bool AttachPlaysSound => true;

    protected override float TrolleyPopupSeconds => TrolleyPopupTime;

    protected override IReadOnlyList<SceneObject>? GuideArrows => PlayerSpawn.instance?.Arrows;

    protected override int AnimatedPromptLevel => 6;

    protected override void BecomeInstance()
    {
        countads = 0;
        instance = this;
    }

    protected override int CountHitsUsedUp() => ++countads;
}
