using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Store;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.State;

/// <summary>
/// Keeps the player's key and pad bindings in the saved-settings store, one integer a slot under
/// "bind.ACTION.key0", "bind.ACTION.pad1" and so on. 0 (also a slot never saved) means the default binding,
/// -1 an emptied slot, and any other value the key or pad input numbered one less.
/// </summary>
public static class BindingStore
{
    public const int DefaultSlot = 0;
    public const int EmptySlot = -1;

    public static string KeySlot(InputAction action, int slot) => $"bind.{action.Id}.key{slot}";

    public static string PadSlot(InputAction action, int slot) => $"bind.{action.Id}.pad{slot}";

    /// <summary>Defines every action of the game and lays the saved bindings over their defaults; sets the saved steering sensitivity.</summary>
    public static void Load(World world)
    {
        DefineAll(world.Bindings);
        var prefs = world.Prefs;
        // Out of range or damaged, the setter keeps it within bounds or back at 1.
        VehicleControls.SteeringSensitivity = prefs.GetFloat(SettingKeys.SteeringSensitivity, 1f);
        foreach (var action in world.Bindings.All)
            for (var i = 0; i < InputAction.Slots; i++)
            {
                action.Keys[i] = Read(prefs.GetInt(KeySlot(action, i)), action.DefaultKeys[i]);
                action.Pads[i] = Read(prefs.GetInt(PadSlot(action, i)), action.DefaultPads[i]);
            }
    }

    /// <summary>Writes every binding, so a change (and the slots it emptied elsewhere) survives a restart.</summary>
    public static void Save(World world)
    {
        var prefs = world.Prefs;
        // One change of the table is one commit, however many slots it touched.
        using var change = prefs.Group();
        foreach (var action in world.Bindings.All)
            for (var i = 0; i < InputAction.Slots; i++)
            {
                Write(prefs, KeySlot(action, i), action.Keys[i], action.DefaultKeys[i]);
                Write(prefs, PadSlot(action, i), action.Pads[i], action.DefaultPads[i]);
            }
    }

    /// <summary>The driving, forklift and interface actions, in the order the bindings panel lists them.</summary>
    public static void DefineAll(InputBindings bindings)
    {
        DrivingActions.Of(bindings);
        ForkActions.Define(bindings);
    }

    private static T? Read<T>(int saved, T? fallback) where T : struct, Enum
    {
        if (saved == DefaultSlot) return fallback;
        if (saved == EmptySlot) return null;
        var value = saved - 1;
        // A number no key has (a save from a newer game, a damaged value) keeps the default.
        return Enum.IsDefined(typeof(T), value) ? (T)Enum.ToObject(typeof(T), value) : fallback;
    }

    private static void Write<T>(ISettingsStore prefs, string key, T? value, T? fallback) where T : struct, Enum
    {
        int saved;
        if (Nullable.Equals(value, fallback)) saved = DefaultSlot;
        else if (value is { } v) saved = Convert.ToInt32(v) + 1;
        else saved = EmptySlot;
        if (prefs.GetInt(key) != saved) prefs.SetInt(key, saved);
    }
}
