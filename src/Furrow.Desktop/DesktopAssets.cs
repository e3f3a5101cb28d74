using Furrow.Desktop.Audio;
using Furrow.Desktop.Rendering;
using Furrow.Desktop.Ui;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.Sound;

namespace Furrow.Desktop;

/// <summary>The pictures, sound clips and patterns this window can show and play, for the loader to check content against.</summary>
public static class DesktopAssets
{
    /// <summary>The shapes the interface renderer draws itself, before any picture: a rectangle, a rounded one, a circle.</summary>
    public static readonly IReadOnlyList<string> PlainSprites = ["", "round", "circle"];

    public static AssetNames Names { get; } = new(
        PlainSprites.Concat(UiPictures.Names),
        ClipSynth.Names,
        PatternPainter.Flags.Append("stripes"));
}
