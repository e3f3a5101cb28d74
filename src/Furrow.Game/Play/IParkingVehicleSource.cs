using Furrow.Engine;

namespace Furrow.Game.Play;

/// <summary>
/// The parking scene's spawner hands its tractor to the in-level controller through this, so the
/// controller can freeze and release it without knowing the parking code.
/// </summary>
public interface IParkingVehicleSource
{
    SceneObject? ParkingVehicle { get; }
}
