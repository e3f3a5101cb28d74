using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// Switches on what a level keeps back until the player's vehicle arrives in this trigger: the farmer only
/// sets off for the tubewell once the water tanker stands in the crop. Fires once.
/// </summary>
public sealed class ArrivalSwitch : Component
{
    /// <summary>The objects switched on when the player's vehicle first drives into this trigger; they should start
    /// switched off.</summary>
    public List<SceneObject> Activate = new();

    public bool HasFired { get; private set; }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (HasFired || other.Object.Tag != VehicleController.PlayerTag) return;
        HasFired = true;
        foreach (var target in Activate) target.SetActive(true);
    }
}
