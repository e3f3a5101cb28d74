using Furrow.Engine;
using Furrow.Game.Play;

namespace Furrow.Game.Level;

/// <summary>Sits on a level's opening cutscene and hides the driving controls while it plays.</summary>
public sealed class CutscenHandler : Component
{
    protected override void Start() => StartRoutine(HideControls());

    private IEnumerator<Wait> HideControls()
    {
        GameUI.Instance?.ControlsBtns?.SetActive(false);
        yield break;
    }
}
