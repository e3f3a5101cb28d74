using Furrow.Engine;
using Furrow.Game.State;

namespace Furrow.Game.Menu;

/// <summary>
/// The settings' "Ghost" switch: whether the parking yards show the ghost of their best run. It is on until the
/// player turns it off; the switch is a pair of buttons, and the one that says how things are shows.
/// </summary>
public sealed class GhostSwitch : Component
{
    /// <summary>The button shown while the ghost is on (pressing it turns it off); hidden while it is off.</summary>
    public SceneObject? On;
    /// <summary>The button shown while the ghost is off (pressing it turns it on); hidden while it is on.</summary>
    public SceneObject? Off;

        protected override void OnEnable() => Show();

    public void GhostOn() => Set(true);

    public void GhostOff() => Set(false);

    private void Set(bool on)
    {
        // 0, as a key never saved reads, is the default: on.
        Prefs.SetInt(SettingKeys.GhostOff, on ? 0 : 1);
        Show();
    }

    private void Show()
    {
        var on = Prefs.GetInt(SettingKeys.GhostOff) != 1;
        On?.SetActive(on);
        Off?.SetActive(!on);
    }
}
