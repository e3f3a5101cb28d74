/*
 * Turns a sprite name into shapes on screen. Draw builds a PicturePen centred on the target box
 * and scaled to its shorter side, and each case of the switch paints in the pen's square space,
 * where y points down. Later shapes cover earlier ones, so the order of calls within a case
 * matters. A name the switch lacks may still be a flag, which is drawn as a texture without the
 * pen. The returned bool lets the caller paint something else when nothing matched.
 */
using System.Numerics;
using Furrow.Desktop.Rendering;
using Raylib_cs;

namespace Furrow.Desktop.Ui;

/// <summary>The small vector pictures buttons and panels show by sprite name, drawn from shapes at any size.</summary>
public static class UiPictures
{
    /// <summary>Every picture <see cref="Draw"/> knows, the flags included; keep it in step with the switch below.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "lock", "arrow-left", "arrow-right", "coin", "pause", "gear", "play", "home", "restart", "next", "sound", "wheel",
        "pedal", "star", "tick", "cross", .. PatternPainter.Flags,
    ];

    /// <summary>Draws the picture named <paramref name="sprite"/>; false when the name is not a picture.</summary>
    public static bool Draw(string sprite, Rectangle box, Color color, float rotation, PatternTextures patterns)
    {
        // The shorter side keeps pictures square: a 200 x 80 box gives a size of 80, with 60
        // pixels left free on either side.
        var size = MathF.Min(box.Width, box.Height);
        var pen = new PicturePen(new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f), size, rotation);
        var dark = Darker(color, 0.45f);
        switch (sprite)
        {
            case "lock":
                // Angles run clockwise from the right with y down, so 180 to 360 is the upper
                // half. The two boxes carry on its ends, at the same 0.16 to 0.25 from the middle,
                // down into the body.
                pen.Ring(0f, -0.12f, 0.16f, 0.25f, 180f, 360f, color);
                pen.Box(-0.25f, -0.14f, -0.16f, 0.02f, color);
                pen.Box(0.16f, -0.14f, 0.25f, 0.02f, color);
                RoundedBox(pen, -0.34f, 0.0f, 0.34f, 0.46f, color);
                pen.Circle(0f, 0.17f, 0.07f, dark);
                pen.Box(-0.03f, 0.17f, 0.03f, 0.33f, dark);
                return true;
            case "arrow-left":
            case "arrow-right":
                // Mirrors x for the left arrow. The shaft's ends then swap (0.38 and -0.05), so
                // Min and Max put them back in rising order.
                var s = sprite == "arrow-left" ? -1f : 1f;
                pen.Triangle(0.42f * s, 0f, 0.02f * s, -0.36f, 0.02f * s, 0.36f, color);
                pen.Box(MathF.Min(-0.38f * s, 0.05f * s), -0.14f, MathF.Max(-0.38f * s, 0.05f * s), 0.14f, color);
                return true;
            case "coin":
                pen.Circle(0f, 0f, 0.46f, Darker(color, 0.25f));
                pen.Circle(0f, 0f, 0.38f, color);
                pen.Ring(0f, 0f, 0.3f, 0.33f, 0f, 360f, Darker(color, 0.18f));
                pen.Box(-0.06f, -0.2f, 0.06f, 0.2f, Darker(color, 0.18f));
                pen.Circle(-0.12f, -0.14f, 0.06f, Lighter(color, 0.6f));
                return true;
            case "pause":
                RoundedBox(pen, -0.3f, -0.36f, -0.08f, 0.36f, color);
                RoundedBox(pen, 0.08f, -0.36f, 0.3f, 0.36f, color);
                return true;
            case "gear":
                // Each bar crosses the centre and so makes two opposite teeth; steps of 45 degrees
                // give eight. The 0.34 disc then hides the middle and leaves 0.12 of each tooth
                // showing.
                for (var i = 0; i < 8; i++)
                {
                    // A pen's angle is fixed when it is made, so each bar gets its own pen; adding
                    // rotation turns the teeth with the picture.
                    var turn = new PicturePen(pen.P(0, 0), size, rotation + i * 45f);
                    turn.Box(-0.09f, -0.46f, 0.09f, 0.46f, color);
                }
                pen.Circle(0f, 0f, 0.34f, color);
                pen.Circle(0f, 0f, 0.13f, dark);
                return true;
            case "play":
                pen.Triangle(-0.26f, -0.38f, -0.26f, 0.38f, 0.4f, 0f, color);
                return true;
            case "home":
                pen.Triangle(-0.46f, -0.02f, 0f, -0.44f, 0.46f, -0.02f, color);
                pen.Box(-0.32f, -0.04f, 0.32f, 0.42f, color);
                pen.Box(-0.09f, 0.14f, 0.09f, 0.42f, dark);
                return true;
            case "restart":
                pen.Ring(0f, 0f, 0.26f, 0.38f, -60f, 220f, color);
                // The arrow head at the open end of the arc.
                var a = -60f * MathF.PI / 180f;
                // The middle of the stroke (0.26 to 0.38) where the arc starts, about (0.16,
                // -0.28). The head's three corners are offsets round this point, not the point
                // itself.
                var tip = new Vector2(MathF.Cos(a) * 0.32f, MathF.Sin(a) * 0.32f);
                pen.Triangle(tip.X - 0.2f, tip.Y - 0.06f, tip.X + 0.14f, tip.Y - 0.14f, tip.X + 0.02f, tip.Y + 0.2f, color);
                return true;
            case "next":
                pen.Triangle(-0.4f, -0.34f, -0.4f, 0.34f, 0.04f, 0f, color);
                pen.Triangle(0.0f, -0.34f, 0.0f, 0.34f, 0.44f, 0f, color);
                return true;
            case "sound":
                pen.Box(-0.42f, -0.13f, -0.22f, 0.13f, color);
                // This triangle and the next share a diagonal and together form the four-sided
                // cone.
                pen.Triangle(-0.24f, -0.13f, 0.02f, -0.38f, 0.02f, 0.38f, color);
                pen.Triangle(-0.24f, -0.13f, 0.02f, 0.38f, -0.24f, 0.13f, color);
                pen.Ring(0.04f, 0f, 0.14f, 0.2f, -50f, 50f, color);
                pen.Ring(0.04f, 0f, 0.28f, 0.34f, -50f, 50f, color);
                return true;
            case "wheel":
                pen.Ring(0f, 0f, 0.36f, 0.47f, 0f, 360f, color);
                pen.Circle(0f, 0f, 0.12f, color);
                // The spokes stop at about 0.4, so their round ends stay within the rim's 0.36 to
                // 0.47.
                pen.Line(0f, 0f, -0.4f, -0.05f, 0.1f, color);
                pen.Line(0f, 0f, 0.4f, -0.05f, 0.1f, color);
                pen.Line(0f, 0f, 0f, 0.4f, 0.1f, color);
                // A grip mark at the top shows how far the wheel is turned.
                pen.Ring(0f, 0f, 0.36f, 0.47f, 260f, 280f, dark);
                return true;
            case "pedal":
                RoundedBox(pen, -0.26f, -0.46f, 0.26f, 0.46f, color);
                for (var i = 0; i < 4; i++)
                {
                    var y = -0.3f + i * 0.2f;
                    pen.Box(-0.18f, y - 0.035f, 0.18f, y + 0.035f, dark);
                }
                return true;
            case "star":
                Star(pen, color);
                return true;
            case "tick":
                pen.Line(-0.32f, 0.02f, -0.1f, 0.26f, 0.13f, color);
                pen.Line(-0.1f, 0.26f, 0.34f, -0.26f, 0.13f, color);
                return true;
            case "cross":
                pen.Line(-0.28f, -0.28f, 0.28f, 0.28f, 0.13f, color);
                pen.Line(-0.28f, 0.28f, 0.28f, -0.28f, 0.13f, color);
                return true;
        }
        // The ordinal test ignores the user's culture. A flag without a texture falls through to
        // false, like an unknown name.
        if (sprite.StartsWith("flag-", StringComparison.Ordinal) && patterns.Get(sprite) is { } flag)
        {
            // Flags fill their box at 3:2, centred.
            var h = MathF.Min(box.Height, box.Width / 1.5f);
            // A 100 x 100 box gives a flag 100 wide and 66.7 high, with 16.7 free above and below.
            var w = h * 1.5f;
            var dest = new Rectangle(box.X + (box.Width - w) / 2f, box.Y + (box.Height - h) / 2f, w, h);
            // A white tint keeps the flag's own colours; only the alpha of the requested colour is
            // used, so flags still fade.
            Raylib.DrawTexturePro(flag, new Rectangle(0, 0, flag.Width, flag.Height), dest, Vector2.Zero, 0f, new Color(255, 255, 255, (int)color.A));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Two crossed boxes fill everything but the four corner squares, and a circle rounds off each
    /// of those. The radius is a fifth of the shorter side, so callers must pass x0 &lt; x1 and y0
    /// &lt; y1.
    /// </summary>
    private static void RoundedBox(PicturePen pen, float x0, float y0, float x1, float y1, Color color)
    {
        var r = MathF.Min(x1 - x0, y1 - y0) * 0.2f;
        pen.Box(x0 + r, y0, x1 - r, y1, color);
        pen.Box(x0, y0 + r, x1, y1 - r, color);
        pen.Circle(x0 + r, y0 + r, r, color);
        pen.Circle(x1 - r, y0 + r, r, color);
        pen.Circle(x0 + r, y1 - r, r, color);
        pen.Circle(x1 - r, y1 - r, r, color);
    }

    private static void Star(PicturePen pen, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees; even corners are the long points, odd ones
            // the notches.
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.48f : 0.2f;
            // The 0.03 shift balances the star in its box: it spans about -0.45 to 0.42 instead of
            // -0.48 to 0.39.
            points[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius + 0.03f);
        }
        // A fan round the shifted centre; the modulo joins the last corner back to the first.
        for (var i = 0; i < 10; i++)
            pen.Triangle(new Vector2(0f, 0.03f), points[i], points[(i + 1) % 10], color);
    }

    /// <summary>
    /// Scales towards black, so 0.25 turns 200 into 150. Alpha is kept, so dark details fade
    /// together with the rest.
    /// </summary>
    private static Color Darker(Color c, float amount) =>
        new((byte)(c.R * (1 - amount)), (byte)(c.G * (1 - amount)), (byte)(c.B * (1 - amount)), c.A);

    /// <summary>
    /// Moves each channel towards 255 by the given share: 0.5 turns 100 into 177, as the cast drops
    /// the fraction. The lower alpha lets some of the colour beneath show through.
    /// </summary>
    private static Color Lighter(Color c, float amount) =>
        new((byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), (byte)(c.A * 0.8f));
}
