using System.Diagnostics;
using Furrow.Desktop.Audio;
using Furrow.Desktop.Cli;
using Furrow.Desktop.Input;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The real frame loop: reads input into the world, steps it, draws the 3D view and then the interface,
/// and plays its sounds, until the window closes or the game quits.
/// </summary>
public sealed class GameWindow(GameOptions options, World world, ScriptPlayer? script, string contentFolder, TextWriter errors)
{
    private const float FixedFrame = 1f / 60f;

    public int Run()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (world.Display.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "Furrow");
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("furrow: the window could not be opened (no OpenGL 3.3?)");
            return ExitCodes.WindowFailed;
        }
        try
        {
            return Loop();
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
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        using var scene = new SceneRenderer();
        using var fonts = new FontSet(Path.Combine(contentFolder, "fonts"), line => errors.WriteLine($"furrow: {line}"));
        using var audio = new AudioOutput(line => errors.WriteLine($"furrow: {line}"));
        var ui = new UiRenderer(fonts, scene.Patterns);
        var device = new DeviceInput();
        var display = new DisplayApplier();
        var memory = MemoryReport.FromEnvironment(Environment.GetEnvironmentVariable, Console.Out);
        var clock = Stopwatch.StartNew();
        var frames = 0;

        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            frames++;
            var now = options.FixedStep ? frames * FixedFrame : (float)clock.Elapsed.TotalSeconds;
            var dt = options.FixedStep ? FixedFrame : MathF.Min(Raylib.GetFrameTime(), 0.25f);

            if (script != null)
            {
                script.Advance(now, world.Input);
                if (script.ResizeDue is { } size) Raylib.SetWindowSize((int)size.X, (int)size.Y);
            }
            else if (Raylib.IsWindowFocused())
            {
                device.Read(world.Input);
                if (world.Input.WasPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
            }
            else world.Input.ReleaseAll();

            world.Display.Width = Raylib.GetScreenWidth();
            world.Display.Height = Raylib.GetScreenHeight();
            try
            {
                world.Step(dt);
            }
            catch (SceneLoadException e)
            {
                var line = e.InnerException is SceneFileException file ? file.Message : e.Message;
                errors.WriteLine($"furrow: {line}");
                return ExitCodes.BrokenScene;
            }
            display.Apply(world.Display);

            Raylib.BeginDrawing();
            scene.Draw(world, QualityProfile.ForLevel(world.Display.QualityLevel), world.Clock.UnscaledTime, world.Display.Width, world.Display.Height);
            ui.Draw(world);
            var last = options.QuitAfter is { } limit && now >= limit;
            if (script != null)
                foreach (var path in script.ScreenshotsDue) Report(Screenshot.Save(path));
            if (last && options.Screenshot != null) Report(Screenshot.Save(options.Screenshot));
            Raylib.EndDrawing();

            audio.Update(world);
            memory?.Update(now, world);
            if (last || script is { QuitDue: true }) break;
        }
        return ExitCodes.Ok;
    }

    private void Report(string? error)
    {
        if (error != null) errors.WriteLine($"furrow: {error}");
    }
}
