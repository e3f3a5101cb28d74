using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class RoutineTests
{
    private static (World world, Probe probe) NewWorld()
    {
        var world = new World { RethrowErrors = true };
        var probe = world.CreateObject("P").AddComponent<Probe>();
        return (world, probe);
    }

    private static IEnumerator<Wait> Steps(List<string> log, float wait)
    {
        log.Add("first");
        yield return Wait.For(wait);
        log.Add("second");
    }

    // wait length, time scale, frame length, frames stepped, whether the second step ran
    [Theory]
    [InlineData(0f, 1f, 0.016f, 0, false)] // a 0-s wait never resumes in the frame that started it
    [InlineData(0f, 1f, 0.016f, 1, true)]
    [InlineData(0f, 0f, 0.016f, 1, true)] // a 0-s wait resumes on the next frame, whatever the scale
    [InlineData(1f, 1f, 0.1f, 9, false)]
    [InlineData(1f, 1f, 0.1f, 10, true)]
    [InlineData(1f, 0f, 0.1f, 100, false)] // scale 0 holds a timed wait
    [InlineData(1f, 0.5f, 0.1f, 19, false)]
    [InlineData(1f, 0.5f, 0.1f, 20, true)]
    [InlineData(1f, 2f, 0.05f, 10, true)]
    // A slow frame holds only the game time its physics steps simulate: slow motion, not a jump.
    [InlineData(1f, 1f, 1f, 9, false)]
    [InlineData(1f, 1f, 1f, 10, true)]
    [InlineData(1f, 2f, 0.1f, 10, true)]
    public void Wait_ResumesOnGameTime(float wait, float scale, float frame, int frames, bool resumed)
    {
        var (world, probe) = NewWorld();
        world.Clock.TimeScale = scale;
        var log = new List<string>();
        probe.StartRoutine(Steps(log, wait));
        Assert.Equal(["first"], log); // starting runs to the first wait at once
        for (var i = 0; i < frames; i++) world.Step(frame);
        Assert.Equal(resumed, log.Contains("second"));
    }

    [Fact]
    public void Routine_EndsOnDeactivationAndSceneLoad_ButNotOnDisable()
    {
        var (world, probe) = NewWorld();
        world.Scenes.SetBuildList([new("A", 0, "", []), new("B", 1, "", [])]);
        var log = new List<string>();
        IEnumerator<Wait> Ticker() { while (true) { log.Add("tick"); yield return Wait.NextFrame; } }

        probe.StartRoutine(Ticker());
        probe.Enabled = false;
        world.Step(0.016f);
        Assert.Equal(2, log.Count); // a disabled component's routines go on

        probe.Object.SetActive(false);
        world.Step(0.016f);
        probe.Object.SetActive(true);
        world.Step(0.016f);
        Assert.Equal(2, log.Count); // deactivation ended it for good

        probe.Enabled = true;
        probe.StartRoutine(Ticker());
        probe.Invoke(nameof(Probe.Ping), 0.5f);
        var kept = world.CreateObject("Kept");
        world.KeepAcrossLoads(kept);
        var keptProbe = kept.AddComponent<Probe>();
        keptProbe.StartRoutine(Ticker());
        world.Scenes.Load("B");
        var before = log.Count;
        world.Run(1f);
        Assert.Equal(before, log.Count); // a scene load ends every routine, kept objects' too
        Assert.DoesNotContain("Ping", probe.Calls);
        Assert.False(keptProbe.IsDestroyed);
    }

    [Fact]
    public void Routine_StartedOnInactiveObject_NeverRuns()
    {
        var (world, probe) = NewWorld();
        probe.Object.SetActive(false);
        var log = new List<string>();
        var r = probe.StartRoutine(Steps(log, 0f));
        Assert.Empty(log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Routine_ThatThrows_IsReportedWithItsOwner()
    {
        var world = new World();
        var probe = world.CreateObject("P").AddComponent<Probe>();
        IEnumerator<Wait> Bad() { yield return Wait.NextFrame; throw new InvalidOperationException("boom"); }
        probe.StartRoutine(Bad());
        world.Step(0.016f);
        Assert.Contains(world.Log.Recent, l => l.Contains("boom") && l.Contains("Probe"));
    }
}
