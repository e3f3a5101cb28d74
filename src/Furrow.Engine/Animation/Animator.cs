namespace Furrow.Engine.Animation;

/// <summary>
/// Plays named clips on its object's local transform, in game time. Playing a state starts it from its
/// beginning; a clip without loop holds its last pose. A disabled animator holds the pose it has.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new();
    private AnimationClip? _current;
    private float _time;

    /// <summary>The state played when the object first becomes active; empty plays nothing.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>How fast the clips play: 1 as written, 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentState => _current?.Name;

    /// <summary>Seconds since the current state started.</summary>
    public float StateTime => _time;

    public bool IsFinished => _current != null && !_current.Loop && _time >= _current.Length;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public bool HasState(string state) => _clips.ContainsKey(state);

    public IEnumerable<string> States => _clips.Keys;

    /// <summary>Plays a state from its start; an unknown state is reported and changes nothing.</summary>
    public void Play(string state)
    {
        if (!_clips.TryGetValue(state, out var clip))
        {
            World.Log.Warn($"animator on {Object.Path} has no state '{state}'");
            return;
        }
        _current = clip;
        _time = 0f;
        clip.Apply(Object, 0f);
    }

    protected override void Start()
    {
        if (_current == null && DefaultState.Length > 0) Play(DefaultState);
    }

    protected override void Update()
    {
        if (_current == null) return;
        _time += Clock.DeltaTime * Speed;
        _current.Apply(Object, _current.Loop ? _time : MathF.Min(_time, _current.Length));
    }
}
