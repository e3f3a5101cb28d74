using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Play;

/// <summary>
/// Tells the player what the level asks: a card across the top of the view for the first seconds of play, then
/// the same words kept small under the timer for the rest of the level. The seconds count only while the player
/// can drive, so the card is not used up behind the loading curtain; the level's first instruction ends them at
/// once. Both hide with the driving controls (the finish, a failed level) so they never sit over the result.
/// </summary>
public sealed class TaskCard : Component
{
    /// <summary>The card across the top of the view that shows the task for the first seconds of play.</summary>
    public SceneObject? Card;
    /// <summary>The task, in the player's words; the line under the timer repeats it.</summary>
    public UiText? CardText;
    /// <summary>The small line under the timer that repeats the task once the card has gone, for the rest of the
    /// level.</summary>
    public SceneObject? Line;
    /// <summary>The line's text: the card's text is copied into it when the level starts.</summary>
    public UiText? LineText;
    /// <summary>Seconds of play the card stays up before it shrinks to the line.</summary>
    public float CardSeconds = 6f;

    private float _played;

    public bool ShowsCard => Card is { ActiveSelf: true };

    public bool ShowsLine => Line is { ActiveSelf: true };

    /// <summary>Brings the card back across the top for its full seconds, as when the level began.</summary>
    public void ShowAgain()
    {
        _played = 0f;
        Apply();
    }

    protected override void Start()
    {
        if (LineText != null && CardText != null) LineText.Text = CardText.Text;
        Apply();
    }

    protected override void Update()
    {
        if (Playing()) _played += Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var playing = Playing();
        // The first step's instruction takes the card's place: the card has been read by then, and the two
        // would sit over each other.
        if (GameUI.Instance?.GUITEXT is { } instruction && !instruction.Chars.IsEmpty) _played = MathF.Max(_played, CardSeconds);
        var card = playing && _played < CardSeconds;
        Show(Card, card);
        Show(Line, playing && !card);
    }

    private static bool Playing()
    {
        var ui = GameUI.Instance;
        if (ui == null) return true;
        if (ui.fadeout != null && ui.fadeout.ActiveInHierarchy) return false;
        return ui.ControlsBtns == null || ui.ControlsBtns.ActiveInHierarchy;
    }

    private static void Show(SceneObject? part, bool on)
    {
        if (part != null && part.ActiveSelf != on) part.SetActive(on);
    }
}
