using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Course;

/// <summary>
/// A stone lying on a "Stone" patch of the blocked bridge. Once the patch has counted (the work retags it),
/// the stone rolls off to the side, so the player sees the way open up behind the tractor.
/// </summary>
public sealed class ClearedStone : Component
{
    public const string StoneTag = "Stone";

    /// <summary>The stone's model, a child of the patch.</summary>
    public SceneObject? Rock;
    /// <summary>Where the stone comes to rest, in the patch's own space.</summary>
    public Vector3 PushedTo;
    /// <summary>How fast it rolls aside, in metres a second.</summary>
    public float RollSpeed = 4f;

    private bool _lying;

    public bool IsCleared => !_lying;

    protected override void Start() => _lying = Object.Tag == StoneTag;

    protected override void Update()
    {
        if (_lying && Object.Tag != StoneTag) _lying = false;
        if (_lying || Rock == null) return;
        var from = Rock.LocalPosition;
        var step = RollSpeed * Clock.DeltaTime;
        var gap = PushedTo - from;
        Rock.LocalPosition = gap.Length() <= step ? PushedTo : from + Vector3.Normalize(gap) * step;
    }
}
