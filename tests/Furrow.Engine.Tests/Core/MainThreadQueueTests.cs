/*
 * Checks the queue that lets other threads hand work to the thread that steps the World. Post only
 * stores the work; the next Step runs it with the world as argument, and work posted during that
 * run waits for the following Step.
 */
namespace Furrow.Engine.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_from_another_thread_runs_once_on_the_main_thread_in_the_next_frame_of_any_scene()
    {
        // A world with no components at all: nothing of the game's has to be there to hand the work on.
        var world = new World { RethrowErrors = true };
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();

        var poster = new Thread(() => world.MainThread.Post(w => ranOn.Add(Environment.CurrentManagedThreadId)));
        poster.Start();
        // Join makes sure the post has happened, so the empty list proves that posting alone runs
        // nothing.
        poster.Join();
        Assert.Empty(ranOn);

        world.Step(1f / 60f);
        // The second step shows that finished work has left the queue.
        world.Step(1f / 60f);

        Assert.Equal([mainThread], ranOn);
    }

    [Fact]
    public void Work_that_fails_is_logged_and_the_rest_still_runs_while_work_it_queues_waits_a_frame()
    {
        // RethrowErrors stays unset here, so the exception goes to the log instead of coming out
        // of Step.
        var world = new World();
        var warnings = new List<string>();
        world.Log.Sink = warnings.Add;
        var ran = new List<string>();
        world.MainThread.Post(_ => throw new InvalidOperationException("no coins today"));
        world.MainThread.Post(w =>
        {
            ran.Add("second");
            w.MainThread.Post(_ => ran.Add("queued by the second"));
        });

        world.Step(1f / 60f);
        Assert.Equal(["second"], ran);
        Assert.Contains(warnings, w => w.Contains("no coins today"));

        world.Step(1f / 60f);
        Assert.Equal(["second", "queued by the second"], ran);
    }
}
