/*
 * Starts the game on its real content and follows the timed change from the splash to the main
 * menu. Boot returns a world that has not stepped yet, so the test can set the time scale before
 * the splash's first frame. Time is measured unscaled, because scaled time would stand still at
 * scale 0.
 */
using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.State;

namespace Furrow.Game.Tests.App;

public sealed class SplashTests
{
    private static World Boot()
    {
        SharedState.Reset();
        var world = new World { RethrowErrors = true };
        GameBoot.Start(world, ContentFolder.Locate(), new MemorySettingsStore());
        world.Scenes.PrepareInline = true;
        return world;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_menu_follows_the_splash_after_one_second_whatever_the_time_scale_on_entry(float scaleOnEntry)
    {
        var world = Boot();
        world.Clock.TimeScale = scaleOnEntry;
        world.Step(1f / 60f);
        Assert.Equal(GameScenes.Splash, world.Scenes.ActiveScene?.Name);

        var start = world.Clock.UnscaledTime;
        // The 3 s cap ends the loop if the menu never comes, so the asserts fail instead of the
        // test hanging.
        while (world.Scenes.ActiveScene?.Name == GameScenes.Splash && world.Clock.UnscaledTime - start < 3f)
            world.Step(1f / 60f);

        Assert.Equal(GameScenes.MainMenu, world.Scenes.ActiveScene?.Name);
        Assert.InRange(world.Clock.UnscaledTime - start, 0.95f, 1.1f);
        Assert.Equal(1f, world.Clock.TimeScale);
    }
}
