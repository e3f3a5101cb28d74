/*
 * Finds the game's content folder once, when the class is first used, and builds worlds from its
 * scene files for tests to drive in.
 */
using Furrow.Engine;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;

namespace Furrow.Vehicles.Tests;

/// <summary>Loads the proving ground and the vehicle prefabs from the game's content folder.</summary>
internal static class ProvingGroundRig
{
    public static readonly string Content = Locate();

    public static SceneFileLoader Loader() => new(Content, [typeof(World).Assembly, typeof(VehicleController).Assembly]);

    public static World Load(string sceneFile = "scenes/ProvingGround.scene.json")
    {
        // A static setting that another test may have changed, so it is put back before the scene
        // loads.
        VehicleControls.Scheme = ControlScheme.TouchScreen;
        var world = new World { RethrowErrors = true };
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader().CreatePreparer();
        world.Scenes.SetBuildList([new SceneInfo("Test", 0, sceneFile, [])]);
        world.Scenes.Load("Test");
        // One frame is run after the load, so callers get a world already past its first step.
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// Climbs from the test binaries towards the root and takes the first content folder that has
    /// prefabs in it, passing over others of that name. A failure surfaces at the first use of the
    /// class, wrapped in a TypeInitializationException, because a static field calls this.
    /// </summary>
    private static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "prefabs"))) return content;
        }
        throw new DirectoryNotFoundException("no content/prefabs folder above the tests");
    }
}
