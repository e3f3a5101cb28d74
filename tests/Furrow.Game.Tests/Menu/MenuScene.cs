using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.State;
using Furrow.Game.Tests.Platform.Fakes;

namespace Furrow.Game.Tests.Menu;

/// <summary>
/// The main menu scene opened as the game opens it (saved bindings and display settings read first), and the
/// presses a player makes on it: only on buttons that are shown and not covered.
/// </summary>
internal static class MenuScene
{
    public const float Frame = 1f / 60f;
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    /// <param name="houseAds">The game's own adverts (their break and reward card), with these settings, instead of none.</param>
    public static World Open(ISettingsStore? store = null, AdSettings? houseAds = null)
    {
        SharedState.Reset();
        var world = new World(store ?? new MemorySettingsStore()) { RethrowErrors = true };
        Services.Network = new FakeNetwork();
        Services.Device = new FakeDevice();
        if (houseAds != null) Services.Ads = new HouseAds(world, houseAds);
        BindingStore.Load(world);
        DisplayKeeper.Install(world);
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.Load(GameScenes.MainMenu);
        world.Step(Frame);
        world.Step(Frame);
        return world;
    }

    public static SceneObject Get(World world, string path) =>
        world.Find("Menu/" + path) ?? throw new InvalidOperationException($"no Menu/{path} in the scene");

    public static void Press(World world, string path)
    {
        var button = Get(world, path).GetComponent<UiButton>()!;
        Assert.True(world.Ui.ReachableControls().Contains(button), $"{path} cannot be reached");
        world.Ui.Press(button);
        world.Step(Frame);
    }

    /// <summary>A key pressed for one frame and let go the next.</summary>
    public static void Tap(World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(Frame);
        world.Input.SetKey(key, false);
        world.Step(Frame);
    }
}
