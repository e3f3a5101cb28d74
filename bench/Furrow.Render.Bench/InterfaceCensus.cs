using System.Numerics;
using Furrow.Desktop.Ui;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Render.Bench;

/// <summary>
/// What one frame's interface asks of the rasterizer, read from the window library's own batch: the interface is drawn
/// into a batch of its own, large enough never to fill, and before it is sent the bench reads its draw calls and
/// vertices. Pixels are the on-screen areas of the shapes sent (overlaps count twice, as the rasterizer shades them
/// twice); a shape is opaque when all its corners have full alpha and it samples a plain white texel, so that blending
/// could not change its pixels, and clear when all its corners have no alpha. Letters and flags are the shapes that
/// sample anything but plain white.
/// </summary>
public readonly record struct InterfaceCensus(int Draws, int TextureChanges, double Pixels, double Opaque, double Clear, double Textured)
{
    private const int BatchQuads = 1 << 16;

    public double Blended => Pixels - Opaque - Clear;

    public override string ToString() =>
        $"draws {Draws} ({TextureChanges} texture changes), pixels shaded {Pixels / 1000:F0}k: blended {Blended / 1000:F0}k, " +
        $"opaque {Opaque / 1000:F0}k, fully clear {Clear / 1000:F0}k; letters and flags {Textured / 1000:F0}k of them";

    /// <param name="atlas">The interface's texture, whose white block counts as plain white; null when there is none.</param>
    public static unsafe InterfaceCensus Take(UiRenderer ui, SaveNotice notice, World world, int width, int height, InterfaceAtlas? atlas)
    {
        var batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        try
        {
            Rlgl.SetRenderBatchActive(&batch);
            ui.Draw(world);
            notice.Draw(world);
            var census = Read(&batch, width, height, atlas);
            // Sent, so the frame's picture is what it would be, then the library's batch is active again.
            Rlgl.SetRenderBatchActive(null);
            return census;
        }
        finally
        {
            Rlgl.UnloadRenderBatch(batch);
        }
    }

    private static unsafe InterfaceCensus Read(RenderBatch* batch, int width, int height, InterfaceAtlas? atlas)
    {
        var buffer = batch->VertexBuffer[0];
        // White is the library's default texture (one white texel), and the white texel the library's shapes are drawn
        // with (one of its default font's, unless set otherwise) or the interface atlas's white block.
        var whites = new List<(uint Id, float U0, float V0, float U1, float V1)> { (Rlgl.GetTextureIdDefault(), 0f, 0f, 1f, 1f) };
        void White(Texture2D texture, Rectangle rect)
        {
            if (texture.Id != 0 && texture.Width > 0 && texture.Height > 0)
                whites.Add((texture.Id, rect.X / texture.Width, rect.Y / texture.Height, (rect.X + rect.Width) / texture.Width,
                    (rect.Y + rect.Height) / texture.Height));
        }
        White(Raylib.GetShapesTexture(), Raylib.GetShapesTextureRectangle());
        if (atlas != null) White(atlas.Texture, atlas.White);
        bool SamplesWhite(uint texture, int first, int count)
        {
            foreach (var (id, u0, v0, u1, v1) in whites)
            {
                if (id != texture) continue;
                var inside = true;
                for (var k = first; k < first + count && inside; k++)
                {
                    var (u, v) = (buffer.TexCoords[2 * k], buffer.TexCoords[2 * k + 1]);
                    inside = u >= u0 - 1e-6f && u <= u1 + 1e-6f && v >= v0 - 1e-6f && v <= v1 + 1e-6f;
                }
                if (inside) return true;
            }
            return false;
        }
        var (draws, changes, pixels, opaque, clear, textured) = (0, 0, 0.0, 0.0, 0.0, 0.0);
        var offset = 0;
        uint? lastTexture = null;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var d = 0; d < batch->DrawCounter; d++)
        {
            var call = batch->Draws[d];
            if (call.VertexCount > 0)
            {
                draws++;
                if (lastTexture is { } t && t != call.TextureId) changes++;
                lastTexture = call.TextureId;
            }
            var per = (int)call.Mode switch { 0x0007 => 4, 0x0004 => 3, _ => 2 }; // quads, triangles, lines
            for (var v = offset; per > 2 && v + per <= offset + call.VertexCount; v += per)
            {
                var (allFull, allClear) = (true, true);
                for (var k = 0; k < per; k++)
                {
                    corners[k] = new Vector2(buffer.Vertices[3 * (v + k)], buffer.Vertices[3 * (v + k) + 1]);
                    var alpha = buffer.Colors[4 * (v + k) + 3];
                    allFull &= alpha == 255;
                    allClear &= alpha == 0;
                }
                var area = ClippedArea(corners[..per], width, height);
                pixels += area;
                var white = SamplesWhite(call.TextureId, v, per);
                if (!white) textured += area;
                if (allClear) clear += area;
                else if (allFull && white) opaque += area;
            }
            offset += call.VertexCount + call.VertexAlignment;
        }
        return new InterfaceCensus(draws, changes, pixels, opaque, clear, textured);
    }

    /// <summary>The area of a convex polygon inside the screen.</summary>
    private static double ClippedArea(ReadOnlySpan<Vector2> polygon, int width, int height)
    {
        var points = new List<Vector2>(polygon.ToArray());
        points = Clip(points, p => p.X, 0f, true);
        points = Clip(points, p => p.X, width, false);
        points = Clip(points, p => p.Y, 0f, true);
        points = Clip(points, p => p.Y, height, false);
        var twice = 0.0;
        for (var i = 0; i < points.Count; i++)
        {
            var (a, b) = (points[i], points[(i + 1) % points.Count]);
            twice += a.X * (double)b.Y - b.X * (double)a.Y;
        }
        return Math.Abs(twice) / 2;
    }

    private static List<Vector2> Clip(List<Vector2> points, Func<Vector2, float> axis, float edge, bool keepAbove)
    {
        var kept = new List<Vector2>(points.Count + 2);
        bool Inside(Vector2 p) => keepAbove ? axis(p) >= edge : axis(p) <= edge;
        for (var i = 0; i < points.Count; i++)
        {
            var (a, b) = (points[i], points[(i + 1) % points.Count]);
            if (Inside(a)) kept.Add(a);
            if (Inside(a) != Inside(b))
            {
                var t = (edge - axis(a)) / (axis(b) - axis(a));
                kept.Add(a + (b - a) * t);
            }
        }
        return kept;
    }
}
