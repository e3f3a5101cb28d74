using System.Numerics;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// View and projection for OpenGL from an engine camera. The engine's axes are left-handed (+Z forward,
/// +X right, +Y up) and OpenGL's right-handed, so the view mirrors X: the engine's right stays on the
/// screen's right, and front faces wind the other way (the renderer culls front faces to match).
/// </summary>
public static class CameraMatrices
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>World to view, row-vector form (System.Numerics).</summary>
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAt(eye, eye + forward, up) * MirrorX;
    }

    /// <summary>OpenGL perspective (depth -1..1), row-vector form.</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// Flattens shapes onto the plane y = <paramref name="height"/> along the sunlight: cheap ground shadows.
    /// </summary>
    public static Matrix4x4 GroundShadow(Vector3 sunDirection, float height)
    {
        var ly = MathF.Min(sunDirection.Y, -0.05f);
        var kx = sunDirection.X / ly;
        var kz = sunDirection.Z / ly;
        return new Matrix4x4(
            1, 0, 0, 0,
            -kx, 0, -kz, 0,
            0, 0, 1, 0,
            kx * height, height, kz * height, 1);
    }
}
