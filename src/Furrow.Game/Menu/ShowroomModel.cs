using Furrow.Engine;
using Furrow.Engine.Animation;

namespace Furrow.Game.Menu;

/// <summary>
/// A showroom vehicle drives off when the player steps on, and is hidden once it is gone. The animator holds
/// that last pose, so each time the model is shown again it is put back on its stand by playing its rest state.
/// </summary>
public sealed class ShowroomModel : Component
{
    /// <summary>The animator state that holds the model on its stand.</summary>
    public string RestState = "idle";

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.HasState(RestState)) animator.Play(RestState);
    }
}
