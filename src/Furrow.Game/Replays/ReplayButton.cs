using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.Menu;

namespace Furrow.Game.Replays;

/// <summary>
/// A "Replay" button: on a result panel it watches the run just played, on a level tile the level's best win. It
/// shows only while such a run is kept. A tile's button is the mouse's: the keys and the pad move through the grid
/// as before, and R (or the pad's north button) on the focused tile watches its best win.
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

    private bool _kept;

    private int LevelAsked => Level > 0 ? Level : MenuUiHandler.levelNo;

    private int ModeAsked => Mode >= 0 ? Mode : (int)MenuUiHandler.myMode;

    private bool OnTile => Level > 0;

    protected override void Awake()
    {
        // A tile's button sits inside the tile's prefab, which cannot name the tile: it is bound here.
        if (OnTile && Button?.GetComponent<UiButton>() is { OnClick.Count: 0 } button)
            button.OnClick.Add(UiBinding.Create(Object, nameof(Watch_Call)));
    }

    // Whether a run is kept is asked as the panel or tile shows (a file look-up), not every frame.
    protected override void OnEnable()
    {
        _kept = ReplayRequests.IsKept(ModeAsked, LevelAsked, Which);
        Button?.SetActive(_kept);
    }

    protected override void Update()
    {
        if (!OnTile || !_kept || World.Ui.Focused?.Object != Object) return;
        if (World.Input.WasPressed(Key.R) || World.Input.WasPressed(PadButton.North)) Watch_Call();
    }

    public void Watch_Call() => ReplayRequests.Ask(ModeAsked, LevelAsked, Which);
}
