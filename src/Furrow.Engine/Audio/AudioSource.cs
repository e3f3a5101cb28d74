namespace Furrow.Engine.Audio;

/// <summary>
/// Plays a sound clip, named by the game's clip bank ("menu-music", "click", "engine"). A source that
/// plays on awake starts each time its object becomes active, and stops when it is deactivated. Without loop
/// it ends once its clip has played through at its pitch, window or not.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The slowest and fastest a clip is played, whatever <see cref="Pitch"/> asks.</summary>
    public const float MinPitch = 0.25f;
    public const float MaxPitch = 4f;

    private float _volume = 1f;

    /// <summary>The clip's name in the game's clip bank.</summary>
    public string Clip { get; set; } = "";

    /// <summary>Starts again at its end until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays each time the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Loudness, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed; 1 is the clip as recorded. The engine sound follows the speed this way.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>The speed the clip is played at: <see cref="Pitch"/> kept between the slowest and the fastest.</summary>
    public float PlaybackPitch => float.IsFinite(Pitch) ? Math.Clamp(Pitch, MinPitch, MaxPitch) : 1f;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, the clip's end (no loop) or deactivation.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Counts plays, so the window can restart a clip that was played again.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Seconds of the clip played since the last <see cref="Play"/>, at pitch 1.</summary>
    internal float Played;

    internal bool InOneShots;

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        Played = 0f;
        World.Audio.Started(this);
    }

    public void Stop() => IsPlaying = false;

    internal void Finish() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => IsPlaying = false;
}
