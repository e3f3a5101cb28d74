using System.Diagnostics;
using Furrow.Bench;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Replays;

namespace Furrow.Engine.Bench;

/// <summary>
/// What replays cost in time (the bytes recording allocates are the allocation part's, which drives every level
/// recorded and not): the frame time of a level recorded against the same level not recorded, in alternating rounds,
/// and the recorder's own share of the recorded frames; then how fast the autopilot's recorded wins play back
/// headless with every second checked, against the same recorded frames fed straight to the world with nothing
/// checked, so what checking adds shows apart from what the world's step costs.
/// </summary>
public static class ReplayCost
{
    private static readonly int WarmFrames = BenchResults.Frames(900);
    private static readonly int RoundFrames = BenchResults.Frames(2000);
    private static readonly int Rounds = BenchResults.Frames(12, 2);
    private static readonly int VerifyRounds = BenchResults.Frames(5, 1);
    private const double CostGoal = 1.02;
    private const double VerifyGoal = 2000;

    public static bool Run(List<string> lines)
    {
        var met = true;
        foreach (var (name, mode, level, scene) in new[]
                 {
                     ("story level 1", MenuUiHandler.mode.parking, 1, GameScenes.GamePlay),
                     ("story level 6", MenuUiHandler.mode.parking, 6, GameScenes.GamePlay),
                     ("parking level 11", MenuUiHandler.mode.pickDrop, 11, GameScenes.ParkingMode),
                 })
        {
            var (ratio, share) = RecordedAgainstPlain(mode, level, scene);
            met &= ratio <= CostGoal;
            lines.Add($"{name}, recorded / not recorded frame time: {ratio:F3} (goal <= {CostGoal}) {(ratio <= CostGoal ? "met" : "NOT met")}; " +
                      $"the recorder's own share of a recorded frame: {share * 100:F2}%");
        }

        var wins = BenchResults.RecordedWins();
        var files = (Directory.Exists(wins) ? Directory.GetFiles(wins, "*.replay") : []).Order().ToArray();
        var slowestStory = (Name: "", Speed: double.MaxValue);
        var longest = (Name: "", Replay: (ReplayFile?)null);
        long bytes = 0;
        double seconds = 0;
        foreach (var file in files)
        {
            var replay = ReplayFile.Load(file);
            bytes += new FileInfo(file).Length;
            seconds += replay.Frames.Sum(f => (double)f.Delta);
            var (speed, mismatch, _) = Verify(replay);
            if (mismatch != null) lines.Add($"{Path.GetFileName(file)}: {mismatch}");
            met &= mismatch == null;
            if (!Path.GetFileName(file).StartsWith("story", StringComparison.Ordinal)) continue;
            if (speed < slowestStory.Speed) slowestStory = (Path.GetFileName(file), speed);
            if (replay.Frames.Count > (longest.Replay?.Frames.Count ?? 0)) longest = (Path.GetFileName(file), replay);
        }
        if (seconds > 0)
            lines.Add($"replay size: {bytes * 60 / seconds / 1024:F1} KB a minute of play over the {files.Length} recorded wins ({bytes / 1024} KB, {seconds / 60:F1} min)");
        if (longest.Replay is { } longestReplay)
        {
            var (verify, bare, perFrame, barePerFrame) = VerifyAgainstBare(longestReplay);
            met &= verify >= VerifyGoal;
            lines.Add($"verifying the longest story win ({longest.Name}, {longestReplay.Frames.Count / 60.0:F0} s of play): {verify:F0} simulated s per wall s " +
                      $"(goal >= {VerifyGoal}) {(verify >= VerifyGoal ? "met" : "NOT met")}; its frames fed to the world unchecked: {bare:F0}; " +
                      $"verified / unchecked speed: {verify / bare:F3}; bytes/frame verified {perFrame:F3}, unchecked {barePerFrame:F3}");
            lines.Add($"the slowest story win to verify: {slowestStory.Name}, {slowestStory.Speed:F0} simulated s per wall s");
            var driven = Driven(longestReplay.Header.Level);
            lines.Add($"story level {longestReplay.Header.Level} driven headless as the speed bench drives it, in this run: {driven:F0} simulated s per wall s; " +
                      $"verified / driven: {verify / driven:F3}");
        }
        return met;
    }

    /// <summary>
    /// Fresh worlds of one level, driven alike, recorded in every other round (in the order plain, recorded, recorded,
    /// plain, so each recorded round has a plain one beside it and a slow stretch of the shared machine falls on both
    /// alike), one world at a time as the game's class-wide state expects. The figures are the medians of the pairs,
    /// after a pair not counted that brings the code of both to its final tier. Both kinds of round have a timing
    /// observer, around the recorder or around nothing, so the recorder's own time is what the first measures less
    /// what the second does.
    /// </summary>
    private static (double Ratio, double Share) RecordedAgainstPlain(MenuUiHandler.mode mode, int level, string scene)
    {
        var recordedRounds = new List<(long Frames, long Observer)>();
        var plainRounds = new List<(long Frames, long Observer)>();
        for (var round = -2; round < 2 * Rounds; round++)
        {
            var recorded = (round + 4) % 4 is 1 or 2;
            var world = LevelFrames.Open(mode, level, scene);
            using var recorder = recorded ? new ReplayRecorder(world, "bench", "bench") : null;
            var timed = new TimedObserver(recorder);
            world.FrameObserver = timed;
            for (var f = 0; f < WarmFrames; f++) LevelFrames.Drive(world, f);
            timed.Ticks = 0;
            var started = Stopwatch.GetTimestamp();
            for (var f = 0; f < RoundFrames; f++) LevelFrames.Drive(world, WarmFrames + f);
            var ticks = Stopwatch.GetTimestamp() - started;
            if (round >= 0) (recorded ? recordedRounds : plainRounds).Add((ticks, timed.Ticks));
        }
        var pairs = recordedRounds.Zip(plainRounds).ToList();
        return (Median(pairs.Select(p => (double)p.First.Frames / p.Second.Frames)),
            Median(pairs.Select(p => (double)(p.First.Observer - p.Second.Observer) / p.First.Frames)));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static (double Speed, ReplayMismatch? Mismatch, double BytesPerFrame) Verify(ReplayFile replay)
    {
        var player = ReplayPlayer.Open(replay, GameBoot.Loader);
        player.Step(); // the level's load is not playback
        var start = player.Seconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        var mismatch = player.PlayToEnd();
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return ((player.Seconds - start) / elapsed, mismatch, (double)bytes / Math.Max(1, player.Frame - 1));
    }

    /// <summary>
    /// The best of several rounds of verifying a replay, and of several of the same frames played with nothing
    /// checked (the player's world without its observer, each frame's recorded input set by hand), alternately.
    /// </summary>
    private static (double Verify, double Bare, double Bytes, double BareBytes) VerifyAgainstBare(ReplayFile replay)
    {
        double verify = 0, bare = 0, bytes = 0, bareBytes = 0;
        for (var round = 0; round < VerifyRounds; round++)
        {
            var verified = Verify(replay);
            (verify, bytes) = (Math.Max(verify, verified.Speed), verified.BytesPerFrame);
            var plain = Unchecked(replay);
            (bare, bareBytes) = (Math.Max(bare, plain.Speed), plain.BytesPerFrame);
        }
        return (verify, bare, bytes, bareBytes);
    }

    private static (double Speed, double BytesPerFrame) Unchecked(ReplayFile replay)
    {
        var player = ReplayPlayer.Open(replay, GameBoot.Loader);
        var world = player.World;
        world.FrameObserver = null;
        Feed(world, replay.Frames[0]);
        world.Step(replay.Frames[0].Delta);
        var start = world.Clock.TimePrecise;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 1; i < replay.Frames.Count; i++)
        {
            var frame = replay.Frames[i];
            Feed(world, frame);
            world.Step(frame.Delta);
        }
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return ((world.Clock.TimePrecise - start) / elapsed, (double)bytes / Math.Max(1, replay.Frames.Count - 1));

        static void Feed(World world, ReplayFrame frame)
        {
            world.SetFocus(frame.HasFocus);
            world.Display.Width = frame.Width;
            world.Display.Height = frame.Height;
            foreach (var (index, value) in frame.Changes) world.Input.SetValue(index, value);
        }
    }

    /// <summary>The speed bench's figure for a story level (a minute of its drive, best of three), for the verifying beside it.</summary>
    private static double Driven(int level)
    {
        var frames = BenchResults.Frames(3600);
        var best = double.MaxValue;
        for (var round = 0; round < BenchResults.Frames(3, 1); round++)
        {
            var world = LevelFrames.Open(MenuUiHandler.mode.parking, level, GameScenes.GamePlay);
            LevelFrames.Drive(world, 0); // the load itself is not simulation
            var started = Stopwatch.GetTimestamp();
            for (var f = 1; f <= frames; f++) LevelFrames.Drive(world, f);
            best = Math.Min(best, Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
        return frames * LevelFrames.Frame / best;
    }

    /// <summary>Passes a frame's news on to an observer and counts the time it took.</summary>
    private sealed class TimedObserver(IFrameObserver? inner) : IFrameObserver
    {
        public long Ticks;

        public void FrameStarting(World world, float realDeltaSeconds)
        {
            var t = Stopwatch.GetTimestamp();
            inner?.FrameStarting(world, realDeltaSeconds);
            Ticks += Stopwatch.GetTimestamp() - t;
        }

        public void FrameEnded(World world)
        {
            var t = Stopwatch.GetTimestamp();
            inner?.FrameEnded(world);
            Ticks += Stopwatch.GetTimestamp() - t;
        }
    }
}
