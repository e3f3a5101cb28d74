using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Farm;

/// <summary>The forklift's gear: the fork tilts and the tines slide while their buttons are held.</summary>
public sealed class FolkLifter : Component
{
    /// <summary>True while the fork's up button is held.</summary>
    public bool CheckForkUp;
    /// <summary>True while the fork's down button is held.</summary>
    public bool CheckForkDown;
    /// <summary>True while the tines' out button is held.</summary>
    public bool CheckForkRight;
    /// <summary>True while the tines' in button is held.</summary>
    public bool CheckForkLeft;
    /// <summary>Tilt speed of the fork, in degrees per second.</summary>
    public float speedTranslate;
    /// <summary>The right tine.</summary>
    public SceneObject? RightFork;
    /// <summary>The left tine.</summary>
    public SceneObject? LeftFork;
    /// <summary>The right tine's local position slid all the way out.</summary>
    public Vector3 RightforwardPos;
    /// <summary>The left tine's local position slid all the way out.</summary>
    public Vector3 LeftforwardPos;
    /// <summary>The right tine's local position slid all the way in.</summary>
    public Vector3 RightbackPos;
    /// <summary>The left tine's local position slid all the way in.</summary>
    public Vector3 LeftbackPos;
    /// <summary>The fork that tilts up and down.</summary>
    public SceneObject? Fork;
    /// <summary>Slide speed of the tines, in local units per second.</summary>
    public float Arrow2SpeedForward;
    /// <summary>The fork's highest tilt, local Euler angles in degrees.</summary>
    public Vector3 ForkMaxY;
    /// <summary>The fork's lowest tilt, local Euler angles in degrees.</summary>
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
