namespace Furrow.Engine.Scenes.Files;

/// <summary>Prefab copies and included files: reading them once, their names, and how deep they may nest.</summary>
internal sealed partial class ScenePlanner
{
    private PlanNode ExpandPrefab(string name, JsonItem? mention)
    {
        CheckPrefabName(name, mention);
        var relative = $"prefabs/{name}.prefab.json";
        if (!_loader.Exists(relative))
        {
            if (mention == null) throw new SceneFileException(_loader.Display(relative), "$", 0, $"unknown prefab '{name}'");
            throw mention.Error($"unknown prefab '{name}' (no {_loader.Display(relative)})");
        }
        if (mention == null) return ExpandFile(name, relative, mention);
        _mentions.Add(mention);
        try
        {
            return ExpandFile(name, relative, mention);
        }
        finally
        {
            _mentions.RemoveAt(_mentions.Count - 1);
        }
    }

    /// <summary>
    /// An object entry kept in a file of its own (a level of the story scene, say), named by its path under
    /// the content folder. It reads like a prefab: references inside it may use "@~" for its own objects.
    /// </summary>
    private PlanNode ExpandInclude(JsonItem mention)
    {
        var relative = ExpectString(mention).Replace('\\', '/');
        var parts = relative.Split('/');
        if (relative.Length == 0 || relative.StartsWith('/') || relative.Contains(':') || parts.Any(p => p is "" or "." or "..")
            || !relative.EndsWith(".json", StringComparison.Ordinal))
            throw mention.Error($"an include names a .json file below the content folder, like \"levels/story/level-01.json\", not {mention.Describe()}");
        if (!_loader.Exists(relative)) throw mention.Error($"no file {_loader.Display(relative)} to include");
        return ExpandFile(relative, relative, mention);
    }

    private PlanNode ExpandFile(string name, string relative, JsonItem? mention)
    {
        if (_prefabStack.Contains(name))
            throw (mention ?? _loader.Read(relative)).Error($"prefab '{name}' contains itself ({ShortChain()} -> {name})");
        if (_prefabStack.Count >= MaxFileNesting)
            throw (mention ?? _loader.Read(relative)).Error($"prefabs and included files sit more than {MaxFileNesting} deep here ({ShortChain()} -> {name}); the most is {MaxFileNesting}");
        _prefabStack.Add(name);
        try
        {
            if (!_prefabFiles.TryGetValue(name, out var root)) _prefabFiles[name] = root = _loader.Read(relative);
            ExpectKind(root, JsonKind.Object, "one object entry");
            if (root["materials"] is { } materials) ReadMaterials(materials, overwrite: false);
            var node = ReadObject(root, null, prefabRoot: true);
            node.PrefabSetsTag = root["tag"] != null;
            return node;
        }
        finally
        {
            _prefabStack.RemoveAt(_prefabStack.Count - 1);
        }
    }

    /// <summary>The prefabs being read, outermost first; a long chain keeps its two ends.</summary>
    private string ShortChain() => _prefabStack.Count <= 8
        ? string.Join(" -> ", _prefabStack)
        : string.Join(" -> ", _prefabStack.Take(3)) + " -> … -> " + string.Join(" -> ", _prefabStack.TakeLast(3));

    /// <summary>A prefab is named by its file name in prefabs/, never by a path that could lead out of the content folder.</summary>
    private void CheckPrefabName(string name, JsonItem? mention)
    {
        if (name.Length > 0 && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name != "." && name != ".." ) return;
        var problem = $"a prefab is named by its file name in prefabs/, like \"tractor-1\", not '{name}'";
        throw mention?.Error(problem) ?? new SceneFileException(_loader.Display("prefabs/"), "$", 0, problem);
    }
}
