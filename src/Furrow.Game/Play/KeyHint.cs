using Furrow.Engine;
using Furrow.Game.Menu;
using Furrow.Game.State;

namespace Furrow.Game.Play;

/// <summary>
/// The short key hint of a first run: the first story level shows <see cref="Hint"/> (the driving, camera and
/// pause keys, as bound) for <see cref="HintSeconds"/>, once, and the store remembers that it has.
/// </summary>
public sealed class KeyHint : Component
{
    /// <summary>The key hint panel: hidden at the start, and shown in the first story level on the player's first run
    /// only.</summary>
    public SceneObject? Hint;
    /// <summary>Seconds of game time the hint stays up (default 9); a pause holds the count.</summary>
    public float HintSeconds = 9f;

    protected override void Start()
    {
        Hint?.SetActive(false);
        if (MenuUiHandler.myMode != MenuUiHandler.mode.parking || MenuUiHandler.levelNo != 1) return;
        if (Prefs.GetInt(SettingKeys.KeyHintShown) == 1) return;
        Prefs.SetInt(SettingKeys.KeyHintShown, 1);
        StartRoutine(ShowHint());
    }

    private IEnumerator<Wait> ShowHint()
    {
        Hint?.SetActive(true);
        yield return Wait.For(HintSeconds);
        Hint?.SetActive(false);
    }
}
