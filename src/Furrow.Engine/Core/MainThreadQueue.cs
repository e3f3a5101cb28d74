using System.Collections.Concurrent;

namespace Furrow.Engine;

/// <summary>
/// Work handed to the main thread by code that runs on other threads (an advert service's reward, a background
/// writer's warning). The world runs it at one point of every frame, whatever scene is shown.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action<World>> _pending = new();

    /// <summary>Queues work for the next frame; safe from any thread.</summary>
    public void Post(Action<World> work) => _pending.Enqueue(work);

    public int Count => _pending.Count;

    internal bool TryTake(out Action<World> work) => _pending.TryDequeue(out work!);
}
