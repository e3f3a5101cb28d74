using Furrow.Engine;
using Furrow.Game.Menu;

namespace Furrow.Game.Replays;

/// <summary>
/// A "Replay" button: on a result panel it watches the run just played, on a level tile the level's best win. It
/// shows only while such a run is kept.
/// </summary>
public sealed class ReplayButton : Component
{
    /// <summary>"last" for the run just played, "best" for the level's best win.</summary>
    public string Which = "last";

    /// <summary>The level of a tile; 0 for the level being played.</summary>
    public int Level;

    /// <summary>The mode of a tile (0 story, 1 parking yards); -1 for the mode being played.</summary>
    public int Mode = -1;

    /// <summary>The button object this shows and hides.</summary>
    public SceneObject? Button;

    private int LevelAsked => Level > 0 ? Level : MenuUiHandler.levelNo;

    private int ModeAsked => Mode >= 0 ? Mode : (int)MenuUiHandler.myMode;

    // Whether a run is kept is asked as the panel or tile shows (a file look-up), not every frame.
    protected override void OnEnable() => Button?.SetActive(ReplayRequests.IsKept(ModeAsked, LevelAsked, Which));

    public void Watch_Call() => ReplayRequests.Ask(ModeAsked, LevelAsked, Which);
}
