using Furrow.Desktop.Rendering;
using Furrow.Desktop.Window;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.State;
using Raylib_cs;
using EngineColor = Furrow.Engine.Rendering.Color;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A field's patches drawn as a few big meshes look as they do drawn one by one, in a real window: the stress scene's
/// field of 5000 patches, as loaded and after patches have been worked (a new look) or taken away, at both ends of
/// the quality range. Run by <see cref="DrawPathWindowTests"/> in its window: a second window opened and closed in
/// the same test process now and then brings the process down.
/// </summary>
public static class FieldBatchWindowChecks
{
    public static void Field_cells_draw_the_patches_as_one_by_one_also_after_patches_change(string folder, int width, int height)
    {
        {
            using var scene = new SceneRenderer();
            var world = StressWorld.Start(width, height);

            (PngImage Picture, int Batched) Draw(bool batched, int level, string name)
            {
                scene.FieldBatching = batched;
                var path = Path.Combine(folder, name);
                // The first frame of each way compiles what it needs; the second is the one compared.
                for (var pass = 0; pass < 2; pass++)
                {
                    Raylib.BeginDrawing();
                    scene.Draw(world, QualityProfile.ForLevel(level), world.Clock.UnscaledTime, width, height);
                    if (pass == 1) Assert.Null(Screenshot.Save(path));
                    Raylib.EndDrawing();
                }
                return (PngImage.Read(path), scene.BatchedLastFrame);
            }

            void Same(int level, string when)
            {
                var single = Draw(batched: false, level, $"single-{level}-{when}.png");
                var batched = Draw(batched: true, level, $"batched-{level}-{when}.png");
                Assert.Equal(0, single.Batched);
                // The cheapest quality draws only the nearest patches, which at this size are specks it leaves out one by one,
                // so only High is sure to draw cells; both must look as drawn one by one.
                if (level == 3) Assert.True(batched.Batched > 1000, $"{when}: only {batched.Batched} patches drawn in cells");
                var (differing, worst) = single.Picture.PixelsDifferingFrom(batched.Picture);
                // Corners worked out in world space once, not by each draw's matrices, may move an edge pixel or the light
                // by a step; nothing else may differ.
                Assert.True(differing <= width * height / 10_000 && worst <= 2 || differing <= 20,
                    $"{when}, quality {level}: {differing} pixels differ, by up to {worst}");
            }

            Same(3, "loaded");
            Same(0, "loaded");
            var before = Draw(batched: true, 3, "before.png").Picture;

            var patches = new List<MeshRenderer>();
            world.FindComponents(patches);
            patches.RemoveAll(r => r.Object.Parent?.Name != "Field");
            Assert.True(patches.Count >= 5000, $"{patches.Count} patches in the field");
            var worked = new Furrow.Engine.Rendering.Material("worked", new EngineColor(0.75f, 0.2f, 0.15f));
            for (var i = 0; i < patches.Count; i += 3) patches[i].Material = worked;
            for (var i = 1; i < patches.Count; i += 3) patches[i].Object.SetActive(false);
            Same(3, "worked");
            Same(0, "worked");
            var (changed, _) = before.PixelsDifferingFrom(Draw(batched: true, 3, "after.png").Picture);
            Assert.True(changed > width * height / 20, $"only {changed} pixels show the worked and taken patches");
        }
    }
}
