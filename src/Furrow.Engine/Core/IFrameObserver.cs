namespace Furrow.Engine;

/// <summary>
/// Hears of every frame the world runs, before any of it runs and once it is over: a replay records the
/// player's input through this, and plays it back by setting the input before each frame.
/// </summary>
public interface IFrameObserver
{
    /// <summary>The frame is about to run with this much real time; input, clock and focus are as the frame will find them.</summary>
    void FrameStarting(World world, float realDeltaSeconds);

    /// <summary>The frame's step is over (sound and drawing are still to come).</summary>
    void FrameEnded(World world);
}
