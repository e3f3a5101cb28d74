/*
 * Builds a loaded world for the vehicle tests, already stepped once so its objects can be looked
 * up, and hands out loaders for placing further prefabs in it.
 */
using Furrow.Engine;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Vehicles;

namespace Furrow.Game.Tests.Content;

/// <summary>Loads the proving ground and the vehicle prefabs from the game's content folder.</summary>
internal static class ProvingGroundRig
{
    public static SceneFileLoader Loader() => new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    public static World Load(string sceneFile = "scenes/ProvingGround.scene.json")
    {
        // The scheme is static and outlives a world, so it is set again on each load, before the
        // scene comes in.
        VehicleControls.Scheme = ControlScheme.TouchScreen;
        var world = new World { RethrowErrors = true };
        world.Display.Width = 1280;
        world.Display.Height = 720;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader().CreatePreparer();
        world.Scenes.SetBuildList([new SceneInfo("Test", 0, sceneFile, [])]);
        world.Scenes.Load("Test");
        world.Step(1f / 60f);
        return world;
    }
}
