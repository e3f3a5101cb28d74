using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Farm;

/// <summary>The scene's work progress bar.</summary>
public sealed class SliderComplete : Component
{
    /// <summary>The tubewell's own advance stops once the bar is past this.</summary>
    public const float TubewellCeiling = 500f;

    /// <summary>The slider that shows the level's work progress: it starts from 0, each patch worked adds one, and
    /// the field's kind sets its maximum and the mark that completes the level; the tubewell fills it too.</summary>
    public UiSlider? sliderr;

    public static SliderComplete? instance;

    protected override void Start()
    {
        instance = this;
        if (sliderr != null) sliderr.Min = 0f;
    }

    /// <summary>One step of field work; the bar stops at its maximum.</summary>
    public void IncreaseValue()
    {
        if (sliderr != null) sliderr.Value += 1f;
    }

    public void IncreaseTubewell()
    {
        if (sliderr != null && sliderr.Value <= TubewellCeiling) sliderr.Value += 1f;
    }
}
