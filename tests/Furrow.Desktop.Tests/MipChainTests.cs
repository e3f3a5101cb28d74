/*
 * Checks the size and content of the mip chains built by MipChain.Make, which packs the levels one
 * after another, largest first, into a single array.
 */
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(192, 128, 4, 8)]
    [InlineData(64, 8, 4, 7)]
    [InlineData(3, 1, 2, 2)]
    [InlineData(1, 1, 4, 1)]
    public void MipChain_HalvesDownToOnePixel_LevelAfterLevel(int width, int height, int channels, int levels)
    {
        var (chain, made) = MipChain.Make(new byte[width * height * channels], width, height, channels);

        Assert.Equal(levels, made);
        var bytes = 0;
        // Halving rounds down but stops at 1: a 3 x 1 picture of 2 channels takes 6 bytes, then 2
        // for its 1 x 1 level, 8 in all.
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h * channels;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void MipChain_EachPixelIsTheMeanOfItsBlock()
    {
        // A 2 x 2 picture, one channel: the next level is its one mean pixel.
        var (chain, _) = MipChain.Make(new byte[] { 0, 100, 200, 100 }, 2, 2, channels: 1);

        Assert.Equal(new byte[] { 0, 100, 200, 100, 100 }, chain);
    }
}
