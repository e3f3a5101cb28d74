using Furrow.Engine;

namespace Furrow.Game.Menu;

/// <summary>
/// The settings panel's anti-aliasing buttons. The choice is saved and told to the display; the window reads it
/// when it opens, since multisampling belongs to the window's own picture. Automatic smooths edges on a graphics card and leaves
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

    /// <summary>The display's setting for a saved choice.</summary>
    public static AntiAliasing ForDisplay(int choice) => choice switch
    {
        Off => AntiAliasing.Off,
        On => AntiAliasing.On,
        _ => AntiAliasing.Automatic,
    };

    public void AntiAliasingAuto() => Choose(Automatic);

    public void AntiAliasingOff() => Choose(Off);

    public void AntiAliasingOn() => Choose(On);

    private void Choose(int choice)
    {
        Prefs.SetInt(SavedKey, choice);
        World.Display.AntiAliasing = ForDisplay(choice);
    }
}
