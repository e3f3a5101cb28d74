using Furrow.Bench;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Bench;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Raylib_cs;

namespace Furrow.Window.Bench;

/// <summary>
/// The bytes a frame allocates with the window's part included: real levels driven as in the allocation bench
/// (bench/Furrow.Engine.Bench), by pad and by keyboard, each frame stepped and then drawn through the window loop's own
/// frame (scene renderer, interface renderer, notice of unsaved progress) into a real window, text and all. Prints the
/// world's step and the drawing apart, and the drawing of an
/// empty world as the baseline in the same run; writes them to bench/results/window-frame.txt. Exits 1 when a
/// level's steady frames allocate. Run it under a display: <c>xvfb-run -a dotnet run -c Release --project bench/Furrow.Window.Bench</c>;
/// with <c>--ghost</c> it measures the ghost of a yard's best run instead (<see cref="GhostCost"/>).
/// </summary>
public static class Program
{
    private static readonly int WarmFrames = BenchResults.Frames(900);
    private static readonly int MeasuredFrames = BenchResults.Frames(900);

    private static readonly (string Name, MenuUiHandler.mode Mode, int Level, string Scene)[] Levels =
    [
        ("story level 1", MenuUiHandler.mode.parking, 1, GameScenes.GamePlay),
        ("story level 6", MenuUiHandler.mode.parking, 6, GameScenes.GamePlay),
        ("parking level 1", MenuUiHandler.mode.pickDrop, 1, GameScenes.ParkingMode),
    ];

    private static readonly (string By, Action<World, int> Drive)[] Drives =
    [
        ("pad", LevelFrames.Drive),
        ("keyboard", LevelFrames.DriveByKeys),
    ];

    public static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (args.Contains("--ghost")) return Ghost();
        // Small, so the software renderer gets through the frames quickly; what a frame allocates does not depend on its size.
        Raylib.InitWindow(640, 360, "Furrow allocation bench");
        var lines = new List<string>();
        var ok = true;
        try
        {
            using var scene = new SceneRenderer();
            using var fonts = new FontSet(Path.Combine(GameBoot.Loader.ContentRoot, "fonts"), Console.Error.WriteLine);
            // The window loop's own frame: 3D view, interface, the notice of unsaved progress, present.
            var frame = new PlayerFrame(scene, new UiRenderer(fonts, scene.Patterns), new SaveNotice(fonts), new DisplayApplier { Uncapped = true });

            var empty = Measure(new World(), frame, static (w, _) => w.Step(LevelFrames.Frame));
            lines.Add($"empty world, stepped and drawn: step {empty.Step:F3} bytes/frame, drawing {empty.Draw:F3} bytes/frame");
            foreach (var (name, mode, level, sceneName) in Levels)
            foreach (var (by, drive) in Drives)
            {
                var world = LevelFrames.Open(mode, level, sceneName);
                world.Display.Width = 640;
                world.Display.Height = 360;
                var (step, draw, frames, speed) = Measure(world, frame, drive);
                var state = LevelFrames.Restarts > 0 ? $", {LevelFrames.Restarts} restart(s) after the level ended, its reloading left out" : "";
                if (!LevelFrames.InPlay()) state += "; the level was no longer in play at the end";
                lines.Add($"{name}, driving by {by}, stepped and drawn: step {step:F3} bytes/frame, drawing {draw:F3} bytes/frame " +
                          $"(over {frames} frames after {WarmFrames}, mean speed {speed:F2} m/s{state})");
                ok &= step == 0 && draw == 0;
            }
            lines.Add($"levels stepped and drawn: allocation {(ok ? "zero" : "NOT zero")} (goal 0)");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        foreach (var line in lines) Console.WriteLine(line);
        BenchResults.Write("window-frame.txt", lines);
        return BenchResults.ExitCode(ok);
    }

    /// <summary>The ghost's part (<see cref="GhostCost"/>), in a window of the game's own first size.</summary>
    private static int Ghost()
    {
        Raylib.InitWindow(1280, 720, "Furrow ghost bench");
        var lines = new List<string>();
        bool ok;
        try
        {
            using var scene = new SceneRenderer();
            using var fonts = new FontSet(Path.Combine(GameBoot.Loader.ContentRoot, "fonts"), Console.Error.WriteLine);
            var frame = new PlayerFrame(scene, new UiRenderer(fonts, scene.Patterns), new SaveNotice(fonts), new DisplayApplier { Uncapped = true });
            ok = GhostCost.Run(frame, lines);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        foreach (var line in lines) Console.WriteLine(line);
        BenchResults.Write("ghost.txt", lines);
        return BenchResults.ExitCode(ok);
    }

    /// <summary>
    /// The bytes a frame's step and drawing allocate over the measured frames, how many frames were counted (those
    /// of a level's restart are left out) and the vehicle's mean speed over them.
    /// </summary>
    private static (double Step, double Draw, long Frames, double Speed) Measure(World world, PlayerFrame frame, Action<World, int> step)
    {
        long stepBytes = 0, drawBytes = 0, counted = 0;
        var speed = 0.0;
        for (var f = 0; f < WarmFrames + MeasuredFrames; f++)
        {
            var a = GC.GetAllocatedBytesForCurrentThread();
            step(world, f);
            var b = GC.GetAllocatedBytesForCurrentThread();
            frame.Draw(world);
            frame.Present();
            var c = GC.GetAllocatedBytesForCurrentThread();
            if (f < WarmFrames || !LevelFrames.Settled(f)) continue;
            stepBytes += b - a;
            drawBytes += c - b;
            speed += LevelFrames.Speed(world);
            counted++;
        }
        var n = Math.Max(1, counted);
        return ((double)stepBytes / n, (double)drawBytes / n, counted, speed / n);
    }
}
