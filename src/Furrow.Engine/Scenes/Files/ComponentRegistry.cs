using System.Reflection;

namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// The component types a scene file may name: every concrete, public component class with a public
/// parameterless constructor in the given assemblies, by simple class name. Nothing else can be made
/// from a file.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ComponentRegistry(IEnumerable<Assembly> assemblies)
        : this(assemblies, [])
    {
    }

    /// <summary>The components of <paramref name="assemblies"/> and, beside them, the listed types (tests).</summary>
    public ComponentRegistry(IEnumerable<Assembly> assemblies, IEnumerable<Type> moreTypes)
    {
        foreach (var type in assemblies.Distinct().SelectMany(a => a.GetTypes()).Concat(moreTypes).Distinct())
        {
            if (!type.IsClass || type.IsAbstract || !type.IsVisible || type.ContainsGenericParameters) continue;
            if (!type.IsSubclassOf(typeof(Component)) || type.GetConstructor(Type.EmptyTypes) == null) continue;
            if (_types.TryGetValue(type.Name, out var other))
                throw new InvalidOperationException(
                    $"two component classes are named '{type.Name}' ({other.FullName} and {type.FullName}); scene files name components by class name, so one must be renamed");
            _types.Add(type.Name, type);
        }
    }

    public IReadOnlyCollection<string> Names => _types.Keys;

    public IEnumerable<Type> Types => _types.Values;

    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);

    public bool Contains(Type type) => _types.TryGetValue(type.Name, out var t) && t == type;
}
