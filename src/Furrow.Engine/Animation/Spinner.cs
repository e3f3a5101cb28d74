using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Animation;

/// <summary>Turns its object about its own axis at a constant rate, every frame while enabled (a reel, a fan).</summary>
public sealed class Spinner : Component
{
    /// <summary>Turn per second about each local axis, in degrees.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 0f, 360f);
}
