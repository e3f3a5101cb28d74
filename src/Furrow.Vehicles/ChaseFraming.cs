using Furrow.Engine;

namespace Furrow.Vehicles;

/// <summary>
/// How far the chase camera stands off a vehicle that is bigger than a small tractor: a harvester or a tanker
/// would fill the near view from the small tractor's distance, so the camera sits <see cref="Reach"/> times
/// farther back and higher for it, in the near and the far view alike.
/// </summary>
public sealed class ChaseFraming : Component
{
    public float Reach { get; set; } = 1f;

    /// <summary>The framing of the vehicle that <paramref name="followed"/> belongs to (itself or a parent).</summary>
    public static float ReachOf(SceneObject followed)
    {
        for (var o = followed; o != null; o = o.Parent)
            if (o.GetComponent<ChaseFraming>() is { } framing) return MathF.Max(0.1f, framing.Reach);
        return 1f;
    }
}
