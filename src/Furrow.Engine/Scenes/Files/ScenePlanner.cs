using System.Numerics;
using Furrow.Engine.Audio;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// Reads one scene (or prefab) file into a <see cref="ScenePlan"/>, checking everything it can without a
/// world: keys, component types, fields and their value types, prefabs, materials, references and bound
/// operations. Objects are read first and fields second, so a reference may name an object further down.
/// </summary>
internal sealed partial class ScenePlanner
{
    private static readonly HashSet<string> ObjectKeys =
    [
        "name", "tag", "active", "pos", "rot", "scale", "prefab", "include", "children", "components", "generate",
        "mesh", "meshes", "canvas", "ui", "image", "text", "button", "slider", "audio", "animator", "camera",
        "collider", "body", "override",
    ];

    private static readonly HashSet<string> SceneKeys = ["scene", "materials", "render", "objects"];

    private readonly SceneFileLoader _loader;
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly List<string> _prefabStack = new();
    private readonly Dictionary<string, JsonItem> _prefabFiles = new(StringComparer.Ordinal);
    private readonly List<Action> _fieldSteps = new();
    private readonly List<PlanNode> _roots = new();
    // The prefab mentions being expanded, outermost first: a file that makes too many objects is told so at
    // the mention in the file itself rather than somewhere deep inside a prefab. An included file counts as
    // the scene's own, so a generator in a level is named in the level's file.
    private readonly List<JsonItem> _mentions = new();
    private int _objectCount;
    private int _componentCount;

    /// <summary>
    /// The most objects one file may make, every prefab copy and generated copy counted with all it holds.
    /// The story scene with all its levels makes about 2300; the bound keeps a mistyped count from filling the memory.
    /// </summary>
    public const int MaxObjects = SceneFileLoader.MaxObjectsPerFile;

    /// <summary>
    /// The most components one file may make (meshes and colliders included), every copy counted. An object
    /// costs little next to what it carries: a grid of copies of one object with thousands of meshes would
    /// pass the object bound and still fill the memory. The story scene, the largest, makes about 5400.
    /// </summary>
    public const int MaxComponents = 100_000;

    /// <summary>
    /// How deep prefabs and included files may sit inside one another. The game's own sit a few deep; a deep
    /// chain would exhaust the stack or take minutes to read.
    /// </summary>
    public const int MaxFileNesting = 32;

    /// <summary>The most rectangles a scatter's "avoid" list may hold; each is tried for every spot of every copy.</summary>
    public const int MaxAvoid = 256;

    /// <summary>
    /// How far from a scene's origin a position, size or step may reach, in metres (and how large a scale may
    /// be). The game's worlds are a few hundred metres across; far beyond, a float cannot tell a centimetre from
    /// the next, and the physics grid's cell numbers would overflow.
    /// </summary>
    public const float WorldLimit = 100_000f;

    public ScenePlanner(SceneFileLoader loader) => _loader = loader;

    public ScenePlan PlanScene(string relativePath)
    {
        var file = _loader.Read(relativePath);
        if (file.Kind != JsonKind.Object) throw file.Error($"a scene file holds one object with \"objects\", not {file.Describe()}");
        CheckKeys(file, SceneKeys, "scene");
        if (file["scene"] is { } sceneName) ExpectString(sceneName);
        ReadSharedMaterials();
        if (file["materials"] is { } materials) ReadMaterials(materials, overwrite: true);
        var render = file["render"] is { } r ? ReadRender(r) : [];
        // Without it the scene would load as nothing at all, which is never what the file meant.
        var objects = file["objects"] ?? throw file.Error("a scene file needs \"objects\", the list of its root objects");
        ExpectKind(objects, JsonKind.Array, "a list of objects");
        foreach (var entry in objects.Items) _roots.Add(ReadObject(entry, null));
        foreach (var step in _fieldSteps) step();
        return new ScenePlan(file.File, _roots, render);
    }

    /// <summary>A plan that makes one copy of a prefab, as a scene of its own or under an object.</summary>
    public ScenePlan PlanPrefab(string name, JsonItem? mention = null)
    {
        ReadSharedMaterials();
        var node = ExpandPrefab(name, mention);
        _roots.Add(node);
        foreach (var step in _fieldSteps) step();
        return new ScenePlan(node.Source.File, _roots, []);
    }

    // ---- objects ----

    private PlanNode ReadObject(JsonItem entry, PlanNode? parent, bool prefabRoot = false)
    {
        ExpectKind(entry, JsonKind.Object, "an object entry");
        foreach (var (key, value) in entry.Properties)
            if (!ObjectKeys.Contains(key) && !(prefabRoot && key == "materials"))
                throw value.Error($"unknown key '{key}' in an object entry (known: {string.Join(", ", ObjectKeys)})");

        PlanNode node;
        var copy = true;
        var nameItem = entry["name"];
        if (entry["prefab"] is { } prefab)
        {
            if (entry["include"] is { } both) throw both.Error("an object entry takes either \"prefab\" or \"include\", not both");
            node = ExpandPrefab(ExpectString(prefab), prefab);
        }
        else if (entry["include"] is { } include)
        {
            node = ExpandInclude(include);
        }
        else
        {
            if (nameItem == null) throw entry.Error("an object entry needs a \"name\"");
            if (entry["override"] is { } stray) throw stray.Error("\"override\" changes the objects of a prefab or an included file; this entry has neither");
            CountObjects(1, entry);
            node = new PlanNode(ExpectString(nameItem), entry);
            copy = false;
        }
        node.Parent = parent;
        ApplyEntry(node, entry, copy);
        if (entry["generate"] is { } generate) Generate(node, generate);
        if (entry["override"] is { } overrides) ApplyOverrides(node, overrides);
        return node;
    }

    /// <summary>
    /// The keys an entry shares with an override: on a copy of a prefab they change what the copy already
    /// has (a short form or a component of a kind it carries takes the entry's keys), otherwise they add.
    /// </summary>
    private void ApplyEntry(PlanNode node, JsonItem entry, bool changesCopy)
    {
        if (entry["name"] is { } name) node.Name = ExpectString(name);
        if (entry["tag"] is { } tag) node.Tag = ExpectString(tag);
        if (entry["active"] is { } active) node.Active = ExpectBool(active);
        if (entry["pos"] is { } pos) node.Position = ReadVector3(pos);
        if (entry["rot"] is { } rot) node.Rotation = ReadVector3(rot);
        if (entry["scale"] is { } scale) node.Scale = scale.Kind == JsonKind.Number ? new Vector3(InWorld(scale, ExpectFloat(scale))) : ReadVector3(scale);

        // Only what the copy brought is changed; what this entry adds is never merged into.
        var carried = changesCopy ? node.Components.ToList() : [];
        foreach (var (key, value) in entry.Properties)
        {
            if (key == "meshes")
            {
                ExpectKind(value, JsonKind.Array, "a list of meshes");
                foreach (var mesh in value.Items) AddSugar(node, "mesh", mesh);
            }
            else if (Sugar.TryGetValue(key, out var form))
                AddSugar(node, key, value, carried.FirstOrDefault(c => c.Type == form.Type));
        }

        if (entry["components"] is { } components)
        {
            ExpectKind(components, JsonKind.Array, "a list of components");
            foreach (var c in components.Items) AddEntryComponent(node, c, carried);
        }
        if (entry["children"] is { } children)
        {
            ExpectKind(children, JsonKind.Array, "a list of child objects");
            foreach (var c in children.Items) node.Children.Add(ReadObject(c, node));
        }
    }

    private static readonly HashSet<string> OverrideKeys =
    [
        "name", "tag", "active", "pos", "rot", "scale", "children", "components", "meshes",
        "mesh", "canvas", "ui", "image", "text", "button", "slider", "audio", "animator", "camera", "collider", "body",
    ];

    /// <summary>"override": { "Body/Wheel": { ...keys of an object entry... } } changes objects inside a copy.</summary>
    private void ApplyOverrides(PlanNode copy, JsonItem overrides)
    {
        ExpectKind(overrides, JsonKind.Object, "an object of changes by path, like { \"Body/Wheel\": { \"active\": false } }");
        foreach (var (path, change) in overrides.Properties)
        {
            if (path.Split('/').Any(p => p.Length == 0))
                throw change.Error($"an override names an object below the copy, like \"Body/Wheel\", not '{path}' (change the copy itself with the keys of its own entry)");
            var target = copy.FindChild(path) ?? throw change.Error($"no object at '{path}' in the copy '{copy.Name}'");
            ExpectKind(change, JsonKind.Object, "the keys to change on that object");
            CheckKeys(change, OverrideKeys, "an override");
            ApplyEntry(target, change, changesCopy: true);
        }
    }

    private void CountObjects(long more, JsonItem at)
    {
        if (_objectCount + more <= MaxObjects)
        {
            _objectCount += (int)more;
            return;
        }
        var where = _mentions.Count > 0 ? _mentions[0] : at;
        throw where.Error($"this makes more than {MaxObjects} objects, prefab copies included, the most one file may make");
    }

    /// <summary>One more component (a mesh, a collider, any other) for the file's bound, told as the object bound is.</summary>
    private void CountComponent(JsonItem at)
    {
        if (++_componentCount <= MaxComponents) return;
        var where = _mentions.Count > 0 ? _mentions[0] : at;
        throw where.Error($"this makes more than {MaxComponents} components (meshes and colliders included, prefab copies counted), the most one file may make");
    }

    // ---- components ----

    /// <summary>A component entry; one whose type is among <paramref name="carried"/> sets that component's fields.</summary>
    private void AddEntryComponent(PlanNode node, JsonItem entry, IReadOnlyList<PlanComponent> carried)
    {
        ExpectKind(entry, JsonKind.Object, "a component entry with \"type\"");
        var typeItem = entry["type"] ?? throw entry.Error("a component entry needs a \"type\"");
        var typeName = ExpectString(typeItem);
        if (!_loader.Registry.TryGet(typeName, out var type))
            throw typeItem.Error($"unknown component type '{typeName}'");
        var plan = carried.FirstOrDefault(c => c.Type == type);
        if (plan == null)
        {
            CountComponent(entry);
            plan = new PlanComponent(type, entry);
            node.Components.Add(plan);
        }
        _fieldSteps.Add(() =>
        {
            foreach (var (key, value) in entry.Properties)
            {
                if (key == "type") continue;
                var member = MemberAccess.Find(type, key) ?? throw value.Error($"{type.Name} has no public field or settable property '{key}'");
                CheckAssetField(type, key, value);
                var produce = Convert(value, member.Type, node);
                plan.Setters.Add((c, ctx) => member.Assign(c, produce(ctx)));
            }
        });
    }

    // ---- checks ----

    private static void CheckKeys(JsonItem obj, IReadOnlyCollection<string> known, string what)
    {
        foreach (var (key, value) in obj.Properties)
            if (!known.Contains(key))
                throw value.Error($"unknown key '{key}' in {what} (known: {string.Join(", ", known)})");
    }

    internal static void ExpectKind(JsonItem item, JsonKind kind, string what)
    {
        if (item.Kind != kind) throw item.Error($"expected {what}, found {item.Describe()}");
    }

    internal static string ExpectString(JsonItem item)
    {
        ExpectKind(item, JsonKind.String, "a text");
        return item.Text;
    }

    internal static bool ExpectBool(JsonItem item) => item.Kind switch
    {
        JsonKind.True => true,
        JsonKind.False => false,
        _ => throw item.Error($"expected true or false, found {item.Describe()}"),
    };

    internal static double ExpectNumber(JsonItem item)
    {
        ExpectKind(item, JsonKind.Number, "a number");
        return item.Number;
    }

    /// <summary>
    /// A number for a float field. One beyond the float's range is refused: cast, it would become an
    /// infinity that spreads through every position, mass or distance it touches.
    /// </summary>
    internal static float ExpectFloat(JsonItem item)
    {
        var n = ExpectNumber(item);
        if (Math.Abs(n) > float.MaxValue) throw item.Error($"{item.Describe()} is beyond the range of this field (at most ±3.4e38)");
        return (float)n;
    }

    internal static float[] ReadFloats(JsonItem item, int count, string what)
    {
        if (item.Kind != JsonKind.Array || item.Items.Count != count || item.Items.Any(i => i.Kind != JsonKind.Number))
            throw item.Error($"expected {what} (a list of {count} numbers), found {item.Describe()}");
        // Lists of numbers are positions, sizes, steps, angles and rectangles: each is held within the world.
        return item.Items.Select(i => InWorld(i, ExpectFloat(i))).ToArray();
    }

    private static float InWorld(JsonItem item, float value) => MathF.Abs(value) <= WorldLimit ? value
        : throw item.Error($"{item.Describe()} is beyond the range of positions and sizes in a scene (at most ±{WorldLimit:0})");

    internal static Vector3 ReadVector3(JsonItem item)
    {
        var f = ReadFloats(item, 3, "[x, y, z]");
        return new Vector3(f[0], f[1], f[2]);
    }

    internal static Vector2 ReadVector2(JsonItem item)
    {
        var f = ReadFloats(item, 2, "[x, y]");
        return new Vector2(f[0], f[1]);
    }

    internal static Color ReadColor(JsonItem item)
    {
        if (item.Kind == JsonKind.String && item.Text.StartsWith('#'))
        {
            try { return Color.FromHex(item.Text); }
            catch (FormatException e) { throw item.Error(e.Message); }
        }
        if (item.Kind == JsonKind.Array && item.Items.Count is 3 or 4 && item.Items.All(i => i.Kind == JsonKind.Number))
            return new Color(ExpectFloat(item.Items[0]), ExpectFloat(item.Items[1]), ExpectFloat(item.Items[2]),
                item.Items.Count == 4 ? ExpectFloat(item.Items[3]) : 1f);
        throw item.Error($"expected a colour \"#rrggbb\" or \"#rrggbbaa\", found {item.Describe()}");
    }

    // ---- materials and render settings ----

    private void ReadSharedMaterials()
    {
        if (_loader.Exists("materials.json")) ReadMaterials(_loader.Read("materials.json"), overwrite: true);
    }

    private void ReadMaterials(JsonItem table, bool overwrite)
    {
        ExpectKind(table, JsonKind.Object, "an object of materials by name");
        foreach (var (name, body) in table.Properties)
        {
            if (!overwrite && _materials.ContainsKey(name)) continue;
            ExpectKind(body, JsonKind.Object, "a material");
            CheckKeys(body, ["color", "secondary", "pattern", "emission", "floats"], "a material");
            var material = new Material(name, body["color"] is { } c ? ReadColor(c) : Color.White);
            if (body["secondary"] is { } s) material.SecondaryColor = ReadColor(s);
            if (body["pattern"] is { } p) material.Pattern = CheckAsset(p, "pattern", _loader.Assets?.Patterns);
            if (body["emission"] is { } e) material.Emission = ExpectFloat(e);
            if (body["floats"] is { } floats)
            {
                ExpectKind(floats, JsonKind.Object, "an object of named numbers");
                foreach (var (key, v) in floats.Properties) material.SetFloat(key, ExpectFloat(v));
            }
            _materials[name] = material;
        }
    }

    /// <summary>The engine's fields that name a picture or a clip are checked against what the front end provides.</summary>
    private void CheckAssetField(Type component, string member, JsonItem value)
    {
        if (_loader.Assets is not { } assets || value.Kind != JsonKind.String) return;
        if (member == nameof(UiImage.Sprite) && typeof(UiImage).IsAssignableFrom(component)) CheckAsset(value, "sprite", assets.Sprites);
        else if (member == nameof(AudioSource.Clip) && typeof(AudioSource).IsAssignableFrom(component)) CheckAsset(value, "sound clip", assets.Clips);
    }

    /// <summary>A name the front end must provide (a picture, a clip, a pattern); "" always means none.</summary>
    internal static string CheckAsset(JsonItem item, string kind, IReadOnlySet<string>? known)
    {
        var name = ExpectString(item);
        if (known == null || name.Length == 0 || known.Contains(name)) return name;
        throw item.Error($"unknown {kind} '{name}' (known: {string.Join(", ", known.Where(k => k.Length > 0).Order(StringComparer.Ordinal))})");
    }

    internal Material LookupMaterial(JsonItem item, string name) =>
        _materials.TryGetValue(name, out var m) ? m : throw item.Error($"unknown material '{name}'");

    private static List<Action<RenderSettings>> ReadRender(JsonItem render)
    {
        ExpectKind(render, JsonKind.Object, "the render settings");
        CheckKeys(render, ["sky", "horizon", "ambient", "fog", "fogStart", "fogEnd", "sun", "sunColor", "skyRotation"], "render");
        var steps = new List<Action<RenderSettings>>();
        foreach (var (key, value) in render.Properties)
        {
            switch (key)
            {
                case "sky": { var c = ReadColor(value); steps.Add(r => r.Skybox.Color = c); break; }
                case "horizon": { var c = ReadColor(value); steps.Add(r => r.Skybox.SecondaryColor = c); break; }
                case "skyRotation": { var f = ExpectFloat(value); steps.Add(r => r.Skybox.SetFloat("_Rotation", f)); break; }
                case "ambient": { var c = ReadColor(value); steps.Add(r => r.AmbientColor = c); break; }
                case "fog": { var c = ReadColor(value); steps.Add(r => r.FogColor = c); break; }
                case "fogStart": { var f = ExpectFloat(value); steps.Add(r => r.FogStart = f); break; }
                case "fogEnd": { var f = ExpectFloat(value); steps.Add(r => r.FogEnd = f); break; }
                case "sun":
                {
                    var v = ReadVector3(value);
                    if (v.LengthSquared() < 1e-8f) throw value.Error("the sun direction must not be zero");
                    var d = Vector3.Normalize(v);
                    steps.Add(r => r.SunDirection = d);
                    break;
                }
                case "sunColor": { var c = ReadColor(value); steps.Add(r => r.SunColor = c); break; }
            }
        }
        return steps;
    }
}
