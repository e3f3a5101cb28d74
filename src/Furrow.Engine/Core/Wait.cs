namespace Furrow.Engine;

/// <summary>
/// What a timed routine waits for. Waits run on game time: a time scale of 0 holds every wait
/// that has a duration. A wait of 0 s (<see cref="NextFrame"/>) resumes on the next frame,
/// whatever the time scale.
/// </summary>
public readonly struct Wait
{
    public float Seconds { get; }

    private Wait(float seconds) => Seconds = seconds < 0f ? 0f : seconds;

    /// <summary>Wait this many seconds of game time, and at least until a later frame.</summary>
    public static Wait For(float seconds) => new(seconds);

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => new(0f);

    public override string ToString() => $"Wait {Seconds} s";
}
