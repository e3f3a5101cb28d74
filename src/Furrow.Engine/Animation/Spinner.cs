using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Animation;

/// <summary>Turns its object about its own axis at a constant rate, every frame while enabled (a reel, a fan).</summary>
public sealed class Spinner : Component
{
    /// <summary>Turn per second about each local axis, in degrees.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 0f, 360f);

    protected override void Update()
    {
        var turn = DegreesPerSecond * Clock.DeltaTime;
        if (turn == Vector3.Zero) return;
        // The turn is applied about the object's own axes, after the rotation it already has.
        Object.LocalRotation = Quaternion.Concatenate(Euler.ToQuaternion(turn), Object.LocalRotation);
    }
}
