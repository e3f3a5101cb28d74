using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// A scene file read and checked, ready to be built. Reading needs nothing of the world, so it runs on a
/// loading thread; <see cref="Build"/> makes the objects on the main thread.
/// </summary>
public sealed class ScenePlan
{
    internal ScenePlan(string file, IReadOnlyList<PlanNode> roots, IReadOnlyList<Action<RenderSettings>> render)
    {
        File = file;
        Roots = roots;
        Render = render;
    }

    /// <summary>The file the plan was read from, as "content/scenes/Name.scene.json".</summary>
    public string File { get; }

    internal IReadOnlyList<PlanNode> Roots { get; }

    internal IReadOnlyList<Action<RenderSettings>> Render { get; }

    /// <summary>Every object of the plan, depth first.</summary>
    internal IEnumerable<PlanNode> AllNodes()
    {
        var stack = new Stack<PlanNode>(Roots.Reverse());
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            for (var i = node.Children.Count - 1; i >= 0; i--) stack.Push(node.Children[i]);
        }
    }

    /// <summary>Number of objects the plan makes.</summary>
    public int ObjectCount => AllNodes().Count();

    /// <summary>
    /// Makes the scene's objects and components in <paramref name="world"/>, then sets their fields and
    /// references (so a reference may point at an object later in the file), and sets the scene's sky,
    /// sun and fog (defaults for what the file does not give). Returns the root objects made.
    /// </summary>
    public IReadOnlyList<SceneObject> Build(World world, SceneObject? parent = null)
    {
        var context = new BuildContext(world);
        if (parent == null)
        {
            world.Render.Reset();
            foreach (var apply in Render) apply(world.Render);
        }
        var made = new List<SceneObject>();
        foreach (var root in Roots) made.Add(Create(root, parent, context));
        foreach (var (component, plan) in context.Pending)
            foreach (var setter in plan.Setters) setter(component, context);
        return made;
    }

    private static SceneObject Create(PlanNode node, SceneObject? parent, BuildContext context)
    {
        var obj = context.World.CreateObject(node.Name, parent);
        context.Objects[node] = obj;
        obj.Tag = node.Tag;
        obj.LocalPosition = node.Position;
        obj.LocalRotation = Euler.ToQuaternion(node.Rotation);
        obj.LocalScale = node.Scale;
        foreach (var plan in node.Components)
        {
            var component = (Component)Activator.CreateInstance(plan.Type)!;
            obj.AddComponent(component);
            context.Pending.Add((component, plan));
        }
        foreach (var child in node.Children) Create(child, obj, context);
        if (!node.Active) obj.SetActive(false);
        return obj;
    }
}

/// <summary>One object of a plan.</summary>
internal sealed class PlanNode(string name, JsonItem source)
{
    public string Name { get; set; } = name;
    public string Tag { get; set; } = "Untagged";
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
    public JsonItem Source { get; set; } = source;
    public PlanNode? Parent { get; set; }
    /// <summary>The prefab file gave the tag itself, so generated copies keep it.</summary>
    public bool PrefabSetsTag { get; set; }
    public List<PlanNode> Children { get; } = new();
    public List<PlanComponent> Components { get; } = new();

    public string PathName => Parent == null ? Name : Parent.PathName + "/" + Name;

    public PlanNode? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            PlanNode? next = null;
            foreach (var child in current.Children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }
}

/// <summary>One component of a plan: its type and the steps that set its fields once every object exists.</summary>
internal sealed class PlanComponent(Type type, JsonItem source)
{
    public Type Type { get; } = type;
    public JsonItem Source { get; } = source;
    public List<Action<Component, BuildContext>> Setters { get; } = new();
}

internal sealed class BuildContext(World world)
{
    public World World { get; } = world;
    public Dictionary<PlanNode, SceneObject> Objects { get; } = new();
    public List<(Component, PlanComponent)> Pending { get; } = new();

    public SceneObject ObjectOf(PlanNode node, JsonItem source) =>
        Objects.TryGetValue(node, out var obj) ? obj : throw source.Error($"the object '{node.PathName}' was not made");
}
