/*
 * Drives levels with scripted pad, mouse and key input while a ReplayRecorder listens as the
 * world's frame observer, then parses the recorded text and plays it back through a ReplayPlayer.
 * Playback is judged by the state at each second's checkpoint and, through InputTap, by the input
 * each frame starts with. The menu's choices are static fields, so a recording sets them before
 * its scene loads and they are reset after each test. The remaining tests cover how state names a
 * body, how a mismatch is reported, replaying inside a player's world, and damaged or saved files.
 */
using System.Text;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.Replays;
using Furrow.Vehicles;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Replays;

public sealed class ReplayTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Shared by all cases, so the content folder is located once; a world that loads scenes itself
    /// takes its own preparer from here.
    /// </summary>
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so menu choices
    /// left in static fields do not reach the next case.
    /// </summary>
    public void Dispose() => SharedState.Reset();

    /// <summary>A level opened as the menu leaves it, recorded from its first frame, driven by pad and mouse.</summary>
    private static string Record(MenuUiHandler.mode mode, int level, string scene, float seconds)
    {
        // Reset comes before the choices, since it would clear them, and the choices come before
        // the load, since the level is set up from them.
        SharedState.Reset();
        MenuUiHandler.myMode = mode;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = 2;
        MenuUiHandler.flagcount = 1;
        var world = new World { RethrowErrors = true };
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        using var recorder = new ReplayRecorder(world, "test-content", "test");
        // Attached before the scene is loaded and before any step, so the level's first frame is
        // heard too.
        world.FrameObserver = recorder;
        string? text = null;
        // The text is handed over only through this event, so the handler has to be in place
        // before Finish is called.
        recorder.Finished += (_, _, _, bytes) => text = Encoding.UTF8.GetString(bytes.Span);
        world.Scenes.Load(scene);
        world.Input.GamepadConnected = true;
        // The cast drops the fraction, so rounding in the division can leave one frame fewer than
        // seconds times 60. The stretched frames in the loop more than make up for it.
        var frames = (int)(seconds / Frame);
        for (var f = 0; f < frames; f++)
        {
            // Hard acceleration for the first half and a light throttle for the second, so the
            // checkpoints cover a vehicle whose speed changes.
            world.Input.SetAxis(PadAxis.RightTrigger, f < frames / 2 ? 0.7f : 0.2f);
            world.Input.SetAxis(PadAxis.LeftX, 0.8f * MathF.Sin(f * Frame * 0.7f));
            // A click somewhere on the screen now and then, and a frame of odd length, as a real window has.
            world.Input.MousePosition = new System.Numerics.Vector2(200 + f % 700, 300);
            // Down on frames 101, 102 and 103 of every 240, so a press and its release both fall
            // inside the recording.
            world.Input.SetMouseButton(f % 240 is > 100 and < 104);
            // Frames 0, 97, 194 and so on last 1.7/60 s, about 28 ms; a playback that assumed one
            // fixed length would drift from the recorded state.
            world.Step(f % 97 == 0 ? Frame * 1.7f : Frame);
        }
        // Ends the run and raises Finished, which fills in the text checked next.
        recorder.Finish();
        Assert.NotNull(text);
        return text!;
    }

    /// <summary>
    /// The mode names and scene names cross over: pickDrop is played in ParkingMode and parking in
    /// GamePlay.
    /// </summary>
    public static TheoryData<int, int, string> Levels => new()
    {
        { (int)MenuUiHandler.mode.pickDrop, 1, GameScenes.ParkingMode },
        { (int)MenuUiHandler.mode.pickDrop, 7, GameScenes.ParkingMode },
        { (int)MenuUiHandler.mode.parking, 1, GameScenes.GamePlay },
        { (int)MenuUiHandler.mode.parking, 6, GameScenes.GamePlay },
    };

    /// <summary>
    /// Records 30 seconds, plays them back from the parsed text in a new world and expects no
    /// checkpoint to differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Replay_PlaysBackTheSameStateEverySecond(int mode, int level, string scene)
    {
        var text = Record((MenuUiHandler.mode)mode, level, scene, 30f);
        var replay = ReplayFile.Parse(text, "recorded");
        Assert.Equal(level, replay.Header.Level);
        // One checkpoint falls due per second, so 30 seconds give about 30; the bound leaves room
        // for one missing at the end.
        Assert.True(replay.Checkpoints.Count >= 29, $"{replay.Checkpoints.Count} checkpoints");
        // Shows that the checkpoints hold positions, as two empty states would also compare equal.
        Assert.Contains(replay.Checkpoints[^1].Checkpoint.Values, v => v.Field == "px");

        var player = ReplayPlayer.Open(replay, Loader);
        var mismatch = player.PlayToEnd();
        Assert.True(mismatch == null, mismatch?.ToString());
        // Having no mismatch proves little if playback stopped early, so the number of seconds
        // compared has to match as well.
        Assert.Equal(replay.Checkpoints.Count, player.SecondsChecked);
    }

    /// <summary>Passes a frame's news on, and keeps every input value each frame starts with.</summary>
    private sealed class InputTap(IFrameObserver inner) : IFrameObserver
    {
        public List<float[]> Frames { get; } = new();

        public void FrameStarting(World world, float realDeltaSeconds)
        {
            // The inner observer goes first, so whatever it does to the input as the frame starts
            // is already in the values copied below.
            inner.FrameStarting(world, realDeltaSeconds);
            // A new array for each frame, because the list keeps them; one shared buffer would
            // leave every entry showing the last frame.
            var values = new float[InputState.ValueCount];
            world.Input.CopyValues(values);
            Frames.Add(values);
        }

        public void FrameEnded(World world) => inner.FrameEnded(world);
    }

    /// <summary>
    /// Records two levels in one session, the second loaded without a return to the menu, then
    /// plays each run by itself and compares every input value of every frame. It catches a run
    /// that relies on input set before its own first frame.
    /// </summary>
    [Fact]
    public void Replay_StartsEveryFrameWithTheInputItWasRecordedWith_AlsoForALevelThatFollowsWithoutTheMenu()
    {
        SharedState.Reset();
        MenuUiHandler.myMode = MenuUiHandler.mode.pickDrop;
        MenuUiHandler.levelNo = 1;
        MenuUiHandler.carNumber = 1;
        var world = new World { RethrowErrors = true };
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        using var recorder = new ReplayRecorder(world, "test-content", "test");
        // The tap wraps the recorder, so its list runs on through the whole session while the
        // recorder cuts the session into runs.
        var recording = new InputTap(recorder);
        world.FrameObserver = recording;
        var runs = new List<(string Text, int FirstFrame)>();
        var starts = new List<int>();
        // A load takes effect inside a step, after FrameStarting has added that frame's values, so
        // Count - 1 is the frame the scene arrived on: 0 for the first level.
        world.Scenes.SceneLoaded += (_, _) => starts.Add(recording.Frames.Count - 1);
        // runs.Count is read before the new run is added, so the first run to finish takes
        // starts[0] and the second starts[1]. This pairing holds as long as each scene load begins
        // one recorded run.
        recorder.Finished += (_, _, _, bytes) => runs.Add((Encoding.UTF8.GetString(bytes.Span), starts[runs.Count]));
        world.Scenes.Load(GameScenes.ParkingMode);
        var input = world.Input;
        input.GamepadConnected = true;
        for (var f = 0; f < 420; f++)
        {
            if (f == 200)
            {
                // Next, as the complete panel's button does it: the level number moves on and the scene loads again,
                // with the accelerator held through (so the frame before's values are the frame's own).
                MenuUiHandler.levelNo = 2;
                world.Scenes.Load(GameScenes.ParkingMode);
            }
            // Frames 150 to 259 surround the reload at 200, so the second run begins with no input
            // changing. A recording that noted only changes would start it without the accelerator
            // already held.
            var still = f is >= 150 and < 260; // a stretch where nothing changes at all
            if (!still)
            {
                input.SetKey(Key.Space, f % 7 == 0); // down for one frame at a time
                input.SetKey(Key.Left, f % 50 < 20);
                input.SetPadButton(PadButton.South, f % 33 == 5);
                // Negative zero equals zero under == but has other bits, so it shows whether
                // values survive recording exactly.
                input.SetAxis(PadAxis.LeftX, f % 40 < 10 ? -0f : 0.5f * MathF.Sin(f * 0.1f));
                input.MousePosition = new System.Numerics.Vector2(100 + f % 13, 200);
                input.MouseWheel = f % 29 == 0 ? -1f : 0f;
                input.SetMouseButton(f % 90 is > 60 and < 63);
                // Focus is lost on frames 110 to 113 of every 120. The gap at 230 falls in the
                // still stretch and is skipped, which leaves those at 110 and 350.
                world.SetFocus(f % 120 is < 110 or >= 114);
            }
            // Outside the still check on purpose of the test: held from frame 100 to the end,
            // across the reload.
            input.SetKey(Key.Up, f >= 100);
            world.Step(Frame);
        }
        recorder.Finish();

        Assert.True(runs.Count >= 2, $"{runs.Count} runs recorded");
        foreach (var (text, first) in runs)
        {
            var replay = ReplayFile.Parse(text, "recorded");
            var player = ReplayPlayer.Open(replay, Loader);
            var playing = new InputTap(player);
            // Takes the player's place as observer but passes everything on to it, so playback
            // works as before while its input is kept.
            player.World.FrameObserver = playing;
            Assert.True(player.PlayToEnd() == null, $"level {replay.Header.Level} played otherwise");
            // With equal counts, playback frame f can be matched to session frame first + f for
            // the whole run.
            Assert.Equal(replay.Frames.Count, playing.Frames.Count);
            for (var f = 0; f < playing.Frames.Count; f++)
            for (var i = 0; i < InputState.ValueCount; i++)
            {
                var (recorded, played) = (recording.Frames[first + f][i], playing.Frames[f][i]);
                // Compared by bits, since == would accept 0 for -0 and reject a NaN that came back
                // unchanged.
                Assert.True(BitConverter.SingleToInt32Bits(recorded) == BitConverter.SingleToInt32Bits(played),
                    $"level {replay.Header.Level}, frame {f}, input value {i}: recorded {recorded}, played {played}");
            }
        }
        // The level number had already moved to 2 before the first run finished, so this also
        // shows that a header keeps the level its own run began with.
        Assert.Equal([1, 2], runs.Take(2).Select(r => ReplayFile.Parse(r.Text, "recorded").Header.Level));
    }

    /// <summary>
    /// In the last two cases one path is the tail of the other: "OldYard/Trolley" ends in
    /// "Yard/Trolley", which itself ends in "ard/Trolley". A check that compared only the ends of
    /// paths would keep the stale one.
    /// </summary>
    public static TheoryData<string, string> PathChanges => new()
    {
        { "none", "Yard/Trolley" },
        { "renamed", "Yard/Trailer" },
        { "hitched", "Yard/Tractor/Trolley" },
        { "parent renamed", "Farm/Trolley" },
        { "parent's name grown at its front", "OldYard/Trolley" },
        { "parent's name cut at its front", "ard/Trolley" },
    };

    /// <summary>Paths worked out as a level is put in place stand for a body only while they are still its path.</summary>
    [Theory]
    [MemberData(nameof(PathChanges))]
    public void State_NamesABodyByItsPathWhenFirstChecked(string change, string path)
    {
        var world = new World { RethrowErrors = true };
        var yard = world.CreateObject("Yard");
        var tractor = world.CreateObject("Tractor", yard);
        var trolley = world.CreateObject("Trolley", yard);
        trolley.AddComponent<Rigidbody>();
        world.Step(Frame);
        var state = new ReplayState();
        // Paths are worked out here, and the change below happens before Take reads the state, so
        // a remembered path has to be checked again.
        state.Begin(world);
        // "none" matches no case and leaves the scene alone, which covers the path that is still
        // right.
        switch (change)
        {
            case "renamed": trolley.Name = "Trailer"; break;
            case "hitched": trolley.SetParent(tractor); break;
            case "parent renamed": yard.Name = "Farm"; break;
            case "parent's name grown at its front": yard.Name = "OldYard"; break;
            case "parent's name cut at its front": yard.Name = "ard"; break;
        }
        state.Take(world);
        // The trolley has the only Rigidbody in this world, so the first value is its own.
        Assert.Equal(path, state.Values[0].Object);
    }

    [Fact]
    public void Replay_WithAChangedVehicle_NamesTheFirstSecondAndWhatDiffers()
    {
        var replay = ReplayFile.Parse(Record(MenuUiHandler.mode.pickDrop, 1, GameScenes.ParkingMode, 20f), "recorded");
        var player = ReplayPlayer.Open(replay, Loader);
        // The level's first frames place the vehicle; then its body is made heavier, as a changed constant would.
        for (var i = 0; i < 30; i++) player.Step();
        // Half a second has been played, enough for the vehicle to exist, and still before the
        // first one-second checkpoint.
        var vehicle = VehicleController.FindPlayer(player.World)!;
        vehicle.Object.GetComponent<Rigidbody>()!.Mass *= 3f;
        vehicle.Object.GetComponent<Rigidbody>()!.Drag += 2f;

        var mismatch = player.PlayToEnd();
        Assert.NotNull(mismatch);
        // Seconds count from 1, and the recording lasts about 20.
        Assert.InRange(mismatch!.Second, 1, 20);
        Assert.Contains(mismatch.Differences, d => d.Object == vehicle.Object.Path && d.Recorded != d.Played);
        // The path directly after "differs:" means the vehicle is the first thing the message
        // names.
        Assert.Contains($"second {mismatch.Second} differs: {vehicle.Object.Path}", mismatch.ToString());
    }

    [Fact]
    public void ReplayWatchedInThePlayersWorld_PlaysTheSame_PaysNothing_AndLeavesForTheMenu()
    {
        var replay = ReplayFile.Parse(Record(MenuUiHandler.mode.pickDrop, 3, GameScenes.ParkingMode, 12f), "recorded");
        // This world has its own saved coins, and levelNo is set to 9 after Record has used it;
        // both belong to the player and have to come back after the replay.
        var world = new World(new Furrow.Engine.Store.MemorySettingsStore()) { RethrowErrors = true };
        world.Prefs.SetInt("coins", 1234);
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        MenuUiHandler.levelNo = 9;
        var player = ReplayPlayer.OpenIn(world, replay);
        Assert.Equal(0, world.Prefs.GetInt("coins")); // the run's own keys while it plays
        Assert.Null(player.PlayToEnd());
        Assert.Equal(replay.Checkpoints.Count, player.SecondsChecked);

        player.Leave();
        // The return to the menu is a scene load, which takes effect in a step.
        world.Step(Frame);
        Assert.Equal(1234, world.Prefs.GetInt("coins"));
        Assert.Equal(9, MenuUiHandler.levelNo);
        Assert.Equal(GameScenes.MainMenu, world.Scenes.ActiveScene?.Name);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "", "not a replay file" },
        { "hello\nworld\n!", "not a replay file" },
        { "furrow-replay 9\n{}\ne 0 left\n", "another format" },
        { "furrow-replay 1\n{not json\ne 0 left\n", "line 2: a damaged header" },
        { "furrow-replay 1\n{}\nf 3c888889\n", "cut short after 1 frames" },
        { "furrow-replay 1\n{}\nf zz\ne 1 left\n", "line 3: damaged" },
        { "furrow-replay 1\n{}\nf 3c888889 99999=3f800000\ne 1 left\n", "line 3: damaged" },
        { "furrow-replay 1\n{}\nf 3c888889\ne 5 left\n", "line 4: damaged" },
        { "furrow-replay 1\n{}\nq what\ne 0 left\n", "line 3: damaged" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenReplay_IsOneLineNeverACrash(string text, string says)
    {
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(text, "x.replay"));
        Assert.Contains(says, e.Message);
        // The message must stay on one line even when the damaged text has line breaks of its own.
        Assert.DoesNotContain('\n', e.Message);
        Assert.StartsWith("x.replay: ", e.Message);
    }

    [Fact]
    public void ReplayFile_OnDisk_IsGzippedAndReadsBack()
    {
        var text = Record(MenuUiHandler.mode.pickDrop, 2, GameScenes.ParkingMode, 5f);
        // A fresh name for each run, so test runs sharing the temporary folder do not overwrite
        // each other's file.
        var path = Path.Combine(Path.GetTempPath(), "furrow-replay-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            ReplayFile.Save(path, Encoding.UTF8.GetBytes(text));
            // Less than half the text's length can only be reached if the file was compressed.
            Assert.True(new FileInfo(path).Length < text.Length / 2);
            var replay = ReplayFile.Load(path);
            Assert.Equal(2, replay.Header.Level);
            // Keeps the first 40 bytes, which cuts the gzip stream off in the middle; Load has to
            // report that as a ReplayException, not as the stream's own error.
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);
            Assert.Throws<ReplayException>(() => ReplayFile.Load(path));
        }
        finally
        {
            // File.Delete accepts a missing file, so this also works when Save failed before
            // writing.
            File.Delete(path);
        }
    }
}
