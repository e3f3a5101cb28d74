using System.Numerics;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Ui;

/// <summary>
/// A strip across the top of the screen, over every scene, for as long as the store holds changes it could
/// not write (a full disk, a read-only save, another copy of the game on the same folder): the player learns
/// that progress is not being kept while there is still time to do something about it.
/// </summary>
public sealed class SaveNotice(FontSet fonts)
{
    private const float TextSize = 19f;
    private const float Padding = 10f;
    private const float TopMargin = 6f;
    private static readonly Color Strip = new(120, 24, 20, 225);
    private static readonly Color Edge = new(255, 214, 120, 255);

    private readonly List<TextLine> _lines = new(2);

    public void Draw(World world)
    {
        if (world.Prefs.UnsavedReason is not { Length: > 0 } reason) return;
        var scale = world.Ui.Scale;
        var size = TextSize * scale;
        var pad = Padding * scale;
        var screen = new Vector2(world.Display.Width, world.Display.Height);
        TextLayout.Lines(reason, size, screen.X * 0.9f - 2 * pad, wrap: true, fonts, _lines);
        var widest = 0f;
        foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
        var lineHeight = size * 1.18f;
        var box = new Rectangle((screen.X - widest) / 2f - pad, TopMargin * scale,
            widest + 2 * pad, lineHeight * (_lines.Count - 1) + size + 2 * pad);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, Strip);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 8, MathF.Max(1.5f, 2f * scale), Edge);
        var y = box.Y + pad;
        foreach (var line in _lines)
        {
            fonts.DrawLine(reason, line.Start, line.Length, new Vector2((screen.X - line.Width) / 2f, y), size, Color.White);
            y += lineHeight;
        }
    }
}
