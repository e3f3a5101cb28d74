using Furrow.Bench;
using System.Diagnostics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Replays;

namespace Furrow.Engine.Bench;

/// <summary>
/// Measures what one engine frame costs over a scene of a few hundred idle objects: bytes allocated per
/// frame in steady state (the goal is none) and time per frame against an empty world in the same run.
/// Then the same allocation figure for real levels while driving: the story levels and a parking yard, each driven
/// twice, once recorded for a replay as the window records every level.
/// With <c>--where</c> it also names the types that a level's frames allocate; with <c>--speed</c> it measures instead
/// how many simulated seconds a wall second runs headless (<see cref="SimSpeed"/>); with <c>--replays</c>, what recording and
/// checking replays cost (<see cref="ReplayCost"/>).
/// </summary>
public static class Program
{
    private const int Objects = 400;
    private static readonly int WarmFrames = BenchResults.Frames(600);
    private static readonly int MeasuredFrames = BenchResults.Frames(20_000);

    /// <summary>Frames before measuring: the briefing, the vehicle's placing and the opening prompt are over by then.</summary>
    private static readonly int LevelWarmFrames = BenchResults.Frames(900);
    private static readonly int LevelMeasuredFrames = BenchResults.Frames(6000);

    /// <summary>
    /// The mode names run opposite to the labels: story levels open with mode.parking, the parking
    /// yard with mode.pickDrop.
    /// </summary>
    private static readonly (string Name, MenuUiHandler.mode Mode, int Level, string Scene)[] Levels =
    [
        ("story level 1", MenuUiHandler.mode.parking, 1, GameScenes.GamePlay),
        ("story level 6", MenuUiHandler.mode.parking, 6, GameScenes.GamePlay),
        ("story level 8", MenuUiHandler.mode.parking, 8, GameScenes.GamePlay),
        ("parking level 1", MenuUiHandler.mode.pickDrop, 1, GameScenes.ParkingMode),
    ];

    private static readonly (string By, Action<World, int> Drive)[] Drives =
    [
        ("pad", LevelFrames.Drive),
        ("keyboard", LevelFrames.DriveByKeys),
    ];

    public static int Main(string[] args)
    {
        if (args.Contains("--replays")) return Part(ReplayCost.Run, "replays.txt");
        if (args.Contains("--speed")) return Part(SimSpeed.Run, "sim-speed.txt");
        using var sampler = args.Contains("--where") ? new AllocationSampler() : null;
        var empty = Measure(new World());
        var busy = Measure(BuildScene());
        var levelLines = new List<string>();
        var levelBytes = 0L;
        foreach (var (name, mode, level, scene) in Levels)
        foreach (var (by, drive) in Drives)
        {
            // The same drive twice: as a headless run plays it, and recorded for a replay as the window's runs are.
            var (bytes, frames, state) = LevelBytes(mode, level, scene, drive, recorded: false, sampler, $"{name}, {by}");
            var (recordedBytes, recordedFrames, recordedState) = LevelBytes(mode, level, scene, drive, recorded: true, sampler, $"{name}, {by}, recorded");
            levelBytes += bytes + recordedBytes;
            levelLines.Add($"{name}, driving by {by}: {(double)bytes / Math.Max(1, frames):F3} bytes/frame ({bytes} bytes over {frames} frames{state}); " +
                           $"recorded: {(double)recordedBytes / Math.Max(1, recordedFrames):F3} bytes/frame ({recordedBytes} bytes over {recordedFrames} frames{recordedState})");
        }
        var lines = new[]
        {
            $"engine frame, empty world: {empty.Bytes:F3} bytes/frame ({empty.Total} bytes over {MeasuredFrames} frames), {empty.Micros:F2} us/frame",
            $"engine frame, {Objects} idle objects + UI: {busy.Bytes:F3} bytes/frame ({busy.Total} bytes over {MeasuredFrames} frames), {busy.Micros:F2} us/frame",
            $"ratio busy/empty time: {busy.Micros / Math.Max(empty.Micros, 1e-6):F1}x; steady-state allocation {(busy.Total == 0 ? "zero" : "NOT zero")}",
        }.Concat(levelLines).Append($"levels while driving: allocation {(levelBytes == 0 ? "zero" : "NOT zero")} (goal 0)").ToArray();
        foreach (var l in lines) Console.WriteLine(l);
        BenchResults.Write("engine-frame.txt", lines);
        return BenchResults.ExitCode(busy.Total == 0 && levelBytes == 0);
    }

    /// <summary>Runs one of the bench's other parts, prints its lines and keeps them in <paramref name="results"/>.</summary>
    private static int Part(Func<List<string>, bool> run, string results)
    {
        var lines = new List<string>();
        var met = run(lines);
        foreach (var line in lines) Console.WriteLine(line);
        BenchResults.Write(results, lines);
        return BenchResults.ExitCode(met);
    }

    /// <summary>
    /// The bytes a level's frames allocate while driven, after the frames that start it, the frames counted (those
    /// of a restart after the level ended are left out) and the vehicle's mean speed over them.
    /// </summary>
    private static (long Bytes, long Frames, string State) LevelBytes(MenuUiHandler.mode mode, int level, string scene, Action<World, int> drive, bool recorded,
        AllocationSampler? sampler, string name)
    {
        var world = LevelFrames.Open(mode, level, scene);
        using var recorder = recorded ? new ReplayRecorder(world, "bench", "bench") : null;
        world.FrameObserver = recorder;
        for (var f = 0; f < LevelWarmFrames; f++) drive(world, f);
        sampler?.Begin();
        long bytes = 0, counted = 0;
        var speed = 0.0;
        for (var f = 0; f < LevelMeasuredFrames; f++)
        {
            var frame = LevelWarmFrames + f;
            var before = GC.GetAllocatedBytesForCurrentThread();
            drive(world, frame);
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (!LevelFrames.Settled(frame)) continue;
            bytes += after - before;
            speed += LevelFrames.Speed(world);
            counted++;
        }
        if (sampler != null)
            foreach (var (type, samples) in sampler.End()) Console.WriteLine($"  {name}: {samples} samples of {type}");
        var state = $", mean speed {speed / Math.Max(1, counted):F2} m/s";
        if (LevelFrames.Restarts > 0) state += $", {LevelFrames.Restarts} restart(s) after the level ended, its reloading left out";
        if (!LevelFrames.InPlay()) state += "; the level was no longer in play at the end";
        if (recorded && !recorder!.Recording) state += "; the recording had stopped";
        return (bytes, counted, state);
    }

    private static World BuildScene()
    {
        var world = new World();
        var material = new Material("grass", new Color(0.3f, 0.6f, 0.2f));
        for (var i = 0; i < Objects; i++)
        {
            var obj = world.CreateObject("Obj" + i);
            // Remainder and integer division lay the objects out 20 to a row, so object 45 stands
            // at x 5, z 2.
            obj.Position = new System.Numerics.Vector3(i % 20, 0, i / 20);
            obj.AddComponent<MeshRenderer>().Material = material;
            // Every tenth object turns, 40 of the 400, so some transforms change each frame while
            // the rest stay still.
            if (i % 10 == 0) obj.AddComponent<IdleSpinner>();
        }
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 40; i++)
        {
            var button = world.CreateObject("Button" + i, canvas);
            var rect = button.AddComponent<UiRect>();
            rect.Offset = new System.Numerics.Vector2(i * 10 - 200, i * 5 - 100);
            button.AddComponent<UiImage>();
            button.AddComponent<UiText>().Text = "Button";
            button.AddComponent<UiButton>();
        }
        world.CreateObject("Camera").AddComponent<Camera>();
        return world;
    }

    private static (double Bytes, long Total, double Micros) Measure(World world)
    {
        for (var i = 0; i < WarmFrames; i++) world.Step(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // A raw timestamp is a plain number, whereas a Stopwatch object created here would be
        // counted in the bytes.
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) world.Step(1f / 60f);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return ((double)bytes / MeasuredFrames, bytes, elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames);
    }
}
