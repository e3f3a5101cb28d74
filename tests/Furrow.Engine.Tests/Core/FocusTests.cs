/*
 * Checks that losing focus freezes a World entirely: both clocks, physics steps, routines and
 * delayed calls stop, and go on from where they were once focus returns. A Probe records the focus
 * callbacks while a Mover counts fixed steps and invoked calls.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class FocusTests
{
    private sealed class Mover : Component
    {
        public int FixedSteps;
        public int Calls;
        protected override void FixedUpdate() => FixedSteps++;
        public void Call() => Calls++;
    }

    [Fact]
    public void World_WithoutFocus_StandsStill_AndHearsOfEachChangeOnceAtTheNextFrame()
    {
        var world = new World { RethrowErrors = true };
        var obj = world.CreateObject("Thing");
        var probe = obj.AddComponent<Probe>();
        var mover = obj.AddComponent<Mover>();
        var resumed = 0;
        probe.RoutineOnStart = () => Wait();
        IEnumerator<Wait> Wait()
        {
            yield return Engine.Wait.For(1f);
            resumed++;
        }
        world.Step(1f / 60f);
        mover.Invoke(nameof(Mover.Call), 0.5f);
        world.Run(0.2f);
        var time = world.Clock.Time;
        var realTime = world.Clock.UnscaledTime;
        var steps = mover.FixedSteps;
        probe.Calls.Clear();

        // SetFocus itself calls nothing on components; the Blur arrives with the next step, and
        // just once however many frames follow.
        world.SetFocus(false);
        Assert.Empty(probe.Calls);
        world.Run(5f);

        Assert.Equal(["Blur"], probe.Calls);
        Assert.Equal(time, world.Clock.Time);
        Assert.Equal(realTime, world.Clock.UnscaledTime);
        Assert.Equal(steps, mover.FixedSteps);
        Assert.Equal(0, resumed);
        Assert.Equal(0, mover.Calls);

        world.SetFocus(true);
        world.Step(1f / 60f);
        Assert.Equal(["Blur", "Focus", "Update"], probe.Calls);
        // One more second covers what was left of the 1 s wait and the 0.5 s call; each count of
        // one shows that nothing ran twice to catch up.
        world.Run(1f);
        Assert.Equal(1, resumed);
        Assert.Equal(1, mover.Calls);
    }
}
