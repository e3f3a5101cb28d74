namespace Furrow.Vehicles;

/// <summary>What the driver asks of a vehicle in one step: each pedal 0..1, steering -1 (left) to 1 (right).</summary>
public readonly record struct DriveCommand(float Throttle, float Brake, float Steer, bool Handbrake = false)
{
    /// <summary>The stronger of two drivers' wishes on each control (keyboard, pad and screen buttons together).</summary>
    public DriveCommand Merge(DriveCommand other) => new(
        MathF.Max(Throttle, other.Throttle),
        MathF.Max(Brake, other.Brake),
        Math.Clamp(Steer + other.Steer, -1f, 1f),
        Handbrake || other.Handbrake);
}
