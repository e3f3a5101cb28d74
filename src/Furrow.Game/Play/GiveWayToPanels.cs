using Furrow.Engine;

namespace Furrow.Game.Play;

/// <summary>
/// Keeps something drawn over the level on a canvas of its own (the "FIELD DONE!" ribbon of a finish view, the
/// tubewell's button) out of the way of the level's panels: it hides while the pause, result or advert-break
/// panel is up, and comes back if that panel goes while it is still wanted.
/// </summary>
public sealed class GiveWayToPanels : Component
{
    /// <summary>What to hide; a child of the object this sits on, which stays active to watch.</summary>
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
