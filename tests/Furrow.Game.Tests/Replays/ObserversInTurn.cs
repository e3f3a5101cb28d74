using Furrow.Engine;

namespace Furrow.Game.Tests.Replays;

/// <summary>Hears a frame's news first, then passes it on: a recorder listening to a playback.</summary>
internal sealed class ObserversInTurn(IFrameObserver first, IFrameObserver then) : IFrameObserver
{
    public void FrameStarting(World world, float realDeltaSeconds)
    {
        first.FrameStarting(world, realDeltaSeconds);
        then.FrameStarting(world, realDeltaSeconds);
    }

    public void FrameEnded(World world)
    {
        first.FrameEnded(world);
        then.FrameEnded(world);
    }
}
