namespace Furrow.Engine.Scenes;

/// <summary>
/// Loads scenes of the build list by name or index. A load is queued and applied at the start of a frame,
/// never in the middle of one. A background load prepares the scene off the main thread first.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneInfo> _buildList = new();
    private readonly List<SceneLoadOperation> _queued = new();

    internal SceneManager(World world) => _world = world;

    /// <summary>Turns a scene of the build list into a builder; without one every scene loads empty.</summary>
    public ScenePreparer? Preparer { get; set; }

    /// <summary>Prepare background loads on the calling thread (tests, for frame-exact timing).</summary>
    public bool PrepareInline { get; set; }

    public IReadOnlyList<SceneInfo> BuildList => _buildList;

    /// <summary>The scene shown now; null before the first load.</summary>
    public SceneInfo? ActiveScene { get; private set; }

    /// <summary>How many scenes have been loaded so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>The newest load that is not yet done, for loading bars.</summary>
    public SceneLoadOperation? CurrentLoad => _queued.Count > 0 ? _queued[^1] : null;

    /// <summary>Raised after a scene has loaded and its components have woken.</summary>
    public event Action<SceneInfo, LoadSceneMode>? SceneLoaded;

    public void SetBuildList(IEnumerable<SceneInfo> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    public SceneInfo? Lookup(string name) => _buildList.FirstOrDefault(s => s.AnswersTo(name));

    public SceneInfo? Lookup(int buildIndex) => _buildList.FirstOrDefault(s => s.BuildIndex == buildIndex);

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public SceneLoadOperation Load(string name) => Queue(Require(name), background: false);

    public SceneLoadOperation Load(int buildIndex) => Queue(Require(buildIndex), background: false);

    /// <summary>Prepares a scene in the background; it replaces the current one at the first frame after.</summary>
    public SceneLoadOperation LoadInBackground(string name) => Queue(Require(name), background: true);

    public SceneLoadOperation LoadInBackground(int buildIndex) => Queue(Require(buildIndex), background: true);

    private SceneInfo Require(string name) =>
        Lookup(name) ?? throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));

    private SceneInfo Require(int index) =>
        Lookup(index) ?? throw new ArgumentException($"No scene with build index {index}.", nameof(index));

    private SceneLoadOperation Queue(SceneInfo scene, bool background)
    {
        var op = new SceneLoadOperation(scene);
        var preparer = Preparer;
        if (preparer == null) op.Build = static _ => { };
        else if (!background || PrepareInline) Prepare(op, preparer);
        else op.Preparation = Task.Run(() => preparer(scene));
        if (op.Build != null || op.Error != null) op.Progress = 0.9f;
        _queued.Add(op);
        return op;
    }

    private static void Prepare(SceneLoadOperation op, ScenePreparer preparer)
    {
        try
        {
            op.Build = preparer(op.Scene);
        }
        catch (Exception e)
        {
            op.Error = e;
        }
    }

    /// <summary>Applies the queued loads that are ready, oldest first; the newest one ready wins.</summary>
    internal void ApplyQueuedLoads()
    {
        while (_queued.Count > 0)
        {
            var op = _queued[0];
            if (op.Preparation != null)
            {
                if (!op.Preparation.IsCompleted) return;
                if (op.Preparation.IsFaulted) op.Error = op.Preparation.Exception!.GetBaseException();
                else op.Build = op.Preparation.Result;
                op.Preparation = null;
                op.Progress = 0.9f;
            }
            _queued.RemoveAt(0);
            if (op.Error != null)
            {
                op.IsDone = true;
                _world.Log.Warn($"scene '{op.Scene.Name}' could not be loaded: {op.Error.Message}");
                if (ActiveScene == null) throw new SceneLoadException(op.Scene, op.Error);
                continue;
            }
            Replace(op);
        }
    }

    private void Replace(SceneLoadOperation op)
    {
        _world.UnloadScene();
        ActiveScene = op.Scene;
        _world.Clock.RestartFixedSteps();
        _world.BeginSceneBuild();
        try
        {
            op.Build!(_world);
        }
        finally
        {
            _world.EndSceneBuild();
        }
        LoadCount++;
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(op.Scene, LoadSceneMode.Single);
    }
}

/// <summary>The first scene of the game could not be loaded, so there is nothing to show.</summary>
public sealed class SceneLoadException(SceneInfo scene, Exception inner)
    : Exception($"scene '{scene.Name}' ({scene.Path}) could not be loaded: {inner.Message}", inner)
{
    public SceneInfo Scene { get; } = scene;
}
