using Furrow.Engine;

namespace Furrow.Game.Menu;

/// <summary>
/// The settings panel's anti-aliasing buttons. The choice is saved; the window reads it when it opens, since
/// multisampling belongs to the window's own picture. Automatic smooths edges on a graphics card and leaves
/// them off where the picture is drawn in software, where every extra sample costs a whole pixel's work.
/// </summary>
public sealed class AntiAliasingChoice : Component
{
    public const string SavedKey = "antialias";
    public const int Automatic = 0;
    public const int Off = 1;
    public const int On = 2;

    /// <summary>The saved choice; anything unknown reads as automatic.</summary>
    public static int Read(World world)
    {
        var choice = world.Prefs.GetInt(SavedKey);
        return choice is Off or On ? choice : Automatic;
    }

    public void AntiAliasingAuto() => Prefs.SetInt(SavedKey, Automatic);

    public void AntiAliasingOff() => Prefs.SetInt(SavedKey, Off);

    public void AntiAliasingOn() => Prefs.SetInt(SavedKey, On);
}
