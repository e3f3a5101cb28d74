/*
 * Turns JSON values into typed field values, in two stages. During planning Convert picks the case
 * for the field's type, reports bad values and returns a maker; ScenePlan.Build later runs the
 * makers through setters, once the objects exist. Plain values are captured in the maker, while
 * references and bindings resolve to a PlanNode that BuildContext maps to the object of that
 * build. Resolve searches _roots, and its callers check the nodes' components, so conversion must
 * wait until those are planned.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Engine.Scenes.Files;

internal sealed partial class ScenePlanner
{
    /// <summary>
    /// Turns a file value into a maker of the field's value. Plain values are converted now; references
    /// are checked now against the plan and found when the scene is built.
    /// </summary>
    private Func<BuildContext, object?> Convert(JsonItem item, Type type, PlanNode self)
    {
        // Handled before Nullable is unwrapped, so null is accepted for a string, a list or a
        // float? but refused for a plain float.
        if (item.Kind == JsonKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw item.Error($"null cannot be given to a {Describe(type)}");
            return static _ => null;
        }
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return Convert(item, underlying, self);

        if (type == typeof(string)) return Const(ExpectString(item));
        if (type == typeof(bool)) return Const(ExpectBool(item));
        if (type == typeof(float)) return Const(ExpectFloat(item));
        if (type == typeof(double)) return Const(ExpectNumber(item));
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
            return Const(WholeNumber(item, type));
        if (type.IsEnum) return Const(ReadEnum(item, type));
        if (type == typeof(Vector3)) return Const(ReadVector3(item));
        if (type == typeof(Vector2)) return Const(ReadVector2(item));
        if (type == typeof(Vector4))
        {
            var f = ReadFloats(item, 4, "[x, y, z, w]");
            return Const(new Vector4(f[0], f[1], f[2], f[3]));
        }
        // Written in the file as three Euler angles, not as four components.
        if (type == typeof(Quaternion)) return Const(Euler.ToQuaternion(ReadVector3(item)));
        if (type == typeof(Color)) return Const(ReadColor(item));
        if (type == typeof(Material))
        {
            var text = ExpectString(item);
            if (!text.StartsWith('$')) throw item.Error($"a material is written \"$name\", found {item.Describe()}");
            return Const(LookupMaterial(item, text[1..]));
        }
        if (type == typeof(SceneObject))
        {
            var node = Resolve(item, self);
            return ctx => ctx.ObjectOf(node, item);
        }
        // Subclasses only: a field typed Component itself is not matched here. IsAssignableFrom
        // lets a field of a base type take a derived component, and checking the plan now reports
        // a missing one before any object is built.
        if (type.IsSubclassOf(typeof(Component)))
        {
            var node = Resolve(item, self);
            if (!node.Components.Any(c => type.IsAssignableFrom(c.Type)))
                throw item.Error($"the object '{node.PathName}' has no {type.Name}");
            return ctx => ctx.ObjectOf(node, item).GetComponent(type) ?? throw item.Error($"the object '{node.PathName}' has no {type.Name}");
        }
        if (type == typeof(UiBinding)) return Binding(item, self, passesValue: false);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var makers = ReadList(item, element, self);
            // The array is made inside the maker, so each build gets its own and its reference
            // elements are looked up after the objects exist. An empty JSON list gives an empty
            // array.
            return ctx =>
            {
                var array = Array.CreateInstance(element, makers.Count);
                for (var i = 0; i < makers.Count; i++) array.SetValue(makers[i](ctx), i);
                return array;
            };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var makers = ReadList(item, element, self);
            return ctx =>
            {
                var list = (System.Collections.IList)Activator.CreateInstance(type)!;
                foreach (var make in makers) list.Add(make(ctx));
                return list;
            };
        }
        throw item.Error($"a field of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Elements go through Convert one by one, so nested lists work and a bad element is reported
    /// at its own place. ToList forces that now instead of at build time.
    /// </summary>
    private List<Func<BuildContext, object?>> ReadList(JsonItem item, Type element, PlanNode self)
    {
        ExpectKind(item, JsonKind.Array, $"a list of {Describe(element)}");
        return item.Items.Select(i => Convert(i, element, self)).ToList();
    }

    /// <summary>
    /// The value is held once and returned on each call, so a Material is shared by the builds of a
    /// plan.
    /// </summary>
    private static Func<BuildContext, object?> Const(object value) => _ => value;

    private static string Describe(Type t) => t == typeof(float) || t == typeof(double) ? "number"
        : t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) ? "whole number" : t == typeof(bool) ? "true/false" : t == typeof(string) ? "text" : t.Name;

    /// <summary>
    /// Takes 2 and 2.0 but not 2.5. A whole number too big for the field, such as 300 for a byte,
    /// makes ChangeType overflow, which becomes an error with the file position.
    /// </summary>
    private static object WholeNumber(JsonItem item, Type type)
    {
        var n = ExpectNumber(item);
        if (n != Math.Floor(n)) throw item.Error($"expected a whole number, found {item.Describe()}");
        try
        {
            return System.Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw item.Error($"{item.Text} is out of range for this {Describe(type)} field");
        }
    }

    /// <summary>
    /// Accepts a member name in any case, or a number equal to a member's value. TryParse would
    /// also read the text "1" or "-1" as a number, so the digit test refuses those; it fails on
    /// empty text, so the index [0] is not reached then.
    /// </summary>
    internal static object ReadEnum(JsonItem item, Type type)
    {
        if (item.Kind == JsonKind.String && Enum.TryParse(type, item.Text, ignoreCase: true, out var value) && Enum.IsDefined(type, value!)
            && !char.IsDigit(item.Text.TrimStart('-')[0]))
            return value!;
        if (item.Kind == JsonKind.Number && item.Number == Math.Floor(item.Number))
        {
            var v = Enum.ToObject(type, (long)item.Number);
            if (Enum.IsDefined(type, v)) return v;
        }
        throw item.Error($"expected one of {string.Join(", ", Enum.GetNames(type))} for {type.Name}, found {item.Describe()}");
    }

    // ---- references ----

    /// <summary>
    /// The object a reference names: "@A/B/C" from a root of the scene, "@~" the entry's own object and
    /// "@~/X/Y" a path below it.
    /// </summary>
    private PlanNode Resolve(JsonItem item, PlanNode self)
    {
        var text = ExpectString(item);
        if (!text.StartsWith('@')) throw item.Error($"a reference to an object is written \"@Path/To/Object\", found {item.Describe()}");
        var path = text[1..];
        // An empty step ("@~/", "@Menu//Play") would otherwise be skipped and name the object above it.
        if (path.Split('/').Any(step => step.Length == 0))
            throw item.Error($"a reference names objects by their names joined by '/', with no empty step, not {item.Describe()}");
        if (path == "~") return self;
        if (path.StartsWith("~/", StringComparison.Ordinal))
            return self.FindChild(path[2..]) ?? throw item.Error($"no object at '{path[2..]}' below '{self.PathName}'");
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.FindChild(path[(slash + 1)..]);
            if (found != null) return found;
        }
        throw item.Error($"no object at '{path}'");
    }

    /// <summary>A button or slider binding: { "target": "@Obj", "call": "Operation", "arg": "text" }.</summary>
    private Func<BuildContext, object?> Binding(JsonItem item, PlanNode self, bool passesValue)
    {
        ExpectKind(item, JsonKind.Object, "a binding { \"target\": \"@Object\", \"call\": \"Operation\" }");
        CheckKeys(item, ["target", "call", "arg"], "a binding");
        var targetItem = item["target"] ?? throw item.Error("a binding needs a \"target\"");
        var callItem = item["call"] ?? throw item.Error("a binding needs a \"call\"");
        var target = Resolve(targetItem, self);
        var call = ExpectString(callItem);
        var arg = item["arg"] is { } a ? ExpectString(a) : null;
        // With "arg" only an operation taking a string will do. Without it, a slider looks first
        // for one taking a float and then for one with no parameters, and a button only for the
        // latter. One matching component on the target is enough.
        var found = target.Components.Any(c =>
            (arg != null
                ? OperationTable.Find(c.Type, call, typeof(string))
                : (passesValue ? OperationTable.Find(c.Type, call, typeof(float)) : null) ?? OperationTable.Find(c.Type, call)) != null);
        if (!found)
        {
            var shape = arg != null ? "(string)" : passesValue ? "() or (float)" : "()";
            var types = target.Components.Count == 0 ? "it has no components" : "its components: " + string.Join(", ", target.Components.Select(c => c.Type.Name).Distinct());
            throw callItem.Error($"no component on '{target.PathName}' has a public operation {call}{shape} ({types})");
        }
        return ctx =>
        {
            try
            {
                // Runs at build time, when the target has its SceneObject; a
                // MissingOperationException is turned into an error placed at the "call" value.
                return UiBinding.Create(ctx.ObjectOf(target, targetItem), call, arg, passesValue);
            }
            catch (MissingOperationException e)
            {
                throw callItem.Error(e.Message);
            }
        };
    }
}
