/*
 * Builds a complete story level from code for the play tests and hands out its objects. The
 * constructor installs fake services, sets the static choices and registers a scene preparer, but
 * loads nothing; Begin loads the story scene, which runs BuildStory, and Run steps the world
 * onward. Each later load of that scene runs BuildStory again and replaces the objects behind the
 * properties. Dispose resets the services and the static choices of mode, level, car, flag and
 * sound.
 */
using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Course;
using Furrow.Game.Farm;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Play;

/// <summary>
/// A story level built in code, loaded through the scene manager as "GamePlay" so that reloads, the menu and
/// the parking scene work as in the game (scenes other than the story scene load empty). Installs recording
/// fakes of the outside services and resets the shared state it touches.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    /// <summary>
    /// The fakes belong to the rig and not to the scene, so recorded calls pile up across reloads
    /// until a test clears the list.
    /// </summary>
    public RecordingAds Ads { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public SwitchableNetwork Network { get; } = new();

    /// <summary>The time text the level's timer starts from; null builds no timer.</summary>
    public string? LevelTime { get; set; }
    /// <summary>Countdown of the level's object swap.</summary>
    public float Timr { get; set; } = 600f;
    /// <summary>
    /// Read while the scene is being built, like the two settings above, so a change takes effect
    /// only before Begin or before a reload.
    /// </summary>
    public bool WithCutscene { get; set; }

    // The objects of the scene as last built.
    public GameUI Ui { get; private set; } = null!;
    /// <summary>
    /// These stay null until Begin has run. A reload fills them with new objects, so a reference a
    /// test kept from before it points into the old scene; read the property again.
    /// </summary>
    public SceneObject PausePanel { get; private set; } = null!;
    public SceneObject FailedPanel { get; private set; } = null!;
    public SceneObject CompletePanel { get; private set; } = null!;
    public SceneObject AdPanel { get; private set; } = null!;
    public SceneObject LoadingPanel { get; private set; } = null!;
    public SceneObject ControlsBtns { get; private set; } = null!;
    public SceneObject Fadeout { get; private set; } = null!;
    public SceneObject GameSounds { get; private set; } = null!;
    public SceneObject[] Sounds { get; private set; } = null!;
    public SceneObject[] Briefing { get; private set; } = null!;
    public UiText GuiText { get; private set; } = null!;
    public UiText LevelText { get; private set; } = null!;
    public DrivingButtons DrivingButtons { get; private set; } = null!;
    public Dashboard Dashboard { get; private set; } = null!;
    public GameHandler Handler { get; private set; } = null!;
    public SceneObject[] Levels { get; private set; } = null!;
    public PlayerSpawn[] Spawns { get; private set; } = null!;
    public SceneObject Vehicles { get; private set; } = null!;
    public SceneObject[] Trucks { get; private set; } = null!;
    /// <summary>The machine of levels 5 and 6, which the scene gives the spawner itself.</summary>
    public SceneObject Harvester { get; private set; } = null!;
    public MeshRenderer[] Flags { get; private set; } = null!;
    public List<Material> FlagMaterials { get; private set; } = null!;
    public SceneObject[] Required { get; private set; } = null!;
    public SceneObject[] NonRequired { get; private set; } = null!;
    public ChaseCamera Chase { get; private set; } = null!;
    public Camera ChaseView { get; private set; } = null!;
    public Camera CutsceneView { get; private set; } = null!;
    public SceneObject? Cutscene { get; private set; }
    public TimerTest? Timer { get; private set; }

    /// <summary>
    /// The services are reset before the fakes go in, or the reset would throw them away. The
    /// statics must be set before Begin because BuildStory reads the level number. The touch scheme
    /// is chosen so that the level start's switch to the wheel can be seen.
    /// </summary>
    public PlayRig(MenuUiHandler.mode mode, int level, int carNumber = 1, int flag = 0)
    {
        Services.Reset();
        Services.Ads = Ads;
        Services.Analytics = Analytics;
        Services.Network = Network;
        MenuUiHandler.myMode = mode;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = carNumber;
        MenuUiHandler.flagcount = flag;
        GameUI.soundcount = 0;
        VehicleControls.Scheme = ControlScheme.TouchScreen;

        World = new World { RethrowErrors = true };
        World.Scenes.SetBuildList(GameScenes.BuildList);
        World.Scenes.PrepareInline = true;
        // Any scene but the story scene gets an action that builds nothing, which still lets tests
        // check the active scene's name and the number of loads.
        World.Scenes.Preparer = scene => scene.Name == GameScenes.GamePlay ? BuildStory : static _ => { };
    }

    /// <summary>The vehicle the level is played with: the spawner's car once placed.</summary>
    public SceneObject? Car => PlayerSpawn.instance?.Car;

    /// <summary>
    /// Counts from 1 to 3, matching the vehicle names; any other number throws.
    /// </summary>
    public SceneObject Truck(int number) => Trucks[number - 1];

    /// <summary>Loads the story scene and runs its first frame.</summary>
    public PlayRig Begin()
    {
        World.Scenes.Load(GameScenes.GamePlay);
        World.Step(Frame);
        return this;
    }

    public void Run(float seconds) => World.Run(seconds, Frame);

    public string? ActiveScene => World.Scenes.ActiveScene?.Name;

    public void Dispose()
    {
        // These values are static and outlive the rig, so a level left set here would reach
        // whichever test runs next.
        Services.Reset();
        MenuUiHandler.levelNo = 0;
        MenuUiHandler.myMode = 0;
        MenuUiHandler.carNumber = 0;
        MenuUiHandler.flagcount = 0;
        GameUI.soundcount = 0;
    }

    /// <summary>
    /// Runs on every load of the story scene. Objects are made before the components that point at
    /// them, which is why the handler, holding levels, trucks, flags and environment, comes near
    /// the end.
    /// </summary>
    private void BuildStory(World world)
    {
        SceneObject Make(string name, SceneObject? parent = null, bool active = true)
        {
            var o = world.CreateObject(name, parent);
            o.SetActive(active);
            return o;
        }

        var canvas = Make("Canvas");
        canvas.AddComponent<Canvas>();
        var hud = Make("Hud", canvas);
        DrivingButtons = hud.AddComponent<DrivingButtons>();
        // Both components start disabled so that a test can see the level start enable them.
        DrivingButtons.Enabled = false;
        Dashboard = hud.AddComponent<Dashboard>();
        Dashboard.Enabled = false;
        PausePanel = Make("PausePanel", canvas, false);
        FailedPanel = Make("FailedPanel", canvas, false);
        CompletePanel = Make("CompletePanel", canvas, false);
        AdPanel = Make("AdPanel", canvas, false);
        LoadingPanel = Make("LoadingPanel", canvas, false);
        ControlsBtns = Make("ControlsBtns", canvas);
        Fadeout = Make("Fadeout", canvas);
        GuiText = Make("Instruction", canvas).AddComponent<UiText>();
        LevelText = Make("LevelNumber", canvas).AddComponent<UiText>();
        LevelText.Text = "scene";
        var audio = Make("Audio");
        Sounds = [Make("Sound1", audio, false), Make("Sound2", audio, false), Make("Sound3", audio, false)];
        GameSounds = Make("GameplaySounds", audio, false);
        var briefing = Make("Briefing");
        // Objects 0, 2, 4 and 6 start on and the odd ones off, so a step that switches the whole
        // list one way changes something whichever way it goes.
        Briefing = Enumerable.Range(0, 7).Select(i => Make("Brief" + i, briefing, i % 2 == 0)).ToArray();

        // The component is attached before its fields are filled, so it must not need them while
        // it is being added.
        Ui = hud.AddComponent<GameUI>();
        Ui.PausePanel = PausePanel;
        Ui.FailedPanel = FailedPanel;
        Ui.CompletePanel = CompletePanel;
        Ui.AdPanel = AdPanel;
        Ui.LoadingPanel = LoadingPanel;
        Ui.ControlsBtns = ControlsBtns;
        Ui.AllAudioSource = audio;
        Ui.fadeout = Fadeout;
        Ui.GUITEXT = GuiText;
        Ui.LevelText = LevelText;
        Ui.RequiredField = Briefing.ToList();
        Ui.sound1 = Sounds[0];
        Ui.sound2 = Sounds[1];
        Ui.sound3 = Sounds[2];
        Ui.Ins_Corvane = Make("InsCorvane", canvas, false);
        Ui.GuideArrow = Make("GuideArrow", canvas, false);
        Ui.Gameplayesounds = GameSounds;

        // The player's vehicles, shown by the showroom choice; a chase camera follows them.
        Vehicles = Make("Vehicles");
        Trucks = Enumerable.Range(1, 3).Select(i => Vehicle("Truck" + i, Vehicles, "Player")).ToArray();
        var chase = Make("ChaseCamera");
        Chase = chase.AddComponent<ChaseCamera>();
        ChaseView = chase.AddComponent<Camera>();
        var things = Trucks[0].AddComponent<ThingsAttach>();
        things.Rcccamerass = [chase];

        FlagMaterials = Enumerable.Range(0, 5).Select(i => new Material("flag" + i, Color.White)).ToList();
        Flags = Enumerable.Range(0, 3).Select(i =>
        {
            var r = Make("Flag" + i).AddComponent<MeshRenderer>();
            // A material outside the selectable five, so a flag that was never repainted can be
            // told apart.
            r.Material = new Material("scene-flag", Color.Black);
            return r;
        }).ToArray();

        var environment = Make("Environment", active: false);
        Harvester = Vehicle("Harvester", environment, "Untagged");
        // Required objects start off and the others on, the reverse of what a swap leaves, so the
        // swap shows in both lists.
        Required = [Make("Required0", environment, false), Make("Required1", environment, false)];
        NonRequired = [Make("NonRequired0", environment), Make("NonRequired1", environment)];
        Levels = new SceneObject[12];
        Spawns = new PlayerSpawn[12];
        for (var i = 0; i < 12; i++)
        {
            var group = Levels[i] = Make("Level" + (i + 1), active: false);
            var start = Make("Carpos", group);
            // Each level gets its own place and heading, so a car's position tells which level
            // placed it: level 3, with i = 2, starts at x = 30 turned by 60 degrees.
            start.Position = new System.Numerics.Vector3(10 * (i + 1), 0, 5);
            start.EulerAngles = new System.Numerics.Vector3(0, 30 * i, 0);
            var spawn = Spawns[i] = group.AddComponent<PlayerSpawn>();
            spawn.Carpos = start;
            spawn.Vehicles = Vehicles;
            // Indexes 4 and 5 are levels 5 and 6. The other spawners start with no car and have to
            // take one from the player's vehicles.
            spawn.Car = i is 4 or 5 ? Harvester : null;
            spawn.timr = Timr;
            // ToList gives each spawner a list of its own, though all of them refer to the same
            // scene objects.
            spawn.required = Required.ToList();
            spawn.nonrequired = NonRequired.ToList();
            if (WithCutscene)
            {
                var cut = Make("Cutscene", group, false);
                cut.AddComponent<CutscenHandler>();
                var camera = Make("CutsceneCamera", cut);
                var view = camera.AddComponent<Camera>();
                view.Depth = 5;
                var pass = camera.AddComponent<Animator>();
                pass.AddClip(new AnimationClip("pass", [new AnimationKey(0, System.Numerics.Vector3.Zero), new AnimationKey(6, new System.Numerics.Vector3(0, 0, 60))]));
                pass.DefaultState = "pass";
                var end = cut.AddComponent<CutsceneEnd>();
                end.Pass = pass;
                spawn.Cutscn = cut;
                // Every level group gets a cutscene, but only the one of the level being played is
                // handed to the tests. For level 3 that is i = 2.
                if (i == MenuUiHandler.levelNo - 1) { Cutscene = cut; CutsceneView = view; }
            }
        }

        Handler = Make("GameHandler").AddComponent<GameHandler>();
        Handler.levels = Levels.ToList();
        Handler.Truck1 = Trucks[0];
        Handler.Truck2 = Trucks[1];
        Handler.Truck3 = Trucks[2];
        Handler.Environment = environment;
        Handler.flagMaterials = FlagMaterials;
        Handler.MeshFlag = Flags[0];
        Handler.MeshFlag1 = Flags[1];
        Handler.MeshFlag2 = Flags[2];

        // Cleared first, so a rebuild with no level time does not leave the timer of the previous
        // scene behind.
        Timer = null;
        if (LevelTime != null)
        {
            var hudTexts = Make("TimerTexts", canvas);
            var timer = Timer = hudTexts.AddComponent<TimerTest>();
            timer.levelTime = Make("Time", hudTexts).AddComponent<UiText>();
            timer.levelTime.Text = LevelTime;
            timer.levelNo = Make("Level", hudTexts).AddComponent<UiText>();
            timer.HitCounttext = Make("Hits", hudTexts).AddComponent<UiText>();
            timer.levelcointext = Make("Coins", hudTexts).AddComponent<UiText>();
        }

        SceneObject Vehicle(string name, SceneObject parent, string tag)
        {
            var v = Make(name, parent);
            v.Tag = tag;
            v.AddComponent<Rigidbody>();
            v.AddComponent<VehicleController>();
            return v;
        }
    }
}
