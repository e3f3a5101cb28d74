using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.Replays;
using Furrow.Game.Tests.Play;
using Furrow.Vehicles;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Autopilot;

/// <summary>
/// Opens a play scene from the content files as the menu leaves it for a chosen level and vehicle, one frame in,
/// with a driver at the player's controls.
/// </summary>
internal static class LevelStart
{
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    /// <summary>
    /// When set, opens the level instead, and hands back its world one frame into the play scene: a career sets
    /// one that goes there through the menu's buttons, with the vehicle it has chosen in the showroom.
    /// </summary>
    public static Func<MenuUiHandler.mode, int, World>? Opener { get; set; }

    /// <summary>Told of each driver as it takes the controls, for a test that watches what it does.</summary>
    public static Action<Driver>? DriverMade { get; set; }

    /// <summary>A story level; the driver is done once the complete panel shows.</summary>
    public static Driver Story(int level, int car)
    {
        var world = Opener?.Invoke(MenuUiHandler.mode.parking, level) ?? Open(MenuUiHandler.mode.parking, level, car, GameScenes.GamePlay);
        var driver = new Driver(world, () => PlayerSpawn.instance?.Car)
        {
            Done = () => GameUI.Instance?.CompletePanel?.ActiveSelf == true,
            Layout = new MessageLayout($"story level {level}, truck {car}"),
        };
        DriverMade?.Invoke(driver);
        return driver;
    }

    /// <summary>
    /// A parking yard; the vehicle is whichever the yard hands the player. <paramref name="content"/> reads the
    /// scene from another content folder (a test's changed copy) instead of the game's own.
    /// </summary>
    public static Driver Parking(int level, int car = 1, SceneFileLoader? content = null)
    {
        var world = Opener?.Invoke(MenuUiHandler.mode.pickDrop, level) ?? Open(MenuUiHandler.mode.pickDrop, level, car, GameScenes.ParkingMode, content);
        var driver = new Driver(world, () => VehicleController.FindPlayer(world)?.Object)
        {
            Layout = new MessageLayout($"parking level {level}, truck {car}"),
        };
        DriverMade?.Invoke(driver);
        return driver;
    }

    /// <summary>
    /// Where the autopilot's wins are kept as replays, which <c>RecordedWinsTests</c> plays back: one a level, by its
    /// first vehicle. <c>FURROW_RECORD_REPLAYS=1 dotnet test tests/Furrow.Game.Plays.Tests --filter "FullyQualifiedName~Autopilot|FullyQualifiedName~ParkingLevelTests"</c>
    /// records them again, after a change to the game that changes how a level plays on purpose.
    /// </summary>
    public static string WinsFolder => Path.Combine(Repository.Root, "tests", "Furrow.Game.Tests", "Replays", "Wins");

    private static readonly bool RecordWins = Environment.GetEnvironmentVariable("FURROW_RECORD_REPLAYS") == "1";
    private static ReplayRecorder? _recorder;
    private static (MenuUiHandler.mode Mode, int Level, int Car) _recorded;

    /// <summary>
    /// The interface size the levels open at (Settings, Display): 1 unless a test asks for the smallest. Every
    /// level a driver plays is watched for messages over each other at this size.
    /// </summary>
    public static float InterfaceScale { get; set; } = 1f;

    /// <summary>Puts back what the menu leaves behind, for the next test.</summary>
    public static void Reset()
    {
        KeepRecordedWin();
        foreach (var world in Opened) world.Close();
        Opened.Clear();
        Opener = null;
        DriverMade = null;
        SharedState.Reset();
    }

    private static readonly HashSet<string> KeptWithFirstVehicle = new();

    /// <summary>The worlds opened here since the last <see cref="Reset"/>, torn down by it.</summary>
    private static readonly List<World> Opened = new();

    /// <summary>
    /// Keeps a win: the level's win with the first vehicle where it has one, else any (the tanker's, the harvesters'
    /// and the forklift's levels bring their own vehicle).
    /// </summary>
    private static void KeepRecordedWin()
    {
        var recorder = _recorder;
        _recorder = null;
        if (recorder == null) return;
        var car = _recorded.Car;
        recorder.Finished += (header, ending, _, text) =>
        {
            var name = ReplayLibrary.Name(header.Mode, header.Level, "win");
            if (ending != "complete" || KeptWithFirstVehicle.Contains(name)) return;
            if (car == 1) KeptWithFirstVehicle.Add(name);
            ReplayFile.Save(Path.Combine(WinsFolder, name), text.Span);
        };
        recorder.Dispose();
    }

    private static World Open(MenuUiHandler.mode mode, int level, int car, string scene, SceneFileLoader? content = null)
    {
        SharedState.Reset();
        MenuUiHandler.myMode = mode;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = car;
        var world = new World { RethrowErrors = true };
        Opened.Add(world);
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Display.InterfaceScale = InterfaceScale;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = (content ?? Loader).CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        if (RecordWins)
        {
            KeepRecordedWin();
            _recorder = new ReplayRecorder(world, "autopilot", "autopilot");
            _recorded = (mode, level, car);
            world.FrameObserver = _recorder;
        }
        world.Scenes.Load(scene);
        world.Step(Driver.Frame);
        return world;
    }
}
