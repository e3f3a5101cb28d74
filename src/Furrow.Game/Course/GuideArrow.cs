using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Course;

/// <summary>
/// A guide arrow that stands over the place it shows the player: when the scene loads it moves to its target's
/// position, raised by <see cref="Height"/>. A level file names the target once, so moving the target (a
/// pick-up, a field, a bay) moves its arrow with it.
/// </summary>
public sealed class GuideArrow : Component
{
    /// <summary>The object the arrow stands over.</summary>
    public SceneObject? Target;

    /// <summary>How far above the target's origin the arrow stands, in metres.</summary>
    public float Height;

    protected override void Awake()
    {
        if (Target == null)
        {
            World.Log.Warn($"{Object}: a guide arrow without a target stays where it was placed");
            return;
        }
        Object.Position = Target.Position + Vector3.UnitY * Height;
    }
}
