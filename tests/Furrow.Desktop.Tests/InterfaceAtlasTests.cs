/*
 * Packs three sets of power-of-two blocks with InterfaceAtlas.Pack and checks the places by
 * arithmetic alone, with no window or texture.
 */
using Furrow.Desktop.Ui;

namespace Furrow.Desktop.Tests;

public class InterfaceAtlasTests
{
    public static TheoryData<(int W, int H)[]> Rasters => new()
    {
        // The typeface's five rasters and the white block, as the font loader sizes them.
        new[] { (2048, 2048), (1024, 1024), (512, 512), (1024, 512), (512, 256), (32, 32) },
        new[] { (32, 32) },
        new[] { (256, 256), (512, 128), (256, 256), (128, 512), (64, 64), (4096, 16), (32, 32) },
    };

    [Theory]
    [MemberData(nameof(Rasters))]
    public void Packed_rasters_do_not_overlap_and_sit_at_multiples_of_their_size_so_their_halvings_stay_their_own((int W, int H)[] blocks)
    {
        var (places, width, height) = InterfaceAtlas.Pack(blocks);

        Assert.True(int.IsPow2(width) && int.IsPow2(height), $"{width} x {height}");
        for (var i = 0; i < blocks.Length; i++)
        {
            var (x, y) = places[i];
            var (w, h) = blocks[i];
            Assert.True(x >= 0 && y >= 0 && x + w <= width && y + h <= height, $"block {i} at {x},{y} leaves {width} x {height}");
            // A multiple of the block's own size stays whole through each halving: a 512-wide
            // block at x 1024 becomes 256 at 512, then 128 at 256, down to one texel, never
            // sharing a texel with a neighbour.
            Assert.True(x % w == 0 && y % h == 0, $"block {i} ({w} x {h}) at {x},{y}");
            for (var j = 0; j < i; j++)
            {
                var (ox, oy) = places[j];
                var (ow, oh) = blocks[j];
                // Strict comparisons let blocks touch: one ending at x 32 and another starting
                // there do not overlap.
                Assert.False(x < ox + ow && ox < x + w && y < oy + oh && oy < y + h, $"blocks {j} and {i} overlap");
            }
        }
    }
}
