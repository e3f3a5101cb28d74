namespace Furrow.Engine.Rendering;

/// <summary>A view into the scene. The window draws from the enabled camera with the highest depth.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, in metres.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn, in metres (the quality may draw less).</summary>
    public float Far { get; set; } = 800f;

    /// <summary>Of the enabled cameras, the window draws from the one with the highest depth.</summary>
    public float Depth { get; set; }

    /// <summary>The camera the window draws from this frame, or null.</summary>
    public static Camera? Current(World world)
    {
        Camera? best = null;
        // A scene holds its other levels' cameras switched off: the switched-on ones are all that is asked about,
        // the first made winning a tie as in the walk over all of them.
        var cameras = world.AllAwake ? world.SwitchedOnOfExactType<Camera>() : world.OfExactType<Camera>();
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i] is Camera { IsDestroyed: false, IsActiveAndEnabled: true } cam
                && (best == null || cam.Depth > best.Depth || (cam.Depth == best.Depth && cam.AddedOrder < best.AddedOrder)))
                best = cam;
        return best;
    }
}
