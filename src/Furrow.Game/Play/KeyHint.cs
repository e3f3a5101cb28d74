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
    public SceneObject? Hint;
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
