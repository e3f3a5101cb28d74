using System.Reflection;
using Furrow.Game.Platform;
using Furrow.Vehicles;

namespace Furrow.Game.State;

/// <summary>
/// What the game keeps outside its worlds, and the one routine that puts it back as a new process has it.
/// <list type="bullet">
/// <item>The class-wide fields of the game's components: the menu's choice (mode, level, vehicle, flag), the sound
/// cycle, the counters, and each scene's Instance/instance references, the guide route's among them, and the boot
/// loader. They live across scene loads on purpose: the menu's choice is how a level knows what to start.</item>
/// <item>The outside services (<see cref="Services"/>), the web addresses (<see cref="GameLinks.Current"/>) and the
/// driving buttons in use (<see cref="DrivingButtons.Active"/>).</item>
/// </list>
/// A process starts with all of it fresh; whatever starts another world in the same process (a test, a bench, the
/// soak's scene churn) calls <see cref="Reset"/> before it sets what that world starts from.
/// </summary>
public static class SharedState
{
    /// <summary>
    /// Every class-wide field the game's own classes declare, found once, so a field added later is reset without
    /// being listed here. The outside services are reset by their own stand-ins.
    /// </summary>
    public static IReadOnlyList<FieldInfo> ClassWideFields { get; } = typeof(SharedState).Assembly.GetTypes()
        .Where(t => t.IsClass && !t.IsNested && t.Namespace?.StartsWith("Furrow.Game", StringComparison.Ordinal) == true
                    && t != typeof(Services))
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<'))
        .ToArray();

    /// <summary>Puts every class-wide field, service and reference back as a new process has them.</summary>
    public static void Reset()
    {
        foreach (var field in ClassWideFields)
            field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
        Services.Reset();
        GameLinks.Current = new GameLinks();
        DrivingButtons.Active = null;
    }

    /// <summary>
    /// Every class-wide field of the game's and the vehicles' classes, the outside services and the compiler's
    /// property fields among them: what a second world in the same process (the ghost's run) may change and must
    /// give back.
    /// </summary>
    private static readonly FieldInfo[] HeldFields = new[] { typeof(SharedState).Assembly, typeof(VehicleController).Assembly }
        .SelectMany(a => a.GetTypes())
        .Where(t => !t.ContainsGenericParameters)
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly)
        .ToArray();

    /// <summary>
    /// Holds every class-wide value as it is now; disposing the hold puts them all back. Whatever plays another
    /// world while the player's is live (a replay played to draw the ghost of a run) runs inside one.
    /// </summary>
    public static IDisposable Hold()
    {
        var values = new object?[HeldFields.Length];
        for (var i = 0; i < HeldFields.Length; i++) values[i] = HeldFields[i].GetValue(null);
        return new Held(values);
    }

    private sealed class Held(object?[] values) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            for (var i = 0; i < HeldFields.Length; i++) HeldFields[i].SetValue(null, values[i]);
        }
    }
}
