using System.Diagnostics;
using Furrow.Bench;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Replays;

namespace Furrow.Engine.Bench;

/// <summary>
/// What replays cost: the bytes a level's frames allocate while it is recorded, the frame time of a recorded level
/// against the same level unrecorded (two worlds stepped alternately, frame by frame), and how fast the autopilot's
/// recorded wins play back headless with every second checked, the longest story level's among them.
/// </summary>
public static class ReplayCost
{
    private static readonly int WarmFrames = BenchResults.Frames(900);
    private static readonly int MeasuredFrames = BenchResults.Frames(6000);
    private const double CostGoal = 1.02;
    private const double VerifyGoal = 2000;

    public static bool Run(List<string> lines)
    {
        var met = true;
        foreach (var (name, mode, level, scene) in new[]
                 {
                     ("story level 1", MenuUiHandler.mode.parking, 1, GameScenes.GamePlay),
                     ("parking level 1", MenuUiHandler.mode.pickDrop, 1, GameScenes.ParkingMode),
                 })
        {
            var world = LevelFrames.Open(mode, level, scene);
            using var recorder = new ReplayRecorder(world, "bench", "bench");
            world.FrameObserver = recorder;
            for (var f = 0; f < WarmFrames; f++) LevelFrames.Drive(world, f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < MeasuredFrames; f++) LevelFrames.Drive(world, WarmFrames + f);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            met &= bytes == 0;
            lines.Add($"{name}, driving while recorded: {(double)bytes / MeasuredFrames:F3} bytes/frame ({bytes} bytes over {MeasuredFrames} frames, goal 0)");
        }

        var ratio = RecordedAgainstPlain();
        met &= ratio <= CostGoal;
        lines.Add($"story level 1 recorded / not recorded, frame time: {ratio:F3} (goal <= {CostGoal}) {(ratio <= CostGoal ? "met" : "NOT met")}");

        var wins = Path.Combine(BenchResults.BenchFolder(), "..", "tests", "Furrow.Game.Tests", "Replays", "Wins");
        var slowestStory = double.MaxValue;
        var longest = (Name: "", Frames: 0, Speed: 0.0);
        foreach (var file in (Directory.Exists(wins) ? Directory.GetFiles(wins, "*.replay") : []).Order())
        {
            var replay = ReplayFile.Load(file);
            var player = ReplayPlayer.Open(replay, GameBoot.Loader);
            player.Step(); // the level's load is not playback
            var start = player.Seconds;
            var clock = Stopwatch.StartNew();
            var mismatch = player.PlayToEnd();
            var speed = (player.Seconds - start) / clock.Elapsed.TotalSeconds;
            if (mismatch != null) lines.Add($"{Path.GetFileName(file)}: {mismatch}");
            met &= mismatch == null;
            if (Path.GetFileName(file).StartsWith("story", StringComparison.Ordinal))
            {
                slowestStory = Math.Min(slowestStory, speed);
                if (replay.Frames.Count > longest.Frames) longest = (Path.GetFileName(file), replay.Frames.Count, speed);
            }
        }
        if (longest.Frames > 0)
        {
            met &= longest.Speed >= VerifyGoal;
            lines.Add($"verifying the longest story win ({longest.Name}, {longest.Frames / 60.0:F0} s of play): {longest.Speed:F0} simulated s per wall s " +
                      $"(goal >= {VerifyGoal}) {(longest.Speed >= VerifyGoal ? "met" : "NOT met")}; the slowest story win: {slowestStory:F0}");
        }
        return met;
    }

    private static double RecordedAgainstPlain()
    {
        var plain = LevelFrames.Open(MenuUiHandler.mode.parking, 1, GameScenes.GamePlay);
        var recorded = LevelFrames.Open(MenuUiHandler.mode.parking, 1, GameScenes.GamePlay);
        using var recorder = new ReplayRecorder(recorded, "bench", "bench");
        recorded.FrameObserver = recorder;
        long plainTicks = 0, recordedTicks = 0;
        for (var f = 0; f < WarmFrames + MeasuredFrames; f++)
        {
            var t = Stopwatch.GetTimestamp();
            LevelFrames.Drive(plain, f);
            var u = Stopwatch.GetTimestamp();
            LevelFrames.Drive(recorded, f);
            var v = Stopwatch.GetTimestamp();
            if (f < WarmFrames) continue;
            plainTicks += u - t;
            recordedTicks += v - u;
        }
        return (double)recordedTicks / plainTicks;
    }
}
