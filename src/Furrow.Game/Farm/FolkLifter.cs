using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Farm;

/// <summary>The forklift's gear: the fork tilts and the tines slide while their buttons are held.</summary>
public sealed class FolkLifter : Component
{
    public bool CheckForkUp;
    public bool CheckForkDown;
    public bool CheckForkRight;
    public bool CheckForkLeft;
    /// <summary>Tilt speed of the fork, in degrees per second.</summary>
    public float speedTranslate;
    public SceneObject? RightFork;
    public SceneObject? LeftFork;
    public Vector3 RightforwardPos;
    public Vector3 LeftforwardPos;
    public Vector3 RightbackPos;
    public Vector3 LeftbackPos;
    public SceneObject? Fork;
    /// <summary>Slide speed of the tines, in local units per second.</summary>
    public float Arrow2SpeedForward;
    public Vector3 ForkMaxY;
    public Vector3 ForkMinY;

    public static FolkLifter? instance;
}
