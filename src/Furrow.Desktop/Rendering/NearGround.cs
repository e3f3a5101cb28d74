using System.Numerics;
using Furrow.Engine.Rendering;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// The cheapest quality's ground. A level stands on one wide flat plane, and short of the fog every pixel of it has
/// the same lit colour, so the frame is cleared to that colour, the rows above the farthest ground are cleared to the
/// sky's, and only the fogged far part of the plane is drawn: for that one draw the near clipping plane moves out to
/// where the fog begins, and the depth range is narrowed so that its depths are the very ones the full projection
/// gives. On a software rasterizer this spares the pixels of most of the screen. The near ground then keeps no depth,
/// so shapes wholly under it are left out; a shape partly under it shows its buried part.
/// </summary>
public static class NearGround
{
    /// <summary>
    /// Whether <paramref name="r"/> is a plain level plane, facing up under the eye, that reaches past
    /// <paramref name="far"/> from the eye on every side: then it fills every ground pixel of the view.
    /// </summary>
    public static bool Covers(MeshRenderer r, in Matrix4x4 model, Vector3 eye, float far)
    {
        if (r.Shape != Shape.Plane || r.Material is { Pattern.Length: > 0 } || r.Material is { Color.A: < 0.99f }) return false;
        // The plane's own axes: across (x), up (y), along (z). Only a level plane will do.
        var across = new Vector3(model.M11, model.M12, model.M13);
        var along = new Vector3(model.M31, model.M32, model.M33);
        if (MathF.Abs(across.Y) > 1e-4f || MathF.Abs(along.Y) > 1e-4f || model.M22 <= 0f) return false;
        var centre = model.Translation;
        if (eye.Y <= centre.Y) return false;
        var offset = eye - centre;
        var halfAcross = 0.5f * across.Length();
        var halfAlong = 0.5f * along.Length();
        return halfAcross > 0f && halfAlong > 0f
            && MathF.Abs(Vector3.Dot(offset, across) / (2f * halfAcross)) + far <= halfAcross
            && MathF.Abs(Vector3.Dot(offset, along) / (2f * halfAlong)) + far <= halfAlong;
    }

    /// <summary>The colour the lit shader gives a plain upward face, as the screen stores it.</summary>
    public static Raylib_cs.Color LitColour(Raylib_cs.Color material, float emission, in LitFrame light)
    {
        var sun = MathF.Max(-light.Sun.Y, 0f);
        var lit = Vector3.Lerp(light.Ambient * 1.4f + light.SunColor * (sun * 0.9f), Vector3.One, Math.Clamp(emission, 0f, 1f));
        return new Raylib_cs.Color(Stored(material.R * lit.X), Stored(material.G * lit.Y), Stored(material.B * lit.Z), (byte)255);
    }

    // The rasterizer rounds a colour to the nearest step, halves upward.
    private static byte Stored(float byteTimesLight) => (byte)Math.Clamp((int)MathF.Floor(byteTimesLight + 0.5f), 0, 255);

    /// <summary>
    /// How many rows at the top of the screen lie above the ground's far edge (where the plane meets the far clipping
    /// plane): they show sky only. Null when the view is rolled and the edge is not a row.
    /// </summary>
    public static int? SkyRows(Vector3 forward, Vector3 up, float eyeHeight, float far, float halfHeight, int height)
    {
        var right = Vector3.Cross(up, forward);
        if (MathF.Abs(right.Y) > 1e-3f || up.Y <= 1e-3f) return null;
        // A ground point at view depth d sits at view height -(eyeHeight + d * forward.y) / up.y.
        var edge = -(eyeHeight + far * forward.Y) / (up.Y * far * halfHeight);
        // The row the edge crosses is cleared too: the far ground drawn later covers its part below the edge.
        var rows = (1f - edge) * 0.5f * height;
        return (int)Math.Clamp(MathF.Ceiling(rows), 0f, height);
    }

    /// <summary>
    /// The depth range that makes a projection with its near plane at <paramref name="fogStart"/> write the depths of
    /// the projection with its near plane at <paramref name="near"/> (both ending at <paramref name="far"/>): window
    /// depth is a + b / distance in both, so one maps onto the other in a straight line.
    /// </summary>
    public static (double From, double To) DepthRange(double near, double fogStart, double far)
    {
        var scale = near * (far - fogStart) / (fogStart * (far - near));
        var from = far / (far - near) - scale * far / (far - fogStart);
        return (from, from + scale);
    }
}
