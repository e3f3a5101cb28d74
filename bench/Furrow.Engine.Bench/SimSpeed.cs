using System.Diagnostics;
using Furrow.Bench;
using Furrow.Game.App;
using Furrow.Game.Menu;

namespace Furrow.Engine.Bench;

/// <summary>
/// How fast the game runs without a window: simulated seconds per wall second in every story level and parking
/// yard, frames of 1/60 s driven as <see cref="LevelFrames.Drive"/> does, timed from the level's first frame after
/// its load (briefing and cutscene included). Then whether inactive objects cost anything: the same yard with ten times
/// its loaded objects added as inactive copies, stepped alternately with the plain yard.
/// </summary>
public static class SimSpeed
{
    private static readonly int TimedFrames = BenchResults.Frames(3600); // one minute of game time
    private const double Goal = 4000;
    private const double InactiveGoal = 1.1;

    public static bool Run(List<string> lines)
    {
        var frames = TimedFrames;
        var met = true;
        var slowest = double.MaxValue;
        var levels = Enumerable.Range(1, 12).Select(n => ("story", MenuUiHandler.mode.parking, n, GameScenes.GamePlay))
            .Concat(Enumerable.Range(1, 12).Select(n => ("yard", MenuUiHandler.mode.pickDrop, n, GameScenes.ParkingMode)));
        // The game's code is compiled to its final tier before timing: every level driven once first, so no level is
        // timed while the code its own pieces run is still being compiled again.
        foreach (var (_, mode, level, scene) in levels)
        {
            var warm = LevelFrames.Open(mode, level, scene);
            for (var f = 0; f <= frames; f++) LevelFrames.Drive(warm, f);
        }
        foreach (var (kind, mode, level, scene) in levels)
        {
            // Best of three, so a busy moment of the shared machine does not decide the figure.
            var best = double.MaxValue;
            for (var round = 0; round < BenchResults.Frames(3, 1); round++)
            {
                var world = LevelFrames.Open(mode, level, scene);
                LevelFrames.Drive(world, 0); // the load itself is not simulation
                var started = Stopwatch.GetTimestamp();
                for (var f = 1; f <= frames; f++) LevelFrames.Drive(world, f);
                best = Math.Min(best, Stopwatch.GetElapsedTime(started).TotalSeconds);
            }
            var speed = frames * LevelFrames.Frame / best;
            slowest = Math.Min(slowest, speed);
            lines.Add($"headless {kind} {level,2}: {speed,6:F0} simulated s per wall s, {best * 1e6 / frames:F1} us/frame");
        }
        met &= slowest >= Goal;
        lines.Add($"slowest level: {slowest:F0} simulated s per wall s (goal >= {Goal}) {(slowest >= Goal ? "met" : "NOT met")}");

        var ratio = InactiveRatio(frames);
        met &= ratio <= InactiveGoal;
        lines.Add($"yard 1 with ten times its objects added inactive / plain yard 1: {ratio:F2}x (goal <= {InactiveGoal}x) {(ratio <= InactiveGoal ? "met" : "NOT met")}");
        return met;
    }

    private static double InactiveRatio(int frames)
    {
        var plain = LevelFrames.Open(MenuUiHandler.mode.pickDrop, 1, GameScenes.ParkingMode);
        var padded = LevelFrames.Open(MenuUiHandler.mode.pickDrop, 1, GameScenes.ParkingMode);
        LevelFrames.Drive(plain, 0);
        LevelFrames.Drive(padded, 0);
        AddInactiveCopies(padded, 10);
        // Alternating frame by frame: whatever the machine does meanwhile falls on both alike.
        long plainTicks = 0, paddedTicks = 0;
        for (var f = 1; f < frames; f++)
        {
            var t = Stopwatch.GetTimestamp();
            LevelFrames.Drive(plain, f);
            var u = Stopwatch.GetTimestamp();
            LevelFrames.Drive(padded, f);
            var v = Stopwatch.GetTimestamp();
            plainTicks += u - t;
            paddedTicks += v - u;
        }
        return (double)paddedTicks / plainTicks;
    }

    private static readonly string[] Scenery =
        ["tree-round", "tree-pine", "bush", "traffic-cone", "hurdle-cone", "fence-span", "hay-bale", "patch-dry", "lamp-post"];

    /// <summary>
    /// Adds scenery and field patches under an inactive holder until the scene holds <paramref name="times"/> times the
    /// components it loaded with (as a scene holds the objects of its other levels).
    /// </summary>
    private static void AddInactiveCopies(World world, int times)
    {
        var loaded = world.AllComponents.Count;
        var holder = world.CreateObject("Inactive levels");
        holder.SetActive(false);
        for (var i = 0; world.AllComponents.Count < loaded * times; i++)
            GameBoot.Loader.Instantiate(world, Scenery[i % Scenery.Length], holder);
    }
}
