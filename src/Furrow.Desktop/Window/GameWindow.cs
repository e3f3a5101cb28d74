using System.Diagnostics;
using Furrow.Desktop.Audio;
using Furrow.Desktop.Cli;
using Furrow.Desktop.Crash;
using Furrow.Desktop.Input;
using Furrow.Desktop.Logging;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Game.Replays;
using Furrow.Game.Sound;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The real frame loop: reads input into the world, steps it, draws the 3D view and then the interface,
/// and plays its sounds, until the window closes or the game quits.
/// </summary>
public sealed class GameWindow(GameOptions options, World world, ScriptPlayer? script, string contentFolder, GameLog log,
    CrashReporter crashes, Func<int?> loadFirstScene)
{
    private const float FixedFrame = 1f / 60f;

    private readonly StartupReport? _startup = StartupReport.Current;

    /// <summary>A recorded run to watch instead of play: the window's keys then pause, speed up, slow down and skip it.</summary>
    public ReplayPlayer? Replay { get; init; }

    /// <summary>What records the player's runs, and where they are kept, for watching one from the game's buttons.</summary>
    public ReplayRecorder? Recorder { get; init; }

    public ReplayLibrary? Library { get; init; }

    private ReplayWatch? _watch;
    // A run watched from a result panel or a level tile, in the player's own world.
    private ReplayPlayer? _watchingInGame;
    private Task<IReadOnlyList<SynthClip>>? _clips;

    public int Run()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (world.Display.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        // The sounds are made while the window opens and the fonts load: neither needs the other.
        _clips = Task.Run(AudioOutput.MakeClips);
        WindowLibraryLog.Install(log, crashes);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var windowed = world.Display.WindowMode == WindowMode.Windowed;
        var width = windowed ? Math.Max(480, world.Display.WindowWidth) : 1280;
        var height = windowed ? Math.Max(270, world.Display.WindowHeight) : 720;
        Raylib.InitWindow(width, height, "Furrow");
        _startup?.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            log.Warn("the window could not be opened (no OpenGL 3.3?)");
            return ExitCodes.WindowFailed;
        }
        // Which renderer the window gets is known only once it is open; a multisampled one is opened again
        // before anything is loaded into it.
        if (Multisampling.Wanted(world.Display.AntiAliasing, GraphicsRenderer.Name()))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, "Furrow");
            if (!Raylib.IsWindowReady())
            {
                log.Warn("the window could not be opened (no OpenGL 3.3?)");
                return ExitCodes.WindowFailed;
            }
        }
        crashes.Renderer = GraphicsRenderer.Name();
        try
        {
            return Loop();
        }
        catch (Exception fault)
        {
            var report = crashes.Report(fault, "frame loop");
            CrashPanel.Show(report, unattended: script != null || options.QuitAfter != null, options.Screenshot);
            return ExitCodes.Crashed;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop()
    {
        // Escape belongs to the game (back buttons); only the window's close button ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);

        using var scene = new SceneRenderer();
        _startup?.Mark("renderer");
        using var fonts = new FontSet(Path.Combine(contentFolder, "fonts"), log.Warn);
        _startup?.Mark("fonts");
        // The content has been checked on another thread while the window opened; a broken file ends the run here,
        // before the sound device is asked for, so its one line is all that is said.
        if (loadFirstScene() is { } broken) return broken;
        _startup?.Mark("booted");
        using var audio = new AudioOutput(log.Warn, clips: _clips!.Result);
        _startup?.Mark("audio");
        var ui = new UiRenderer(fonts, scene.Patterns);
        var saveNotice = new SaveNotice(fonts);
        var device = new DeviceInput();
        var display = new DisplayApplier { Uncapped = options.FixedStep };
        display.Opened(world.Display);
        var frame = new PlayerFrame(scene, ui, saveNotice, display);
        if (options.Fullscreen) world.Display.WindowMode = WindowMode.Borderless;
        var memory = MemoryReport.FromEnvironment(Environment.GetEnvironmentVariable, Console.Out);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var loads = world.Scenes.LoadCount;

        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            frames++;
            var now = options.FixedStep ? frames * FixedFrame : (float)clock.Elapsed.TotalSeconds;
            var dt = options.FixedStep ? FixedFrame : MathF.Min(Raylib.GetFrameTime(), 0.25f);

            // The script places its clicks on the interface as laid out for the window's present size.
            world.Display.Width = Raylib.GetScreenWidth();
            world.Display.Height = Raylib.GetScreenHeight();
            var monitor = Raylib.GetCurrentMonitor();
            world.Display.ScreenWidth = Raylib.GetMonitorWidth(monitor);
            world.Display.ScreenHeight = Raylib.GetMonitorHeight(monitor);
            if (Raylib.IsWindowResized()) display.NoteWindowSize(world.Display, world.Display.Width, world.Display.Height);
            // A scripted run plays its own input and never stands still for a window manager's focus.
            // A replay carries its own input, focus and window size, frame by frame; the keys only steer the watching.
            var watching = Replay != null || _watchingInGame != null;
            var focused = script != null || watching || Raylib.IsWindowFocused();
            if (!watching) world.SetFocus(focused);
            if (script != null)
            {
                script.Advance(now, world);
                if (script.Failure != null)
                {
                    log.Warn(script.Failure);
                    return ExitCodes.BadArguments;
                }
                if (script.ResizeDue is { } size) ResizeWithinScreen(size);
                foreach (var line in script.ReportsDue) Console.Out.WriteLine(line);
            }
            else if (Replay != null)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
            }
            else if (_watchingInGame != null)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter) && _watchingInGame.Done) StopWatching();
            }
            else if (focused)
            {
                device.Read(world.Input);
                if (world.Input.WasPressed(Key.F11)) display.ToggleFullscreenKey(world.Display);
            }
            else
            {
                world.Input.ReleaseAll();
                // Nothing moves in the background; there is no need to draw sixty frames a second of it.
                Raylib.WaitTime(0.05);
            }

            try
            {
                if (Replay != null) (_watch ??= new ReplayWatch(Replay)).Frame();
                else if (_watchingInGame != null) _watch!.Frame();
                else
                {
                    frame.Step(world, dt);
                    if (ReplayRequests.Take() is { } asked) StartWatching(asked.Mode, asked.Level, asked.Which);
                }
            }
            catch (SceneLoadException e)
            {
                var line = e.InnerException is SceneFileException file ? file.Message : e.Message;
                log.Warn(line);
                return ExitCodes.BrokenScene;
            }
            if (script is { CrashDue: true }) throw new InvalidOperationException("a crash asked for by the input script");
            frame.ApplyDisplay(world);
            if (_startup != null) MarkStartup(frameDrawn: false);

            frame.Draw(world);
            _watch?.Draw();
            var last = options.QuitAfter is { } limit && now >= limit;
            if (script != null)
                foreach (var path in script.ScreenshotsDue) ReportScreenshot(Screenshot.Save(path));
            if (last && options.Screenshot != null) ReportScreenshot(Screenshot.Save(options.Screenshot));
            frame.Present();
            if (_startup != null) MarkStartup(frameDrawn: true);
            if (world.Scenes.LoadCount != loads)
            {
                loads = world.Scenes.LoadCount;
                // Building a scene leaves its file's garbage behind. Collected now, the new scene's first frame is
                // already on screen and the pause joins the load's own; left to run in the background, the collection
                // would slow the first seconds of play, when the rasterizer needs every core.
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }

            audio.Update(world);
            memory?.Update(now, world);
            if (last || script is { QuitDue: true }) break;
        }
        // A screenshot asked for and not written fails the run, whatever else went well: scripts rely on the file.
        return _screenshotFailed ? ExitCodes.BadArguments : ExitCodes.Ok;
    }

    private void StartWatching(int mode, int level, string which)
    {
        if (Library == null) return;
        // The run being played is kept first, so its result panel can show it.
        if (which == "last") Recorder?.Finish();
        try
        {
            var replay = ReplayFile.Load(which == "best" ? Library.BestOf(mode, level) : Library.LastOf(mode, level));
            if (Recorder != null) Recorder.Suspended = true;
            _watchingInGame = ReplayPlayer.OpenIn(world, replay);
            _watch = new ReplayWatch(_watchingInGame);
        }
        catch (ReplayException e)
        {
            log.Warn(e.Message);
            if (Recorder != null) Recorder.Suspended = false;
        }
    }

    private void StopWatching()
    {
        _watchingInGame?.Leave();
        _watchingInGame = null;
        _watch = null;
        if (Recorder != null) Recorder.Suspended = false;
    }

    /// <summary>The splash's first frame, the end of its wait (the menu's load is asked for), the menu's first frame.</summary>
    private void MarkStartup(bool frameDrawn)
    {
        var scene = world.Scenes.ActiveScene?.Name;
        if (scene == GameScenes.Splash)
        {
            if (frameDrawn) _startup!.MarkOnce("splash");
            else if (world.Scenes.CurrentLoad != null) _startup!.MarkOnce("wait");
        }
        else if (scene == GameScenes.MainMenu)
        {
            if (!frameDrawn) _startup!.MarkOnce("menu-built");
            else
            {
                _startup!.MarkOnce("menu");
                _startup.Write(Console.Error);
            }
        }
    }

    /// <summary>A scripted resize, kept within the screen: the window system refuses a window larger than it.</summary>
    private static void ResizeWithinScreen(System.Numerics.Vector2 size)
    {
        var monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        var w = (int)size.X;
        var h = (int)size.Y;
        if (screenW > 0) w = Math.Min(w, screenW);
        if (screenH > 0) h = Math.Min(h, screenH);
        Raylib.SetWindowSize(w, h);
    }

    private bool _screenshotFailed;

    private void ReportScreenshot(string? screenshotError)
    {
        if (screenshotError == null) return;
        _screenshotFailed = true;
        log.Warn(screenshotError);
    }
}
