using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Core;

public class ClockTests
{
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]
    // Below ten frames a second the game slows down rather than let the clock outrun the physics.
    [InlineData(0.25f, 0.1f)]
    [InlineData(2f, 0.1f)]
    public void SlowFrames_GameTimeAndPhysicsKeepOneTime(float frame, float gameTimePerFrame)
    {
        var world = new World { RethrowErrors = true };
        var body = world.CreateObject("Cart").AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, 0f, 1f);
        world.Step(frame);
        var (time, z) = (world.Clock.Time, body.Object.Position.Z);
        const int frames = 30;
        for (var i = 0; i < frames; i++) world.Step(frame);

        Assert.Equal(gameTimePerFrame, world.Clock.DeltaTime, 5);
        var gameTime = world.Clock.Time - time;
        Assert.Equal(frames * gameTimePerFrame, gameTime, 3);
        // The body has moved for every second of game time, give or take the step still gathering.
        Assert.InRange(gameTime - (body.Object.Position.Z - z), -Clock.FixedDeltaTime, Clock.FixedDeltaTime);
    }
}
