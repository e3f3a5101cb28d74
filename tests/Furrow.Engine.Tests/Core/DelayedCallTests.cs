/*
 * Pins down how Invoke schedules a component's method by name: delays count in scaled game time,
 * calls that fall due together run in the order they were scheduled, and an unusable name throws
 * at the call itself. The tests step a World by hand and read what the Probe wrote down.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class DelayedCallTests
{
    [Fact]
    public void Invoke_RunsOnGameTime_InScheduleOrder()
    {
        var world = new World { RethrowErrors = true };
        var probe = world.CreateObject("P").AddComponent<Probe>();
        // This step gets Awake and Start out of the way, so after the clear the list holds just
        // Update and the invoked calls.
        world.Step(0.01f);
        probe.Calls.Clear();
        probe.Invoke(nameof(Probe.Pong), 0.01f);
        probe.Invoke(nameof(Probe.Ping), 0.01f);
        probe.Invoke(nameof(Probe.Ping), 0f);

        world.Clock.TimeScale = 0f;
        world.Step(0.5f);
        Assert.Equal(["Update", "Ping"], probe.Calls); // the 0-s call runs next frame; the others wait for game time

        world.Clock.TimeScale = 1f;
        // Adds 0.016 s of game time, past both 0.01 s delays, so the two calls fall due in one
        // frame and Pong, scheduled first, goes first.
        world.Step(0.016f);
        Assert.Equal(["Update", "Ping", "Update", "Pong", "Ping"], probe.Calls);
    }

    [Fact]
    public void Invoke_UnknownOrUnsuitableName_FailsAtOnceNamingIt()
    {
        var world = new World { RethrowErrors = true };
        var probe = world.CreateObject("P").AddComponent<Probe>();
        var missing = Assert.Throws<MissingOperationException>(() => probe.Invoke("Pnig", 1f));
        Assert.Contains("Pnig", missing.Message);
        // An operation that takes an argument cannot be called by name with none.
        Assert.Throws<MissingOperationException>(() => probe.Invoke(nameof(Probe.Talk), 1f));
    }

    [Fact]
    public void Invoke_GoesOnWhileDisabled_AndStopsWithDestroy()
    {
        var world = new World { RethrowErrors = true };
        var probe = world.CreateObject("P").AddComponent<Probe>();
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.Enabled = false;
        world.Run(0.2f);
        Assert.Contains("Ping", probe.Calls);

        probe.Invoke(nameof(Probe.Pong), 0.1f);
        world.Destroy(probe.Object);
        world.Run(0.2f);
        Assert.DoesNotContain("Pong", probe.Calls);
    }
}
