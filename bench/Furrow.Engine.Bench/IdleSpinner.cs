using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Bench;

/// <summary>A typical cheap per-frame component: turns its object a little each frame.</summary>
public sealed class IdleSpinner : Component
{
    protected override void Update() =>
        Object.LocalRotation = Quaternion.Concatenate(Object.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Clock.DeltaTime));
}
