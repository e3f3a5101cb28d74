namespace Furrow.Desktop.Tests;

/// <summary>
/// The game's class-wide fields are one per process: tests that build the game's scenes in this process, rather
/// than start it as a process of its own, take turns. A test class derives from this to hold the turn for each test.
/// </summary>
public abstract class InProcessGame : IDisposable
{
    /// <summary>Held while a scene of the game is built or run in this process.</summary>
    public static readonly SemaphoreSlim Turn = new(1, 1);

    protected InProcessGame() => Turn.Wait();

    public void Dispose()
    {
        Turn.Release();
        GC.SuppressFinalize(this);
    }
}
