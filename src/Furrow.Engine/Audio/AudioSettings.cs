namespace Furrow.Engine.Audio;

/// <summary>The listener: one master volume over everything the player hears.</summary>
public sealed class AudioSettings
{
    private float _listenerVolume = 1f;

    /// <summary>Master volume, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
