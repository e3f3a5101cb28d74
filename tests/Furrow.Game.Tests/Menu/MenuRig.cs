using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Engine.Audio;
using Furrow.Engine.Rendering;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Tests.Platform.Fakes;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Menu;

/// <summary>
/// A main menu built in code, with every reference of the controller set and fake outside services, so the
/// controller's behaviour is tested without the scene file.
/// </summary>
public sealed class MenuRig
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public ISettingsStore Store { get; }
    public MenuUiHandler Menu { get; }
    public FakeAds Ads { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    public FakeNetwork Network { get; } = new();
    public FakeDevice Device { get; } = new();
    public FakeWebPages Web { get; } = new();
    public List<SceneObject> Children { get; } = new();
    public List<Material> FlagMaterials { get; } = new();

    public SceneObject Root => Menu.Object;

    public MenuRig(ISettingsStore? store = null, Action<MenuRig>? beforeStart = null, bool resetSharedState = true)
    {
        if (resetSharedState)
        {
            MenuUiHandler.levelNo = 0;
            MenuUiHandler.myMode = MenuUiHandler.mode.parking;
            MenuUiHandler.carNumber = 0;
            MenuUiHandler.flagcount = 0;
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
        World.Scenes.SetBuildList(GameScenes.BuildList);
        World.Scenes.PrepareInline = true;

        var root = World.CreateObject("Menu");
        root.AddComponent<Canvas>();
        for (var i = 0; i < 9; i++) Children.Add(World.CreateObject("Child" + i, root));
        Children[1].SetActive(false); // the menu panel waits behind the start panel

        Menu = new MenuUiHandler
        {
            MenuPanel = Children[1],
            CarSelectionPanel = Children[2],
            SettingPanel = Children[4],
            LevelPanel = Children[5],
            QuitPanel = Hidden("QuitPanel", root),
            LoadingPanel = Hidden("LoadingPanel", root),
            AdPanel = Hidden("AdPanel", root),
            Env = Hidden("Env", null),
            SoundOn = World.CreateObject("SoundOn", Children[4]),
            SoundOff = Hidden("SoundOff", Children[4]),
            MusicOn = World.CreateObject("MusicOn", Children[4]),
            MusicOff = Hidden("MusicOff", Children[4]),
            totalCoins = World.CreateObject("Coins", root).AddComponent<UiText>(),
            left = World.CreateObject("Left", Children[2]),
            right = World.CreateObject("Right", Children[2]),
            StartBtn = World.CreateObject("Start", Children[2]),
            purchase1 = World.CreateObject("Buy", Children[2]),
            CoinsCars = World.CreateObject("Price", Children[2]).AddComponent<UiText>(),
            notEnoughMsg = Hidden("NotEnough", Children[2]),
            successMsg = Hidden("Success", Children[2]),
            car1 = Car("Car1"),
            car2 = Car("Car2"),
            car3 = Car("Car3"),
            MusicVolume = Audio("Music", "menu-music", root),
            SFXvolumeAudio = Audio("Effects", "click", root),
        };
        for (var i = 0; i < 3; i++) Menu.specs.Add(World.CreateObject("Specs" + (i + 1), Children[2]));
        for (var i = 0; i < 5; i++) FlagMaterials.Add(new Material("flag" + i, Color.White));
        Menu.flagMaterials.AddRange(FlagMaterials);
        Menu.MeshFlag = Flag("Flag0");
        Menu.MeshFlag1 = Flag("Flag1");
        Menu.MeshFlag2 = Flag("Flag2");
        for (var i = 0; i < 11; i++)
        {
            var button = World.CreateObject("Level" + (i + 2), Children[5]);
            button.AddComponent(new UiButton { Interactable = false });
            Menu.LevelBtns.Add(button);
            Menu.LockImage.Add(World.CreateObject("Lock" + (i + 2), button));
        }
        var music = World.CreateObject("VolumeSlider", Children[4]);
        Menu.volumeSlider = music.AddComponent<UiSlider>();
        var effects = World.CreateObject("SfxSlider", Children[4]);
        Menu.SFXSlider = effects.AddComponent<UiSlider>();

        beforeStart?.Invoke(this);
        root.AddComponent(Menu);
        Menu.volumeSlider.OnValueChanged.Add(UiBinding.Create(root, nameof(MenuUiHandler.VolumeSlider), passesValue: true));
        Menu.SFXSlider.OnValueChanged.Add(UiBinding.Create(root, nameof(MenuUiHandler.SFXSLIDER), passesValue: true));
        World.Step(Frame); // the start sequence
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

    private SceneObject Hidden(string name, SceneObject? parent)
    {
        var obj = World.CreateObject(name, parent);
        obj.SetActive(false);
        return obj;
    }

    private SceneObject Car(string name)
    {
        var car = World.CreateObject(name);
        var animator = car.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("idle", [new AnimationKey(0f, Vector3.Zero)]));
        animator.AddClip(new AnimationClip("moveFrwd", [new AnimationKey(0f, Vector3.Zero), new AnimationKey(1.5f, new Vector3(0, 0, 14))]));
        animator.AddClip(new AnimationClip("moveFrwd2", [new AnimationKey(0f, Vector3.Zero), new AnimationKey(1.5f, new Vector3(14, 0, 0))]));
        car.AddComponent<ShowroomModel>();
        return car;
    }

    private AudioSource Audio(string name, string clip, SceneObject parent)
    {
        var source = World.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    private MeshRenderer Flag(string name)
    {
        var renderer = World.CreateObject(name).AddComponent<MeshRenderer>();
        renderer.Shape = Shape.Cloth;
        renderer.Material = new Material("scene-flag", Color.White);
        return renderer;
    }
}
