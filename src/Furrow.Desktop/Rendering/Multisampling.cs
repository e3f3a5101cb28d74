using Furrow.Engine;

namespace Furrow.Desktop.Rendering;

/// <summary>Whether the window's picture is multisampled, from the player's anti-aliasing choice and the renderer it got.</summary>
public static class Multisampling
{
    public static bool Wanted(AntiAliasing choice, string? renderer) => choice switch
    {
        AntiAliasing.On => true,
        AntiAliasing.Off => false,
        // A renderer that cannot be named is taken for a software one: the cheap guess is the safe one.
        _ => renderer != null && !GraphicsRenderer.IsSoftware(renderer),
    };
}
