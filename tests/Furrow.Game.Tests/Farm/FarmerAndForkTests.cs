/*
 * Checks small farm machines and helpers: the farmer's tubewell, the progress bar, a timed
 * animation switch and the fork lifter. Except for the tubewell, which needs a whole level, each
 * test builds a bare world with the one component, runs it for a chosen time and compares the
 * result with its speed or limit.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Engine.UI;
using Furrow.Game.Farm;
using Furrow.Game.Tests.Play;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.Farm;

public class FarmerAndForkTests
{
    [Fact]
    public void Tubewell_CompletesTheLevelTenSecondsAfterTheFirstPress_OnlyOnce()
    {
        using var rig = new PlayRig(mode.parking, 4);
        rig.Begin();
        // The farmer as the level brings him out once the tanker has reached the crop.
        var farmerObject = rig.Levels[3].Find("Farmer")!;
        farmerObject.SetActive(true);
        rig.World.Step(PlayRig.Frame);
        var farmer = farmerObject.GetComponent<kissan>()!;
        farmer.tubewell_Click();
        Assert.False(farmer.strtbtn!.ActiveSelf);
        // The second press comes three seconds into the wait and must neither restart it nor
        // complete the level twice. The next two runs stop 0.1 seconds before and 0.1 seconds
        // after the time counted from the first press.
        rig.Run(3f);
        farmer.tubewell_Click();
        rig.Run(kissan.WateringSeconds - 3f - 0.1f);
        Assert.False(rig.AdPanel.ActiveSelf);
        rig.Run(0.2f);
        Assert.True(rig.AdPanel.ActiveSelf);
        rig.Run(10f);
        Assert.Equal(500, rig.World.Prefs.GetInt("coins"));
        Assert.Equal(1, rig.Analytics.Events.Count(e => e.Contains("complete")));
    }

    /// <summary>
    /// The advance adds one up to 501 and then does nothing. The bar's maximum is 600, so it is not
    /// the slider's own limit that stops it.
    /// </summary>
    [Theory]
    [InlineData(500f, 501f)]
    [InlineData(501f, 501f)]
    public void ProgressBar_TubewellAdvanceStopsPastItsCeiling(float from, float to)
    {
        var world = new World { RethrowErrors = true };
        var bar = world.CreateObject("Bar").AddComponent<UiSlider>();
        bar.Max = 600f;
        bar.Value = from;
        var progress = world.CreateObject("Progress").AddComponent<SliderComplete>();
        progress.sliderr = bar;
        world.Step(PlayRig.Frame);
        progress.IncreaseTubewell();
        Assert.Equal(to, bar.Value);
        // The ordinary advance, by contrast, is tried at the bar's full value and must not pass
        // it.
        bar.Value = bar.Max;
        progress.IncreaseValue();
        Assert.Equal(bar.Max, bar.Value);
    }

    [Fact]
    public void AnimationSwitch_StopsTheAnimatorAfterThreeSecondsOfGameTime()
    {
        var world = new World { RethrowErrors = true };
        var obj = world.CreateObject("Flagpole");
        var animator = obj.AddComponent<Animator>();
        obj.AddComponent<xyzz>();
        // With the time scale at zero, five seconds of running must not use up the animation's
        // time.
        world.Clock.TimeScale = 0f;
        world.Run(5f);
        Assert.True(animator.Enabled);
        world.Clock.TimeScale = 1f;
        world.Run(xyzz.AnimationSeconds + 0.1f);
        Assert.False(animator.Enabled);
    }

    [Theory]
    // the fork's start and top settings, in the angles the fork reports; the tilt passes 90 degrees of pitch
    [InlineData(0f, 120f)]
    [InlineData(30f, 150f)]
    public void Fork_TiltsStraightToItsTop_PastAQuarterTurn(float from, float top)
    {
        var world = new World { RethrowErrors = true };
        var fork = world.CreateObject("Fork");
        fork.LocalEulerAngles = new Vector3(from, 0f, 0f);
        var lifter = world.CreateObject("Lifter").AddComponent<FolkLifter>();
        lifter.Fork = fork;
        lifter.speedTranslate = 60f;
        lifter.ForkMaxY = new Vector3(top, 0f, 0f);
        lifter.ForkUpOnDown();
        world.Run(1f);
        // At 60 degrees a second the fork has turned 60 degrees from its start, compared to the
        // whole degree.
        Assert.Equal(from + 60f, lifter.ForkAngles.X, 0);
        // Three seconds would give 180 degrees, but both cases have only 120 to go, so the fork
        // must stop at its top.
        world.Run(2f);
        lifter.ForkUpOnUp();
        // The lifter's own angles are compared, because angles read back from a rotation past 90
        // degrees of pitch may come out as a different but equal set.
        Assert.Equal(new Vector3(top, 0f, 0f), lifter.ForkAngles);
        var expected = Furrow.Engine.Euler.ToQuaternion(top, 0f, 0f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, fork.LocalRotation)) > 0.9999f);
        world.Run(1f);
        Assert.Equal(new Vector3(top, 0f, 0f), lifter.ForkAngles);
    }

    [Fact]
    public void Tines_EachSlideToTheirOwnEnd()
    {
        var world = new World { RethrowErrors = true };
        var lifter = world.CreateObject("Lifter").AddComponent<FolkLifter>();
        lifter.RightFork = world.CreateObject("Right");
        lifter.LeftFork = world.CreateObject("Left");
        lifter.RightforwardPos = new Vector3(0, 0, 1);
        lifter.LeftforwardPos = new Vector3(0, 0, 3);
        lifter.Arrow2SpeedForward = 1f;
        lifter.ForkRightOnDown();
        // At one unit a second the right tine has reached its end at 1 while the left is about
        // halfway to 3. The first to arrive must not stop the other.
        world.Run(1.5f);
        Assert.Equal(lifter.RightforwardPos, lifter.RightFork.LocalPosition);
        Assert.InRange(lifter.LeftFork.LocalPosition.Z, 1.4f, 1.6f);
    }
}
