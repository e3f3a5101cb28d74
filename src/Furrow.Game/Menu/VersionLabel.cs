using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.App;

namespace Furrow.Game.Menu;

/// <summary>Writes the game's version into its text, so a player can say which build they run.</summary>
public sealed class VersionLabel : Component
{
    /// <summary>The text the build's version is written into at the start, as "v" and the number; whatever the
    /// file gives it is replaced.</summary>
    public UiText? versionText;

    protected override void Start()
    {
        if (versionText != null) versionText.Text = "v" + GameVersion.Current;
    }
}
