using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Course;

/// <summary>Moves its object along an <see cref="EditorPath"/>, turning smoothly toward the waypoint ahead.</summary>
public sealed class MovePathScript : Component
{
    /// <summary>The path to walk or drive; without one, or with a path of no waypoints, the object stands
    /// still.</summary>
    public EditorPath? PathFollow;
    /// <summary>The waypoint it heads for first, counted from 0 along the path (default 0); a number past the path's
    /// end starts it at the first.</summary>
    public int currentWayPointID;
    /// <summary>World units per second.</summary>
    public float speed;
    /// <summary>How near a waypoint it must come, in metres, before it heads for the next (default 1); after the last
    /// it goes back to the first.</summary>
    public float reachDisance = 1f;
    /// <summary>How quickly it turns to face the waypoint ahead, per second (default 5: most of a turn is made
    /// in a fifth of a second; higher turns sharper, 0 never turns).</summary>
    public float rotationSpeed = 5f;

    protected override void Update()
    {
        var waypoints = PathFollow?.path_objs;
        if (waypoints == null || waypoints.Count == 0) return;
        // A scene may start the walker past the end of a shorter path.
        if (currentWayPointID < 0 || currentWayPointID >= waypoints.Count) currentWayPointID = 0;

        var target = waypoints[currentWayPointID].Position;
        var distance = Vector3.Distance(target, Object.Position);
        var dt = Clock.DeltaTime;
        Object.Position = Approach.MoveTowards(Object.Position, target, speed * dt);
        var ahead = target - Object.Position;
        // Standing on the waypoint there is no direction to look in; keep facing the way it came.
        if (ahead.LengthSquared() > 1e-8f)
            Object.Rotation = Quaternion.Slerp(Object.Rotation, Facing(ahead), Math.Clamp(rotationSpeed * dt, 0f, 1f));

        if (distance <= reachDisance) currentWayPointID++;
        if (currentWayPointID >= waypoints.Count) currentWayPointID = 0;
    }

    /// <summary>The rotation whose forward looks along <paramref name="direction"/>, with world up kept up.</summary>
    public static Quaternion Facing(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
