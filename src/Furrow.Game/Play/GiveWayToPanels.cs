using Furrow.Engine;

namespace Furrow.Game.Play;

/// <summary>
/// Keeps a banner drawn over the level (the "FIELD DONE!" ribbon of a finish view) out of the way of the
/// level's panels: it hides while the pause, result or advert-break panel is up, and comes back if that panel
/// goes while the banner's view is still on.
/// </summary>
public sealed class GiveWayToPanels : Component
{
    /// <summary>The banner to hide; a child of the object this sits on, which stays active to watch.</summary>
    public SceneObject? Target;

    private bool _hidden;

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var panel = GameUI.Instance is { PanelShown: true };
        if (panel && Target.ActiveSelf)
        {
            Target.SetActive(false);
            _hidden = true;
        }
        else if (!panel && _hidden)
        {
            Target.SetActive(true);
            _hidden = false;
        }
    }
}
