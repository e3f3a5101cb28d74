using Furrow.Bench;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;

namespace Furrow.Benchmarks;

/// <summary>
/// Driving and physics figures, each a ratio against a baseline measured in the same run:
/// the grid broad phase against testing every pair; a big field against a small one; a headless drive in the
/// proving ground against the wall clock; and the bytes a steady drive allocates per frame.
/// Prints each figure and writes them to bench/results/driving.txt. Exits 1 when a goal is missed.
/// </summary>
public static class Program
{
    private static readonly int DriveSteps = BenchResults.Frames(1500, 30); // 30 s of driving per timed run

    public static int Main()
    {
        var lines = new List<string>();
        var ok = true;
        void Say(string line)
        {
            Console.WriteLine(line);
            lines.Add(line);
        }

        // 1. Grid against every pair, 500 patches and 300 static solids.
        var (gridMicros, pairMicros, same) = GridAgainstEveryPair(500, 300);
        var speedup = pairMicros / gridMicros;
        Say($"broad phase, 500 trigger patches + 300 static solids: grid {gridMicros / DriveSteps:F2} us/step, every pair {pairMicros / DriveSteps:F1} us/step, " +
            $"grid {speedup:F0}x faster (goal >= 100x), contacts {(same ? "identical on every step" : "DIFFERENT")}");
        ok &= speedup >= 100 && same;

        // 2. Step time with 2000 patches against 500.
        var small = StepMicros(500, 300);
        var big = StepMicros(2000, 300);
        var growth = big / small;
        Say($"physics step, 2000 patches {big / DriveSteps:F2} us/step vs 500 patches {small / DriveSteps:F2} us/step: {growth:F2}x (goal <= 1.5x)");
        ok &= growth <= 1.5;

        // 3. A headless 60-second drive in the proving ground.
        var content = FindContent();
        var (simPerWall, perFrame) = HeadlessDrive(content);
        Say($"headless 60 s drive in the proving ground: {perFrame:F1} us/frame, {simPerWall:F0} simulated seconds per wall second (goal >= 1000)");
        ok &= simPerWall >= 1000;

        // 4. Allocation of steady driving.
        var (bytes, frames) = SteadyAllocation(content);
        Say($"steady driving in the proving ground: {bytes} bytes allocated over {frames} frames ({(double)bytes / frames:F3} bytes/frame, goal 0)");
        ok &= bytes == 0;

        BenchResults.Write("driving.txt", lines);
        Console.WriteLine(ok ? "all driving goals met" : "SOME DRIVING GOALS MISSED");
        return BenchResults.ExitCode(ok);
    }

    private static (double grid, double everyPair, bool same) GridAgainstEveryPair(int patches, int statics)
    {
        // First the same drive in both worlds, comparing contacts step by step.
        var a = new FieldWorld(patches, statics, BroadPhase.Grid);
        var b = new FieldWorld(patches, statics, BroadPhase.EveryPair);
        var same = true;
        var touched = 0;
        for (var i = 0; i < DriveSteps; i++)
        {
            a.DriveStep();
            b.DriveStep();
            var line = a.ContactsLine();
            if (line != b.ContactsLine()) same = false;
            if (line.Length > 0) touched++;
        }
        if (!BenchResults.Smoke && touched < DriveSteps / 2) throw new InvalidOperationException($"the drive met patches on only {touched} steps; the comparison says little");

        // The drive goes on in the same worlds: each timed run is the next stretch of it.
        var grid = Harness.BestMicros(() => Drive(a), 9);
        var everyPair = Harness.BestMicros(() => Drive(b), 3);
        return (grid, everyPair, same);
    }

    private static double StepMicros(int patches, int statics)
    {
        var world = new FieldWorld(patches, statics, BroadPhase.Grid);
        return Harness.BestMicros(() => Drive(world), 15);
    }

    private static void Drive(FieldWorld world)
    {
        for (var i = 0; i < DriveSteps; i++) world.DriveStep();
    }

    private static World LoadProvingGround(string content)
    {
        var loader = new SceneFileLoader(content, GameBoot.ComponentAssemblies);
        var world = new World();
        world.Log.Enabled = false;
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = loader.CreatePreparer();
        world.Scenes.SetBuildList([new SceneInfo("ProvingGround", 0, "scenes/ProvingGround.scene.json", [])]);
        world.Scenes.Load("ProvingGround");
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>The player's drive: full throttle, weaving left and right, a few seconds at a time.</summary>
    private static void PlayerFrame(World world, int frame)
    {
        var t = frame / 60f;
        world.Input.SetKey(Key.W, true);
        var weave = MathF.Sin(t * 0.8f);
        world.Input.SetKey(Key.A, weave < -0.3f);
        world.Input.SetKey(Key.D, weave > 0.3f);
        world.Step(1f / 60f);
    }

    private static (double simPerWall, double microsPerFrame) HeadlessDrive(string content)
    {
        var frames = BenchResults.Frames(3600, 30);
        var micros = Harness.BestMicros(() =>
        {
            var world = LoadProvingGround(content);
            for (var f = 0; f < frames; f++) PlayerFrame(world, f);
        }, 5);
        var load = Harness.BestMicros(() => LoadProvingGround(content), 5);
        var drive = micros - load;
        return (60.0 / (drive / 1e6), drive / frames);
    }

    private static (long bytes, int frames) SteadyAllocation(string content)
    {
        var world = LoadProvingGround(content);
        var frame = 0;
        // Drive until every pool, list and cache the drive needs has grown.
        for (; frame < BenchResults.Frames(3600, 30); frame++) PlayerFrame(world, frame);
        var measured = BenchResults.Frames(6000, 30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++) PlayerFrame(world, frame++);
        var after = GC.GetAllocatedBytesForCurrentThread();
        return (after - before, measured);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "scenes"))) return content;
        }
        throw new DirectoryNotFoundException("no content/scenes folder above the benchmark");
    }
}
