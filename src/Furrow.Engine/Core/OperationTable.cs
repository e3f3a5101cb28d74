using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>
/// Finds a component's operations by name, once per type and name. Scenes and delayed calls reach the
/// game's code only through the public instance operations found here.
/// </summary>
public static class OperationTable
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    /// <summary>
    /// The public instance operation <paramref name="name"/> of <paramref name="type"/> that takes no argument
    /// (<paramref name="argument"/> null) or exactly one of that type, and returns nothing; null when there is none.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, Type? argument = null) =>
        Cache.GetOrAdd((type, name, argument), static key =>
        {
            var (t, n, arg) = key;
            var wanted = arg == null ? Type.EmptyTypes : new[] { arg };
            var method = t.GetMethod(n, BindingFlags.Public | BindingFlags.Instance, null, wanted, null);
            return method != null && method.ReturnType == typeof(void) && !method.IsGenericMethodDefinition ? method : null;
        });

    /// <summary>Like <see cref="Find"/>, but an unknown name is an error that says what was looked for.</summary>
    public static MethodInfo Require(Type type, string name, Type? argument = null) =>
        Find(type, name, argument) ?? throw new MissingOperationException(type, name, argument);
}

/// <summary>A scene or a delayed call named an operation that the component does not have.</summary>
public sealed class MissingOperationException(Type type, string name, Type? argument)
    : Exception($"{type.Name} has no public operation '{name}({argument?.Name})' that returns nothing.")
{
    public Type ComponentType { get; } = type;
    public string OperationName { get; } = name;
}
