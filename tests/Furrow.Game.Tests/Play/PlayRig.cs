using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Course;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Vehicles;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Play;

/// <summary>
/// A level as the menu starts it: the story scene (or, for the parking yards, the parking scene) loaded from its
/// file through the scene manager, so that reloads, the menu and the other play scene load from their files too.
/// Installs recording fakes of the outside services; the world is torn down and the shared state put back when
/// the test ends.
/// </summary>
/// <remarks>
/// What a test needs other than the file holds is changed on the loaded objects before they wake, on every load
/// of the play scene (so a restart keeps it): <see cref="LevelTime"/>, <see cref="Timr"/>, the level's cutscene
/// (left out unless <see cref="WithCutscene"/>), and anything else through <see cref="AfterLoad"/>.
/// </remarks>
internal sealed class PlayRig : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    public World World { get; }
    /// <summary>
    /// The fakes belong to the rig and not to the scene, so recorded calls pile up across reloads
    /// until a test clears the list.
    /// </summary>
    public RecordingAds Ads { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public SwitchableNetwork Network { get; } = new();

    /// <summary>The play scene of the mode: the parking yards have their own, every other mode plays the story scene.</summary>
    public string Scene { get; }

    /// <summary>The level played, as the menu left it.</summary>
    public int Level { get; }

    /// <summary>The text the level's timer starts from; null keeps the scene's own.</summary>
    public string? LevelTime { get; init; }
    /// <summary>Countdown of the level's object swap; null keeps the level file's own.</summary>
    public float? Timr { get; init; }
    /// <summary>Plays the level's own cutscene first; without it the level starts at once, in the player's hands.</summary>
    public bool WithCutscene { get; init; }
    /// <summary>Changes the freshly loaded play scene before its objects wake, on every load of it.</summary>
    public Action<PlayRig>? AfterLoad { get; init; }

    /// <param name="scene">The play scene to load; by default the one the menu opens for the mode.</param>
    public PlayRig(MenuUiHandler.mode mode, int level, int carNumber = 1, int flag = 0, string? scene = null)
    {
        SharedState.Reset();
        Services.Ads = Ads;
        Services.Analytics = Analytics;
        Services.Network = Network;
        MenuUiHandler.myMode = mode;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = carNumber;
        MenuUiHandler.flagcount = flag;
        VehicleControls.Scheme = ControlScheme.TouchScreen;
        Level = level;
        Scene = scene ?? (mode == MenuUiHandler.mode.pickDrop ? GameScenes.ParkingMode : GameScenes.GamePlay);

        World = new World { RethrowErrors = true };
        World.Scenes.SetBuildList(GameScenes.BuildList);
        World.Scenes.PrepareInline = true;
        var fromFiles = Loader.CreatePreparer();
        World.Scenes.Preparer = info =>
        {
            var build = fromFiles(info);
            if (!info.AnswersTo(Scene)) return build;
            return world =>
            {
                build(world);
                SetUp();
            };
        };
    }

    // ---- the objects of the play scene as last loaded ----

    public GameUI Ui => World.FindComponent<GameUI>() ?? throw new InvalidOperationException("the play scene has not loaded");
    public SceneObject PausePanel => Ui.PausePanel!;
    public SceneObject FailedPanel => Ui.FailedPanel!;
    public SceneObject CompletePanel => Ui.CompletePanel!;
    public SceneObject AdPanel => Ui.AdPanel!;
    public SceneObject LoadingPanel => Ui.LoadingPanel!;
    public SceneObject ControlsBtns => Ui.ControlsBtns!;
    public SceneObject Fadeout => Ui.fadeout!;
    public SceneObject GameSounds => Ui.Gameplayesounds!;
    public SceneObject[] Sounds => [Ui.sound1!, Ui.sound2!, Ui.sound3!];
    /// <summary>The level tips, in the order the briefing counts them.</summary>
    public SceneObject[] Briefing => Ui.RequiredField.ToArray();
    public UiText GuiText => Ui.GUITEXT!;
    public UiText LevelText => Ui.LevelText!;
    public DrivingButtons DrivingButtons => World.FindComponent<DrivingButtons>()!;
    public Dashboard Dashboard => World.FindComponent<Dashboard>()!;
    public GameHandler Handler => World.FindComponent<GameHandler>()!;
    public SceneObject[] Levels => Handler.levels.ToArray();
    public PlayerSpawn[] Spawns => Levels.Select(l => l.GetComponent<PlayerSpawn>()!).ToArray();
    /// <summary>The spawner of the level played.</summary>
    public PlayerSpawn Spawn => Spawns[Level - 1];
    public SceneObject Vehicles => World.Find("Vehicles")!;
    public SceneObject[] Trucks => [Handler.Truck1!, Handler.Truck2!, Handler.Truck3!];
    /// <summary>The harvester of level 5 or 6 (the one played, else level 5's), which the level gives its spawner itself.</summary>
    public SceneObject Harvester => Spawns[Level is 6 ? 5 : 4].Car!;
    public MeshRenderer[] Flags => [Handler.MeshFlag!, Handler.MeshFlag1!, Handler.MeshFlag2!];
    public List<Material> FlagMaterials => Handler.flagMaterials;
    /// <summary>What the level's swap switches on and off.</summary>
    public SceneObject[] Required => Spawn.required.ToArray();
    public SceneObject[] NonRequired => Spawn.nonrequired.ToArray();
    public ChaseCamera Chase => World.FindComponent<ChaseCamera>()!;
    public Camera ChaseView => Chase.Object.GetComponent<Camera>()!;
    /// <summary>The cutscene of the level played; null when the rig left it out.</summary>
    public SceneObject? Cutscene => Spawn.Cutscn;
    public Camera CutsceneView => Cutscene!.Find("Camera")!.GetComponent<Camera>()!;
    public TimerTest Timer => World.FindComponent<TimerTest>()!;

    /// <summary>The vehicle the level is played with: the spawner's car once placed, or the yard's tractor.</summary>
    public SceneObject? Car => Scene == GameScenes.ParkingMode ? SpawnParking.instance?.Tractor : PlayerSpawn.instance?.Car;

    /// <summary>
    /// Counts from 1 to 3, matching the vehicle names; any other number throws.
    /// </summary>
    public SceneObject Truck(int number) => Trucks[number - 1];

    /// <summary>A copy of one of the game's prefabs in the running scene, as the loader makes it.</summary>
    public SceneObject Instantiate(string prefab, SceneObject? parent = null) => Loader.Instantiate(World, prefab, parent);

    /// <summary>Switches on all three trucks, which the scene keeps off until the showroom's choice shows one.</summary>
    public void ShowAllTrucks()
    {
        foreach (var truck in Trucks) truck.SetActive(true);
    }

    /// <summary>Loads the play scene and runs its first frame.</summary>
    public PlayRig Begin()
    {
        World.Scenes.Load(Scene);
        World.Step(Frame);
        return this;
    }

    public void Run(float seconds) => World.Run(seconds, Frame);

    public string? ActiveScene => World.Scenes.ActiveScene?.Name;

    public void Dispose()
    {
        World.Close();
        SharedState.Reset();
    }

    private void SetUp()
    {
        if (Scene == GameScenes.GamePlay && Level is >= 1 and <= 12)
        {
            var spawn = Spawn;
            if (Timr is { } timr) spawn.timr = timr;
            if (!WithCutscene) spawn.Cutscn = null;
        }
        if (LevelTime != null) Timer.levelTime!.Text = LevelTime;
        AfterLoad?.Invoke(this);
    }
}
