using Furrow.Engine;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Game.Sound;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.App;

/// <summary>
/// Starts the game in a world: the saved-settings store, the build list, the scene loader, and the first
/// scene. Every scene and prefab file is checked first, so a broken file stops the game before its first
/// frame with a one-line <see cref="SceneFileException"/>.
/// </summary>
public static class GameBoot
{
    /// <summary>The assemblies whose components scene files may name.</summary>
    public static IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; } =
        [typeof(World).Assembly, typeof(VehicleController).Assembly, typeof(GameBoot).Assembly];

    private static SceneFileLoader? _loader;

    /// <summary>
    /// The loader of the running game, for prefab copies at run time
    /// (<c>GameBoot.Loader.Instantiate(World, "tractor-1", parent)</c>). Before <see cref="Start"/> (tests) it
    /// reads the content folder found by <see cref="ContentFolder.Locate()"/>.
    /// </summary>
    public static SceneFileLoader Loader
    {
        get => _loader ??= new SceneFileLoader(ContentFolder.Locate(), ComponentAssemblies);
        private set => _loader = value;
    }

    /// <summary>
    /// Prepares <paramref name="world"/> and queues the first scene: <paramref name="startScene"/> when given
    /// (any content/scenes/NAME.scene.json, also one outside the build list, e.g. a proving ground), else
    /// scene 0. The scene appears at the first frame. With <paramref name="assets"/>, every picture, clip and
    /// pattern the content names must be one of them.
    /// </summary>
    public static SceneFileLoader Start(World world, string contentFolder, ISettingsStore store, string? startScene = null, AssetNames? assets = null) =>
        Start(world, CheckContent(contentFolder, inBackground: false, assets), store, startScene);

    /// <summary>
    /// Reads and checks every scene and prefab file of <paramref name="contentFolder"/>, on another thread when
    /// <paramref name="inBackground"/>: the check is a good part of start-up and needs nothing else, so the
    /// window's start-up runs it while it opens the save store.
    /// </summary>
    public static Task<SceneFileLoader> CheckContent(string contentFolder, bool inBackground = true, AssetNames? assets = null)
    {
        SceneFileLoader Check()
        {
            var loader = new SceneFileLoader(contentFolder, ComponentAssemblies) { Assets = assets };
            loader.LoadAll();
            return loader;
        }
        if (inBackground) return Task.Run(Check);
        try
        {
            return Task.FromResult(Check());
        }
        catch (Exception e)
        {
            return Task.FromException<SceneFileLoader>(e);
        }
    }

    /// <summary>As <see cref="Start(World, string, ISettingsStore, string?, AssetNames?)"/>, with the content checked by <see cref="CheckContent"/>.</summary>
    public static SceneFileLoader Start(World world, Task<SceneFileLoader> checkedContent, ISettingsStore store, string? startScene = null)
    {
        Prepare(world, store);
        return LoadFirstScene(world, checkedContent, startScene);
    }

    /// <summary>
    /// The first half of <see cref="Start(World, Task{SceneFileLoader}, ISettingsStore, string?)"/>: the saved settings,
    /// key bindings and display settings, which the window needs before it opens, and the clips' lengths. Needs no content, so the window can
    /// open while the content is still being checked.
    /// </summary>
    public static void Prepare(World world, ISettingsStore store)
    {
        world.Prefs = store;
        BindingStore.Load(world);
        DisplayKeeper.Install(world);
        ClipSynth.TellLengths(world.Audio);
    }

    /// <summary>The second half: waits for the checked content and queues the first scene (the splash, or <paramref name="startScene"/>).</summary>
    public static SceneFileLoader LoadFirstScene(World world, Task<SceneFileLoader> checkedContent, string? startScene = null)
    {
        // A broken file comes out here as the loader's own one-line exception.
        var loader = checkedContent.GetAwaiter().GetResult();

        var scenes = GameScenes.BuildList.ToList();
        // Every scene of the build list is there before the first frame: a missing menu would leave the splash
        // waiting for ever, a missing level scene would fail only when a player reaches it.
        foreach (var scene in scenes)
            if (!File.Exists(Path.Combine(loader.ContentRoot, scene.Path)))
                throw new SceneFileException($"content/{scene.Path}", "$", 0, $"the scene '{scene.Name}' has no file; the game needs every scene of its build list");
        if (startScene != null && !scenes.Any(s => s.AnswersTo(startScene)))
        {
            // A scene is named, never given by a path: "../../x" must not reach a file outside the content folder.
            if (startScene.Length == 0 || startScene.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || startScene.StartsWith('.'))
                throw new SceneFileException("content/scenes/", "$", 0,
                    $"a scene is named by its file name in content/scenes, like 'MainMenu', not '{startScene}'");
            var path = $"scenes/{startScene}.scene.json";
            if (!File.Exists(Path.Combine(loader.ContentRoot, path)))
                throw new SceneFileException($"content/{path}", "$", 0, $"no scene named '{startScene}'");
            scenes.Add(new SceneInfo(startScene, -1, path, []));
        }
        world.Scenes.SetBuildList(scenes);
        world.Scenes.Preparer = loader.CreatePreparer();
        Loader = loader;
        if (startScene != null) world.Scenes.Load(startScene);
        else world.Scenes.Load(0);
        return loader;
    }
}
