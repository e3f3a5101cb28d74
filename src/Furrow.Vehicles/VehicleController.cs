using Furrow.Engine;

namespace Furrow.Vehicles;

/// <summary>Drives one vehicle. A vehicle with its engine off gives no drive and rolls to a stop.</summary>
public sealed class VehicleController : Component
{
    public bool EngineRunning { get; private set; } = true;

    public void StartEngine() => EngineRunning = true;

    public void StopEngine() => EngineRunning = false;
}
