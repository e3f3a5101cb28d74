/*
 * Checks that cutting a panel's rectangle out of a backdrop leaves pieces that cover the rest
 * exactly. The two helpers give area and overlap, and the one test applies them to each position
 * of the panel.
 */
using Furrow.Desktop.Ui;
using Raylib_cs;

namespace Furrow.Desktop.Tests;

public class UiCoverTests
{
    /// <summary>
    /// Rectangles that do not meet give an overlap with negative sides. Clamping makes its area 0;
    /// two negative sides would otherwise multiply to a positive one.
    /// </summary>
    private static float Area(Rectangle r) => MathF.Max(0f, r.Width) * MathF.Max(0f, r.Height);

    private static Rectangle Overlap(Rectangle a, Rectangle b)
    {
        var (l, t) = (MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return new Rectangle(l, t, MathF.Min(a.X + a.Width, b.X + b.Width) - l, MathF.Min(a.Y + a.Height, b.Y + b.Height) - t);
    }

    [Theory]
    [InlineData(300f, 150f, 660f, 430f, 4)] // a dialog's card in the middle of the dim
    [InlineData(-10f, -10f, 2000f, 2000f, 0)] // a card over all of it
    [InlineData(1300f, 10f, 50f, 50f, 1)] // beside it
    [InlineData(-20f, 200f, 400f, 100f, 3)] // across its left edge
    [InlineData(1200f, 650f, 200f, 200f, 2)] // over its bottom right corner
    [InlineData(0f, 0f, 1280f, 64f, 1)] // along its top
    public void A_backdrop_less_a_panel_is_pieces_that_fill_the_rest_once(float x, float y, float w, float h, int pieces)
    {
        var backdrop = new Rectangle(0f, 0f, 1280f, 720f);
        var hole = new Rectangle(x, y, w, h);
        var cut = new List<Rectangle>();

        UiRenderer.Subtract(backdrop, hole, cut);

        Assert.Equal(pieces, cut.Count);
        // For the dialog's card this is 921600 - 283800 = 637800. The total alone could hide a gap
        // made up for by an overlap, so the loop also checks that each piece stays in the
        // backdrop, off the panel and clear of the other pieces.
        Assert.Equal(Area(backdrop) - Area(Overlap(backdrop, hole)), cut.Sum(Area), 1f);
        for (var i = 0; i < cut.Count; i++)
        {
            Assert.Equal(Area(cut[i]), Area(Overlap(cut[i], backdrop)), 0.01f);
            Assert.Equal(0f, Area(Overlap(cut[i], hole)));
            for (var j = 0; j < i; j++) Assert.Equal(0f, Area(Overlap(cut[i], cut[j])));
        }
    }
}
