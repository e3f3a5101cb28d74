using System.Collections.Concurrent;
using Furrow.Engine;

namespace Furrow.Game.Platform;

/// <summary>
/// Work handed to the engine's main thread by outside services that may report from any thread (the
/// rewarded video's reward). Whoever runs each frame drains it: the menu controller and the advert canvas.
/// </summary>
public static class MainThreadQueue
{
    private static readonly ConcurrentQueue<Action<World>> Pending = new();

    /// <summary>Queues work for the next frame; safe from any thread.</summary>
    public static void Post(Action<World> work) => Pending.Enqueue(work);

    public static int Count => Pending.Count;

    /// <summary>Runs everything queued so far, on the calling (main) thread, each item once.</summary>
    public static void Drain(World world)
    {
        while (Pending.TryDequeue(out var work))
        {
            try
            {
                work(world);
            }
            catch (Exception e)
            {
                if (world.RethrowErrors) throw;
                world.Log.Warn($"queued main-thread work failed: {e}");
            }
        }
    }

    /// <summary>Forgets queued work (tests).</summary>
    public static void Clear() => Pending.Clear();
}
