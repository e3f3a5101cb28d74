using Furrow.Engine.Store;

namespace Furrow.Game.State;

/// <summary>The player's coins in the saved-settings store.</summary>
public static class Coins
{
    /// <summary>
    /// Adds <paramref name="amount"/> (a price is taken off as a negative amount) to the saved coins. The total
    /// stops at the largest and smallest number the key holds instead of wrapping round to the other end.
    /// </summary>
    public static void Add(ISettingsStore prefs, int amount)
    {
        var total = (long)prefs.GetInt(SavedKeys.Coins) + amount;
        prefs.SetInt(SavedKeys.Coins, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
    }
}
