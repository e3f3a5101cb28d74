/*
 * Finds by reflection how a named member can be written and wraps that in a delegate. Find answers
 * from a cache and calls Look on a miss; Look chooses between setting the member, filling its
 * existing list, and null for a member that cannot be written. The caller reads Type to know what
 * value to supply, then calls Assign.
 */
using System.Collections;
using System.Reflection;

namespace Furrow.Engine.Scenes.Files;

/// <summary>
/// A public instance field or settable property that a scene file may set. A list that can only be read
/// (e.g. <c>public List&lt;UiBinding&gt; OnClick { get; } = new()</c>) is filled instead of replaced.
/// </summary>
internal sealed class MemberAccess
{
    private readonly Action<object, object?> _assign;

    private MemberAccess(Type type, Action<object, object?> assign)
    {
        Type = type;
        _assign = assign;
    }

    public Type Type { get; }

    public void Assign(object target, object? value) => _assign(target, value);

    /// <summary>
    /// Shared by all threads. Names that cannot be set are cached too, as null.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MemberAccess?> Cache = new();

    public static MemberAccess? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Look(key.Item1, key.Item2));

    private static MemberAccess? Look(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        if (field != null)
        {
            // Readonly fields are never assigned; they are usable only when they hold a list to
            // fill.
            if (!field.IsInitOnly) return new MemberAccess(field.FieldType, field.SetValue);
            if (IsList(field.FieldType)) return new MemberAccess(field.FieldType, (t, v) => Fill((IList)field.GetValue(t)!, v));
            return null;
        }
        PropertyInfo? property;
        try
        {
            property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        }
        catch (AmbiguousMatchException)
        {
            // Reached when a class hides an inherited property with one of another type; the
            // class's own declaration is taken.
            property = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).First(p => p.Name == name && p.DeclaringType == type);
        }
        if (property == null || property.GetIndexParameters().Length > 0) return null;
        // Only a public setter counts, so a list with a private one is filled below.
        if (property.GetSetMethod() != null) return new MemberAccess(property.PropertyType, property.SetValue);
        if (property.GetGetMethod() != null && IsList(property.PropertyType))
            return new MemberAccess(property.PropertyType, (t, v) => Fill((IList)property.GetValue(t)!, v));
        return null;
    }

    /// <summary>
    /// Exactly List&lt;T&gt;; interfaces and subclasses do not match.
    /// </summary>
    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Replaces the contents but keeps the list object, so references to it stay valid. Null leaves
    /// it empty.
    /// </summary>
    private static void Fill(IList list, object? items)
    {
        list.Clear();
        if (items is IEnumerable e)
            foreach (var item in e) list.Add(item);
    }
}
