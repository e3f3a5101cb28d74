using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.Replays;

/// <summary>One shape of the vehicle a ghost copies: where it sits on the vehicle, how it looks, and whether it shows as the run starts.</summary>
public readonly record struct GhostPart(Shape Shape, Vector3 Offset, Vector3 Size, Matrix4x4 OnVehicle, Color Color, bool Shown);

/// <summary>A shape of the vehicle shown or hidden during the run: a trolley or tool hitched, a kit put away.</summary>
public readonly record struct GhostShow(float Seconds, int Part, bool Shown);

/// <summary>A trolley or tool the run's vehicle towed: its shapes, its pose after every frame of the run, and whether it was hitched then.</summary>
public sealed record GhostTow(IReadOnlyList<GhostPart> Parts, Vector3[] Positions, Quaternion[] Rotations, bool[] Hitched);

/// <summary>
/// The path of a recorded run's vehicle: its pose after every frame, by game seconds since the level began, and
/// the shapes it is drawn with, and what it towed. It is made by playing the run headless in a world of its own, so the player's world
/// never sees it.
/// </summary>
public sealed class GhostTrack
{
    private readonly float[] _seconds;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;

    public GhostTrack(float[] seconds, Vector3[] positions, Quaternion[] rotations, IReadOnlyList<GhostPart> parts, IReadOnlyList<GhostShow>? shows = null,
        IReadOnlyList<GhostTow>? towed = null)
    {
        Shows = shows ?? [];
        Towed = towed ?? [];
        if (seconds.Length == 0 || seconds.Length != positions.Length || seconds.Length != rotations.Length)
            throw new ArgumentException("a track needs one position and rotation for each of its times, and at least one");
        _seconds = seconds;
        _positions = positions;
        _rotations = rotations;
        Parts = parts;
    }

    public IReadOnlyList<GhostPart> Parts { get; }

    /// <summary>Each time a shape of the vehicle was shown or hidden, in the order of the run.</summary>
    public IReadOnlyList<GhostShow> Shows { get; }

    /// <summary>What the vehicle towed during the run, each with a pose for each of the track's frames.</summary>
    public IReadOnlyList<GhostTow> Towed { get; }

    public int Count => _seconds.Length;

    /// <summary>Game seconds from the level's start to the run's last frame.</summary>
    public float Length => _seconds[^1];

    public float SecondsAt(int frame) => _seconds[frame];

    public Vector3 PositionAt(int frame) => _positions[frame];

    public Quaternion RotationAt(int frame) => _rotations[frame];

    /// <summary>The vehicle's pose at a time of the run, between its frames; before the first and after the last it stands.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(double seconds) => Pose(seconds, _positions, _rotations, out _);

    /// <summary>A towed thing's pose at a time of the run, and whether it was hitched then (it shows only while it is).</summary>
    public (Vector3 Position, Quaternion Rotation, bool Hitched) TowedAt(int tow, double seconds)
    {
        var towed = Towed[tow];
        var (position, rotation) = Pose(seconds, towed.Positions, towed.Rotations, out var frame);
        return (position, rotation, towed.Hitched[frame]);
    }

    private (Vector3, Quaternion) Pose(double seconds, Vector3[] positions, Quaternion[] rotations, out int frame)
    {
        frame = 0;
        if (seconds <= _seconds[0]) return (positions[0], rotations[0]);
        frame = _seconds.Length - 1;
        if (seconds >= _seconds[^1]) return (positions[^1], rotations[^1]);
        var after = Array.BinarySearch(_seconds, (float)seconds);
        if (after >= 0)
        {
            frame = after;
            return (positions[after], rotations[after]);
        }
        after = ~after;
        var before = frame = after - 1;
        var span = _seconds[after] - _seconds[before];
        var t = span > 0f ? (float)((seconds - _seconds[before]) / span) : 1f;
        return (Vector3.Lerp(positions[before], positions[after], t), Quaternion.Slerp(rotations[before], rotations[after], t));
    }

    /// <summary>How far back and ahead of its last place on the path the player's place is looked for, in seconds of the run.</summary>
    private const float LookBack = 1f, LookAhead = 4f;

    /// <summary>Farther than this from the path near its last place, in metres, the player's place is looked for along all of it.</summary>
    private const float OffThePath = 8f;

    /// <summary>Within a hand's breadth counts as the same place (squared metres).</summary>
    private const float SamePlace = 0.01f;

    /// <summary>
    /// How far behind the run the player is, in seconds: the player's time less the run's time at the point of its
    /// path nearest the player (on the ground, heights aside). Positive behind, negative ahead. The point is looked
    /// for near the last one found (<paramref name="match"/>, a frame of the track, 0 as the level starts), so a path
    /// that comes back over a place (backing onto a trolley, then driving past where it started) is followed in its
    /// order; a player far off the path is looked for along all of it. Where the run stood still, the moment nearest
    /// the player's own time is taken.
    /// </summary>
    public float GapAt(Vector3 player, float playerSeconds, ref int match)
    {
        match = Math.Clamp(match, 0, _seconds.Length - 1);
        var from = match;
        while (from > 0 && _seconds[from - 1] >= _seconds[match] - LookBack) from--;
        var to = match;
        while (to < _seconds.Length - 1 && _seconds[to + 1] <= _seconds[match] + LookAhead) to++;
        var (best, distance) = Nearest(player, playerSeconds, from, to);
        if (distance > OffThePath * OffThePath) (best, _) = Nearest(player, playerSeconds, 0, _seconds.Length - 1);
        match = best;
        return playerSeconds - _seconds[best];
    }

    private (int Frame, float Distance) Nearest(Vector3 player, float playerSeconds, int from, int to)
    {
        var best = from;
        var bestDistance = float.MaxValue;
        for (var i = from; i <= to; i++)
        {
            var dx = _positions[i].X - player.X;
            var dz = _positions[i].Z - player.Z;
            var d = dx * dx + dz * dz;
            if (d < bestDistance - SamePlace
                || d <= bestDistance + SamePlace && MathF.Abs(_seconds[i] - playerSeconds) < MathF.Abs(_seconds[best] - playerSeconds))
            {
                bestDistance = MathF.Min(bestDistance, d);
                best = i;
            }
        }
        return (best, bestDistance);
    }

    /// <summary>
    /// Plays a run headless and keeps its vehicle's pose after every frame, up to the frame its level ended. Every
    /// class-wide value the playback changes is put back. Throws <see cref="ReplayException"/> when the run cannot
    /// be played.
    /// </summary>
    public static GhostTrack Record(ReplayFile run, SceneFileLoader loader)
    {
        var seconds = new List<float>(run.Frames.Count);
        var positions = new List<Vector3>(run.Frames.Count);
        var rotations = new List<Quaternion>(run.Frames.Count);
        List<GhostPart>? parts = null;
        List<MeshRenderer>? renderers = null;
        bool[]? shown = null;
        var shows = new List<GhostShow>();
        SceneObject? captured = null;
        var hitches = new List<(Hitch Hitch, List<GhostPart> Parts, List<Vector3> Positions, List<Quaternion> Rotations, List<bool> Hitched)>();
        using (SharedState.Hold())
        {
            var player = ReplayPlayer.Open(run, loader);
            var world = player.World;
            world.RethrowErrors = false;
            double? origin = null;
            while (!player.Done)
            {
                player.Step();
                origin ??= world.FindComponent<GhostRace>()?.Origin ?? world.Clock.TimePrecise;
                if (VehicleController.FindPlayer(world) is not { } vehicle) continue;
                var now = (float)(world.Clock.TimePrecise - origin.Value);
                // The yard may hand over another of its vehicles as it starts: the copy is of the one that drives.
                if (renderers == null || vehicle.Object != captured)
                {
                    captured = vehicle.Object;
                    shows.Clear();
                    hitches.Clear();
                    foreach (var c in world.OfExactType<Hitch>())
                        if (c is Hitch { IsDestroyed: false } hitch)
                        {
                            var shapes = new List<MeshRenderer>();
                            hitch.Object.GetComponentsInChildren(shapes);
                            hitches.Add((hitch, PartsOf(hitch.Object, shapes), new(), new(), new()));
                        }
                    renderers = new List<MeshRenderer>();
                    vehicle.Object.GetComponentsInChildren(renderers);
                    parts = PartsOf(vehicle.Object, renderers);
                    shown = parts.Select(p => p.Shown).ToArray();
                }
                // What the vehicle tows or carries is a shape of its own that shows once it is hitched.
                for (var i = 0; i < renderers.Count; i++)
                {
                    var on = renderers[i] is { IsDestroyed: false, IsActiveAndEnabled: true };
                    if (on == shown![i]) continue;
                    shown[i] = on;
                    shows.Add(new GhostShow(now, i, on));
                }
                foreach (var (hitch, _, at, turned, hitched) in hitches)
                {
                    at.Add(hitch.Object.Position);
                    turned.Add(hitch.Object.Rotation);
                    hitched.Add(hitch is { IsDestroyed: false, IsHitched: true });
                }
                seconds.Add(now);
                positions.Add(vehicle.Object.Position);
                rotations.Add(vehicle.Object.Rotation);
                if (ReplayState.EndingOf(world) != "left") break;
            }
            // Its objects go as a scene's do, so nothing of this world is held past the recording (class-wide lists).
            world.FrameObserver = null;
            world.SetFocus(true);
            foreach (var root in world.Roots.ToArray()) world.Destroy(root);
            world.Step(0f);
        }
        if (parts == null || seconds.Count == 0) throw new ReplayException("the run has no vehicle to follow");
        var towed = hitches.Where(h => h.Hitched.Contains(true))
            .Select(h => new GhostTow(h.Parts, h.Positions.ToArray(), h.Rotations.ToArray(), h.Hitched.ToArray())).ToList();
        return new GhostTrack(seconds.ToArray(), positions.ToArray(), rotations.ToArray(), parts, shows, towed);
    }

    /// <summary>Every shape on a vehicle (or what it tows), shown or not, placed on its own frame.</summary>
    private static List<GhostPart> PartsOf(SceneObject vehicle, List<MeshRenderer> renderers)
    {
        Matrix4x4.Invert(vehicle.LocalToWorld, out var toVehicle);
        var parts = new List<GhostPart>(renderers.Count);
        foreach (var r in renderers)
            parts.Add(new GhostPart(r.Shape, r.Offset, r.Size, r.Object.LocalToWorld * toVehicle, r.Material?.Color ?? MeshRenderer.DefaultColor,
                r.IsActiveAndEnabled));
        return parts;
    }
}
