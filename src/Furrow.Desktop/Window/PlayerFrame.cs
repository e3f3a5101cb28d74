using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Window;

/// <summary>
/// The work of one window frame after input: the world's step, the display settings carried to the window, the 3D
/// view, the interface over it (and the notice of unsaved progress) and the present. The game's loop and the render bench both go through it, so the
/// bench times the frame a player gets.
/// </summary>
public sealed class PlayerFrame(SceneRenderer scene, UiRenderer ui, SaveNotice saveNotice, DisplayApplier display)
{
    public SceneRenderer Scene => scene;

    public UiRenderer Ui => ui;

    public void Step(World world, float dt) => world.Step(dt);

    /// <summary>Carries the display settings the step may have changed to the window.</summary>
    public void ApplyDisplay(World world) => display.Apply(world.Display);

    /// <summary>Begins the window's frame and draws the world and the interface; <see cref="Present"/> ends it.</summary>
    public void Draw(World world)
    {
        Raylib.BeginDrawing();
        scene.Draw(world, QualityProfile.ForLevel(world.Display.QualityLevel), world.Clock.UnscaledTime, world.Display.Width, world.Display.Height);
        ui.Draw(world);
        saveNotice.Draw(world);
    }

    public void Present() => Raylib.EndDrawing();
}
