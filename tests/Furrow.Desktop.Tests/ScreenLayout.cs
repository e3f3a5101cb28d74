using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.UI;
using Furrow.Game.App;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Where the game lays out the objects of a scene in its 1280 x 720 window, read from the scene files by the
/// game's own loader: a window test looks at a panel's pixels where the panel is, not where it once was.
/// </summary>
public static class ScreenLayout
{
    private static readonly SceneFileLoader Loader = new(Path.Combine(FurrowProcess.RepositoryRoot, "content"), GameBoot.ComponentAssemblies);
    private static readonly Dictionary<string, World> Scenes = new();

    /// <summary>
    /// The window pixel at a fraction of the object's box: (0, 0) its top-left corner, (0.5, 0.5) its middle.
    /// </summary>
    public static (int X, int Y) At(string scene, string path, float across = 0.5f, float down = 0.5f)
    {
        var world = Built(scene);
        var obj = world.Find(path) ?? throw new ArgumentException($"no object at '{path}' in scene {scene}", nameof(path));
        var box = world.Ui.BoxOf(obj);
        var pixel = world.Ui.ToWindow(new System.Numerics.Vector2(box.X + box.W * across, box.Y + box.H * down));
        return ((int)MathF.Round(pixel.X), (int)MathF.Round(pixel.Y));
    }

    private static World Built(string scene)
    {
        lock (Scenes)
        {
            if (Scenes.TryGetValue(scene, out var built)) return built;
            InProcessGame.Turn.Wait();
            try
            {
                return Scenes[scene] = Build(scene);
            }
            finally
            {
                InProcessGame.Turn.Release();
            }
        }
    }

    private static World Build(string scene)
    {
        var world = new World();
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Log.Enabled = false;
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.Load(scene);
        // The scene is built; its components' first frame is not needed to know where things are.
        world.Step(0f);
        return world;
    }
}
