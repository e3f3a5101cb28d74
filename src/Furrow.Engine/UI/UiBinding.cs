using System.Reflection;

namespace Furrow.Engine.UI;

/// <summary>
/// A control's link to a game operation, by name: a button's click or a slider's change. The operation
/// takes nothing, the binding's text argument, or (sliders) the new value.
/// </summary>
public sealed class UiBinding
{
    private UiBinding(Component target, MethodInfo method, string? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public Component Target { get; }

    public MethodInfo Method { get; }

    public string? Argument { get; }

    public string Operation => Method.Name;

    /// <summary>
    /// Binds to the first component on <paramref name="target"/> that has the operation. With an argument the
    /// operation must take one text; for a slider (<paramref name="passesValue"/>) it may take one float.
    /// Throws <see cref="MissingOperationException"/> when no component has it.
    /// </summary>
    public static UiBinding Create(SceneObject target, string operation, string? argument = null, bool passesValue = false)
    {
        foreach (var c in target.Components)
        {
            var method = argument != null
                ? OperationTable.Find(c.GetType(), operation, typeof(string))
                : (passesValue ? OperationTable.Find(c.GetType(), operation, typeof(float)) : null)
                  ?? OperationTable.Find(c.GetType(), operation);
            if (method != null) return new UiBinding(c, method, argument);
        }
        var type = target.Components.Count > 0 ? target.Components[0].GetType() : typeof(Component);
        throw new MissingOperationException(type, operation, argument != null ? typeof(string) : null);
    }

    /// <summary>Binds to a known component.</summary>
    public static UiBinding Create(Component target, string operation, string? argument = null)
    {
        var method = argument != null
            ? OperationTable.Require(target.GetType(), operation, typeof(string))
            : OperationTable.Require(target.GetType(), operation);
        return new UiBinding(target, method, argument);
    }

    /// <summary>Runs the operation now, as a click would (held controls use it for their press and release).</summary>
    public void Run() => Invoke(0f);

    internal void Invoke(float value)
    {
        if (Target.IsDestroyed) return;
        var parameters = Method.GetParameters();
        object?[]? args = parameters.Length == 0 ? null
            : parameters[0].ParameterType == typeof(string) ? [Argument]
            : [value];
        try
        {
            Method.Invoke(Target, args);
        }
        catch (TargetInvocationException e)
        {
            Target.World.ReportError($"{Operation} of {Target}", e.InnerException ?? e);
        }
    }

    public override string ToString() => Argument == null ? $"{Target.Object.Name}.{Operation}()" : $"{Target.Object.Name}.{Operation}(\"{Argument}\")";
}
