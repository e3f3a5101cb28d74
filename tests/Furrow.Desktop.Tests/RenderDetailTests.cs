/*
 * Checks the rules behind the drawing by calling them directly, without starting the game: which
 * mesh cut to use, whether a renderer is a software one, when to multisample, how the sky is
 * painted and how a flat outline is found. Each test stands alone and shares no state. Only the
 * sky test needs the Pixel helper, which reads the painted bytes back as a colour.
 */
using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

public class RenderDetailTests
{
    /// <summary>
    /// A polygon with n sides strays from its circle by radius * (1 - cos(pi / n)) at the middle of
    /// a side. With 16 sides that is 0.77 px at a radius of 40 but 0.58 px at 30, which is why
    /// those two rows fall on different sides of the 0.75 tolerance.
    /// </summary>
    [Theory]
    [InlineData(500f, 0.75f, 0)]    // close up: the finest cut
    [InlineData(40f, 0.75f, 1)]     // 16 sides would stray 0.77 px
    [InlineData(30f, 0.75f, 2)]
    [InlineData(5f, 0.75f, 4)]      // a few pixels across: the coarsest
    [InlineData(40f, 3f, 3)]
    [InlineData(float.PositiveInfinity, 3f, 0)]
    public void MeshDetail_picks_the_coarsest_cut_within_the_tolerance(float radiusPixels, float tolerance, int expected)
    {
        var chosen = MeshDetail.Choose(MeshDetail.RoundSides, radiusPixels, tolerance);

        Assert.Equal(expected, chosen);
        var sides = MeshDetail.RoundSides[chosen];
        // Index 0 is left out because the finest cut is used even where it strays too far, as with
        // the infinite radius.
        if (chosen > 0) Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / sides)) <= tolerance);
        // The last cut has no coarser one to compare with.
        if (chosen < MeshDetail.RoundSides.Length - 1)
            Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / MeshDetail.RoundSides[chosen + 1])) > tolerance, "a coarser cut would have done");
    }

    /// <summary>
    /// The hardware rows share words with the software ones: "LLVM" also appears in the Radeon name
    /// and "Mesa" in the Intel one, so neither word alone may decide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 580 (radeonsi, polaris10, LLVM 15.0.6)", false)]
    public void GraphicsRenderer_knows_software_rasterizers_by_name(string renderer, bool software) =>
        Assert.Equal(software, GraphicsRenderer.IsSoftware(renderer));

    /// <summary>
    /// On and Off win over any renderer name. Only Automatic looks at the name, and an unknown one
    /// (null) counts against multisampling.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Automatic, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(AntiAliasing.Automatic, "NVIDIA GeForce GTX 1060/PCIe/SSE2", true)]
    [InlineData(AntiAliasing.Automatic, null, false)]
    [InlineData(AntiAliasing.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    public void Multisampling_follows_the_choice_and_else_the_renderer(AntiAliasing choice, string? renderer, bool wanted) =>
        Assert.Equal(wanted, Multisampling.Wanted(choice, renderer));

    [Fact]
    public void SkyPainter_paints_a_cloud_where_a_puff_sits_and_clear_sky_away_from_it()
    {
        var zenith = new Vector3(0.3f, 0.55f, 0.9f);
        var horizon = new Vector3(0.75f, 0.85f, 0.95f);
        var puff = Vector3.Normalize(new Vector3(0.3f, 0.2f, 0.9f));
        Vector4[] puffs = [new(puff, 0.08f)];

        var pixels = SkyPainter.Paint(zenith, horizon, puffs);

        // The puff's direction, found on the picture by the same mapping the dome's mesh uses.
        var u = MathF.Atan2(puff.X, puff.Z) / MathF.Tau;
        // v runs from 0 straight up through 0.5 at the horizon to 1 straight down. This puff lands
        // at about u = 0.051, v = 0.434, a little above the horizon.
        var v = 0.5f - MathF.Asin(puff.Y) / MathF.PI;
        var atPuff = Pixel(pixels, u < 0 ? u + 1 : u, v);
        // Half a turn round at the same height, so the height above the horizon cannot explain a
        // difference in colour.
        var awayFromIt = Pixel(pixels, (u + 0.5f) % 1f, v);
        Assert.True(atPuff.X > 0.8f && atPuff.Z > 0.8f, $"no cloud at the puff: {atPuff}");
        Assert.True(atPuff.X - awayFromIt.X > 0.1f, $"the cloud is not whiter than the sky beside it: {atPuff} against {awayFromIt}");
        // DirectionAt has to undo the mapping above, or clouds would be painted away from where
        // the dome shows them.
        Assert.True(Vector3.Distance(SkyPainter.DirectionAt(u < 0 ? u + 1 : u, v), puff) < 1e-4f);
        // Straight up is the zenith's colour.
        Assert.True(Vector3.Distance(Pixel(pixels, 0.3f, 0.001f), zenith) < 0.02f);
    }

    /// <summary>
    /// Takes the texel that holds (u, v), without blending. The clamp keeps u or v of exactly 1 in
    /// the last column or row.
    /// </summary>
    private static Vector3 Pixel(byte[] pixels, float u, float v)
    {
        var x = Math.Clamp((int)(u * SkyPainter.Width), 0, SkyPainter.Width - 1);
        var y = Math.Clamp((int)(v * SkyPainter.Height), 0, SkyPainter.Height - 1);
        var o = (y * SkyPainter.Width + x) * 4;
        return new Vector3(pixels[o], pixels[o + 1], pixels[o + 2]) / 255f;
    }

    [Fact]
    public void ConvexOutline_keeps_the_outer_corners_of_a_flattened_shape_and_drops_the_rest()
    {
        // A box's corners pressed flat: the square's corners twice over, a point on an edge, one inside.
        Span<Vector2> points = [new(0, 0), new(2, 0), new(2, 2), new(0, 2), new(1, 0), new(1, 1), new(2, 2), new(0, 0)];
        var outline = new Vector2[points.Length + 1];

        var count = ConvexOutline.Of(points, outline);

        // The comparison is in order, so the first corner and the direction round the square are
        // fixed too, not just the set of corners.
        Assert.Equal([new(0, 0), new(2, 0), new(2, 2), new(0, 2)], outline[..count]);
    }
}
