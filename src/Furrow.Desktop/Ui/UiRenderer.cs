using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Engine.UI;
using Raylib_cs;
using EngineColor = Furrow.Engine.Rendering.Color;

namespace Furrow.Desktop.Ui;

/// <summary>
/// Draws the canvases over the 3D view: panels, bars and pictures, text in the game's font, sliders, and
/// the states of buttons (hovered, held, unusable) and the keyboard focus ring. On a software renderer the interface
/// costs by the pixel, not by the draw call: what an opaque panel drawn later hides is left out, so a dialog's card over
/// the dimmed menu is not paid for three times over (the menu under it, the dim and the card, each blended), and
/// shapes keep the window library's one white texel, which costs less a pixel than the letters' smoothed atlas.
/// </summary>
public sealed class UiRenderer(FontSet fonts, PatternTextures patterns)
{
    private static readonly EngineColor FocusColor = new(1f, 0.86f, 0.25f);
    private static readonly EngineColor TrackColor = new(0f, 0f, 0f, 0.45f);
    private static readonly EngineColor SliderFill = new(0.42f, 0.78f, 0.3f);
    private static readonly EngineColor ReadoutWell = new(0.06f, 0.09f, 0.04f, 0.88f);
    private static readonly EngineColor ReadoutFill = new(0.99f, 0.8f, 0.2f);
    private static readonly EngineColor ReadoutShine = new(1f, 0.95f, 0.7f, 0.75f);
    private static readonly EngineColor ReadoutRim = new(1f, 0.97f, 0.85f, 0.9f);

    // A dimmed backdrop is cut into the rectangles around the panels over it, up to this many.
    private const int MaxPieces = 24;

    private readonly List<TextLine> _lines = new(8);
    private readonly List<(int Index, Rectangle Box)> _covers = new(16);
    private readonly List<Rectangle> _pieces = new(MaxPieces + 4);
    private readonly List<Rectangle> _cut = new(MaxPieces + 4);

    /// <summary>
    /// Shapes from the atlas's white block, so that shapes and letters go out in one draw call; a bench's lever, off in
    /// the game: the render bench finds the draw calls saved worth nothing there, and the shapes' pixels dearer when
    /// sampled from the smoothed atlas (half a millisecond more in the main menu).
    /// </summary>
    public bool ShapesFromAtlas { get; set; }

    /// <summary>What opaque panels paint over is left out (the game's way); off, a bench's lever, all is drawn.</summary>
    public bool LeaveOutCovered { get; set; } = true;

    public void Draw(World world)
    {
        var atlas = ShapesFromAtlas ? fonts.Atlas : null;
        atlas?.Begin();
        try
        {
            DrawCanvases(world.Ui);
        }
        finally
        {
            atlas?.End();
        }
    }

    private void DrawCanvases(UiSystem ui)
    {
        var scale = ui.Scale;
        var order = ui.DrawOrder();
        FindCovers(ui, order, scale);
        for (var i = 0; i < order.Count; i++)
        {
            var fade = UiFade.AlphaOf(order[i].Object);
            if (fade <= 0.004f) continue;
            switch (order[i])
            {
                case UiImage image: DrawImage(ui, image, i, scale, fade); break;
                case UiText text: DrawText(ui, text, i, scale, fade); break;
                case UiSlider slider: DrawSlider(ui, slider, i, scale); break;
            }
        }
        if (ui.Focused is { IsActiveAndEnabled: true } focused) DrawFocusRing(ui.BoxOf(focused.Object), scale);
    }

    // A thick bright ring with a dark rim on both sides, so it reads on a yellow button and on a dark backdrop
    // alike, also at the smallest interface size.
    private static void DrawFocusRing(UiBox canvasBox, float scale)
    {
        var box = Pixels(canvasBox, scale);
        var width = MathF.Max(4f, 6f * scale);
        var rim = MathF.Max(1.5f, 2f * scale);
        var pad = 3f * scale + rim;
        var ring = new Rectangle(box.X - pad - width, box.Y - pad - width, box.Width + 2 * (pad + width), box.Height + 2 * (pad + width));
        var outer = new Rectangle(ring.X - rim, ring.Y - rim, ring.Width + 2 * rim, ring.Height + 2 * rim);
        var inner = new Rectangle(ring.X + width, ring.Y + width, ring.Width - 2 * width, ring.Height - 2 * width);
        var dark = new Color(20, 14, 4, 220);
        Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(outer, 16f * scale), 8, rim, dark);
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, 16f * scale), 8, width, Colors.ToRaylib(FocusColor));
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, 14f * scale), 8, rim, dark);
    }

    // A progress bar read at a glance, also at the smallest interface size: the whole height of its box, a dark
    // well with a light rim, a bright fill with a lighter top edge.
    private static void DrawReadout(UiSlider slider, Rectangle box, float scale)
    {
        var t = Math.Clamp(slider.Normalized, 0f, 1f);
        var rim = MathF.Max(1.5f, 2f * scale);
        Raylib.DrawRectangleRounded(box, 1f, 10, Colors.ToRaylib(ReadoutWell));
        var inner = new Rectangle(box.X + rim, box.Y + rim, box.Width - 2 * rim, box.Height - 2 * rim);
        if (t > 0f && inner.Width > 0f)
        {
            var fill = inner with { Width = MathF.Max(inner.Height, inner.Width * t) };
            Raylib.DrawRectangleRounded(fill, 1f, 10, Colors.ToRaylib(ReadoutFill));
            var shine = new Rectangle(fill.X + fill.Height * 0.3f, fill.Y + fill.Height * 0.12f, MathF.Max(0f, fill.Width - fill.Height * 0.6f), fill.Height * 0.28f);
            if (shine.Width > 0f) Raylib.DrawRectangleRounded(shine, 1f, 8, Colors.ToRaylib(ReadoutShine));
        }
        Raylib.DrawRectangleRoundedLinesEx(box, 1f, 10, rim, Colors.ToRaylib(ReadoutRim));
    }

    /// <summary>
    /// The boxes in which the opaque panels and round panels paint every pixel, each with its place in the drawing
    /// order: a round panel's box less its corners' radius all round.
    /// </summary>
    private void FindCovers(UiSystem ui, IReadOnlyList<Component> order, float scale)
    {
        _covers.Clear();
        for (var i = 0; i < order.Count && LeaveOutCovered; i++)
        {
            if (order[i] is not UiImage { Sprite: "" or "round" } image || !(image.Fill >= 1f)) continue;
            var fade = UiFade.AlphaOf(image.Object);
            if (fade < 1f || ImageColor(ui, image, fade).A != 255) continue;
            var box = Pixels(ui.BoxOf(image.Object), scale);
            var inset = image.Sprite == "round" ? MathF.Min(14f * scale, MathF.Min(box.Width, box.Height) / 2f) : 0f;
            var cover = new Rectangle(box.X + inset, box.Y + inset, box.Width - 2 * inset, box.Height - 2 * inset);
            if (cover.Width > 1f && cover.Height > 1f) _covers.Add((i, cover));
        }
    }

    /// <summary>True when a panel drawn after the element at <paramref name="index"/> paints over all of <paramref name="area"/>.</summary>
    private bool Hidden(Rectangle area, int index)
    {
        foreach (var (at, cover) in _covers)
        {
            if (at > index && area.X >= cover.X && area.Y >= cover.Y && area.X + area.Width <= cover.X + cover.Width &&
                area.Y + area.Height <= cover.Y + cover.Height)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A plain rectangle less the boxes that panels drawn after it paint over: the same pixels end up on screen, since
    /// each rectangle's pixels are those whose centres it holds, and the pieces share their edges with the panels.
    /// </summary>
    private void FillUncovered(Rectangle shape, int index, Color color)
    {
        _pieces.Clear();
        _pieces.Add(shape);
        foreach (var (at, cover) in _covers)
        {
            if (at <= index) continue;
            _cut.Clear();
            foreach (var piece in _pieces) Subtract(piece, cover, _cut);
            if (_cut.Count > MaxPieces) break;
            _pieces.Clear();
            _pieces.AddRange(_cut);
        }
        foreach (var piece in _pieces) Raylib.DrawRectangleRec(piece, color);
    }

    /// <summary>Adds to <paramref name="into"/> the parts of <paramref name="r"/> outside <paramref name="hole"/>: above, below, left and right of it.</summary>
    internal static void Subtract(Rectangle r, Rectangle hole, List<Rectangle> into)
    {
        var (left, top, right, bottom) = (MathF.Max(r.X, hole.X), MathF.Max(r.Y, hole.Y),
            MathF.Min(r.X + r.Width, hole.X + hole.Width), MathF.Min(r.Y + r.Height, hole.Y + hole.Height));
        if (left >= right || top >= bottom)
        {
            into.Add(r);
            return;
        }
        if (top > r.Y) into.Add(new Rectangle(r.X, r.Y, r.Width, top - r.Y));
        if (bottom < r.Y + r.Height) into.Add(new Rectangle(r.X, bottom, r.Width, r.Y + r.Height - bottom));
        if (left > r.X) into.Add(new Rectangle(r.X, top, left - r.X, bottom - top));
        if (right < r.X + r.Width) into.Add(new Rectangle(right, top, r.X + r.Width - right, bottom - top));
    }

    private static Rectangle Grown(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Rectangle Pixels(UiBox box, float scale) => new(box.X * scale, box.Y * scale, box.W * scale, box.H * scale);

    private static float Roundness(Rectangle r, float radius) =>
        Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>The colour a control's own picture takes from the control's state.</summary>
    private static EngineColor StateTint(UiSystem ui, SceneObject obj, EngineColor color)
    {
        var button = obj.GetComponent<UiButton>();
        if (button == null || !button.Enabled) return color;
        if (!button.Interactable) return Colors.Greyed(color);
        if (button.IsHeld) return Colors.Shade(color, -0.22f);
        if (ui.Hovered == button || ui.Focused == button) return Colors.Shade(color, 0.14f);
        return color;
    }

    private static bool InsideUnusableButton(SceneObject obj) =>
        UiSystem.SelectableOf(obj) is UiButton { Interactable: false };

    private static Color ImageColor(UiSystem ui, UiImage image, float fade)
    {
        var tinted = StateTint(ui, image.Object, image.Color);
        if (InsideUnusableButton(image.Object) && image.Object.GetComponent<UiButton>() == null) tinted = Colors.Greyed(tinted);
        return Colors.ToRaylib(tinted, fade);
    }

    private void DrawImage(UiSystem ui, UiImage image, int index, float scale, float fade)
    {
        var box = Pixels(ui.BoxOf(image.Object), scale);
        if (box.Width <= 0 || box.Height <= 0) return;
        var color = ImageColor(ui, image, fade);
        var outline = image.Outline.A > 0.001f ? Colors.ToRaylib(image.Outline, fade) : (Color?)null;
        // A clear picture with no outline (a button's hit area) leaves every pixel as it was.
        if (color.A == 0 && outline == null) return;
        var fill = Math.Clamp(float.IsFinite(image.Fill) ? image.Fill : 1f, 0f, 1f);
        var shape = box with { Width = box.Width * fill };
        var line = MathF.Max(1.5f, 2.5f * scale);
        // Pictures are drawn on the box's middle square and may be turned, so their corners can reach past it.
        var reach = image.Sprite is "" or "round" or "circle" ? line : 0.21f * MathF.Min(box.Width, box.Height) + line;
        if (Hidden(Grown(box, reach), index)) return;
        switch (image.Sprite)
        {
            case "":
                if (shape.Width > 0) FillUncovered(shape, index, color);
                if (outline is { } o) Raylib.DrawRectangleLinesEx(box, line, o);
                break;
            case "round":
                var roundness = Roundness(box, 14f * scale);
                if (shape.Width > 0) Raylib.DrawRectangleRounded(shape, Roundness(shape, 14f * scale), 10, color);
                if (outline is { } ro) Raylib.DrawRectangleRoundedLinesEx(box, roundness, 10, line, ro);
                break;
            case "circle":
                var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
                var radius = MathF.Min(box.Width, box.Height) / 2f;
                if (fill >= 0.999f) Raylib.DrawCircleV(centre, radius, color);
                else if (fill > 0f) Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, 48, color);
                if (outline is { } co) Raylib.DrawRing(centre, radius - line, radius, 0f, 360f, 48, co);
                break;
            default:
                if (!UiPictures.Draw(image.Sprite, box, color, image.Rotation, patterns))
                {
                    // An unknown picture still shows where it would be.
                    Raylib.DrawRectangleRounded(shape, Roundness(shape, 10f * scale), 8, color);
                }
                if (outline is { } po) Raylib.DrawRectangleRoundedLinesEx(box, Roundness(box, 10f * scale), 8, line, po);
                break;
        }
    }

    private void DrawText(UiSystem ui, UiText text, int index, float scale, float fade)
    {
        // Read as chars: a clock or a distance changes every frame and is kept in the text's own buffer.
        var chars = text.Chars;
        if (chars.IsEmpty || !(text.FontSize > 0f)) return;
        var box = Pixels(ui.BoxOf(text.Object), scale);
        var size = text.FontSize * scale;
        var engineColor = InsideUnusableButton(text.Object) ? Colors.Greyed(text.Color) : text.Color;
        var color = Colors.ToRaylib(engineColor, fade);
        TextLayout.Lines(chars, size, box.Width, text.Wrap, fonts, _lines);
        var lineHeight = size * 1.18f;
        var blockHeight = lineHeight * (_lines.Count - 1) + size;
        var y = box.Y + (box.Height - blockHeight) / 2f - size * 0.04f;
        var shadowOffset = MathF.Max(1f, size * 0.06f);
        var shadowColor = new Color(0, 0, 0, (int)(color.A * 0.6f));
        if (Hidden(Grown(TextBlock(text.Align, box, y, blockHeight + shadowOffset), size * 0.25f + shadowOffset + 2f), index)) return;
        foreach (var line in _lines)
        {
            var x = LineStart(text.Align, box, line.Width);
            if (text.Shadow)
                fonts.DrawLine(chars, line.Start, line.Length, new Vector2(x + shadowOffset, y + shadowOffset), size, shadowColor);
            fonts.DrawLine(chars, line.Start, line.Length, new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    /// <summary>Where the laid-out lines' letters fall, from <paramref name="top"/>.</summary>
    private Rectangle TextBlock(TextAlign align, Rectangle box, float top, float height)
    {
        var (left, right) = (float.MaxValue, float.MinValue);
        foreach (var line in _lines)
        {
            var x = LineStart(align, box, line.Width);
            (left, right) = (MathF.Min(left, x), MathF.Max(right, x + line.Width));
        }
        return new Rectangle(left, top, MathF.Max(0f, right - left), height);
    }

    private static float LineStart(TextAlign align, Rectangle box, float width) => align switch
    {
        TextAlign.Left => box.X,
        TextAlign.Right => box.X + box.Width - width,
        _ => box.X + (box.Width - width) / 2f,
    };

    private void DrawSlider(UiSystem ui, UiSlider slider, int index, float scale)
    {
        var box = Pixels(ui.BoxOf(slider.Object), scale);
        if (box.Width <= 0 || box.Height <= 0) return;
        // The knob and its shadow stand out past the box.
        if (Hidden(Grown(box, MathF.Max(8f, box.Height)), index)) return;
        if (slider.Readout)
        {
            DrawReadout(slider, box, scale);
            return;
        }
        var trackHeight = MathF.Max(4f, box.Height * 0.32f);
        var track = new Rectangle(box.X, box.Y + (box.Height - trackHeight) / 2f, box.Width, trackHeight);
        var t = Math.Clamp(slider.Normalized, 0f, 1f);
        var fillColor = slider.Interactable ? SliderFill : Colors.Greyed(SliderFill);
        Raylib.DrawRectangleRounded(track, 1f, 8, Colors.ToRaylib(TrackColor));
        if (t > 0f) Raylib.DrawRectangleRounded(track with { Width = track.Width * t }, 1f, 8, Colors.ToRaylib(fillColor));
        var knob = new Vector2(box.X + box.Width * t, box.Y + box.Height / 2f);
        var radius = MathF.Max(6f, box.Height * 0.45f);
        var knobColor = ui.Hovered == slider ? new EngineColor(1f, 1f, 0.9f) : EngineColor.White;
        Raylib.DrawCircleV(knob + new Vector2(0, radius * 0.12f), radius, new Color(0, 0, 0, 70));
        Raylib.DrawCircleV(knob, radius, Colors.ToRaylib(slider.Interactable ? knobColor : Colors.Greyed(knobColor)));
        Raylib.DrawRing(knob, radius * 0.82f, radius, 0f, 360f, 32, Colors.ToRaylib(Colors.Shade(fillColor, -0.2f)));
    }
}
