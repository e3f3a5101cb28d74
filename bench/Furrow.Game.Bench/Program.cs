using Furrow.Bench;
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Physics;
using Furrow.Game.App;
using Furrow.Game.Farm;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.State;

namespace Furrow.Game.Bench;

/// <summary>
/// Does a big field slow the game? Loads every story level, finds the one with the most field patches and the
/// one with the fewest colliders, and times the same drive in both: one frame a physics step (1/50 s), from the
/// south row of the level's field (where it has one) at part throttle with a slow weave, the best of several
/// runs. Prints the ratio and writes it to bench/results/field-levels.txt. Exits 1 when the heaviest level costs more than 1.3 times the lightest.
/// </summary>
public static class Program
{
    private const float Frame = Clock.FixedDeltaTime;
    private static readonly int WarmFrames = BenchResults.Frames(600);   // through the briefing, until the vehicle is placed and rolling
    private static readonly int TimedFrames = BenchResults.Frames(1500); // 30 s of driving
    private const double Goal = 1.3;
    private static readonly string[] PatchTags = ["Dry", "Plow", "Seed", "Stone", "GreenWheat", "YellowWheat"];

    public static int Main()
    {
        var levels = Enumerable.Range(1, 12).Select(n => (level: n, census: Census(n))).ToList();
        var heaviest = levels.MaxBy(l => l.census.patches);
        var lightest = levels.MinBy(l => l.census.colliders);

        // Interleaved, so a busy moment of the machine falls on both alike.
        var heavy = double.MaxValue;
        var light = double.MaxValue;
        var (heavyPatches, lightPatches) = (0, 0);
        for (var round = 0; round < BenchResults.Frames(7, 1); round++)
        {
            var (micros, worked) = DriveMicros(heaviest.level);
            (heavy, heavyPatches) = (Math.Min(heavy, micros), worked);
            (micros, worked) = DriveMicros(lightest.level);
            (light, lightPatches) = (Math.Min(light, micros), worked);
        }
        var ratio = heavy / light;
        var lines = new List<string>();
        foreach (var (level, census) in levels)
            lines.Add($"level {level,2}: {census.patches,3} field patches, {census.colliders,4} colliders in play");
        lines.Add($"the timed drive worked {heavyPatches} patches in level {heaviest.level} and {lightPatches} in level {lightest.level}");
        lines.Add($"frame with one physics step, level {heaviest.level} ({heaviest.census.patches} patches): {heavy / TimedFrames:F1} us; " +
                  $"level {lightest.level} ({lightest.census.colliders} colliders): {light / TimedFrames:F1} us; " +
                  $"{ratio:F2}x (goal <= {Goal}x)");
        foreach (var line in lines) Console.WriteLine(line);

        BenchResults.Write("field-levels.txt", lines);
        return BenchResults.ExitCode(ratio <= Goal);
    }

    private static World Start(int level)
    {
        SharedState.Reset();
        MenuUiHandler.myMode = MenuUiHandler.mode.parking;
        MenuUiHandler.levelNo = level;
        MenuUiHandler.carNumber = 1;
        var world = new World();
        world.Log.Enabled = false;
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = GameBoot.Loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.Load(GameScenes.GamePlay);
        world.Step(Frame);
        return world;
    }

    private static (int patches, int colliders) Census(int level)
    {
        var world = Start(level);
        world.Run(WarmFrames * Frame, Frame);
        var patches = 0;
        var colliders = 0;
        foreach (var c in world.AllComponents)
        {
            if (c is not BoxCollider box || !box.IsActiveAndEnabled) continue;
            colliders++;
            if (PatchTags.Contains(box.Object.Tag)) patches++;
        }
        return (patches, colliders);
    }

    /// <summary>The time of the drive, and how many field patches it worked (so the figure is of a drive over the field).</summary>
    private static (double micros, int worked) DriveMicros(int level)
    {
        var world = Start(level);
        world.Input.GamepadConnected = true;
        for (var f = 0; f < WarmFrames; f++) DriveFrame(world, f);
        PutAtFieldEdge(world);
        var before = SliderComplete.instance?.sliderr?.Value ?? 0f;
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < TimedFrames; f++) DriveFrame(world, WarmFrames + f);
        var micros = watch.Elapsed.TotalMicroseconds;
        return (micros, (int)((SliderComplete.instance?.sliderr?.Value ?? 0f) - before));
    }

    /// <summary>
    /// Sets the level's vehicle on the south row of its field (inside its fences), facing north, so the timed drive crosses the
    /// patches (a level without a field keeps its vehicle where it stands).
    /// </summary>
    private static void PutAtFieldEdge(World world)
    {
        var vehicle = PlayerSpawn.instance?.Car;
        var patches = world.AllComponents.OfType<BoxCollider>()
            .Where(b => b.IsActiveAndEnabled && PatchTags.Contains(b.Object.Tag)).Select(b => b.Object.Position).ToList();
        if (vehicle == null || patches.Count == 0) return;
        var x = patches.Average(p => p.X);
        var z = patches.Min(p => p.Z);
        vehicle.Position = new Vector3(x, vehicle.Position.Y, z);
        vehicle.Rotation = Quaternion.Identity;
    }

    private static void DriveFrame(World world, int frame)
    {
        world.Input.SetAxis(PadAxis.RightTrigger, 0.6f);
        world.Input.SetAxis(PadAxis.LeftX, 0.5f * MathF.Sin(frame * Frame * 0.4f));
        world.Step(Frame);
    }
}
