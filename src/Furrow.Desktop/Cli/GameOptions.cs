namespace Furrow.Desktop.Cli;

/// <summary>What the player (or a window test) asked for on the command line.</summary>
public sealed record GameOptions
{
    /// <summary>Folder for saves; null lets the data folder rules decide.</summary>
    public string? DataDir { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>PNG to write with the last frame before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Seconds of frames to run before quitting; null runs until the window closes.</summary>
    public float? QuitAfter { get; init; }

    /// <summary>Scene to start in instead of the splash.</summary>
    public string? Scene { get; init; }

    /// <summary>A replay to watch (or, with <see cref="Verify"/>, to check headless).</summary>
    public string? Replay { get; init; }

    /// <summary>Plays <see cref="Replay"/> without a window as fast as the machine allows and checks its every second.</summary>
    public bool Verify { get; init; }

    /// <summary>File of timed input events that stands in for the player.</summary>
    public string? InputScript { get; init; }

    /// <summary>Content folder to run instead of the one beside the game (tests bring their own scenes).</summary>
    public string? Content { get; init; }

    /// <summary>Every frame advances exactly 1/60 s of game time, so window tests repeat frame for frame.</summary>
    public bool FixedStep { get; init; }
}
