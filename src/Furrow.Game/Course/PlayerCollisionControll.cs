using Furrow.Engine;

namespace Furrow.Game.Course;

/// <summary>The checkpoint handler of a field level: knows whether the current field task is done.</summary>
public sealed class PlayerCollisionControll : Component
{
    /// <summary>1 once the current field task is done, else 0.</summary>
    public static int Pass;

    public static PlayerCollisionControll? instance;

    protected override void Start()
    {
        instance = this;
        Pass = 0;
    }
}
