using Furrow.Engine;
using Furrow.Engine.Audio;
using Furrow.Game.Sound;
using Raylib_cs;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Plays the world's audio sources through the sound device: each source gets its own voice of its clip;
/// volume, pitch, looping and restarts follow the source every frame. It only plays: when a one-shot ends is the
/// world's to say, from the clip's length, so the game sees the same playing states with or without a device.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private sealed class Voice(AudioSource source, string clip)
    {
        public readonly AudioSource Source = source;
        public readonly string Clip = clip;
        public Sound Sound;
        public bool HasSound;
        public int PlayCount = -1;
        public bool Playing;
    }

    private readonly Dictionary<string, Sound> _clips = new();
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _sources = new(64);
    private readonly List<Voice> _voices = new(64);
    private readonly HashSet<string> _unknownClips = new();
    private readonly Action<string> _warn;

    /// <param name="warn">Where problems are reported, one line each.</param>
    /// <param name="useDevice">False keeps the game silent without trying the sound device (tests).</param>
    /// <param name="clips">The game's clips made beforehand (see <see cref="MakeClips"/>); null makes them here.</param>
    public AudioOutput(Action<string> warn, bool useDevice = true, IReadOnlyList<SynthClip>? clips = null)
    {
        _warn = warn;
        clips ??= MakeClips();
        foreach (var clip in clips) _known.Add(clip.Name);
        try
        {
            if (useDevice && SoundDeviceProbe.MayHaveDevice()) Raylib.InitAudioDevice();
            DeviceReady = useDevice && Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            DeviceReady = false;
        }
        if (!DeviceReady)
        {
            if (useDevice) warn("no sound device found; the game runs silent");
            return;
        }
        foreach (var clip in clips)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip.Samples, clip.SampleRate));
            _clips[clip.Name] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>
    /// Synthesises every clip of the game. It needs no window or device, so the window starts it on another thread
    /// while it opens: it is a good part of start-up.
    /// </summary>
    public static IReadOnlyList<SynthClip> MakeClips() => ClipSynth.Names.Select(ClipSynth.Make).ToList();

    public bool DeviceReady { get; }

    /// <summary>Voices that are sounding now (tests and the silent path read it).</summary>
    public int PlayingVoices { get; private set; }

    private bool _held;

    public void Update(World world)
    {
        // A game in the background stands still, its sounds too; they go on from where they were.
        if (!world.HasFocus)
        {
            if (!_held)
                foreach (var voice in _voices)
                    if (voice.Playing && voice.HasSound) Raylib.PauseSound(voice.Sound);
            _held = true;
            return;
        }
        if (_held)
        {
            _held = false;
            foreach (var voice in _voices)
                if (voice.Playing && voice.HasSound) Raylib.ResumeSound(voice.Sound);
        }
        var master = world.Audio.ListenerVolume;
        _sources.Clear();
        world.FindComponents(_sources);
        foreach (var source in _sources)
        {
            if (FindVoice(source) != null || source.Clip.Length == 0) continue;
            if (!_known.Contains(source.Clip))
            {
                if (_unknownClips.Add(source.Clip)) _warn($"no sound clip named '{source.Clip}' (on {source.Object.Path})");
                continue;
            }
            _voices.Add(new Voice(source, source.Clip));
        }

        PlayingVoices = 0;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            var source = voice.Source;
            if (source.IsDestroyed || source.Clip != voice.Clip)
            {
                Release(voice);
                _voices.RemoveAt(i);
                continue;
            }
            var wanted = source.IsPlaying && source.IsActiveAndEnabled;
            if (!wanted)
            {
                if (voice.Playing) Stop(voice);
                voice.PlayCount = source.PlayCount;
                continue;
            }
            if (voice.PlayCount != source.PlayCount || !voice.Playing)
            {
                Start(voice);
                voice.PlayCount = source.PlayCount;
            }
            // A loop's sound starts again at its end; a one-shot that has sounded out waits for the world to end it.
            else if (source.Loop && voice.HasSound && !Raylib.IsSoundPlaying(voice.Sound))
                Start(voice);
            if (voice.HasSound)
            {
                Raylib.SetSoundVolume(voice.Sound, source.Volume * master);
                Raylib.SetSoundPitch(voice.Sound, source.PlaybackPitch);
            }
            PlayingVoices++;
        }
    }

    private Voice? FindVoice(AudioSource source)
    {
        foreach (var v in _voices) if (v.Source == source) return v;
        return null;
    }

    private void Start(Voice voice)
    {
        if (DeviceReady && !voice.HasSound && _clips.TryGetValue(voice.Clip, out var clip))
        {
            voice.Sound = Raylib.LoadSoundAlias(clip);
            voice.HasSound = true;
        }
        if (voice.HasSound)
        {
            Raylib.SetSoundVolume(voice.Sound, voice.Source.Volume);
            Raylib.PlaySound(voice.Sound);
        }
        voice.Playing = true;
    }

    private static void Stop(Voice voice)
    {
        if (voice.HasSound) Raylib.StopSound(voice.Sound);
        voice.Playing = false;
    }

    private static void Release(Voice voice)
    {
        Stop(voice);
        if (voice.HasSound) Raylib.UnloadSoundAlias(voice.Sound);
        voice.HasSound = false;
    }

    public void Dispose()
    {
        foreach (var v in _voices) Release(v);
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        if (DeviceReady) Raylib.CloseAudioDevice();
    }
}
