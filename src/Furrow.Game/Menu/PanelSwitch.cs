using Furrow.Engine;

namespace Furrow.Game.Menu;

/// <summary>Lets the menu's buttons open and close a panel by binding alone, for the steps no command covers.</summary>
public sealed class PanelSwitch : Component
{
    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);
}
