using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.Replays;

/// <summary>One shape of the vehicle a ghost copies: where it sits on the vehicle, and how it looks.</summary>
public readonly record struct GhostPart(Shape Shape, Vector3 Offset, Vector3 Size, Matrix4x4 OnVehicle, Color Color);

/// <summary>
/// The path of a recorded run's vehicle: its pose after every frame, by game seconds since the level began, and
/// the shapes it is drawn with. It is made by playing the run headless in a world of its own, so the player's world
/// never sees it.
/// </summary>
public sealed class GhostTrack
{
    private readonly float[] _seconds;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;

    public GhostTrack(float[] seconds, Vector3[] positions, Quaternion[] rotations, IReadOnlyList<GhostPart> parts)
    {
        if (seconds.Length == 0 || seconds.Length != positions.Length || seconds.Length != rotations.Length)
            throw new ArgumentException("a track needs one position and rotation for each of its times, and at least one");
        _seconds = seconds;
        _positions = positions;
        _rotations = rotations;
        Parts = parts;
    }

    public IReadOnlyList<GhostPart> Parts { get; }

    public int Count => _seconds.Length;

    /// <summary>Game seconds from the level's start to the run's last frame.</summary>
    public float Length => _seconds[^1];

    public float SecondsAt(int frame) => _seconds[frame];

    public Vector3 PositionAt(int frame) => _positions[frame];

    public Quaternion RotationAt(int frame) => _rotations[frame];

    /// <summary>The vehicle's pose at a time of the run, between its frames; before the first and after the last it stands.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(double seconds)
    {
        if (seconds <= _seconds[0]) return (_positions[0], _rotations[0]);
        if (seconds >= _seconds[^1]) return (_positions[^1], _rotations[^1]);
        var after = Array.BinarySearch(_seconds, (float)seconds);
        if (after >= 0) return (_positions[after], _rotations[after]);
        after = ~after;
        var before = after - 1;
        var span = _seconds[after] - _seconds[before];
        var t = span > 0f ? (float)((seconds - _seconds[before]) / span) : 1f;
        return (Vector3.Lerp(_positions[before], _positions[after], t), Quaternion.Slerp(_rotations[before], _rotations[after], t));
    }

    /// <summary>
    /// How far behind the run the player is, in seconds: the player's time less the run's time at the point of its
    /// path nearest the player (on the ground, heights aside). Positive behind, negative ahead. Where the run stood
    /// still, or its path passes one place twice, the time nearest the player's own is taken.
    /// </summary>
    public float GapAt(Vector3 player, float playerSeconds)
    {
        var best = float.MaxValue;
        var bestSeconds = 0f;
        for (var i = 0; i < _positions.Length; i++)
        {
            var dx = _positions[i].X - player.X;
            var dz = _positions[i].Z - player.Z;
            var d = dx * dx + dz * dz;
            // Within a hand's breadth counts as the same place.
            if (d < best - 0.01f || d <= best + 0.01f && MathF.Abs(_seconds[i] - playerSeconds) < MathF.Abs(bestSeconds - playerSeconds))
            {
                best = MathF.Min(best, d);
                bestSeconds = _seconds[i];
            }
        }
        return playerSeconds - bestSeconds;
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
                parts ??= PartsOf(vehicle.Object);
                seconds.Add((float)(world.Clock.TimePrecise - origin.Value));
                positions.Add(vehicle.Object.Position);
                rotations.Add(vehicle.Object.Rotation);
                if (ReplayState.EndingOf(world) != "left") break;
            }
            // Its objects go as a scene's do, so nothing of this world is held past the recording (class-wide lists).
            world.FrameObserver = null;
            foreach (var root in world.Roots.ToArray()) world.Destroy(root);
            world.Step(0f);
        }
        if (parts == null || seconds.Count == 0) throw new ReplayException("the run has no vehicle to follow");
        return new GhostTrack(seconds.ToArray(), positions.ToArray(), rotations.ToArray(), parts);
    }

    /// <summary>Every shape drawn on the vehicle, placed on the vehicle's own frame.</summary>
    private static List<GhostPart> PartsOf(SceneObject vehicle)
    {
        var renderers = new List<MeshRenderer>();
        vehicle.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(vehicle.LocalToWorld, out var toVehicle);
        var parts = new List<GhostPart>(renderers.Count);
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled) continue;
            parts.Add(new GhostPart(r.Shape, r.Offset, r.Size, r.Object.LocalToWorld * toVehicle, r.Material?.Color ?? MeshRenderer.DefaultColor));
        }
        return parts;
    }
}
