using Furrow.Engine;
using Furrow.Game.Farm;
using Furrow.Game.Menu;
using Furrow.Vehicles;

namespace Furrow.Game.Level;

/// <summary>Prepares a level of the parking scene: places the player's vehicle at the level's start point.</summary>
public sealed class SpawnParking : Component
{
    public const float PlacingDelay = 0.001f;
    public const float CameraPullOutDelay = 4f;

    /// <summary>The yard's start point: the tractor is placed at its position and rotation.</summary>
    public SceneObject? Tractorpos;
    /// <summary>The level's vehicle in the parking scene.</summary>
    public SceneObject? Tractor;
    /// <summary>Objects switched on once the tractor is placed.</summary>
    public List<SceneObject> req = new();
    /// <summary>Objects switched off once the tractor is placed.</summary>
    public List<SceneObject> nonReq = new();
    /// <summary>The yard's 3-D guide arrows over its targets, which the equipment switches as the task moves on.</summary>
    public List<SceneObject> arrows = new();

    public static SpawnParking? instance;

    protected override void Start()
    {
        StartRoutine(Positioning());
        instance = this;
    }

    /// <summary>
    /// The handler is looked up when the delay ends, so it need not exist while the level is being
    /// placed; with none, nothing happens.
    /// </summary>
    public void CamSet() => ThingsAttachParking.instance?.CameraFarSet();

    private IEnumerator<Wait> Positioning()
    {
        yield return Wait.NextFrame;
        Tractor = World.FindWithTag(VehicleController.PlayerTag);
        yield return Wait.For(PlacingDelay);
        if (Tractor == null || Tractorpos == null) yield break;
        Tractor.Position = Tractorpos.Position;
        Tractor.Rotation = Tractorpos.Rotation;
        StartRoutine(requireded_things());
        StartRoutine(No_requireded_things());
        if (ParkingYards.Of(MenuUiHandler.levelNo) is { PullsCameraOut: true }) Invoke(nameof(CamSet), CameraPullOutDelay);
    }

    private IEnumerator<Wait> requireded_things()
    {
        yield return Wait.NextFrame;
        foreach (var obj in req) obj.SetActive(true);
    }

    private IEnumerator<Wait> No_requireded_things()
    {
        yield return Wait.NextFrame;
        foreach (var obj in nonReq) obj.SetActive(false);
    }
}
