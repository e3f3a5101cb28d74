/*
 * Lays out scenes, prefabs and materials under a uniquely named temp folder and loads them through
 * a real SceneFileLoader. The writing methods return the same instance, so a test chains them,
 * calls Load, and disposes at the end to remove the folder. Load lists the scene files at the
 * moment it is called, so they have to be written before it.
 */
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>A content folder of its own for one test, with a loader that knows the test components.</summary>
internal sealed class TempContent : IDisposable
{
    private readonly string _base = Path.Combine(Path.GetTempPath(), "furrow-content-" + Guid.NewGuid().ToString("N"));

    public TempContent()
    {
        Root = Path.Combine(_base, "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        Loader = new SceneFileLoader(Root, new ComponentRegistry([typeof(World).Assembly], [typeof(Probe), typeof(Spawner)]));
    }

    public string Root { get; }

    public SceneFileLoader Loader { get; }

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".scene.json"), json);
        return this;
    }

    public TempContent Prefab(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "prefabs", name + ".prefab.json"), json);
        return this;
    }

    /// <summary>Any file below the content folder, by its relative path.</summary>
    public TempContent Extra(string relative, string json)
    {
        // Path.Combine drops Root if the second path is rooted, so the path has to be relative to
        // stay in this folder.
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, json);
        return this;
    }

    public TempContent Materials(string json)
    {
        File.WriteAllText(Path.Combine(Root, "materials.json"), json);
        return this;
    }

    /// <summary>A world that loads the scene files of this folder, frame-exact, and has loaded <paramref name="scene"/>.</summary>
    public World Load(string scene)
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.PrepareInline = true;
        // A file intro.scene.json becomes scene "intro" with path "scenes/intro.scene.json"; its
        // build index is just its place in the directory listing.
        world.Scenes.SetBuildList(Directory.GetFiles(Path.Combine(Root, "scenes"))
            .Select((f, i) => new SceneInfo(Path.GetFileName(f).Replace(".scene.json", ""), i, "scenes/" + Path.GetFileName(f), [])));
        world.Scenes.Preparer = Loader.CreatePreparer();
        world.Scenes.Load(scene);
        world.Step(1f / 60f);
        return world;
    }

    public void Dispose()
    {
        // A file still held open must not fail the test, and a folder already gone also ends up
        // here.
        try { Directory.Delete(_base, recursive: true); }
        catch (IOException) { }
    }
}
