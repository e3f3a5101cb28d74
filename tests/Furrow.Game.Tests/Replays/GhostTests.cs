using System.Numerics;
using System.Text;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Replays;
using Furrow.Game.State;
using Furrow.Game.Tests.Autopilot;
using Furrow.Game.Tests.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Replays;

public sealed class GhostTests : IDisposable
{
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);
    private readonly string _folder = Directory.CreateTempSubdirectory("furrow-ghost-").FullName;
    private readonly List<string> _said = new();

    public void Dispose()
    {
        GhostRace.Source = null;
        SharedState.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private static string Win(int yard) => Path.Combine(LevelStart.WinsFolder, ReplayLibrary.Name(1, yard, "win"));

    /// <summary>Yard bests kept in the test's folder, read as the window reads them, with the wins' own content and version.</summary>
    private void KeepBest(int yard, string from, string content = "autopilot")
    {
        File.Copy(from, Path.Combine(_folder, ReplayLibrary.Name(1, yard, "best")), overwrite: true);
        GhostRace.Source = new GhostSource(() => Loader, content, "autopilot", y => Path.Combine(_folder, ReplayLibrary.Name(1, y, "best")), _said.Add);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)] // the smallest interface: the gap's pill still clear of every other message
    public void Ghost_DrivesTheBestRun_AndLeavesThePlayersRunAsItWouldBe(float interfaceScale)
    {
        var best = ReplayFile.Load(Win(1));
        KeepBest(1, Win(1));
        MenuUiHandler.levelNo = 9;
        var headless = GhostTrack.Record(best, Loader);
        Assert.Equal(9, MenuUiHandler.levelNo); // the playback gave back what it changed outside its world

        // The player drives yard 1 with the very inputs of its best run, recorded as the window records.
        var world = new World(new MemorySettingsStore()) { RethrowErrors = true };
        world.Display.InterfaceScale = interfaceScale;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        using var recorder = new ReplayRecorder(world, "autopilot", "autopilot");
        string? recorded = null;
        recorder.Finished += (_, _, _, text) => recorded = Encoding.UTF8.GetString(text.Span);
        var run = ReplayPlayer.OpenIn(world, best);
        world.FrameObserver = new ObserversInTurn(run, recorder);
        var layout = new MessageLayout($"yard 1 with its ghost, interface at {interfaceScale:P0}");
        GhostRace? race = null;
        var compared = 0;
        while (!run.Done)
        {
            run.Step();
            layout.Sample(world);
            race ??= world.FindComponent<GhostRace>();
            if (race?.Ghost == null || run.Frame % 97 != 0) continue;
            // The same inputs, the same frames: the ghost sits on the player's vehicle, level with it.
            var vehicle = VehicleController.FindPlayer(world)!.Object;
            Assert.True(Vector3.Distance(vehicle.Position, race.Ghost.Position) < 1e-3f, $"frame {run.Frame}: {vehicle.Position} and the ghost at {race.Ghost.Position}");
            Assert.InRange(race.Gap, -0.05f, 0.05f);
            Assert.Equal("0.0 s", world.Find("Hud/GhostPill/Gap")!.GetComponent<Furrow.Engine.UI.UiText>()!.Text);
            compared++;
        }
        Assert.True(compared > 5, $"the ghost was compared at {compared} frames");
        Assert.NotNull(race?.Track);
        Assert.Equal(headless.Count, race!.Track!.Count);
        for (var i = 0; i < headless.Count; i += 50) Assert.Equal(headless.PositionAt(i), race.Track.PositionAt(i));
        Assert.Contains(race.Track.Parts, p => p.Shape == Shape.Cylinder);
        Assert.Empty(race.Track.Towed);
        Assert.All(world.Find("GhostCar")!.Children, part =>
        {
            Assert.DoesNotContain(part.Components, c => c is not MeshRenderer);
            Assert.True(part.GetComponent<MeshRenderer>()!.Material!.Color.A < 0.5f);
        });

        // The run with its ghost played every second as the run without one.
        Assert.True(run.Mismatch == null, run.Mismatch?.ToString());
        Assert.Equal(best.Checkpoints.Count, run.SecondsChecked);
        // The ghost went with the run's end, and what was recorded plays back the same.
        Assert.False(world.Find("GhostCar")!.ActiveSelf);
        Assert.False(world.Find("Hud/GhostPill")!.ActiveSelf);
        recorder.Finish();
        var again = ReplayFile.Parse(recorded!, "recorded");
        Assert.Equal(best.Checkpoints.Select(c => c.Checkpoint.Hash), again.Checkpoints.Select(c => c.Checkpoint.Hash));
        Assert.Null(ReplayPlayer.Open(again, Loader).PlayToEnd());
        Assert.Empty(_said);
    }

    [Fact]
    public void Menu_MakesTheGhostAsItsLoadingScreenShows_AndTheYardFindsItMade()
    {
        var world = Menu.MenuScene.Open();
        KeepBest(1, Win(1));
        var source = GhostRace.Source!;
        Menu.MenuScene.Get(world, "StartPanel").SetActive(false);
        Menu.MenuScene.Get(world, "ParkingLevelPanel").SetActive(true);
        world.Step(Driver.Frame);
        Menu.MenuScene.Press(world, "ParkingLevelPanel/Grid/Level1");
        var madeInMenu = false;
        for (var i = 0; i < 600 && world.Scenes.ActiveScene?.Name != GameScenes.ParkingMode; i++)
        {
            world.Step(Driver.Frame);
            madeInMenu |= source.Made == 1 && world.Scenes.ActiveScene?.Name == GameScenes.MainMenu;
        }
        world.Step(Driver.Frame);
        Assert.True(madeInMenu, "the ghost was not made while the menu's loading screen showed");
        Assert.NotNull(world.Find("GhostCar"));
        Assert.Equal(1, source.Made);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(10)]
    public void Ghost_OfAYardThatTows_TowsWhatTheRunHitched_OnceItWas(int yard)
    {
        var run = ReplayFile.Load(Win(yard));
        KeepBest(yard, Win(yard));
        var world = OpenYard(yard, new MemorySettingsStore());
        world.Step(Driver.Frame);
        var race = world.FindComponent<GhostRace>()!;
        var track = race.Track!;
        var tow = Assert.Single(track.Towed);
        var hitchedAt = Array.IndexOf(tow.Hitched, true);
        Assert.InRange(hitchedAt, 60, track.Count - 1);
        var copy = world.Find("GhostTow")!;
        Assert.NotEmpty(copy.Children);
        // Before the run hitched it the copy stays away (the player's own stands there); after, it follows the run's.
        for (var f = 1; f < track.Count && ReplayState.EndingOf(world) == "left"; f++)
        {
            world.Step(run.Frames[f].Delta);
            if (f % 30 != 0) continue;
            var seconds = world.Clock.TimePrecise - race.Origin;
            Assert.Equal(track.TowedAt(0, seconds).Hitched, copy.ActiveSelf);
            if (copy.ActiveSelf) Assert.Equal(track.TowedAt(0, seconds).Position, copy.Position);
        }
    }

    public static TheoryData<string, string?> NoGhost => new()
    {
        { "switched off", null },
        { "no best run", null },
        { "recorded with other content", "other content or another version" },
        { "a damaged file", "not a replay file" },
        { "a run of another yard", "a run of another level" },
    };

    [Theory]
    [MemberData(nameof(NoGhost))]
    public void NoGhost_WhenItsRunIsNotThere_OrNotOurs_OrSwitchedOff(string why, string? says)
    {
        var best = Path.Combine(_folder, "given.replay");
        File.Copy(Win(2), best);
        switch (why)
        {
            case "no best run": GhostRace.Source = new GhostSource(() => Loader, "autopilot", "autopilot", y => Path.Combine(_folder, "none.replay"), _said.Add); break;
            case "recorded with other content": KeepBest(2, best, content: "3f2a9c01"); break;
            case "a damaged file":
                File.WriteAllBytes(best, File.ReadAllBytes(best)[..60]);
                KeepBest(2, best);
                break;
            case "a run of another yard": KeepBest(2, Win(3)); break;
            default: KeepBest(2, best); break;
        }
        var prefs = new MemorySettingsStore();
        if (why == "switched off") prefs.SetInt(SettingKeys.GhostOff, 1);
        var world = OpenYard(2, prefs);
        for (var i = 0; i < 30; i++) world.Step(Driver.Frame);

        Assert.Null(world.Find("GhostCar"));
        Assert.False(world.Find("Hud/GhostPill")!.ActiveSelf);
        // Switched off, its run is not even played; otherwise trying the yard again says nothing more.
        if (why == "switched off") Assert.Equal(0, GhostRace.Source!.Made);
        else Assert.Null(GhostRace.Source!.TrackOf(2));
        if (says == null) Assert.Empty(_said);
        else Assert.Contains(says, Assert.Single(_said));
    }

    private static World OpenYard(int yard, MemorySettingsStore prefs)
    {
        SharedState.Reset();
        MenuUiHandler.myMode = MenuUiHandler.mode.pickDrop;
        MenuUiHandler.levelNo = yard;
        MenuUiHandler.carNumber = 1;
        var world = new World(prefs) { RethrowErrors = true };
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.Load(GameScenes.ParkingMode);
        return world;
    }

    /// <summary>
    /// A ghost that stands at x = 0 for two seconds, drives along x at 10 m/s to x = 40, comes back to its start at
    /// 10 s and drives on to x = -20 (backing onto a trolley behind it, then towing it forward past where it began).
    /// </summary>
    private static GhostTrack ThereAndBack()
    {
        var times = Enumerable.Range(0, 161).Select(i => i / 10f).ToArray();
        static float X(float t) => t < 2f ? 0f : t < 6f ? (t - 2f) * 10f : 40f - (t - 6f) * 10f;
        return new GhostTrack(times, times.Select(t => new Vector3(X(t), 0f, 0f)).ToArray(), times.Select(_ => Quaternion.Identity).ToArray(), []);
    }

    public static TheoryData<float[], float> Gaps => new()
    {
        // Where the player is at each second from 0, and the gap at the last of them: behind is +, ahead is -.
        { [0f, 0f, 0f, 0f, 10f], 1f },           // where the ghost was at 3 s: a second behind
        { [0f, 0f, 0f, 0f, 40f], -2f },          // a shortcut to where the ghost will be at 6 s: two ahead
        { [0f, 0f], 0f },                         // both still at the start
        { [0f, 0f, 0f], 0f },                     // the ghost leaves the start just now
        { [0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f], 6f }, // still at the start: the ghost left it at 2 s, not the pass at 10 s
        { [0f, 10f, 20f, 30f, 40f, 30f, 20f, 10f, 0f, -10f], -2f }, // followed all the way: at -10 two seconds before the ghost
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void Gap_IsThePlayersTimeLessTheGhostsWhereItPassedNearest_InTheOrderOfItsPath(float[] places, float gap)
    {
        var track = ThereAndBack();
        var match = 0;
        var last = 0f;
        for (var i = 0; i < places.Length; i++) last = track.GapAt(new Vector3(places[i], 0.4f, 0.3f), i, ref match);
        Assert.Equal(gap, last, 0.01f);
    }

    [Theory]
    [InlineData(1.44f, "+1.4 s")]
    [InlineData(-0.8f, "-0.8 s")]
    [InlineData(0.04f, "0.0 s")]
    [InlineData(-12.34f, "-12.3 s")]
    public void Gap_ReadsWithItsSign(float gap, string shown) => Assert.Equal(shown, GhostRace.Describe(gap));
}
