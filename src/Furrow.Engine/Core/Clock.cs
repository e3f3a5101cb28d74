namespace Furrow.Engine;

/// <summary>
/// The one clock of the game: game time (scaled), real time (unscaled) and the fixed-step accumulator.
/// Tests step it directly through <see cref="World.Step"/>.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step, in seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Most physics steps run in one frame.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>
    /// Most game time one frame can hold: what its physics steps simulate. A slower machine plays in slow
    /// motion instead of letting the game clock, the timers and the routines run ahead of the vehicles.
    /// </summary>
    public const float MaxGameDeltaTime = MaxFixedStepsPerFrame * FixedDeltaTime;

    /// <summary>Longest frame the clock accepts; a longer one (a debugger stop, a window drag) counts as this.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private double _time;
    private double _unscaledTime;
    private double _fixedAccumulator;

    /// <summary>1 for normal play, 0 to stop game time. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Game time of the last frame, in seconds (scaled, at most <see cref="MaxGameDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time of the last frame, in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the game started.</summary>
    public float Time => (float)_time;

    /// <summary>Game time since start, in double precision, for schedules.</summary>
    public double TimePrecise => _time;

    /// <summary>Real time since the game started.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Number of frames started so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = MathF.Min(realDelta * _timeScale, MaxGameDeltaTime);
        _unscaledTime += realDelta;
        _time += DeltaTime;
        _fixedAccumulator += DeltaTime;
    }

    /// <summary>
    /// Starts the fixed steps afresh from this frame, as in a world's first frame. A new scene calls it, so its
    /// physics steps fall on the same frames of it whatever ran before: a replayed input plays out the same.
    /// </summary>
    internal void RestartFixedSteps() => _fixedAccumulator = DeltaTime;

    /// <summary>Everything the clock carries from frame to frame, so a replay starts a level with the clock it had.</summary>
    public readonly record struct State(double Time, double UnscaledTime, double FixedAccumulator, long FrameCount, float TimeScale);

    public State Save() => new(_time, _unscaledTime, _fixedAccumulator, FrameCount, _timeScale);

    public void Restore(State state)
    {
        _time = state.Time;
        _unscaledTime = state.UnscaledTime;
        _fixedAccumulator = state.FixedAccumulator;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
    }

    /// <summary>Takes one fixed step from the accumulator if a whole one is there.</summary>
    internal bool TryTakeFixedStep()
    {
        if (_fixedAccumulator + 1e-9 < FixedDeltaTime) return false;
        _fixedAccumulator -= FixedDeltaTime;
        return true;
    }
}
