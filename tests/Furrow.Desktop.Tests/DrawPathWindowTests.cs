using Furrow.Desktop.Rendering;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.State;
using Raylib_cs;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The renderer's own draw path, its instanced draws and opaque shapes drawn without blending are there for speed
/// alone: in a real window, the stress scene's field of patches, trees and cones looks the same with all of them as
/// through the window library's own mesh draw, one shape a draw, blended; and its patches drawn in cells look as
/// they do one by one (<see cref="FieldBatchWindowChecks"/>, in the same window), and the interface's own shortcuts
/// leave the menu as it was (<see cref="InterfaceDrawWindowChecks"/>).
/// </summary>
public class DrawPathWindowTests : InProcessGame
{
    private const int Width = 640, Height = 360;

    [Fact]
    public void Own_draw_path_instancing_unblended_opaque_shapes_and_field_cells_draw_the_same_picture_as_one_shape_a_draw()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "draw path test");
        Assert.True(Raylib.IsWindowReady(), "no window (run the tests under xvfb-run -a)");
        var folder = Directory.CreateTempSubdirectory("furrow-draw-path-");
        try
        {
            // The field's patches as single shapes, the runs of copies these levers are about (its cells have a test of their own).
            using var scene = new SceneRenderer { FieldBatching = false };
            var world = StressWorld.Start(Width, Height);

            (PngImage Picture, int Draws) Draw(bool fast, string name)
            {
                (scene.OwnDrawPath, scene.Instancing, scene.OpaqueWithoutBlending) = (fast, fast, fast);
                var path = Path.Combine(folder.FullName, name);
                // The first frame of each way compiles what it needs; the second is the one compared.
                for (var pass = 0; pass < 2; pass++)
                {
                    Raylib.BeginDrawing();
                    scene.Draw(world, QualityProfile.ForLevel(3), world.Clock.UnscaledTime, Width, Height);
                    if (pass == 1) Assert.Null(Screenshot.Save(path));
                    Raylib.EndDrawing();
                }
                return (PngImage.Read(path), scene.DrawsLastFrame);
            }

            var library = Draw(fast: false, "library.png");
            var own = Draw(fast: true, "own.png");

            Assert.True(own.Draws * 2 < library.Draws, $"the field's copies were not drawn together: {own.Draws} draws against {library.Draws}");
            Assert.True(library.Picture.DistinctColours() > 8, "the picture is nearly empty");
            var differing = 0;
            var worst = 0;
            for (var i = 0; i < library.Picture.Rgba.Length; i += 4)
            {
                var d = 0;
                for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(library.Picture.Rgba[i + c] - own.Picture.Rgba[i + c]));
                if (d > 0) differing++;
                worst = Math.Max(worst, d);
            }
            // The normal matrix is inverted in another order of operations than the library's, which may move a
            // pixel's light by a step; nothing else may differ.
            Assert.True(worst <= 2 && differing <= Width * Height / 10_000, $"{differing} pixels differ, by up to {worst}");
            FieldBatchWindowChecks.Field_cells_draw_the_patches_as_one_by_one_also_after_patches_change(folder.FullName, Width, Height);
            InterfaceDrawWindowChecks.Leaving_out_what_a_card_covers_and_taking_shapes_from_the_letters_texture_keep_the_menu_as_it_was(
                folder.FullName, Width, Height);
        }
        finally
        {
            Raylib.CloseWindow();
            folder.Delete(recursive: true);
        }
    }
}
