using System.Diagnostics;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The work of one window frame after input: the world's step, the display settings carried to the window, the 3D
/// view, the interface over it (and the notice of unsaved progress) and the present. The game's loop and the render
/// bench both go through it, so the bench times the frame a player gets. It keeps the time each part took last.
/// </summary>
public sealed class PlayerFrame(SceneRenderer scene, UiRenderer ui, SaveNotice saveNotice, DisplayApplier display)
{
    public SceneRenderer Scene => scene;

    public UiRenderer Ui => ui;

    /// <summary>Milliseconds the last frame spent on each part; the 3D view's is its submission, the present's includes
    /// waiting for the rasterizer to finish the picture.</summary>
    public (double Step, double World, double Interface, double Present) LastParts { get; private set; }

    public void Step(World world, float dt)
    {
        var start = Stopwatch.GetTimestamp();
        world.Step(dt);
        LastParts = LastParts with { Step = Stopwatch.GetElapsedTime(start).TotalMilliseconds };
    }

    /// <summary>Carries the display settings the step may have changed to the window.</summary>
    public void ApplyDisplay(World world) => display.Apply(world.Display);

    /// <summary>Begins the window's frame and draws the world and the interface; <see cref="Present"/> ends it.
    /// <paramref name="quality"/> and <paramref name="withInterface"/> let a bench draw the frame with a part changed
    /// or left out; the game draws its quality level's profile and the interface.</summary>
    public void Draw(World world, QualityProfile? quality = null, bool withInterface = true)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        scene.Draw(world, quality ?? QualityProfile.ForLevel(world.Display.QualityLevel), world.Clock.UnscaledTime, world.Display.Width,
            world.Display.Height);
        var drawn = Stopwatch.GetTimestamp();
        if (withInterface)
        {
            ui.Draw(world);
            saveNotice.Draw(world);
        }
        LastParts = LastParts with
        {
            World = Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds,
            Interface = Stopwatch.GetElapsedTime(drawn).TotalMilliseconds,
        };
    }

    public void Present()
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        LastParts = LastParts with { Present = Stopwatch.GetElapsedTime(start).TotalMilliseconds };
    }
}
