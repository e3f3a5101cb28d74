/*
 * Checks the camera and shadow matrices by sending known points through them. ToScreen applies
 * view and then perspective, the order System.Numerics needs for its row vectors, and divides by
 * W, so results are in the -1 to 1 screen range with y upwards. The depth test uses the
 * perspective matrix alone, and the shadow test transforms a world point directly.
 */
using System.Numerics;
using Furrow.Desktop.Rendering;

namespace Furrow.Desktop.Tests;

public class RenderingMathTests
{
    private static Vector3 ToScreen(Vector3 world, Vector3 eye, Quaternion rotation)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), CameraMatrices.View(eye, rotation) * CameraMatrices.Perspective(60f, 16f / 9f, 0.1f, 500f));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    public static TheoryData<float, float> Headings => new() { { 0f, 0f }, { 90f, 0f }, { 200f, 0f }, { 30f, 25f } };

    [Theory]
    [MemberData(nameof(Headings))]
    public void The_engine_right_and_up_of_the_camera_land_right_and_up_on_screen(float yaw, float pitch)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var eye = new Vector3(3f, 2f, -5f);
        // The engine looks along +Z, while the perspective matrix takes points ahead at negative
        // z, as the depth test shows. The view matrix has to turn one into the other without
        // mirroring left and right.
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        var ahead = ToScreen(eye + forward * 10f, eye, rotation);
        var toRight = ToScreen(eye + forward * 10f + right * 2f, eye, rotation);
        var above = ToScreen(eye + forward * 10f + up * 2f, eye, rotation);

        Assert.Equal(0f, ahead.X, 4);
        Assert.Equal(0f, ahead.Y, 4);
        Assert.True(toRight.X > 0.1f, $"right landed at x {toRight.X}");
        Assert.True(above.Y > 0.1f, $"up landed at y {above.Y}");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(100f)]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far_and_grows_with_distance(float near)
    {
        const float far = 500f;
        float Depth(float distance)
        {
            // The point sits straight ahead in camera space, so the view matrix plays no part.
            var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), CameraMatrices.Perspective(60f, 1f, near, far));
            return clip.Z / clip.W;
        }

        // The range is -1 to 1, not the 0 to 1 of System.Numerics' own perspective matrices.
        Assert.Equal(-1f, Depth(near), 3);
        Assert.Equal(1f, Depth(far), 3);
        // Between the planes nearer things stay in front: depth rises strictly with distance.
        var between = new[] { near * 1.5f, (near + far) / 2f, far * 0.9f }.Select(Depth).ToArray();
        Assert.True(-1f < between[0] && between[0] < between[1] && between[1] < between[2] && between[2] < 1f,
            $"depths {string.Join(", ", between)} between the planes do not rise from -1 to 1");
    }

    [Fact]
    public void Ground_shadows_fall_along_the_sunlight_onto_the_ground()
    {
        var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var flatten = CameraMatrices.GroundShadow(sun, 0.02f);
        var top = new Vector3(2f, 3f, 1f);

        var shadow = Vector3.Transform(top, flatten);

        Assert.Equal(0.02f, shadow.Y, 5);
        // From the top (2, 3, 1) the light falls 2.98 to height 0.02, which puts the shadow near
        // (0.81, 0.02, 0.11). A shadow thrown to the wrong side would fail the dot product.
        var along = Vector3.Normalize(shadow - top);
        Assert.True(Vector3.Dot(along, sun) > 0.9999f, $"shadow offset {along} is not along the sun {sun}");
    }
}
