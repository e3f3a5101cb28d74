using Furrow.Engine;

namespace Furrow.Vehicles;

/// <summary>
/// How far the chase camera stands off a vehicle that is bigger than a small tractor: a harvester or a tanker
/// would fill the near view from the small tractor's distance, so the camera sits <see cref="Reach"/> times
/// farther back and higher for it, in the near and the far view alike.
/// </summary>
public sealed class ChaseFraming : Component
{
    /// <summary>How many times farther back and higher than for a small tractor the chase camera and the driver's
    /// seat view sit for this vehicle (default 1; the harvester has 1.7); below 0.1 counts as 0.1.</summary>
    public float Reach { get; set; } = 1f;

    /// <summary>The framing of the vehicle that <paramref name="followed"/> belongs to (itself or a parent).</summary>
    public static float ReachOf(SceneObject followed)
    {
        for (var o = followed; o != null; o = o.Parent)
            if (o.GetComponent<ChaseFraming>() is { } framing) return MathF.Max(0.1f, framing.Reach);
        return 1f;
    }
}
