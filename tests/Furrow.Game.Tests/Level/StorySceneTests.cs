/*
 * Plays the real story scene, loaded from its file as the menu would start it, and checks levels,
 * driving keys, pause panel, cutscene, advert break and whether each task can be reached. Start
 * writes the menu's choices into static state, loads the scene and steps once; a test then finds
 * objects by path, sends keys and runs time. DrivableMap turns the solid boxes of a running world
 * into a grid and floods it from the vehicle's start, which stands in for driving there. Dispose
 * closes the worlds and resets the static state for the next test.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Game.Course;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Vehicles;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Level;

/// <summary>The story scene as the menu starts it, level by level, from its file.</summary>
public sealed class StorySceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Static, so the content folder is located once and the loader is shared by the tests, while
    /// each test builds its own world.
    /// </summary>
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);
    /// <summary>
    /// The index is the menu's flagcount, so the order matters: flag 0 must show the first pattern
    /// and flag 4 the last.
    /// </summary>
    private static readonly string[] FlagPatterns = ["flag-pak", "flag-ind", "flag-bang", "flag-braz", "flag-nep"];

    /// <summary>
    /// Inside this class the name hides the StoryLevels table of Furrow.Game.Level, so that table
    /// would have to be written with its namespace here.
    /// </summary>
    public static TheoryData<int> StoryLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    /// <summary>The worlds this test started, torn down when it ends.</summary>
    private readonly List<World> _worlds = new();

    /// <summary>
    /// The order counts: the reset comes first because it would wipe the menu choices, and those
    /// must be set before the load because the scene reads them as it starts.
    /// </summary>
    private World Start(int level, int car = 1, int flag = 0)
    {
        SharedState.Reset();
        MenuUiHandler.myMode = MenuUiHandler.mode.parking;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = car;
        MenuUiHandler.flagcount = flag;
        var world = new World { RethrowErrors = true };
        // Noted before the load, so Dispose still closes this world when loading or the first step
        // throws.
        _worlds.Add(world);
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.Load(GameScenes.GamePlay);
        // With the scene prepared inline, this one step completes the load, and callers can look
        // up scene objects straight away.
        world.Step(Frame);
        return world;
    }

    /// <summary>
    /// The test framework makes a new instance for each test case and calls this after it, even
    /// when the test fails, so no static choice leaks into the next one.
    /// </summary>
    public void Dispose()
    {
        foreach (var world in _worlds) world.Close();
        SharedState.Reset();
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Level_StartsWithItsGroupVehicleFlagsAndCutscene_ThenHandsTheControlsBack(int level)
    {
        // Gives cars 1 to 3 and flags 0 to 4 in turn, so twelve levels cover all trucks and flags.
        // Level 4, for example, gets car 2 and flag 4.
        var car = level % 3 + 1;
        var flag = level % 5;
        var world = Start(level, car, flag);
        var group = world.Find($"Levels/Level{level}")!;
        var ui = GameUI.Instance!;

        Assert.True(world.Find("Environment")!.ActiveSelf);
        for (var n = 1; n <= 12; n++) Assert.Equal(n == level, world.Find($"Levels/Level{n}")!.ActiveSelf);
        Assert.Same(group.GetComponent<PlayerSpawn>(), PlayerSpawn.instance);
        Assert.Equal("600", TimerTest.Instance!.str);
        Assert.True(group.Find("Cutscene")!.ActiveSelf);

        world.Run(0.1f);
        Assert.False(ui.ControlsBtns!.ActiveSelf);
        Assert.False(world.FindComponent<DrivingButtons>()!.Root.ActiveInHierarchy);
        Assert.Equal(group.Find("Cutscene/Camera")!.GetComponent<Camera>(), Camera.Current(world));
        var vehicles = world.Find("Vehicles")!;
        // Levels 4, 5 and 6 hide the trucks' parent. The next check reads ActiveSelf, which
        // ignores parents, so the chosen truck must be switched on there too.
        Assert.Equal(level is not (4 or 5 or 6), vehicles.ActiveSelf);
        for (var t = 1; t <= 3; t++) Assert.Equal(t == car, vehicles.Find($"Truck{t}")!.ActiveSelf);
        foreach (var pole in new[] { "FlagPole1", "FlagPole2", "FlagPole3" })
            Assert.Equal(FlagPatterns[flag], world.Find($"Environment/Flags/{pole}/Cloth")!.GetComponent<MeshRenderer>()!.Material!.Pattern);

        var vehicle = PlayerSpawn.instance!.Car!;
        Assert.True(vehicle.ActiveInHierarchy);
        Assert.NotNull(vehicle.GetComponent<VehicleController>());
        Assert.NotNull(vehicle.GetComponent<Rigidbody>());
        // On levels 4 to 6 the car cannot be one of the trucks: it was just found active in the
        // hierarchy, and their parent is hidden.
        if (level is not (4 or 5 or 6)) Assert.Same(vehicles.Find($"Truck{car}"), vehicle);
        var start = group.Find("Carpos")!;
        // Half a metre of play is allowed, as the vehicle has a physics body and has already been
        // simulated since it was placed.
        Assert.True(Vector3.Distance(start.Position, vehicle.Position) < 0.5f, $"level {level}: the vehicle is at {vehicle.Position}, the start at {start.Position}");

        world.Run(7f);
        Assert.True(ui.ControlsBtns.ActiveSelf);
        Assert.False(group.Find("Cutscene")!.ActiveSelf);
        Assert.Equal(world.Find("ChaseCamera")!.GetComponent<Camera>(), Camera.Current(world));
        Assert.Equal(ui.LevelText!.Text, level.ToString());
        Assert.True(world.FindComponent<DrivingButtons>()!.Root.ActiveInHierarchy);

        // Drivable: three seconds on the accelerator take the vehicle well away from its start.
        var before = vehicle.Position;
        world.Input.SetKey(Key.Up, true);
        world.Run(3f);
        world.Input.SetKey(Key.Up, false);
        Assert.True(Vector3.Distance(before, vehicle.Position) > 5f, $"level {level}: the vehicle moved only {Vector3.Distance(before, vehicle.Position):F1} m");
    }

    [Fact]
    public void DrivingKeys_SteerAndBrake_WithoutFocusingOrPressingHeadsUpButtons()
    {
        var world = Start(1);
        world.Run(7f); // past the opening pass
        var ui = GameUI.Instance!;
        // The count is static, so it is compared with its value before the keys. A button pressed
        // by accident would show up as an extra sound.
        var soundBefore = GameUI.soundcount;
        // These are keys that also move the focus or press buttons on a panel, so a key that
        // reached the heads-up buttons would leave a focus or open something.
        foreach (var key in new[] { Key.Up, Key.Left, Key.Right, Key.Down, Key.Space, Key.Enter })
        {
            world.Input.SetKey(key, true);
            world.Run(0.2f);
            world.Input.SetKey(key, false);
            world.Run(0.1f);
            Assert.Null(world.Ui.Focused);
        }
        Assert.False(ui.PausePanel!.ActiveSelf);
        Assert.False(ui.AdPanel!.ActiveSelf);
        Assert.Equal(soundBefore, GameUI.soundcount);
        Assert.Equal(1, world.Prefs.GetInt("control"));
    }

    [Fact]
    public void PausePanel_KeepsItsKeyNavigation_AndResumeGivesTheKeysBackToDriving()
    {
        var world = Start(1);
        world.Run(7f);
        var ui = GameUI.Instance!;
        // The release is simulated too, so two taps of the same key count as two presses and not
        // as one long one.
        void Tap(Key key)
        {
            world.Input.SetKey(key, true);
            world.Run(0.05f);
            world.Input.SetKey(key, false);
            world.Run(0.05f);
        }
        Assert.True(world.Ui.KeysDrive);
        Tap(Key.Escape);
        world.Run(1f); // the short break before the panel
        Assert.True(ui.PausePanel!.ActiveSelf);
        // While a panel is open the keys belong to it; KeysDrive turns true again when Resume is
        // pressed.
        Assert.False(world.Ui.KeysDrive);
        var card = "Hud/PausePanel/Card/";
        Assert.Equal(card + "Resume", world.Ui.Focused?.Object.Path); // seen at once, on the panel's first button
        Tap(Key.Down);
        Assert.StartsWith(card + "Re", world.Ui.Focused?.Object.Path); // Retry, under Resume
        // Resume also begins with "Re", so this exact path is what proves that the focus moved
        // down.
        Assert.Equal(card + "Restart", world.Ui.Focused?.Object.Path);
        Tap(Key.Right);
        Assert.Equal(card + "Home", world.Ui.Focused?.Object.Path);
        Tap(Key.Down);
        Assert.Equal(card + "HighQuality", world.Ui.Focused?.Object.Path);
        // Two steps lead back from HighQuality to the top: first into the row of Restart and Home,
        // then to Resume.
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal(card + "Resume", world.Ui.Focused?.Object.Path);
        Tap(Key.Space);
        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.True(world.Ui.KeysDrive);
        Assert.Null(world.Ui.Focused);
    }

    /// <summary>Cells of one metre over the play area, blocked where a static solid box (grown by half a vehicle) stands.</summary>
    private sealed class DrivableMap
    {
        private const float Inflate = 1.6f;
        public const int MinX = -230, MaxX = 200, MinZ = -150, MaxZ = 330;
        /// <summary>
        /// Both bounds are included, hence the + 1, giving 431 by 481 cells. A position is stored
        /// at x - MinX and z - MinZ, so x = -230 is index 0 and x = 200 is index 430.
        /// </summary>
        private readonly bool[,] _blocked = new bool[MaxX - MinX + 1, MaxZ - MinZ + 1];

        /// <summary>
        /// Takes a snapshot: colliders switched on or off later do not change it, so a new map is
        /// needed after such a change.
        /// </summary>
        public DrivableMap(World world)
        {
            var colliders = new List<BoxCollider>();
            world.FindComponents(colliders);
            foreach (var c in colliders)
            {
                // Triggers and inactive boxes stop nobody, and boxes on something with a
                // rigidbody, such as a vehicle, are not fixed obstacles. Without this test the
                // player's own vehicle could block its start.
                if (c.IsTrigger || !c.IsActiveAndEnabled || HasBody(c.Object)) continue;
                var centre = c.Object.TransformPoint(c.Center);
                var half = c.Size * c.Object.LossyScale * 0.5f;
                var right = Vector3.Transform(Vector3.UnitX, c.Object.Rotation);
                var forward = Vector3.Transform(Vector3.UnitZ, c.Object.Rotation);
                // Half the width of the upright rectangle around the turned box. With half sizes 3
                // and 1, an unturned box reaches 3 + 1.6 = 4.6 in x and 2.6 in z; a quarter turn
                // swaps the two.
                var reach = MathF.Abs(right.X) * half.X + MathF.Abs(forward.X) * half.Z + Inflate;
                var reachZ = MathF.Abs(right.Z) * half.X + MathF.Abs(forward.Z) * half.Z + Inflate;
                for (var x = (int)MathF.Floor(centre.X - reach); x <= (int)MathF.Ceiling(centre.X + reach); x++)
                    for (var z = (int)MathF.Floor(centre.Z - reachZ); z <= (int)MathF.Ceiling(centre.Z + reachZ); z++)
                    {
                        // Boxes may stick out over the edge of the map; those cells have no place
                        // in the array.
                        if (x < MinX || x > MaxX || z < MinZ || z > MaxZ) continue;
                        // Uses the box's own height, so the difference is level and the map
                        // ignores how high a box stands.
                        var d = new Vector3(x, centre.Y, z) - centre;
                        // Measured along the box's own axes, so the corners of the rectangle
                        // around a turned box stay free.
                        if (MathF.Abs(Vector3.Dot(d, right)) <= half.X + Inflate && MathF.Abs(Vector3.Dot(d, forward)) <= half.Z + Inflate)
                            _blocked[x - MinX, z - MinZ] = true;
                    }
            }
        }

        /// <summary>
        /// Starts at the object itself and climbs, because a vehicle's colliders may sit on
        /// children of the object that carries the body.
        /// </summary>
        private static bool HasBody(SceneObject o)
        {
            for (var p = o; p != null; p = p.Parent)
                if (p.GetComponent<Rigidbody>() != null) return true;
            return false;
        }

        /// <summary>
        /// Rounds to the nearest cell: x = 0.4, z = 199.7 is cell (0, 200), stored at [230, 350].
        /// The point must lie on the map, or the array access throws.
        /// </summary>
        public bool IsBlocked(Vector3 p) => _blocked[(int)MathF.Round(p.X) - MinX, (int)MathF.Round(p.Z) - MinZ];

        /// <summary>Every cell a vehicle can reach from a point, moving between free neighbours.</summary>
        public bool[,] ReachableFrom(Vector3 p)
        {
            var seen = new bool[_blocked.GetLength(0), _blocked.GetLength(1)];
            var queue = new Queue<(int, int)>();
            var start = ((int)MathF.Round(p.X) - MinX, (int)MathF.Round(p.Z) - MinZ);
            // The start counts as reached without being tested, so callers that care must check
            // IsBlocked first. Cells are marked when queued, which keeps each from being queued
            // twice.
            seen[start.Item1, start.Item2] = true;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var (x, z) = queue.Dequeue();
                // No diagonal moves, so the flood cannot slip between two blocked cells that touch
                // at a corner.
                foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= seen.GetLength(0) || nz >= seen.GetLength(1)) continue;
                    if (seen[nx, nz] || _blocked[nx, nz]) continue;
                    seen[nx, nz] = true;
                    queue.Enqueue((nx, nz));
                }
            }
            return seen;
        }

        /// <summary>
        /// Looks at a square of cells around the point, 9 by 9 for radius 4, and skips those off
        /// the map. A target standing in a blocked cell thus still counts if ground beside it is
        /// reached.
        /// </summary>
        public static bool Near(bool[,] reach, Vector3 p, int radius)
        {
            for (var x = (int)MathF.Round(p.X) - radius; x <= (int)MathF.Round(p.X) + radius; x++)
                for (var z = (int)MathF.Round(p.Z) - radius; z <= (int)MathF.Round(p.Z) + radius; z++)
                    if (x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ && reach[x - MinX, z - MinZ]) return true;
            return false;
        }
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Level_StartIsClear_AndEveryPlaceOfItsTaskIsReachable(int level)
    {
        var world = Start(level);
        // The map must be built after the level has settled, since it reads which objects are
        // active at that moment.
        world.Run(0.1f);
        var group = world.Find($"Levels/Level{level}")!;
        var map = new DrivableMap(world);
        var start = group.Find("Carpos")!.Position;
        Assert.False(map.IsBlocked(start), $"level {level}: something stands on the start point {start}");
        var reach = map.ReachableFrom(start);

        var places = new List<(string, Vector3)>();
        // A level without a guide route adds no targets here; its triggers below are still
        // checked.
        foreach (var target in group.GetComponent<GuideRoute>()?.Targets ?? []) places.Add((target.Name, target.Position));
        var triggers = new List<BoxCollider>();
        world.FindComponents(triggers);
        foreach (var t in triggers)
            if (t.IsTrigger && t.Object.ActiveInHierarchy && IsUnder(t.Object, group)) places.Add((t.Object.Name, t.Object.Position));
        foreach (var (name, place) in places)
            Assert.True(DrivableMap.Near(reach, place, 4), $"level {level}: {name} at {place} cannot be reached from the start {start}");
    }

    [Fact]
    public void Level12_TheBlockedBridgeIsTheOnlyWayOverTheStream()
    {
        var world = Start(12);
        world.Run(0.1f);
        var map = new DrivableMap(world);
        // The farmhouse is solid, so this shows that the map has picked up the scenery before its
        // flood is relied on.
        Assert.True(map.IsBlocked(world.Find("Environment/Farm/Farmhouse")!.Position + new Vector3(0, 0, 0)));
        var reach = map.ReachableFrom(world.Find("Levels/Level12/Carpos")!.Position);
        Assert.False(DrivableMap.Near(reach, new Vector3(0, 0, 200), 3), "the north bank can be reached past the blocked bridge");
        Assert.False(DrivableMap.Near(reach, new Vector3(80, 0, 150), 3), "the stream can be driven into");

        // Hiding the block drops its collider from the next map. Nothing else changes, so reaching
        // the far bank now shows that the block alone had closed the way.
        world.Find("Levels/Level12/BridgeBlock")!.SetActive(false);
        var open = new DrivableMap(world).ReachableFrom(world.Find("Levels/Level12/Carpos")!.Position);
        Assert.True(DrivableMap.Near(open, new Vector3(0, 0, 200), 3), "the cleared bridge does not lead north");
    }

    /// <summary>
    /// The root counts as being under itself, because the climb starts at the object.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void Escape_SkipsTheCutscene_ThenPauses_AndOnThePausePanelResumes()
    {
        var world = Start(2);
        var ui = GameUI.Instance!;
        // One frame down and one up make a single press. What it does depends on the state: it
        // ends the cutscene, then pauses, then resumes.
        void Escape()
        {
            world.Input.SetKey(Key.Escape, true);
            world.Step(Frame);
            world.Input.SetKey(Key.Escape, false);
            world.Step(Frame);
        }

        world.Run(0.5f);
        Escape();
        Assert.True(ui.ControlsBtns!.ActiveSelf);
        Assert.False(world.Find("Levels/Level2/Cutscene")!.ActiveSelf);

        Escape();
        world.Run(3.2f);
        Assert.True(ui.PausePanel!.ActiveSelf);
        Assert.True(PlayerSpawn.instance!.Car!.GetComponent<Rigidbody>()!.IsKinematic);

        Escape();
        Assert.False(ui.PausePanel.ActiveSelf);
        Assert.False(PlayerSpawn.instance.Car.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("complete")]
    [InlineData("fail")]
    public void Home_PressedOnAPanel_ShowsTheAdvertBreakOverIt_ThenTheLoadingScreen(string panel)
    {
        var world = Start(3);
        var ui = GameUI.Instance!;
        world.Run(7f);
        if (panel == "pause") ui.PauseBtn_Call();
        else if (panel == "complete") ui.Complete_Call();
        else ui.Fail_Call();
        // Long enough for whichever of the three panels was asked for to have appeared.
        world.Run(3.2f);
        var centre = world.Ui.CanvasBox.Center;
        // A hit test finds what lies on top at the centre of the canvas. An active panel hidden
        // beneath another would pass a check of ActiveSelf but not this one.
        var shown = world.Ui.HitTest(centre);
        Assert.NotNull(shown);

        ui.HomeBtn_Call();
        world.Step(Frame);
        Assert.True(IsUnder(world.Ui.HitTest(centre)!, ui.AdPanel!), $"the advert break is hidden under the {panel} panel");
        world.Run(2.1f);
        Assert.True(IsUnder(world.Ui.HitTest(centre)!, ui.LoadingPanel!), "the loading screen is not on top");
    }

    [Fact]
    public void GoatOffer_ButtonOfLevelNine_GivesTheTransportTask()
    {
        var world = Start(9);
        world.Run(0.1f);
        Assert.Equal(PlayerSpawn.GoatOfferText, GameUI.Instance!.GUITEXT!.Text);
        var take = world.Find("Levels/Level9/GoatOffer/Card/Take")!.GetComponent<Furrow.Engine.UI.UiButton>()!;
        // Clicks the button from the scene file, so its link to the offer is tested along with the
        // resulting text.
        take.Click();
        Assert.Equal(PlayerSpawn.GoatTransportText, GameUI.Instance.GUITEXT.Text);
    }
}
