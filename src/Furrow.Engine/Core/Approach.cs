using System.Numerics;

namespace Furrow.Engine;

/// <summary>Steady approaches of a value to a target, for things moved a bit each frame or step.</summary>
public static class Approach
{
    /// <summary>
    /// <paramref name="current"/> moved along the straight line to <paramref name="target"/> by at most
    /// <paramref name="distance"/>; never past the target.
    /// </summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float distance)
    {
        var gap = target - current;
        var length = gap.Length();
        if (length <= distance || length == 0f) return target;
        return current + gap / length * distance;
    }
}
