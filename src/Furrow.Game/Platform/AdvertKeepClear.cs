using Furrow.Engine;

namespace Furrow.Game.Platform;

/// <summary>
/// Marks an element of the interface that no advert may cover: a pause button, a panel's header, a level's
/// opening strip, task card or key hint, the frame-rate readout. While it is shown, the house adverts show nothing over it, and one already over it
/// goes, as a service with no advert to fit the space would.
/// </summary>
public sealed class AdvertKeepClear : Component
{
    private static readonly List<AdvertKeepClear> All = new();

    protected override void Awake() => All.Add(this);

    protected override void OnDestroy() => All.Remove(this);

    /// <summary>The marked elements of <paramref name="world"/> that are on screen now.</summary>
    public static IEnumerable<SceneObject> ShownIn(World world)
    {
        foreach (var mark in All)
            if (mark.World == world && !mark.IsDestroyed && mark.Enabled && mark.Object.ActiveInHierarchy)
                yield return mark.Object;
    }
}
