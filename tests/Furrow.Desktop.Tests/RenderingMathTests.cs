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
    [InlineData(0.1f, -1f)]
    [InlineData(1f, 5f)]
    [InlineData(100f, 0.5f)]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far(float near, float expected)
    {
        var far = 500f;
        var distance = expected switch { -1f => near, 5f => far, _ => (near + far) / 2f };
        var clip = Vector4.Transform(new Vector4(0, 0, -distance, 1), CameraMatrices.Perspective(60f, 1f, near, far));
        var depth = clip.Z / clip.W;
        if (expected is -1f) Assert.Equal(-1f, depth, 3);
        else if (expected is 5f) Assert.Equal(1f, depth, 3);
        else Assert.InRange(depth, -1f, 1f);
    }

    [Fact]
    public void Ground_shadows_fall_along_the_sunlight_onto_the_ground()
    {
        var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var flatten = CameraMatrices.GroundShadow(sun, 0.02f);
        var top = new Vector3(2f, 3f, 1f);

        var shadow = Vector3.Transform(top, flatten);

        Assert.Equal(0.02f, shadow.Y, 5);
        var along = Vector3.Normalize(shadow - top);
        Assert.True(Vector3.Dot(along, sun) > 0.9999f, $"shadow offset {along} is not along the sun {sun}");
    }
}
