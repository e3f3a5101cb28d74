using Furrow.Engine;
using Furrow.Engine.Animation;

namespace Furrow.Game.Farm;

/// <summary>The farmer: walks his path to the tubewell, stops there and shows its start button.</summary>
#pragma warning disable CS8981 // the scenes name this component so
public sealed class kissan : Component
{
    public Animator? anim;
    public SceneObject? gelimati;
    public SceneObject? cam;
    /// <summary>The tubewell's start button, hidden until the farmer is there.</summary>
    public SceneObject? strtbtn;
}
#pragma warning restore CS8981
