using Furrow.Engine;
using Furrow.Vehicles;

namespace Furrow.Game.Level;

/// <summary>
/// A trailer on offer: it stands where it is and cannot be hitched until the player takes the offer,
/// which also puts the offer's card away. Bound to the offer's button beside the spawner's purchase.
/// </summary>
public sealed class TrailerOffer : Component
{
    /// <summary>The hitch of the trailer on offer: switched off at the start, so the trailer cannot be hitched, and
    /// switched on when the player takes the offer.</summary>
    public Hitch? Trailer;
    /// <summary>The card that shows the offer.</summary>
    public SceneObject? Card;

    public bool IsTaken { get; private set; }

    protected override void Start()
    {
        if (Trailer != null && !IsTaken) Trailer.Enabled = false;
    }

    public void Take()
    {
        IsTaken = true;
        if (Trailer != null) Trailer.Enabled = true;
        Card?.SetActive(false);
    }
}
