using Furrow.Bench;
using System.Diagnostics;
using System.Globalization;
using Furrow.Desktop.Input;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.State;
using Raylib_cs;

namespace Furrow.Render.Bench;

/// <summary>
/// The frame a player gets, on a software rasterizer at 1280 x 720: the window loop's whole frame (input, world step,
/// display settings, 3D view, interface, present) timed in four views, the main menu, story levels 1 and 6 and parking
/// yard 1, each from the scene's first frame, opening cutscene included. The same scene runs twice in one process, one
/// world at High and one at Low, both driven by the same recorded drive; a bare loop draws the meshes the High frame
/// drew (same cuts, same matrices and colours) with a flat-colour shader and nothing else. The three take turns frame
/// by frame, so a machine whose load comes and goes weighs on all of them alike. Each view is driven three times, each
/// drive on its own; the figures are the median of the three drives' ratios, with all three shown.
/// The stress scene (5000 field patches, 500 trees, 50 cones) is driven at High too, against story level 1's High frame.
/// Writes the figures to bench/results/render.txt and exits 1 when a goal is missed.
/// Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Render.Bench
/// Pass a folder to save, from the first drive, a picture of each view at High, at Low and by the bare loop.
/// FURROW_BENCH_MSAA=1 opens the window multisampled (4x).
/// With --census it only drives each view to the pictures' frame and prints what the interface asks of the rasterizer
/// there (draw calls, pixels blended and opaque), at High and at Low, and what the interface and its variants add to
/// that one frame drawn again and again, into bench/results/render-interface.txt; the timed run prints the census for
/// its first drive.
/// </summary>
public static unsafe class Program
{
    private const float Frame = 1f / 60f;
    private const int Width = 1280, Height = 720;
    private const int Drives = 3;
    private static readonly int DriveFrames = BenchResults.Frames(900);
    private static readonly int StressFrames = BenchResults.Frames(600);
    private static readonly int WarmFrames = BenchResults.Frames(240);
    private static readonly int ShotFrame = BenchResults.Smoke ? 1 : 600;

    private sealed record View(string Name, string Scene, MenuUiHandler.mode Mode, int Level, string? DriveFile);

    private static readonly View[] Views =
    [
        new("main menu", GameScenes.MainMenu, MenuUiHandler.mode.parking, 1, null),
        new("story level 1", GameScenes.GamePlay, MenuUiHandler.mode.parking, 1, "drive.txt"),
        new("story level 6", GameScenes.GamePlay, MenuUiHandler.mode.parking, 6, "drive.txt"),
        new("parking yard 1", GameScenes.ParkingMode, MenuUiHandler.mode.pickDrop, 1, "drive.txt"),
    ];

    private static readonly View Stress = new("stress scene", "Stress", MenuUiHandler.mode.parking, 1, "stress-drive.txt");

    public static int Main(string[] args)
    {
        var censusOnly = args.Contains("--census");
        var shots = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var antiAliasing = Environment.GetEnvironmentVariable("FURROW_BENCH_MSAA") == "1";
        if (antiAliasing) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Furrow render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 2; }
        Raylib.SetTargetFPS(0);
        var rendererName = GraphicsRenderer.Name();
        var content = ContentFolder.Locate();
        var lines = new List<string>();
        void Say(string line)
        {
            Console.WriteLine(line);
            lines.Add(line);
        }

        var results = Views.ToDictionary(v => v, _ => new List<Drive>());
        var stress = new List<(Drive Drive, Run Story)>();
        using (var scene = new SceneRenderer())
        using (var fonts = new FontSet(Path.Combine(content, "fonts"), _ => { }))
        {
            var notice = new SaveNotice(fonts);
            var frame = new PlayerFrame(scene, new UiRenderer(fonts, scene.Patterns), notice, new DisplayApplier { Uncapped = true });
            var bare = new BareLoop();
            if (censusOnly)
            {
                foreach (var view in Views)
                {
                    var times = new List<string>();
                    var (high, low) = DriveView(content, view, frame, bare, ShotFrame + 1, shots, withLow: true, withBare: false, notice: notice,
                        atlas: fonts.Atlas, censusTimes: times).Census!.Value;
                    Say($"{view.Name}, at {ShotFrame * Frame:F0} s: the interface at High {high}");
                    Say($"  at Low {low}");
                    foreach (var line in times) Say($"  {line}");
                }
            }
            else
            {
                // Every build of the lit shader compiled and the renderer's code at its final tier before anything is timed.
                DriveView(content, Views[1], frame, bare, WarmFrames, shots: null, withLow: true, withBare: true);
                for (var d = 0; d < Drives; d++)
                {
                    foreach (var view in Views)
                        results[view].Add(DriveView(content, view, frame, bare, DriveFrames, d == 0 ? shots : null, withLow: true, withBare: true,
                            withLevers: view == Views[1], withBreakdown: true, notice: d == 0 ? notice : null, atlas: fonts.Atlas));
                    var stressed = DriveView(content, Stress, frame, bare, StressFrames, shots: null, withLow: false, withBare: false, withLevers: true);
                    stress.Add((stressed, results[Views[1]][^1].High));
                }
            }
            bare.Dispose();
        }
        Raylib.CloseWindow();
        if (censusOnly)
        {
            BenchResults.Write("render-interface.txt", lines);
            return 0;
        }

        Say($"render bench on {rendererName} at {Width}x{Height}, multisampling {(antiAliasing ? "4x" : "off")}: the window loop's whole frame " +
            "(input, world step, display, 3D, interface, present) from each scene's first frame, cutscene included, " +
            $"{DriveFrames} frames ({DriveFrames * Frame:F0} s at a fixed 60 Hz step); High, Low and a bare loop of High's meshes with a " +
            $"flat-colour shader take turns frame by frame; {Drives} single drives, median of their ratios");
        var ok = true;
        bool Goal(string what, double value, bool met, string goal)
        {
            Say($"  {what}: {value.ToString("F2", CultureInfo.InvariantCulture)} ({goal}) {(met ? "met" : "MISSED")}");
            return met;
        }
        static string Each(IEnumerable<double> values) => string.Join(", ", values.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)));
        foreach (var view in Views)
        {
            var drives = results[view];
            var highOverBare = drives.Select(d => d.High.P50 / d.Bare.P50).ToArray();
            var lowOverHigh = drives.Select(d => d.Low.P50 / d.High.P50).ToArray();
            var mid = drives.OrderBy(d => d.High.P50 / d.Bare.P50).ElementAt(drives.Count / 2);
            Say($"{view.Name}:");
            Say($"  High p50 {Each(drives.Select(d => d.High.P50))} ms, p99 {Each(drives.Select(d => d.High.P99))} ms; " +
                $"draws p50 {mid.High.DrawsP50}, triangles p50 {mid.High.TrianglesP50 / 1000.0:F1}k max {drives.Max(d => d.High.TrianglesMax) / 1000.0:F1}k");
            Say($"  Low  p50 {Each(drives.Select(d => d.Low.P50))} ms, p99 {Each(drives.Select(d => d.Low.P99))} ms; draws p50 {mid.Low.DrawsP50}");
            if (drives[0].Census is var (censusHigh, censusLow))
                Say($"  the interface at {ShotFrame * Frame:F0} s, first drive: High {censusHigh}; Low {censusLow}");
            Say($"  High's parts, p50 ms, middle drive: {mid.HighParts}");
            Say($"  Low's parts, p50 ms, middle drive: {mid.LowParts}");
            Say($"  bare loop p50 {Each(drives.Select(d => d.Bare.P50))} ms, p99 {Each(drives.Select(d => d.Bare.P99))} ms");
            Say($"  High / bare loop by drive {Each(highOverBare)}; Low / High by drive {Each(lowOverHigh)}");
            for (var k = 0; k < Breakdown.Length; k++)
            {
                var share = drives.Select(d => d.Breakdown[k].P50 / d.High.P50).ToArray();
                Say($"  {Breakdown[k].Name}: p50 {Each(drives.Select(d => d.Breakdown[k].P50))} ms, {Each(share)}x High's frame by drive " +
                    $"(median {Median(share):F2})");
            }
            ok &= Goal("High full frame / flat bare loop, p50, median of drives", Median(highOverBare), Median(highOverBare) <= 1.10, "goal <= 1.10");
            ok &= Goal("Low / High, p50, median of drives", Median(lowOverHigh), Median(lowOverHigh) <= 0.5, "goal <= 0.5");
            if (view == Views[1])
            {
                var spread = drives.Select(d => d.High.P99 / d.High.P50 - d.Bare.P99 / d.Bare.P50).ToArray();
                Say($"  High p99/p50 less the bare loop's by drive {Each(spread)}");
                ok &= Goal("High p99/p50 less the bare loop's, median of drives", Median(spread), Median(spread) <= 0.05, "goal <= 0.05");
                for (var k = 0; k < Levers.Length; k++)
                {
                    var cost = drives.Select(d => d.Levers[k].P50 / d.High.P50).ToArray();
                    Say($"  High with {Levers[k].Name}: p50 {Each(drives.Select(d => d.Levers[k].P50))} ms, " +
                        $"{Each(cost)}x High's frame by drive (median {Median(cost):F2})");
                }
                var heaviest = drives.Max(d => d.High.TrianglesMax) / 1000.0;
                ok &= Goal("triangles in the heaviest view, High, thousands", heaviest, heaviest <= 80, "goal <= 80");
            }
        }
        var stressRatio = stress.Select(s => s.Drive.High.P50 / s.Story.P50).ToArray();
        var stressP99 = Median(stress.Select(s => s.Drive.High.P99).ToArray());
        Say($"stress scene at High, {StressFrames} frames a drive: p50 {Each(stress.Select(s => s.Drive.High.P50))} ms, " +
            $"p99 {Each(stress.Select(s => s.Drive.High.P99))} ms; {Each(stressRatio)}x story level 1's High frame (median {Median(stressRatio):F2}); " +
            $"draws p50 {stress[0].Drive.High.DrawsP50}, triangles p50 {stress[0].Drive.High.TrianglesP50 / 1000.0:F1}k");
        Say($"  stress scene's parts, p50 ms, middle drive: {stress.OrderBy(s => s.Drive.High.P50 / s.Story.P50).ElementAt(stress.Count / 2).Drive.HighParts}");
        foreach (var k in StressLevers)
        {
            var cost = stress.Select(s => s.Drive.Levers[k].P50 / s.Drive.High.P50).ToArray();
            Say($"  stress scene with {Levers[k].Name}: p50 {Each(stress.Select(s => s.Drive.Levers[k].P50))} ms, " +
                $"p99 {Each(stress.Select(s => s.Drive.Levers[k].P99))} ms, {Each(cost)}x its High frame by drive (median {Median(cost):F2})");
        }
        ok &= Goal("stress scene at High, frames a second at p99, median of drives", 1000 / stressP99, stressP99 <= 1000.0 / 60, "goal >= 60");

        BenchResults.Write("render.txt", lines);
        Console.WriteLine(ok ? "all render goals met" : "SOME RENDER GOALS MISSED");
        return BenchResults.ExitCode(ok);
    }

    private static double Median(double[] values) => Percentile(values, 0.5);

    /// <summary>One variant's drive: the frame times in milliseconds and what each frame drew.</summary>
    private sealed record Run(double[] Times, int[] Draws, int[] Triangles)
    {
        public double P50 => Percentile(Times, 0.50);
        public double P99 => Percentile(Times, 0.99);
        public int DrawsP50 => (int)Percentile(Draws.Select(d => (double)d).ToArray(), 0.5);
        public double TrianglesP50 => Percentile(Triangles.Select(d => (double)d).ToArray(), 0.5);
        public int TrianglesMax => Triangles.Length == 0 ? 0 : Triangles.Max();
    }

    private sealed record Drive(Run High, Run Low, Run Bare, Run[] Levers, Run[] Breakdown, Parts HighParts, Parts LowParts,
        (InterfaceCensus High, InterfaceCensus Low)? Census);

    /// <summary>The p50 of each part of a quality's frames, in milliseconds.</summary>
    private sealed record Parts(double Step, double World, double Interface, double Present)
    {
        public static Parts Of(List<(double Step, double World, double Interface, double Present)> frames) => new(
            Percentile(frames.Select(f => f.Step).ToArray(), 0.5), Percentile(frames.Select(f => f.World).ToArray(), 0.5),
            Percentile(frames.Select(f => f.Interface).ToArray(), 0.5), Percentile(frames.Select(f => f.Present).ToArray(), 0.5));

        public override string ToString() =>
            $"step {Step:F2}, 3D submission {World:F2}, interface {Interface:F2}, present (flush, rasterize, swap) {Present:F2}";
    }

    /// <summary>High again with one of the renderer's levers pulled back, to show what each one is worth.</summary>
    private static readonly (string Name, bool OwnDrawPath, bool Instancing, bool OpaqueWithoutBlending, bool FieldBatching)[] Levers =
    [
        // High again as it is: what the frames' place in the turn alone does to their time.
        ("nothing pulled back (a second High frame, for the place in the turn)", true, true, true, true),
        ("the library's mesh draw instead of the own draw path (and so no instancing)", false, false, true, true),
        ("one draw a copy instead of instanced draws of runs of one mesh", true, false, true, true),
        ("blending on for opaque shapes", true, true, false, true),
        ("the field's patches one by one instead of in cells", true, true, true, false),
        ("all four", false, false, false, false),
    ];

    /// <summary>The levers the stress scene's field is timed without.</summary>
    private static readonly int[] StressLevers = [4];

    private static readonly QualityProfile High = QualityProfile.ForLevel(3), Low = QualityProfile.ForLevel(0);

    /// <summary>
    /// Where the frame goes on a rasterizer that does its pixels at the present: the frame again with one part left
    /// out or changed, each timed whole, so a part's cost is its submission and its pixels together. The empty frame
    /// (clear and present) is what every frame pays, whatever it draws. Each is drawn on every fifth frame of a drive.
    /// </summary>
    private static readonly (string Name, int Level, QualityProfile Quality, bool Interface, bool Empty)[] Breakdown =
    [
        ("an empty frame (step, clear and present only)", 3, High, false, true),
        ("High without the interface", 3, High, false, false),
        ("High without ground shadows", 3, High with { ShadowDistance = 0f }, true, false),
        ("High with an even sky and the near ground cleared (no dome)", 3, High with { SkyDome = false }, true, false),
        ("Low without the interface", 0, Low, false, false),
    ];

    private static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    private sealed class Recorder(int frames)
    {
        public readonly List<double> Times = new(frames);
        public readonly List<int> Draws = new(frames);
        public readonly List<int> Triangles = new(frames);

        public void Add(double ms, int draws, int triangles)
        {
            Times.Add(ms);
            Draws.Add(draws);
            Triangles.Add(triangles);
        }

        public Run ToRun() => new(Times.ToArray(), Draws.ToArray(), Triangles.ToArray());
    }

    /// <summary>
    /// One drive of a view from its first frame. Each frame the world is stepped once (input, step, display settings:
    /// the same work at any quality), and then drawn and presented at High, by the bare loop from High's meshes, and at
    /// Low, each timed on its own; a quality's frame is the step's time and its own drawing's.
    /// </summary>
    private static Drive DriveView(string content, View view, PlayerFrame frame, BareLoop bare, int frames, string? shots, bool withLow, bool withBare,
        bool withLevers = false, bool withBreakdown = false, SaveNotice? notice = null, InterfaceAtlas? atlas = null,
        List<string>? censusTimes = null)
    {
        (InterfaceCensus, InterfaceCensus)? census = null;
        var levers = Levers.Select(_ => new Recorder(frames)).ToArray();
        var breakdown = Breakdown.Select(_ => new Recorder(frames)).ToArray();
        var (highParts, lowParts) = (new List<(double, double, double, double)>(frames), new List<(double, double, double, double)>(frames));
        var events = view.DriveFile == null ? [] : InputScript.Load(Path.Combine(AppContext.BaseDirectory, view.DriveFile));
        var world = Open(content, view);
        var script = new ScriptPlayer(events);
        var record = new DrawList();
        var (h, l, b) = (new Recorder(frames), new Recorder(frames), new Recorder(frames));
        var clock = Stopwatch.StartNew();
        // Building the scene leaves garbage behind, collected as the game's loop collects it after a load.
        SettleGarbage();
        string? Shot(int f, string variant) =>
            shots != null && f == ShotFrame ? Path.Combine(shots, $"render-{view.Name.Replace(' ', '-')}-{variant}.png") : null;
        // A quality's frame: its drawing and present timed on their own, added to the step they share.
        (double Step, double World, double Interface, double Present) DrawAt(int level, string? shot, Recorder into, double step)
        {
            world.Display.SetQualityLevel(level, true);
            var start = clock.ElapsedTicks;
            frame.Draw(world);
            Save(shot);
            frame.Present();
            into.Add(step + Ms(clock, start), frame.Scene.DrawsLastFrame, frame.Scene.TrianglesLastFrame);
            return frame.LastParts with { Step = step };
        }
        for (var f = 0; f < frames; f++)
        {
            var start = clock.ElapsedTicks;
            world.Display.Width = Raylib.GetScreenWidth();
            world.Display.Height = Raylib.GetScreenHeight();
            script.Advance((f + 1) * Frame, world);
            frame.Step(world, Frame);
            frame.ApplyDisplay(world);
            var step = Ms(clock, start);

            record.Clear();
            frame.Scene.Listener = withBare ? record : null;
            highParts.Add(DrawAt(3, Shot(f, "high"), h, step));
            frame.Scene.Listener = null;

            if (withBare)
            {
                start = clock.ElapsedTicks;
                var (draws, triangles) = bare.Draw(record, Shot(f, "bare"));
                b.Add(Ms(clock, start), draws, triangles);
            }
            if (withLow)
            {
                lowParts.Add(DrawAt(0, Shot(f, "low"), l, step));
            }
            for (var k = 0; withLevers && k < Levers.Length; k++)
            {
                if (view == Stress && !StressLevers.Contains(k)) continue;
                (frame.Scene.OwnDrawPath, frame.Scene.Instancing, frame.Scene.OpaqueWithoutBlending, frame.Scene.FieldBatching) =
                    (Levers[k].OwnDrawPath, Levers[k].Instancing, Levers[k].OpaqueWithoutBlending, Levers[k].FieldBatching);
                DrawAt(3, Shot(f, $"high-lever{k + 1}"), levers[k], step);
                (frame.Scene.OwnDrawPath, frame.Scene.Instancing, frame.Scene.OpaqueWithoutBlending, frame.Scene.FieldBatching) = (true, true, true, true);
            }
            // An untimed frame of its own, at the pictures' frame.
            if (notice != null && f == ShotFrame)
            {
                if (censusTimes != null) TimeInterface(world, frame, censusTimes);
                InterfaceCensus CensusAt(int level)
                {
                    world.Display.SetQualityLevel(level, true);
                    frame.Draw(world, withInterface: false);
                    var taken = InterfaceCensus.Take(frame.Ui, notice, world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), atlas);
                    frame.Present();
                    return taken;
                }
                census = (CensusAt(3), CensusAt(0));
                if (censusTimes != null)
                {
                    frame.Ui.LeaveOutCovered = false;
                    censusTimes.Add($"with what opaque panels cover drawn too: {CensusAt(3)}");
                    frame.Ui.LeaveOutCovered = true;
                }
            }
            // One of them a turn, in rotation, so each is timed on frames spread over the whole drive.
            if (withBreakdown)
            {
                var k = f % Breakdown.Length;
                var part = Breakdown[k];
                world.Display.SetQualityLevel(part.Level, true);
                start = clock.ElapsedTicks;
                if (part.Empty)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.SkyBlue);
                    Raylib.EndDrawing();
                }
                else
                {
                    frame.Draw(world, part.Quality, part.Interface);
                    // Each variant's picture comes from its first turn at or after the other pictures' frame.
                    Save(Shot(f >= ShotFrame && f < ShotFrame + Breakdown.Length ? ShotFrame : -1, $"breakdown{k + 1}"));
                    frame.Present();
                }
                breakdown[k].Add(step + Ms(clock, start), frame.Scene.DrawsLastFrame, frame.Scene.TrianglesLastFrame);
            }
        }
        world.Scenes.Load(0);
        return new Drive(h.ToRun(), l.ToRun(), b.ToRun(), levers.Select(r => r.ToRun()).ToArray(), breakdown.Select(r => r.ToRun()).ToArray(),
            Parts.Of(highParts), Parts.Of(lowParts), census);
    }

    /// <summary>The interface's variants (<see cref="InterfaceVariants"/>) on one frame of the world, drawn again and again
    /// at High in turns with the frame without an interface, and what each adds to that frame at p50.</summary>
    private static void TimeInterface(World world, PlayerFrame frame, List<string> into)
    {
        world.Display.SetQualityLevel(3, true);
        var times = InterfaceVariants.Select(_ => new List<double>()).ToList();
        var without = new List<double>();
        var clock = Stopwatch.StartNew();
        for (var rep = 0; rep < InterfaceRounds; rep++)
        {
            var start = clock.ElapsedTicks;
            frame.Draw(world, withInterface: false);
            frame.Present();
            without.Add(Ms(clock, start));
            for (var v = 0; v < InterfaceVariants.Length; v++)
            {
                (frame.Ui.ShapesFromAtlas, frame.Ui.LeaveOutCovered) = (InterfaceVariants[v].ShapesFromAtlas, InterfaceVariants[v].LeaveOutCovered);
                start = clock.ElapsedTicks;
                frame.Draw(world);
                frame.Present();
                times[v].Add(Ms(clock, start));
            }
            (frame.Ui.ShapesFromAtlas, frame.Ui.LeaveOutCovered) = (InterfaceVariants[0].ShapesFromAtlas, InterfaceVariants[0].LeaveOutCovered);
        }
        var bare = Percentile(without.ToArray(), 0.5);
        into.Add($"High without the interface p50 {bare:F2} ms over {InterfaceRounds} rounds of one frame");
        for (var v = 0; v < InterfaceVariants.Length; v++)
            into.Add($"  the interface {InterfaceVariants[v].Name} adds {Percentile(times[v].ToArray(), 0.5) - bare:F2} ms");
    }

    private static readonly int InterfaceRounds = BenchResults.Frames(300);

    private static readonly (string Name, bool ShapesFromAtlas, bool LeaveOutCovered)[] InterfaceVariants =
    [
        ("as the game draws it", false, true),
        ("with its shapes from the atlas, in one draw call with the letters", true, true),
        ("with what opaque panels cover drawn too", false, false),
        ("with both", true, false),
    ];

    private static void Save(string? path)
    {
        if (path != null && Screenshot.Save(path) is { } error) Console.Error.WriteLine(error);
    }

    private static double Ms(Stopwatch clock, long start) => (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency;

    private static World Open(string content, View view)
    {
        SharedState.Reset();
        MenuUiHandler.myMode = view.Mode;
        MenuUiHandler.levelNo = view.Level;
        MenuUiHandler.carNumber = 1;
        var world = new World(new MemorySettingsStore());
        GameBoot.Start(world, content, world.Prefs, view.Scene);
        return world;
    }

    private static void SettleGarbage()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
