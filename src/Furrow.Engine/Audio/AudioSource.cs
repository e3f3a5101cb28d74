namespace Furrow.Engine.Audio;

/// <summary>
/// Plays a sound clip, named by the window's clip bank ("menu-music", "click", "engine"). A source that
/// plays on awake starts each time its object becomes active, and stops when it is deactivated.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    /// <summary>The clip's name in the window's clip bank.</summary>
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

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, the clip's end (no loop) or deactivation.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Counts plays, so the window can restart a clip that was played again.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The window reports that a clip without loop has ended.</summary>
    public void MarkFinished() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => IsPlaying = false;
}
