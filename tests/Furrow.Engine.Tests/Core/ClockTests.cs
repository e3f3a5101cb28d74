/*
 * Checks that game time and fixed physics steps stay together, both when frames are slow and when
 * a scene load comes between frames. The first test compares the clock with the distance a moving
 * body has covered. The second records the frames on which a component gets its fixed step, and
 * compares a level loaded first with the same level loaded after some menu frames.
 */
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
        // At one unit a second along Z, the distance moved in units equals the seconds the physics
        // has simulated.
        body.Velocity = new Vector3(0f, 0f, 1f);
        world.Step(frame);
        // Time and place are read after a first step, so only the 30 frames that follow count: at
        // 0.25 s a frame they should add 3 s of game time, not 7.5 s.
        var (time, z) = (world.Clock.Time, body.Object.Position.Z);
        const int frames = 30;
        for (var i = 0; i < frames; i++) world.Step(frame);

        Assert.Equal(gameTimePerFrame, world.Clock.DeltaTime, 5);
        var gameTime = world.Clock.Time - time;
        Assert.Equal(frames * gameTimePerFrame, gameTime, 3);
        // The body has moved for every second of game time, give or take the step still gathering.
        Assert.InRange(gameTime - (body.Object.Position.Z - z), -Clock.FixedDeltaTime, Clock.FixedDeltaTime);
    }

    private sealed class StepCounter : Component
    {
        public readonly List<long> Frames = new();
        protected override void FixedUpdate() => Frames.Add(Clock.FrameCount);
    }

    /// <summary>The frames of the level scene, counted from its first, that took a fixed step.</summary>
    private static List<long> StepFramesOfTheLevel(int menuFramesBefore)
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.SetBuildList([new("Menu", 0, "", []), new("Level", 1, "", [])]);
        StepCounter? counter = null;
        world.Scenes.Preparer = info => w =>
        {
            if (info.Name == "Level") counter = w.CreateObject("Counter").AddComponent<StepCounter>();
        };
        if (menuFramesBefore > 0)
        {
            world.Scenes.Load("Menu");
            for (var i = 0; i < menuFramesBefore; i++) world.Step(1f / 60f);
        }
        world.Scenes.Load("Level");
        // The load is applied at the next frame, so the scene's first frame is the one after the
        // current count.
        var first = world.Clock.FrameCount + 1;
        for (var i = 0; i < 30; i++) world.Step(1f / 60f);
        return counter!.Frames.Select(f => f - first + 1).ToList();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void SceneLoad_StartsTheFixedStepsAfresh_SoTheyFallOnTheSameFramesOfTheSceneAsInANewWorld(int menuFramesBefore)
    {
        var inANewWorld = StepFramesOfTheLevel(0);
        // Thirty frames of 1/60 s make half a second, so 25 steps mean some frames take none. That
        // uneven pattern is what lets the comparison below notice time left over from the menu.
        Assert.Equal(25, inANewWorld.Count);
        Assert.Equal(inANewWorld, StepFramesOfTheLevel(menuFramesBefore));
    }
}
