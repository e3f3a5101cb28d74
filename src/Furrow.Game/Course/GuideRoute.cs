using Furrow.Engine;

namespace Furrow.Game.Course;

/// <summary>
/// The places a level sends the player to, in order (pick-up, field, trailer, finish). The guide arrow and the
/// heads-up pointer show the first one still to be done. Each level group carries one.
/// </summary>
public sealed class GuideRoute : Component
{
    public List<SceneObject> Targets = new();

    public static GuideRoute? instance;

    protected override void Start() => instance = this;
}
