namespace Furrow.Game.Platform;

/// <summary>Where a banner advert sits.</summary>
public enum AdPlacement
{
    TopLeft,
    TopRight,
    /// <summary>The medium rectangle at the bottom left.</summary>
    BottomLeftRectangle,
    /// <summary>A banner as wide as the screen, at the top.</summary>
    AdaptiveTop,
}
