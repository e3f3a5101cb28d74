using System.Numerics;

namespace Furrow.Engine.Animation;

/// <summary>One key of a clip: at <see cref="Time"/> the object sits at this local pose.</summary>
public sealed record AnimationKey(float Time, Vector3? Position = null, Vector3? Euler = null, Vector3? Scale = null);

/// <summary>
/// A named motion of an object's local transform, keyed in time and played by an <see cref="Animator"/>.
/// Between keys the pose is interpolated; a property no key gives keeps its value.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<AnimationKey> keys, bool loop = false)
    {
        if (keys.Count == 0) throw new ArgumentException($"clip '{name}' has no keys", nameof(keys));
        Name = name;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        Loop = loop;
    }

    public string Name { get; }

    // An array, walked by index: a clip samples its keys every frame it plays, and must not allocate doing so.
    private readonly AnimationKey[] _keys;

    public IReadOnlyList<AnimationKey> Keys => _keys;

    public bool Loop { get; }

    public float Length => _keys[^1].Time;

    /// <summary>Sets the object's local pose at a time of the clip.</summary>
    public void Apply(SceneObject target, float time)
    {
        if (Loop && Length > 0f) time %= Length;
        target.LocalPosition = Sample(time, static k => k.Position, target.LocalPosition);
        var euler = Sample(time, static k => k.Euler, null as Vector3?);
        if (euler is { } e) target.LocalRotation = Engine.Euler.ToQuaternion(e);
        target.LocalScale = Sample(time, static k => k.Scale, target.LocalScale);
    }

    private Vector3 Sample(float time, Func<AnimationKey, Vector3?> pick, Vector3 keep) => Sample(time, pick, (Vector3?)keep) ?? keep;

    private Vector3? Sample(float time, Func<AnimationKey, Vector3?> pick, Vector3? keep)
    {
        AnimationKey? before = null, after = null;
        foreach (var k in _keys)
        {
            if (pick(k) == null) continue;
            if (k.Time <= time) before = k;
            else { after = k; break; }
        }
        if (before == null && after == null) return keep;
        if (before == null) return pick(after!);
        if (after == null) return pick(before);
        var t = (time - before.Time) / (after.Time - before.Time);
        var a = pick(before)!.Value;
        var b = pick(after)!.Value;
        t = t * t * (3f - 2f * t);
        return Vector3.Lerp(a, b, t);
    }
}
