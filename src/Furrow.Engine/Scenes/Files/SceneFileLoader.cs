using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// Loads scenes from the JSON files under a content folder (scenes/*.scene.json, prefabs/*.prefab.json,
/// materials.json). Components are made only from the types of a <see cref="ComponentRegistry"/>.
/// Every problem of a file is a <see cref="SceneFileException"/> that names the file, line and JSON path.
/// </summary>
public sealed class SceneFileLoader
{
    private readonly string _displayRoot;
    // Scene plans made by LoadAll's check, each handed to the scene's first load so start-up reads a file once.
    // Only once: a plan's objects are built fresh, but a second build would share what the plan itself holds.
    private readonly ConcurrentDictionary<string, ScenePlan> _checkedScenes = new(StringComparer.Ordinal);

    public SceneFileLoader(string contentRoot, IEnumerable<Assembly> componentAssemblies)
        : this(contentRoot, new ComponentRegistry(componentAssemblies))
    {
    }

    public SceneFileLoader(string contentRoot, ComponentRegistry registry)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry;
        _displayRoot = Path.GetFileName(ContentRoot.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
    }

    public string ContentRoot { get; }

    /// <summary>The most objects one scene or prefab file may make, every copy of a prefab counted with all it holds.</summary>
    public const int MaxObjectsPerFile = 50_000;

    /// <summary>
    /// The largest scene, prefab or level file; the largest the game ships is the menu, about 75 KB. Read into memory, every value of
    /// a file costs about a hundred bytes, so the bound also bounds what the reading takes.
    /// </summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    public ComponentRegistry Registry { get; }

    /// <summary>The pictures, clips and patterns the front end provides; null loads any name (headless tests).</summary>
    public AssetNames? Assets { get; init; }

    /// <summary>
    /// A preparer for <see cref="SceneManager.Preparer"/>: reads and checks the scene's file (on the loading
    /// thread) and returns the step that builds it on the main thread. A prefab file
    /// (prefabs/name.prefab.json) as the scene's path loads a scene of that one prefab.
    /// </summary>
    public ScenePreparer CreatePreparer() => scene =>
    {
        var plan = _checkedScenes.TryRemove(scene.Path, out var checkedPlan) ? checkedPlan : Plan(scene.Path);
        return world => plan.Build(world);
    };

    /// <summary>Reads and checks a scene or prefab file, given relative to the content folder or absolute.</summary>
    public ScenePlan Plan(string path)
    {
        var relative = Relative(path);
        const string prefabs = "prefabs/", prefabEnd = ".prefab.json";
        if (relative.StartsWith(prefabs, StringComparison.Ordinal) && relative.EndsWith(prefabEnd, StringComparison.Ordinal))
            return new ScenePlanner(this).PlanPrefab(relative[prefabs.Length..^prefabEnd.Length]);
        return new ScenePlanner(this).PlanScene(relative);
    }

    /// <summary>Checks a scene or prefab file; throws <see cref="SceneFileException"/> on the first problem.</summary>
    public void Validate(string path) => Plan(path);

    /// <summary>Reads and checks one prefab, by name.</summary>
    public ScenePlan PlanPrefab(string name) => new ScenePlanner(this).PlanPrefab(name);

    /// <summary>
    /// Makes a copy of a prefab in a running scene, under <paramref name="parent"/> or as a root. Its
    /// components wake once every object of the copy exists and its fields are set.
    /// </summary>
    public SceneObject Instantiate(World world, string prefab, SceneObject? parent = null)
    {
        var plan = PlanPrefab(prefab);
        world.BeginBatch();
        try
        {
            return plan.Build(world, parent)[0];
        }
        finally
        {
            world.EndBatch();
        }
    }

    /// <summary>The scene files under scenes/, relative to the content folder, in name order.</summary>
    public IReadOnlyList<string> SceneFiles() => Files("scenes", "*.scene.json");

    /// <summary>The prefab files under prefabs/, relative to the content folder, in name order.</summary>
    public IReadOnlyList<string> PrefabFiles() => Files("prefabs", "*.prefab.json");

    /// <summary>
    /// Checks every scene and prefab file; throws on the first problem (in name order). Returns the files checked.
    /// The scenes' plans are kept for their first load.
    /// </summary>
    public IReadOnlyList<string> LoadAll()
    {
        var files = SceneFiles().Concat(PrefabFiles()).ToList();
        foreach (var file in files)
        {
            var plan = Plan(file);
            if (file.StartsWith("scenes/", StringComparison.Ordinal)) _checkedScenes[file] = plan;
        }
        return files;
    }

    private IReadOnlyList<string> Files(string folder, string pattern)
    {
        var dir = Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, pattern, SearchOption.TopDirectoryOnly)
            .Select(f => folder + "/" + Path.GetFileName(f))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    // ---- files ----

    internal string Display(string relative) => _displayRoot + "/" + relative;

    internal bool Exists(string relative) => Inside(relative) is { } full && File.Exists(full);

    /// <summary>The full path of a file named relative to the content folder, or null when the name leads out of it.</summary>
    private string? Inside(string relative)
    {
        if (relative.Contains('\0')) return null;
        var full = Path.GetFullPath(Path.Combine(ContentRoot, relative));
        var root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    internal JsonItem Read(string relative)
    {
        var full = Inside(relative)
            ?? throw new SceneFileException(Display(relative), "$", 0, "the file is outside the content folder; scenes and prefabs are named by their place in it");
        byte[] bytes;
        try
        {
            // A FIFO, a device or a link out of the folder is refused before it is opened.
            bytes = PlainFile.Read(full, MaxFileBytes, within: ContentRoot);
        }
        catch (PlainFileException e)
        {
            throw new SceneFileException(Display(relative), "$", 0, $"cannot read the file: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(Display(relative), "$", 0, $"cannot read the file: {SceneFileException.OneLine(e.Message, 200)}", e);
        }
        return JsonItem.Parse(bytes, Display(relative));
    }

    private string Relative(string path)
    {
        var relative = Path.IsPathRooted(path) ? Path.GetRelativePath(ContentRoot, path) : path;
        relative = relative.Replace('\\', '/');
        if (relative.StartsWith(_displayRoot + "/", StringComparison.Ordinal) && !Exists(relative))
            relative = relative[(_displayRoot.Length + 1)..];
        return relative;
    }
}
