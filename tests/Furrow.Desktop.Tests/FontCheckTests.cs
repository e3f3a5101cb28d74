using CsCheck;
using Furrow.Engine.Rendering;
using Furrow.Game.App;
using Furrow.Game.Tests.Content;
using Raylib_cs;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Every broken font that passes the game's font check is read by the window library's own font reader (the
/// part that needs no window) without a crash. A crash here ends the whole test run, which is the point.
/// </summary>
public class FontCheckTests
{
    private static readonly int Fonts =
        int.TryParse(Environment.GetEnvironmentVariable("FURROW_FUZZ_MUTATIONS"), out var asked) && asked > 0 ? Math.Max(300, asked / 5) : 300;

    [Fact]
    public unsafe void Broken_fonts_that_pass_the_check_are_read_without_a_crash()
    {
        var originals = Directory.GetFiles(Path.Combine(ContentFolder.Locate(), "fonts"), "*.ttf").Order(StringComparer.Ordinal)
            .Select(File.ReadAllBytes).ToArray();
        Assert.NotEmpty(originals);
        // The codepoints the game asks for: enough of the map and the outlines to meet a broken one.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat([0x2022, 0x2026, 0x20B9, 0x2192, 0x2713]).ToArray();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Gen.Select(Gen.Int[0, originals.Length - 1], Gen.Int[0, FontDamage.Kinds.Length - 1], Gen.Int)
            .Sample(sample =>
            {
                var (which, damage, seed) = sample;
                var broken = FontDamage.Kinds[damage](originals[which], new Random(seed));
                if (FontFile.Problem(broken) != null) return;
                fixed (byte* data = broken)
                fixed (int* points = codepoints)
                {
                    var glyphs = Raylib.LoadFontData(data, broken.Length, 32, points, codepoints.Length, FontType.Default);
                    if (glyphs != null) Raylib.UnloadFontData(glyphs, codepoints.Length);
                }
            }, iter: Fonts, threads: 1);
    }
}
