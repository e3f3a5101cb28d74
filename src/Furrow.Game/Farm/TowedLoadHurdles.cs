using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Vehicles;

namespace Furrow.Game.Farm;

/// <summary>
/// Goes on a trailer or towed implement, beside its hitch: a hurdle the load clips while hitched costs the towing
/// vehicle a hit, as if the vehicle had touched it. The load is a body of its own, so its contacts never reach the
/// vehicle's equipment handler by themselves. One hurdle counts once however many of the load's boxes touch it.
/// </summary>
public sealed class TowedLoadHurdles : Component
{
    private readonly Dictionary<BoxCollider, int> _touching = new();

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (other.Object.Tag != EquipmentHandler.HurdleTag) return;
        _touching.TryGetValue(other, out var boxes);
        _touching[other] = boxes + 1;
        if (boxes == 0) TowingHandler()?.LoadHitHurdle(other);
    }

    protected override void OnTriggerExit(BoxCollider other)
    {
        if (!_touching.TryGetValue(other, out var boxes)) return;
        if (boxes <= 1) _touching.Remove(other);
        else _touching[other] = boxes - 1;
    }

    /// <summary>The equipment handler of whatever the load hangs on; none while it stands unhitched.</summary>
    private EquipmentHandler? TowingHandler()
    {
        for (var part = GetComponent<Hitch>()?.TowedBy; part != null; part = part.Parent)
            if (part.GetComponent<EquipmentHandler>() is { } handler) return handler;
        return null;
    }
}
