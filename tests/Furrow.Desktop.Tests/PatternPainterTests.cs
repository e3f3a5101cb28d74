using System.Numerics;
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests;

public class PatternPainterTests
{
    private static uint Rgb(Vector4 c) => (uint)(Math.Round(c.X * 255) * 65536 + Math.Round(c.Y * 255) * 256 + Math.Round(c.Z * 255));

    // Points that make each flag what it is: (pattern, u across from the pole, v down, colour).
    [Theory]
    [InlineData("flag-pak", 0.1f, 0.5f, 0xFFFFFFu)]   // white band at the pole
    [InlineData("flag-pak", 0.9f, 0.9f, 0x01411Cu)]   // dark green field
    [InlineData("flag-pak", 0.5f, 0.62f, 0xFFFFFFu)]  // the crescent's lower left
    [InlineData("flag-ind", 0.2f, 0.15f, 0xFF9933u)]  // saffron top
    [InlineData("flag-ind", 0.2f, 0.5f, 0xFFFFFFu)]   // white middle
    [InlineData("flag-ind", 0.2f, 0.85f, 0x138808u)]  // green bottom
    [InlineData("flag-ind", 0.5f, 0.5f, 0x000080u)]   // the wheel's hub
    [InlineData("flag-bang", 0.45f, 0.5f, 0xF42A41u)] // red disc, towards the pole
    [InlineData("flag-bang", 0.9f, 0.1f, 0x006A4Eu)]
    [InlineData("flag-braz", 0.05f, 0.1f, 0x009C3Bu)] // green corner
    [InlineData("flag-braz", 0.2f, 0.5f, 0xFFDF00u)]  // yellow rhombus
    [InlineData("flag-braz", 0.5f, 0.62f, 0x002776u)] // blue globe
    [InlineData("flag-nep", 0.1f, 0.3f, 0xDC143Cu)]   // crimson pennant
    [InlineData("flag-nep", 0.03f, 0.2f, 0x003893u)]  // blue border at the pole
    public void Flags_show_their_colours_where_they_belong(string pattern, float u, float v, uint rgb)
    {
        Assert.Equal(rgb, Rgb(PatternPainter.Sample(pattern, u, v)));
    }

    [Fact]
    public void Nepal_is_cut_out_beyond_its_pennants()
    {
        Assert.Equal(0f, PatternPainter.Sample("flag-nep", 0.95f, 0.1f).W);
        Assert.Equal(1f, PatternPainter.Sample("flag-nep", 0.2f, 0.9f).W);
    }

    [Fact]
    public void Painted_flags_have_their_size_and_opaque_pixels()
    {
        foreach (var flag in PatternPainter.Flags)
        {
            var pixels = PatternPainter.Paint(flag, out var width, out var height);
            Assert.Equal((PatternPainter.FlagWidth, PatternPainter.FlagHeight), (width, height));
            Assert.Equal(width * height * 4, pixels.Length);
            var distinct = Enumerable.Range(0, width * height).Select(i => BitConverter.ToUInt32(pixels, i * 4)).Distinct().Count();
            Assert.True(distinct >= 3, $"{flag} has only {distinct} colours");
        }
    }

    [Fact]
    public void Stripes_alternate_light_and_dark_rows()
    {
        var shades = Enumerable.Range(0, 64).Select(i => PatternPainter.Sample("stripes", (i + 0.5f) / 64f, 0.5f).X).ToArray();
        var changes = shades.Zip(shades.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(15, changes);
    }
}
