using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Game.Play;

namespace Furrow.Game.Level;

/// <summary>
/// Ends a level's opening cutscene when its camera pass has played (or the player skips it): the driving
/// controls come back and the cutscene, with its camera, is switched off so the chase camera takes over.
/// </summary>
public sealed class CutsceneEnd : Component
{
    /// <summary>The animator of the cutscene camera; the cutscene ends when its clip has played.</summary>
    public Animator? Pass;

    /// <summary>What to switch off at the end; the object this component sits on when not set.</summary>
    public SceneObject? Cutscene;

    public bool HasEnded { get; private set; }

    protected override void LateUpdate()
    {
        if (Pass != null && Pass.IsFinished) Finish();
    }

    /// <summary>Ends the cutscene now; bound to the skip button too.</summary>
    public void Finish()
    {
        if (HasEnded) return;
        HasEnded = true;
        GameUI.Instance?.ControlsBtns?.SetActive(true);
        (Cutscene ?? Object).SetActive(false);
    }
}
