using Furrow.Bench;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Furrow.Desktop.Input;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Raylib_cs;
using Furrow.Game.State;

namespace Furrow.Render.Bench;

/// <summary>
/// The renderer on a software rasterizer: the story level's first level driven over a recorded drive at
/// 1280 x 720 at every graphics quality, and in the same window a bare loop that draws the very meshes the High
/// run drew (same cuts, same matrices and colours) with the library's default shader, no sky and no shadows.
/// An empty frame (clear and present) is timed too, to show how much of a frame is the window's own floor. The drive
/// is driven twice and each frame keeps the faster of its two times, which takes out most of what other work on a
/// shared machine adds; the two seconds before timing starts are drawn in full, so nothing is compiled while timed.
/// Prints frame time p50 and p99, the ratio to the bare loop, draws and triangles per frame, and writes the
/// figures to bench/results/render.txt. Exits 1 when a goal is missed.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Render.Bench
/// Pass a folder to save a picture of each quality in the middle of the drive. FURROW_BENCH_MSAA=1 opens the window
/// multisampled (4x) for both the renderer and the bare loop. The quality frames draw the world alone, as the bare
/// loop does; High is timed once more with the level's interface over it, to show what the interface adds.
/// </summary>
public static unsafe class Program
{
    private const float Frame = 1f / 60f;
    private static readonly float DriveStart = BenchResults.Smoke ? 0.1f : 6f;   // the opening cutscene is over and the tractor rolls
    private static readonly float DriveEnd = BenchResults.Smoke ? 0.2f : 26f;
    private const float ShotAt = 17f;
    private static readonly int WarmFrames = BenchResults.Frames(120);

    public static int Main(string[] args)
    {
        var shots = args.Length > 0 ? args[0] : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var antiAliasing = Environment.GetEnvironmentVariable("FURROW_BENCH_MSAA") == "1";
        if (antiAliasing) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Furrow render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 2; }
        Raylib.SetTargetFPS(0);
        var rendererName = GraphicsRenderer.Name();

        var content = ContentFolder.Locate();
        var drive = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "drive.txt"));
        var lines = new List<string>();
        void Say(string line)
        {
            Console.WriteLine(line);
            lines.Add(line);
        }

        Run high, low, bare, empty, withInterface;
        Dictionary<int, Run> runs;
        using (var scene = new SceneRenderer())
        using (var fonts = new FontSet(Path.Combine(content, "fonts"), _ => { }))
        {
            var ui = new UiRenderer(fonts, scene.Patterns);
            // The same drive twice, each frame kept at the faster of its two draws: the machine is shared, and a draw
            // held up by other work in one drive is seldom held up in the other, where what is slow in both is the
            // renderer's own.
            var first = Drive(content, drive, scene, ui, shots);
            var second = Drive(content, drive, scene, ui, shots: null);
            runs = first.Runs.ToDictionary(q => q.Key, q => q.Value.FasterOf(second.Runs[q.Key]));
            (bare, empty, withInterface) = (first.Bare.FasterOf(second.Bare), first.Empty.FasterOf(second.Empty),
                first.WithInterface.FasterOf(second.WithInterface));
        }
        high = runs[3];
        low = runs[0];

        // The stress scene (5000 field patches, 500 trees, 50 cones) against story level 1, both at High.
        Run stress;
        using (var scene = new SceneRenderer())
        using (var fonts = new FontSet(Path.Combine(content, "fonts"), _ => { }))
        {
            var ui = new UiRenderer(fonts, scene.Patterns);
            var stressDrive = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "stress-drive.txt"));
            var first = Drive(content, stressDrive, scene, ui, shots: null, "Stress").Runs[3];
            var second = Drive(content, stressDrive, scene, ui, shots: null, "Stress").Runs[3];
            stress = first.FasterOf(second);
        }

        Say($"render bench, story level 1 at 1280x720 on {rendererName}, multisampling {(antiAliasing ? "4x" : "off")}, " +
            $"{high.Times.Length} frames of a recorded drive ({DriveEnd - DriveStart:F0} s at a fixed 60 Hz step), driven twice, each frame the faster of its two");
        Say($"bare loop (High's meshes, default shader, no sky, no shadows): p50 {bare.P50:F2} ms, p99 {bare.P99:F2} ms, " +
            $"p99/p50 {bare.P99 / bare.P50:F2}, {bare.DrawsP50} draws, triangles p50 {bare.TrianglesP50 / 1000.0:F1}k max {bare.TrianglesMax / 1000.0:F1}k");
        Say($"empty frame (clear and present only, for scale): p50 {empty.P50:F2} ms, p99 {empty.P99:F2} ms");
        Say($"High with the level's interface drawn over it (for scale): p50 {withInterface.P50:F2} ms, p99 {withInterface.P99:F2} ms");
        var names = new[] { "Low", "Fair", "Medium", "High" };
        foreach (var q in new[] { 3, 2, 1, 0 })
        {
            var r = runs[q];
            Say($"{names[q],-6} p50 {r.P50:F2} ms, p99 {r.P99:F2} ms, p99/p50 {r.P99 / r.P50:F2}, {r.P50 / bare.P50:F2}x the bare loop, " +
                $"draws p50 {r.DrawsP50}, triangles p50 {r.TrianglesP50 / 1000.0:F1}k max {r.TrianglesMax / 1000.0:F1}k");
        }
        Say($"stress scene at High: p50 {stress.P50:F2} ms ({1000 / stress.P50:F0} frames a second), p99 {stress.P99:F2} ms, " +
            $"{stress.P50 / high.P50:F2}x story level 1's High frame; draws p50 {stress.DrawsP50}, triangles p50 {stress.TrianglesP50 / 1000.0:F1}k max {stress.TrianglesMax / 1000.0:F1}k");
        var ok = true;
        bool Goal(string what, double value, bool met, string goal)
        {
            Say($"{what}: {value.ToString("F2", CultureInfo.InvariantCulture)} ({goal}) {(met ? "met" : "MISSED")}");
            return met;
        }
        ok &= Goal("High / bare loop, frame p50", high.P50 / bare.P50, high.P50 / bare.P50 <= 1.10, "goal <= 1.10");
        ok &= Goal("triangles in the heaviest view, High, thousands", high.TrianglesMax / 1000.0, high.TrianglesMax <= 80_000, "goal <= 80");
        ok &= Goal("Low / High, frame p50", low.P50 / high.P50, low.P50 / high.P50 <= 0.5, "goal <= 0.5");
        ok &= Goal("stress scene at High, frames a second at p99", 1000 / stress.P99, stress.P99 <= 1000.0 / 60, "goal >= 60");
        var spread = high.P99 / high.P50 - bare.P99 / bare.P50;
        ok &= Goal("High p99/p50 less the bare loop's", spread, spread <= 0.05, "goal <= 0.05");

        Raylib.CloseWindow();
        BenchResults.Write("render.txt", lines);
        Console.WriteLine(ok ? "all render goals met" : "SOME RENDER GOALS MISSED");
        return BenchResults.ExitCode(ok);
    }

    /// <summary>One quality's drive: the frame times in milliseconds and what each frame drew.</summary>
    private sealed record Run(double[] Times, int[] Draws, int[] Triangles)
    {
        public double P50 => Percentile(Times, 0.50);
        public double P99 => Percentile(Times, 0.99);
        public int DrawsP50 => (int)Percentile(Draws.Select(d => (double)d).ToArray(), 0.5);
        public double TrianglesP50 => Percentile(Triangles.Select(d => (double)d).ToArray(), 0.5);
        public int TrianglesMax => Triangles.Max();

        /// <summary>Frame by frame the lesser time of two drives over the same frames.</summary>
        public Run FasterOf(Run other) => this with { Times = Times.Zip(other.Times, Math.Min).ToArray() };
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private static readonly int[] Qualities = [3, 2, 1, 0];

    /// <summary>
    /// Drives once; every frame of the drive is drawn at each quality in turn and then by the bare loop, each draw
    /// timed on its own, so a machine whose load comes and goes weighs on all of them alike.
    /// </summary>
    private static (Dictionary<int, Run> Runs, Run Bare, Run Empty, Run WithInterface) Drive(string content, IReadOnlyList<ScriptEvent> drive, SceneRenderer scene, UiRenderer ui, string? shots,
        string sceneName = "GamePlay")
    {
        SharedState.Reset();
        MenuUiHandler.myMode = MenuUiHandler.mode.parking;
        MenuUiHandler.levelNo = 1;
        MenuUiHandler.carNumber = 1;
        var world = new World(new MemorySettingsStore());
        GameBoot.Start(world, content, world.Prefs, sceneName);
        var player = new ScriptPlayer(drive);
        // Each quality, the bare loop, an empty frame (clear and present only), and High with the interface over it.
        var measured = Qualities.Length + 3;
        var times = Enumerable.Range(0, measured).Select(_ => new List<double>()).ToArray();
        var draws = Enumerable.Range(0, measured).Select(_ => new List<int>()).ToArray();
        var triangles = Enumerable.Range(0, measured).Select(_ => new List<int>()).ToArray();
        var record = new DrawList();
        var material = Raylib.LoadMaterialDefault();
        var clock = Stopwatch.StartNew();
        var frames = (int)Math.Round(DriveEnd / Frame);
        var first = (int)Math.Round(DriveStart / Frame);
        var shot = (int)Math.Round(ShotAt / Frame);
        for (var f = 0; f < frames; f++)
        {
            world.Display.Width = 1280;
            world.Display.Height = 720;
            player.Advance(f * Frame, world);
            world.Step(Frame);
            // Before the drive every twentieth frame is drawn, enough to paint every texture, and then every frame of
            // the last two seconds, so the renderer's code has been compiled at its final tier when timing starts.
            if (f < first - WarmFrames && f % 20 != 0) continue;
            // Loading the level leaves garbage behind; a collection of it running in the background would weigh on the
            // first frames of the drive only.
            if (f == first) SettleGarbage();
            for (var k = 0; k < measured; k++)
            {
                var start = clock.ElapsedTicks;
                Raylib.BeginDrawing();
                int drawn, tris;
                if (k < Qualities.Length)
                {
                    var quality = Qualities[k];
                    world.Display.SetQualityLevel(quality, true);
                    if (quality == 3) record.Clear();
                    scene.Listener = quality == 3 ? record : null;
                    scene.Draw(world, QualityProfile.ForLevel(quality), world.Clock.UnscaledTime, 1280, 720);
                    if (shots != null && f == shot) Screenshot.Save(Path.Combine(shots, $"render-{quality}.png"));
                    (drawn, tris) = (scene.DrawsLastFrame, scene.TrianglesLastFrame);
                }
                else if (k == Qualities.Length + 2)
                {
                    world.Display.SetQualityLevel(3, true);
                    scene.Draw(world, QualityProfile.ForLevel(3), world.Clock.UnscaledTime, 1280, 720);
                    ui.Draw(world);
                    if (shots != null && f == shot) Screenshot.Save(Path.Combine(shots, "render-3-interface.png"));
                    (drawn, tris) = (scene.DrawsLastFrame, scene.TrianglesLastFrame);
                }
                else if (k == Qualities.Length + 1)
                {
                    Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                    (drawn, tris) = (0, 0);
                }
                else
                {
                    (drawn, tris) = DrawBare(record, material);
                    if (shots != null && f == shot) Screenshot.Save(Path.Combine(shots, "render-bare.png"));
                }
                Raylib.EndDrawing();
                if (f < first) continue;
                times[k].Add((clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency);
                draws[k].Add(drawn);
                triangles[k].Add(tris);
            }
        }
        scene.Listener = null;
        world.Scenes.Load(0);
        var runs = new Dictionary<int, Run>();
        for (var k = 0; k < Qualities.Length; k++) runs[Qualities[k]] = new Run(times[k].ToArray(), draws[k].ToArray(), triangles[k].ToArray());
        var k2 = Qualities.Length;
        Run RunOf(int k) => new(times[k].ToArray(), draws[k].ToArray(), triangles[k].ToArray());
        return (runs, RunOf(k2), RunOf(k2 + 1), RunOf(k2 + 2));
    }

    private static void SettleGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>The bare loop's frame: the High frame's meshes again, each with the default material in its colour.</summary>
    private static (int Draws, int Triangles) DrawBare(DrawList list, Material material)
    {
        var frame = list.Frames[^1];
        Raylib.ClearBackground(frame.Background);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        // The renderer's view is mirrored, so the outsides of shapes wind the other way.
        Rlgl.SetCullFace(0);
        var triangles = 0;
        for (var i = frame.First; i < frame.First + frame.Count; i++)
        {
            var d = list.Draws[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            if (d.TwoSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(d.Mesh, material, Matrix4x4.Transpose(d.Model));
            if (d.TwoSided) Rlgl.EnableBackfaceCulling();
            triangles += d.Mesh.TriangleCount;
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        return (frame.Count, triangles);
    }
}
