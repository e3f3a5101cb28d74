using System.Diagnostics;
using Furrow.Bench;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Bench;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Replays;

namespace Furrow.Window.Bench;

/// <summary>
/// What the ghost of a yard's best run costs: the time its track takes to make as the yard starts (its run played
/// headless), and a frame of yard 1 stepped and drawn in the window with the ghost against the same frame without
/// it, two worlds driven alike and taken in turn frame by frame, so a busy moment of the machine falls on both (once
/// warm: the first frames pay for the code's and the shaders' first use).
/// The best runs are the autopilot's wins kept with the tests. Writes bench/results/ghost.txt.
/// </summary>
public static class GhostCost
{
    private static readonly int WarmFrames = BenchResults.Frames(600);
    private static readonly int MeasuredFrames = BenchResults.Frames(900);

    private static string Wins => BenchResults.RecordedWins();

    private static GhostSource Source() =>
        new(() => GameBoot.Loader, "autopilot", "autopilot", yard => Path.Combine(Wins, ReplayLibrary.Name(1, yard, "win")), Console.Error.WriteLine);

    public static bool Run(PlayerFrame frame, List<string> lines)
    {
        var met = true;
        // Making the track: yard 1's, and the longest of the yards' wins.
        var longest = Enumerable.Range(1, 12).MaxBy(yard => ReplayFile.Load(Path.Combine(Wins, ReplayLibrary.Name(1, yard, "win"))).Frames.Count);
        foreach (var yard in new[] { 1, longest }.Distinct())
        {
            var run = ReplayFile.Load(Path.Combine(Wins, ReplayLibrary.Name(1, yard, "win")));
            GhostTrack.Record(run, GameBoot.Loader); // the first playback pays for the code's first run
            var clock = Stopwatch.StartNew();
            var track = GhostTrack.Record(run, GameBoot.Loader);
            lines.Add($"yard {yard}'s ghost ({track.Length:F0} s of play, {track.Parts.Count(p => p.Shown)} shapes drawn): its track made in {clock.Elapsed.TotalMilliseconds:F0} ms, while the loading screen shows");
        }

        GhostRace.Source = Source();
        var ghosted = Open();
        ghosted.Step(LevelFrames.Frame); // the yard starts, and its ghost with it
        GhostRace.Source = null;
        var alone = Open();
        alone.Step(LevelFrames.Frame);
        var race = ghosted.FindComponent<GhostRace>();
        met &= race?.Ghost != null && alone.FindComponent<GhostRace>()?.Ghost == null;

        long ghostTicks = 0, aloneTicks = 0, ghostBytes = 0, ghostInView = 0, aloneInView = 0;
        var inView = 0;
        for (var f = 1; f < WarmFrames + MeasuredFrames; f++)
        {
            var t = Stopwatch.GetTimestamp();
            var a = GC.GetAllocatedBytesForCurrentThread();
            LevelFrames.Drive(ghosted, f);
            frame.Draw(ghosted);
            frame.Present();
            var b = GC.GetAllocatedBytesForCurrentThread();
            var u = Stopwatch.GetTimestamp();
            LevelFrames.Drive(alone, f);
            frame.Draw(alone);
            frame.Present();
            var v = Stopwatch.GetTimestamp();
            if (f < WarmFrames) continue;
            ghostTicks += u - t;
            aloneTicks += v - u;
            ghostBytes += b - a;
            if (race?.Ghost is { ActiveSelf: true } ghost && Furrow.Engine.Rendering.Camera.Current(ghosted) is { } camera
                && System.Numerics.Vector3.Dot(ghost.Position - camera.Object.Position, camera.Object.Forward) > 0)
            {
                inView++;
                ghostInView += u - t;
                aloneInView += v - u;
            }
        }
        var ratio = (double)ghostTicks / Math.Max(aloneTicks, 1);
        var micros = (ghostTicks - aloneTicks) * 1e6 / Stopwatch.Frequency / MeasuredFrames;
        lines.Add($"yard 1 stepped and drawn at {ghosted.Display.Width} x {ghosted.Display.Height}, with its ghost / without: {ratio:F3} " +
                  $"({micros:F0} us a frame more; the ghost ahead of the camera in {inView} of {MeasuredFrames} frames, " +
                  $"and in those {(double)ghostInView / Math.Max(aloneInView, 1):F3})");
        lines.Add($"yard 1 with its ghost: {(double)ghostBytes / MeasuredFrames:F3} bytes/frame ({ghostBytes} bytes over {MeasuredFrames} frames after {WarmFrames})");
        met &= ghostBytes == 0;
        return met;
    }

    private static World Open()
    {
        var world = LevelFrames.Open(MenuUiHandler.mode.pickDrop, 1, GameScenes.ParkingMode);
        world.Display.Width = 1280;
        world.Display.Height = 720;
        return world;
    }
}
