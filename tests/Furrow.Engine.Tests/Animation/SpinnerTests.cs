/*
 * Checks that a Spinner turns its object by its rate times scaled game time, and stays still while
 * disabled or while time is stopped.
 */
using System.Numerics;
using Furrow.Engine.Animation;

namespace Furrow.Engine.Tests.Animation;

public class SpinnerTests
{
    [Theory]
    [InlineData(true, 1f, 90f)]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0f, 0f)] // time stopped
    public void Spinner_TurnsAtItsRate_OnlyWhileEnabled(bool enabled, float timeScale, float degrees)
    {
        var world = new World { RethrowErrors = true };
        var reel = world.CreateObject("Reel").AddComponent<Spinner>();
        reel.DegreesPerSecond = new Vector3(0f, 90f, 0f);
        reel.Enabled = enabled;
        world.Clock.TimeScale = timeScale;
        world.Step(1f / 60f); // starts
        var before = reel.Object.LocalRotation;
        world.Run(1f);

        // The angle between two unit quaternions is twice the arccosine of their dot product. Abs
        // treats q and -q as the same rotation, and Clamp keeps rounding past 1 from giving NaN.
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, reel.Object.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(degrees, turned, 1);
    }
}
