/*
 * Checks the geometry behind drawing a wide, level ground plane in a way of its own, by calling
 * NearGround directly with no window. One test compares the depths of ground drawn from the fog
 * onwards with those of the full view, two cover the screen rows taken up by sky, and the last
 * covers which planes qualify at all. The expected depths and rows are worked out here from
 * CameraMatrices, so they depend on its conventions too.
 */
using System.Numerics;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Engine.Rendering;

namespace Furrow.Desktop.Tests;

public class NearGroundTests
{
    [Theory]
    [InlineData(0.1f, 42f, 90f)]
    [InlineData(0.3f, 20f, 300f)]
    [InlineData(1f, 89f, 90f)]
    public void The_far_ground_drawn_from_the_fog_writes_the_depths_of_the_full_view(float near, float fogStart, float far)
    {
        // Depth-buffer value, 0 to 1, of a point straight ahead: the view looks down negative Z,
        // and the projected -1 to 1 is shifted and halved.
        static double Window(float near, float far, float distance)
        {
            var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), CameraMatrices.Perspective(60f, 16f / 9f, near, far));
            return (clip.Z / clip.W + 1.0) / 2.0;
        }
        // The range squeezes a fog-to-far projection into its share of the full one: with near
        // 0.1, fog 42 and far 90 it has to start at about 0.9987, the full view's depth at 42.
        var (from, to) = NearGround.DepthRange(near, fogStart, far);

        Assert.InRange(from, 0.0, 1.0);
        Assert.InRange(to, from, 1.0 + 1e-9);
        // Within two steps of the 24-bit depth buffer (the test's own float sums cost one): depths further off would
        // let the far ground hide the roads and fields lying on it.
        foreach (var distance in new[] { fogStart, (fogStart + far) / 2f, far * 0.999f })
            Assert.InRange(from + (to - from) * Window(fogStart, far, distance) - Window(near, far, distance), -2.0 / (1 << 24), 2.0 / (1 << 24));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(12f, 3f)]
    [InlineData(40f, 30f)]
    [InlineData(-10f, 1.5f)]
    public void The_sky_rows_end_where_the_ground_meets_the_far_plane(float pitchDown, float eyeHeight)
    {
        const float far = 90f;
        const int height = 720;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, pitchDown * MathF.PI / 180f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = new Vector3(5f, eyeHeight, -8f);
        // The ground point at view depth `far` straight below or above the middle of the view, and the row it lands on.
        var onEdge = eye + forward * far + up * (-(eye.Y + far * forward.Y) / up.Y);
        // Stepping along up keeps the view depth at far, and the length of the step brings Y to 0.
        // Rows count from the top, hence the flipped Y below.
        var clip = Vector4.Transform(new Vector4(onEdge, 1f), CameraMatrices.View(eye, rotation) * CameraMatrices.Perspective(60f, 16f / 9f, 0.1f, far));
        var expectedRow = (1f - clip.Y / clip.W) * 0.5f * height;

        // The tangent is of 30 degrees, half the 60 degree field of view given to the projection
        // above; the two must change together.
        var rows = NearGround.SkyRows(forward, up, eyeHeight, far, MathF.Tan(30f * MathF.PI / 180f), height);

        Assert.NotNull(rows);
        // A level view from height 2 puts the edge at row 373.86, so 373 to 375 is accepted.
        Assert.InRange(rows!.Value, Math.Clamp((int)MathF.Floor(expectedRow), 0, height), Math.Clamp((int)MathF.Ceiling(expectedRow) + 1, 0, height));
    }

    [Fact]
    public void A_rolled_view_has_no_sky_rows()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.2f, 0.1f);
        Assert.Null(NearGround.SkyRows(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation), 3f, 90f, 0.58f, 720));
    }

    /// <summary>
    /// The names are matched as text in the test body; one that matches nothing there builds the
    /// plain wide grass.
    /// </summary>
    public static TheoryData<string, bool> Planes => new()
    {
        { "the level's wide grass", true },
        { "the eye near its edge", false },
        { "a tilted plane", false },
        { "a patterned plane", false },
        { "see-through", false },
        { "the eye under it", false },
        { "a box", false },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void Only_a_plain_level_plane_reaching_past_the_far_plane_is_the_near_ground(string which, bool covers)
    {
        var world = new World { RethrowErrors = true };
        var r = world.CreateObject("Ground").AddComponent<MeshRenderer>();
        r.Shape = which == "a box" ? Shape.Box : Shape.Plane;
        r.Material = new Material("grass", new Color(0.3f, 0.6f, 0.2f, which == "see-through" ? 0.5f : 1f))
            { Pattern = which == "a patterned plane" ? "stripes" : "" };
        var model = Matrix4x4.CreateScale(900f, 1f, 900f);
        if (which == "a tilted plane") model *= Matrix4x4.CreateRotationX(0.05f);
        // With far at 90, an eye at x = 400 sees as far as x = 490, beyond the plane's edge, while
        // from x = 20 the view ends well inside it.
        var eye = which switch
        {
            "the eye near its edge" => new Vector3(400f, 3f, 0f),
            "the eye under it" => new Vector3(0f, -1f, 0f),
            _ => new Vector3(20f, 3f, -35f),
        };

        Assert.Equal(covers, NearGround.Covers(r, model, eye, far: 90f));
    }
}
