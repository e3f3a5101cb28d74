namespace Furrow.Engine.UI;

/// <summary>
/// Fades an object and everything under it as one: the renderer multiplies their colours by <see cref="Alpha"/>,
/// and while the group is mostly faded (alpha under one half) it takes no pointer, so a click meant for it
/// only wakes it. The objects stay active; only the view changes.
/// </summary>
public sealed class UiFade : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>The product of every fade on the way from <paramref name="obj"/> to its root.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<UiFade>() is { Enabled: true } fade) alpha *= Math.Clamp(fade.Alpha, 0f, 1f);
        return alpha;
    }
}
