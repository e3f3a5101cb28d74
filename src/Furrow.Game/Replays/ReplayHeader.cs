using System.Text.Json.Serialization;
using Furrow.Engine;

namespace Furrow.Game.Replays;

/// <summary>
/// What a replay must know to start its level as the player started it: the game and content it was recorded
/// with, the level and the player's choices, the saved keys and the clock as the level found them.
/// </summary>
public sealed record ReplayHeader
{
    public int Format { get; init; } = ReplayFile.FormatVersion;
    public string Game { get; init; } = "";
    public string Content { get; init; } = "";
    public string Scene { get; init; } = "";
    public int Mode { get; init; }
    public int Level { get; init; }
    public int Car { get; init; }
    public int Flag { get; init; }
    public int Quality { get; init; }
    /// <summary>The seed of anything random in play; the game draws no random numbers while a level runs, so 0.</summary>
    public long Seed { get; init; }
    /// <summary>Whether the game's own adverts were in place (the window's), and whether they showed banners and breaks.</summary>
    public bool HouseAds { get; init; }
    public bool AdsOn { get; init; }
    /// <summary>The class-wide fields a level reads as it starts.</summary>
    public Dictionary<string, int> Shared { get; init; } = new();
    public Dictionary<string, int> Ints { get; init; } = new();
    public Dictionary<string, float> Floats { get; init; } = new();
    public double Time { get; init; }
    public double UnscaledTime { get; init; }
    public double FixedAccumulator { get; init; }
    public long FrameCount { get; init; }
    public float TimeScale { get; init; } = 1f;
    public bool HasFocus { get; init; } = true;
    /// <summary>The window's size in pixels, which places the pointer's clicks on the interface.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Every input value of the first frame (current and the frame before), as <c>InputState.Value</c> numbers them.</summary>
    public float[] Input { get; init; } = [];

    [JsonIgnore]
    public Clock.State Clock => new(Time, UnscaledTime, FixedAccumulator, FrameCount, TimeScale);
}
