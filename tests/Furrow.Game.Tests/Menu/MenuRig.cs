using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Tests.Platform.Fakes;
using Furrow.Vehicles;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Menu;

/// <summary>
/// The main menu as its scene file builds it, with fake outside services, so the controller's behaviour is tested
/// on the very objects and references the game runs. The world is torn down and the shared state put back when
/// the rig is disposed, at the end of the test.
/// </summary>
public sealed class MenuRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    public World World { get; }
    public ISettingsStore Store { get; }
    public MenuUiHandler Menu { get; private set; } = null!;
    public FakeAds Ads { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public FakeNetwork Network { get; } = new();
    public FakeDevice Device { get; } = new();
    public FakeWebPages Web { get; } = new();

    /// <summary>The menu's panels in the order the controller counts them.</summary>
    public List<SceneObject> Children { get; } = new();

    public List<Material> FlagMaterials => Menu.flagMaterials;

    public SceneObject Root => Menu.Object;

    /// <param name="beforeStart">Runs before the scene is built: set the services and shared state it starts from.</param>
    public MenuRig(ISettingsStore? store = null, Action<MenuRig>? beforeStart = null, bool resetSharedState = true)
    {
        if (resetSharedState)
        {
            SharedState.Reset();
            VehicleControls.Scheme = ControlScheme.TouchScreen;
        }
        GameLinks.Current = new GameLinks();
        Services.Ads = Ads;
        Services.Analytics = Analytics;
        Services.Network = Network;
        Services.Device = Device;
        Services.Web = Web;

        Store = store ?? new MemorySettingsStore();
        World = new World(Store) { RethrowErrors = true };
        World.Display.Width = 1280;
        World.Display.Height = 720;
        World.Scenes.SetBuildList(GameScenes.BuildList);
        World.Scenes.PrepareInline = true;
        World.Scenes.Preparer = Loader.CreatePreparer();
        beforeStart?.Invoke(this);

        World.Scenes.Load(GameScenes.MainMenu);
        World.Step(Frame); // the start sequence
        Menu = World.FindComponent<MenuUiHandler>() ?? throw new InvalidOperationException("the menu scene has no MenuUiHandler");
        Children.AddRange(Menu.Object.Children);
    }

    public void Dispose()
    {
        World.Close();
        SharedState.Reset();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Run(float seconds) => World.Run(seconds, Frame);

    public int Coins
    {
        get => Store.GetInt("coins");
        set => Store.SetInt("coins", value);
    }
}
