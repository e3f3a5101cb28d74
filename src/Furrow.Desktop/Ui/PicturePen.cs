using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Ui;

/// <summary>
/// Draws in a picture's own square space, -0.5..0.5 on both axes (y down), placed, scaled and turned onto
/// the screen: the vector pictures are written once and work at any size and rotation.
/// </summary>
public readonly struct PicturePen(Vector2 centre, float size, float rotationDegrees)
{
    private readonly float _cos = MathF.Cos(rotationDegrees * MathF.PI / 180f);
    private readonly float _sin = MathF.Sin(rotationDegrees * MathF.PI / 180f);

    public float Size => size;

    public float RotationDegrees => rotationDegrees;

    public Vector2 P(float x, float y) => centre + new Vector2(x * _cos - y * _sin, x * _sin + y * _cos) * size;

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var pa = P(a.X, a.Y);
        var pb = P(b.X, b.Y);
        var pc = P(c.X, c.Y);
        // A triangle is a four-cornered shape with two corners in one place, so it joins the panels' and letters' draw.
        Quad(pa, pb, pc, pc, color);
    }

    /// <summary>
    /// A convex four-cornered shape as the library's own shapes are sent: with the shapes texture, as quads, so that
    /// pictures do not break the interface's batch (the library's triangles and lines go without a texture, in a draw
    /// of their own). The library fills shapes wound counter-clockwise on screen only.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, d) = (d, b);
        var texture = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        var u = (rect.X + rect.Width / 2f) / texture.Width;
        var v = (rect.Y + rect.Height / 2f) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color) =>
        Triangle(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), color);

    /// <summary>An axis-aligned box of the picture's space (turned with it).</summary>
    public void Box(float x0, float y0, float x1, float y1, Color color)
    {
        Triangle(x0, y0, x1, y0, x1, y1, color);
        Triangle(x0, y0, x1, y1, x0, y1, color);
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        var length = Vector2.Distance(a, b);
        if (length > 0f)
        {
            // The stroke's sides, as the library's own thick line puts them.
            var side = new Vector2(-(b.Y - a.Y), b.X - a.X) * (thickness * size / (2f * length));
            Quad(a - side, a + side, b + side, b - side, color);
        }
        // Round ends, so thick strokes join cleanly.
        Raylib.DrawCircleV(a, thickness * size / 2f, color);
        Raylib.DrawCircleV(b, thickness * size / 2f, color);
    }

    public void Circle(float x, float y, float radius, Color color) => Raylib.DrawCircleV(P(x, y), radius * size, color);

    /// <summary>A ring or arc; angles in degrees clockwise from the picture's right, turned with the picture.</summary>
    public void Ring(float x, float y, float inner, float outer, float fromDegrees, float toDegrees, Color color) =>
        Raylib.DrawRing(P(x, y), inner * size, outer * size, fromDegrees + rotationDegrees, toDegrees + rotationDegrees, 40, color);
}
