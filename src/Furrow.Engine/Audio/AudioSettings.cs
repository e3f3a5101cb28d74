namespace Furrow.Engine.Audio;

/// <summary>
/// The listener: one master volume over everything the player hears. It also knows how long each clip of the
/// game's clip bank lasts, and ends a source without loop once it has played its clip through, on the world's
/// real-time clock: a one-shot sound ends the same with a window as without one.
/// </summary>
public sealed class AudioSettings
{
    private float _listenerVolume = 1f;
    private readonly Dictionary<string, float> _clipSeconds = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _oneShots = new();

    /// <summary>Master volume, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Tells how long <paramref name="clip"/> lasts at pitch 1, in seconds. A source without loop of a clip whose
    /// length was never told plays until it is stopped.
    /// </summary>
    public void SetClipLength(string clip, float seconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(seconds > 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a clip lasts a positive time");
        _clipSeconds[clip] = seconds;
    }

    /// <summary>The clip's length at pitch 1, in seconds; null when it was never told.</summary>
    public float? ClipLength(string clip) => _clipSeconds.TryGetValue(clip, out var seconds) ? seconds : null;

    /// <summary>A source began to play: when it has no loop, its clip is timed from here.</summary>
    internal void Started(AudioSource source)
    {
        if (!source.InOneShots)
        {
            source.InOneShots = true;
            _oneShots.Add(source);
        }
    }

    /// <summary>Runs the playing one-shots on by a frame of <paramref name="realDelta"/> seconds and ends those played through.</summary>
    internal void Advance(float realDelta)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var source = _oneShots[i];
            if (source.IsPlaying && !source.Loop && !source.IsDestroyed && ClipLength(source.Clip) is { } length)
            {
                source.Played += realDelta * source.PlaybackPitch;
                if (source.Played < length) continue;
                source.Finish();
            }
            // Stopped, looping, gone, or of a clip of no known length: nothing is timed until it plays again.
            source.InOneShots = false;
            _oneShots[i] = _oneShots[^1];
            _oneShots.RemoveAt(_oneShots.Count - 1);
        }
    }
}
