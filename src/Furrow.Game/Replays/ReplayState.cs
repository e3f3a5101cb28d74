using System.Runtime.InteropServices;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Course;
using Furrow.Game.Farm;
using Furrow.Game.Play;

namespace Furrow.Game.Replays;

/// <summary>One value of a level's state: an object (or "level", "saved") and a field of it.</summary>
public readonly record struct StateValue(string Object, string Field, float Value);

/// <summary>
/// What a replay checks every second: every moving body's position, rotation and velocity, the level's timer,
/// hit counter and progress bar, and the saved keys a level changes. Two runs that agree on all of it have
/// played the same.
/// </summary>
public sealed class ReplayState
{
    private static readonly string[] BodyFields = ["px", "py", "pz", "rx", "ry", "rz", "rw", "vx", "vy", "vz", "yaw"];
    private static readonly string[] SavedKeys = ["coins", "levels", "levelss"];
    private readonly List<StateValue> _values = new(128);
    // A body's path is worked out once: a replay records every second, and a level must not make garbage as it plays.
    private readonly Dictionary<Rigidbody, string> _paths = new();

    public IReadOnlyList<StateValue> Values => _values;

    /// <summary>The values of the last <see cref="Take"/>, to walk without an enumerator.</summary>
    public ReadOnlySpan<StateValue> ValuesNow => CollectionsMarshal.AsSpan(_values);

    // The paths of a level's bodies as it was put in place, so that their first check in play allocates nothing.
    private readonly Dictionary<SceneObject, string> _pathsAtStart = new();

    /// <summary>
    /// Forgets the bodies of levels before and works out the paths of the world's bodies now (a level was just put
    /// in place): recording then makes no garbage in play. A body is still named by its path when first checked, as
    /// a playback names it; a path that changed since is worked out again then.
    /// </summary>
    public void Begin(World world)
    {
        _paths.Clear();
        _pathsAtStart.Clear();
        var bodies = world.OfExactType<Rigidbody>();
        for (var i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsDestroyed) _pathsAtStart[bodies[i].Object] = bodies[i].Object.Path;
        _paths.EnsureCapacity(bodies.Count);
        _values.EnsureCapacity(bodies.Count * BodyFields.Length + 8);
    }

    private string PathOf(SceneObject obj) =>
        _pathsAtStart.TryGetValue(obj, out var path) && IsPathOf(obj, path) ? path : obj.Path;

    /// <summary>Whether <paramref name="path"/> is the object's path now, worked out without making it.</summary>
    private static bool IsPathOf(SceneObject obj, string path)
    {
        var end = path.Length;
        for (var at = obj; at != null; at = at.Parent)
        {
            var start = end - at.Name.Length;
            if (start < 0 || !path.AsSpan(start, at.Name.Length).SequenceEqual(at.Name)) return false;
            if (at.Parent == null) return start == 0;
            if (start == 0 || path[start - 1] != '/') return false;
            end = start - 1;
        }
        return false;
    }

    /// <summary>Reads the world's state now and returns its hash.</summary>
    public ulong Take(World world)
    {
        _values.Clear();
        var bodies = world.OfExactType<Rigidbody>();
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is not Rigidbody { IsDestroyed: false, IsActiveAndEnabled: true } body) continue;
            if (!_paths.TryGetValue(body, out var path)) _paths[body] = path = PathOf(body.Object);
            var p = body.Object.Position;
            var r = body.Object.Rotation;
            var v = body.Velocity;
            Add(path, 0, p.X); Add(path, 1, p.Y); Add(path, 2, p.Z);
            Add(path, 3, r.X); Add(path, 4, r.Y); Add(path, 5, r.Z); Add(path, 6, r.W);
            Add(path, 7, v.X); Add(path, 8, v.Y); Add(path, 9, v.Z); Add(path, 10, body.YawVelocity);
        }
        // A class-wide reference may still name a component of an earlier world (tests run many): only this one's count.
        if (TimerTest.Instance is { IsDestroyed: false } timer && timer.World == world)
        {
            _values.Add(new StateValue("level", "timer", timer.timer));
            _values.Add(new StateValue("level", "hits", timer.hitCounter));
        }
        if (SliderComplete.instance is { IsDestroyed: false } slider && slider.World == world && slider.sliderr is { } bar) _values.Add(new StateValue("level", "progress", bar.Value));
        foreach (var key in SavedKeys) _values.Add(new StateValue("saved", key, world.Prefs.GetInt(key)));
        return Hash(ValuesNow);

        void Add(string path, int field, float value) => _values.Add(new StateValue(path, BodyFields[field], value));
    }

    /// <summary>How the world's level stands: "complete" or "failed" once its panel shows, "left" otherwise.</summary>
    public static string EndingOf(World world) => GameUI.Instance is { IsDestroyed: false } ui && ui.World == world
        ? ui.CompletePanel?.ActiveSelf == true ? "complete" : ui.FailedPanel?.ActiveSelf == true ? "failed" : "left"
        : "left";

    /// <summary>FNV-1a over every value's object, field and bits, in order.</summary>
    public static ulong Hash(ReadOnlySpan<StateValue> values)
    {
        var hash = 14695981039346656037UL;
        foreach (ref readonly var v in values)
        {
            foreach (var c in v.Object) hash = (hash ^ c) * 1099511628211UL;
            foreach (var c in v.Field) hash = (hash ^ c) * 1099511628211UL;
            hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v.Value)) * 1099511628211UL;
        }
        return hash;
    }
}
