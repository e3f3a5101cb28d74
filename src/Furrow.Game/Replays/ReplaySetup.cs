using System.Reflection;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Game.Menu;
using Furrow.Game.Play;
using Furrow.Game.State;

namespace Furrow.Game.Replays;

/// <summary>
/// What a level takes from outside itself when it starts, read for a replay's header and laid back for its
/// playback: the class-wide fields the menu leaves, the saved keys and settings, and the key bindings.
/// </summary>
public static class ReplaySetup
{
    /// <summary>Every saved key and setting the game names, read as whole numbers and as floats.</summary>
    private static readonly string[] NamedKeys = typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Concat(typeof(SettingKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    /// <summary>The names of the class-wide fields <see cref="ReadShared"/> reads, in its order.</summary>
    public static readonly string[] SharedNames = ["levelNo", "myMode", "carNumber", "flagcount", "soundcount"];

    /// <summary>Reads the class-wide fields into <paramref name="into"/>, without allocating (the recorder does it every frame).</summary>
    public static void ReadShared(int[] into)
    {
        into[0] = MenuUiHandler.levelNo;
        into[1] = (int)MenuUiHandler.myMode;
        into[2] = MenuUiHandler.carNumber;
        into[3] = MenuUiHandler.flagcount;
        into[4] = GameUI.soundcount;
    }

    public static void LayShared(IReadOnlyDictionary<string, int> shared)
    {
        MenuUiHandler.levelNo = shared.GetValueOrDefault("levelNo");
        MenuUiHandler.myMode = (MenuUiHandler.mode)shared.GetValueOrDefault("myMode");
        MenuUiHandler.carNumber = shared.GetValueOrDefault("carNumber");
        MenuUiHandler.flagcount = shared.GetValueOrDefault("flagcount");
        GameUI.soundcount = shared.GetValueOrDefault("soundcount");
    }

    /// <summary>The saved keys that hold a value, and the key bindings' slots.</summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, float> Floats) Saved(World world)
    {
        var ints = new Dictionary<string, int>();
        var floats = new Dictionary<string, float>();
        foreach (var key in NamedKeys)
        {
            var i = world.Prefs.GetInt(key);
            if (i != 0) ints[key] = i;
            var f = world.Prefs.GetFloat(key, float.NaN);
            if (!float.IsNaN(f)) floats[key] = f;
        }
        foreach (var action in world.Bindings.All)
            for (var slot = 0; slot < InputAction.Slots; slot++)
            {
                foreach (var key in new[] { BindingStore.KeySlot(action, slot), BindingStore.PadSlot(action, slot) })
                    if (world.Prefs.GetInt(key) is var value and not 0) ints[key] = value;
            }
        return (ints, floats);
    }

    public static void LaySaved(World world, ReplayHeader header)
    {
        foreach (var (key, value) in header.Floats) world.Prefs.SetFloat(key, value);
        foreach (var (key, value) in header.Ints) world.Prefs.SetInt(key, value);
        BindingStore.Load(world);
    }
}
