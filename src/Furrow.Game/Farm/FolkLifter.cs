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

    // The fork's three angles, kept here: angles read back from a rotation flip past 90 degrees of pitch, so a
    // fork moved on what it reports would jump instead of tilting on.
    private Vector3 _forkAngles;

    protected override void Start()
    {
        if (Fork != null) _forkAngles = Fork.LocalEulerAngles;
    }

    public void ForkUpOnDown() => CheckForkUp = true;
    public void ForkUpOnUp() => CheckForkUp = false;
    public void ForkDownOnDown() => CheckForkDown = true;
    public void ForkDownOnUp() => CheckForkDown = false;
    public void ForkRightOnDown() => CheckForkRight = true;
    public void ForkRightOnUp() => CheckForkRight = false;
    public void ForkLeftOnDown() => CheckForkLeft = true;
    public void ForkLeftOnUp() => CheckForkLeft = false;

    /// <summary>The fork's angles as this component holds them.</summary>
    public Vector3 ForkAngles => _forkAngles;

    protected override void FixedUpdate()
    {
        var dt = Clock.FixedDeltaTime;
        var tilt = speedTranslate * dt;
        var slide = Arrow2SpeedForward * dt;
        if (CheckForkUp) _forkAngles = Approach.MoveTowards(_forkAngles, ForkMaxY, tilt);
        if (CheckForkDown) _forkAngles = Approach.MoveTowards(_forkAngles, ForkMinY, tilt);
        if ((CheckForkUp || CheckForkDown) && Fork != null) Fork.LocalEulerAngles = _forkAngles;
        if (CheckForkRight) Slide(RightforwardPos, LeftforwardPos, slide);
        if (CheckForkLeft) Slide(RightbackPos, LeftbackPos, slide);
    }

    private void Slide(Vector3 right, Vector3 left, float distance)
    {
        if (RightFork != null) RightFork.LocalPosition = Approach.MoveTowards(RightFork.LocalPosition, right, distance);
        if (LeftFork != null) LeftFork.LocalPosition = Approach.MoveTowards(LeftFork.LocalPosition, left, distance);
    }
}
