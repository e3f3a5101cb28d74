using Furrow.Engine;
using Furrow.Engine.Animation;

namespace Furrow.Game.Farm;

/// <summary>Lets its object's animation play for the first seconds of a level only.</summary>
#pragma warning disable CS8981 // the scenes name this component so
public sealed class xyzz : Component
{
    public const float AnimationSeconds = 3f;

    protected override void Start() => Invoke(nameof(animoff), AnimationSeconds);

    public void animoff()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }
}
#pragma warning restore CS8981
