/*
 * Tests Tweaker, the keeper that sets logging, frame rate and screen sleep again on each scene
 * load and outlives the scene it was made in. TwoScenes builds a world whose scenes A and B are
 * made in code, each with or without a keeper, and Load switches to one of them and steps a frame.
 * The tests change the display or the log between loads and check what the next load does to them.
 * The keeper in charge is held in the static Tweaker.instance.
 */
using Furrow.Engine;
using Furrow.Engine.Scenes;
using Furrow.Game.App;
using Furrow.Game.State;

namespace Furrow.Game.Tests.App;

public sealed class TweakerTests
{
    /// <summary>
    /// Sits beside each keeper to show whether the whole object is destroyed or just its Tweaker.
    /// </summary>
    private sealed class Bystander : Component;

    /// <summary>A world of two scenes built in code; each of them may carry a keeper with the given frame rate.</summary>
    private static World TwoScenes(int? keeperInA, int? keeperInB, bool disableLogging = true)
    {
        SharedState.Reset();
        var world = new World { RethrowErrors = true };
        world.Scenes.PrepareInline = true;
        world.Scenes.SetBuildList([new SceneInfo("A", 0, "a", []), new SceneInfo("B", 1, "b", [])]);
        // For each scene the preparer returns an action that fills the world; a null rate leaves
        // that scene empty.
        world.Scenes.Preparer = scene => w =>
        {
            var rate = scene.Name == "A" ? keeperInA : keeperInB;
            if (rate == null) return;
            var obj = w.CreateObject("Keeper " + scene.Name);
            var keeper = obj.AddComponent<Tweaker>();
            // The settings are assigned after AddComponent returns, so the tests rely on the
            // keeper reading them later than its creation.
            keeper.targetFrameRate = rate.Value;
            keeper.disableLogging = disableLogging;
            obj.AddComponent<Bystander>();
        };
        return world;
    }

    private static void Load(World world, string scene)
    {
        world.Scenes.Load(scene);
        world.Step(1f / 60f);
    }

    [Fact]
    public void Every_load_switches_logging_off_keeps_the_screen_awake_and_asks_the_keepers_frame_rate()
    {
        var world = TwoScenes(keeperInA: 30, keeperInB: null);

        Load(world, "A");
        Assert.Equal((false, 30, DisplaySettings.NeverSleep), (world.Log.Enabled, world.Display.TargetFrameRate, world.Display.SleepTimeout));

        // The menu and the level set 60 and the window may switch logging back on; the next load undoes both.
        world.Log.Enabled = true;
        world.Display.TargetFrameRate = 60;
        world.Display.SleepTimeout = DisplaySettings.SystemSleep;
        // Scene B has no keeper of its own, so the values checked next can come just from the one
        // made in A.
        Load(world, "B");

        Assert.Equal((false, 30, DisplaySettings.NeverSleep), (world.Log.Enabled, world.Display.TargetFrameRate, world.Display.SleepTimeout));
        Assert.NotNull(world.Find("Keeper A"));
        Assert.Same(Tweaker.instance, world.Find("Keeper A")!.GetComponent<Tweaker>());
    }

    [Fact]
    public void A_second_keeper_destroys_its_own_object_and_changes_nothing()
    {
        var world = TwoScenes(keeperInA: 30, keeperInB: 45);
        Load(world, "A");
        var first = Tweaker.instance;

        Load(world, "B");
        // The extra frame lets a destruction asked for during the load take effect before the
        // search.
        world.Step(1f / 60f);

        Assert.Null(world.Find("Keeper B"));
        Assert.DoesNotContain(world.AllComponents.OfType<Bystander>(), b => b.Object.Name == "Keeper B");
        Assert.Same(first, Tweaker.instance);
        // Keeper B carries 45, so 30 shows that its settings were not applied.
        Assert.Equal(30, world.Display.TargetFrameRate);
        Assert.NotNull(world.Find("Keeper A"));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Vertical_sync_is_lifted_on_phones_only(bool mobile, int expectedVSync)
    {
        var world = TwoScenes(keeperInA: 60, keeperInB: null);
        // Has to be set before the load, because the keeper is created and acts during it.
        world.Display.IsMobilePlatform = mobile;

        Load(world, "A");

        Assert.Equal((expectedVSync, 60), (world.Display.VSyncCount, world.Display.TargetFrameRate));
    }

    [Fact]
    public void With_logging_left_on_each_load_is_written_to_the_log()
    {
        var world = TwoScenes(keeperInA: 60, keeperInB: null, disableLogging: false);

        Load(world, "A");
        Load(world, "B");

        // Each load adds two lines. All four come from the keeper made in A, since B has none.
        Assert.Equal(["OnSceneLoaded: A", "Single", "OnSceneLoaded: B", "Single"], world.Log.Recent.Where(l => !l.StartsWith("error")));
    }

    [Fact]
    public void A_destroyed_keeper_no_longer_hears_scene_loads()
    {
        var world = TwoScenes(keeperInA: 30, keeperInB: null);
        Load(world, "A");

        world.Destroy(world.Find("Keeper A")!);
        world.Step(1f / 60f);
        // A keeper still listening would put 30 back when B loads, so a rate that stays at 60
        // shows that its handler is gone.
        world.Display.TargetFrameRate = 60;
        Load(world, "B");

        Assert.Null(Tweaker.instance);
        Assert.Equal(60, world.Display.TargetFrameRate);
    }
}
