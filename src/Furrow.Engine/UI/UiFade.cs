namespace Furrow.Engine.UI;

/// <summary>
/// Fades an object and everything under it as one: the renderer multiplies their colours by <see cref="Alpha"/>.
/// While the group is mostly faded (alpha under one half) it takes no pointer, unless
/// <see cref="TakesPointerWhenFaded"/> says a click should still reach it. The objects stay active; only the
/// view changes.
/// </summary>
public sealed class UiFade : Component
{
    /// <summary>How much of the group shows, 0 (none) to 1 (all); it multiplies every colour below it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Controls the player reaches for by habit (the pedals) keep working while faded out.</summary>
    public bool TakesPointerWhenFaded { get; set; }

    /// <summary>The product of every fade on the way from <paramref name="obj"/> to its root.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<UiFade>() is { Enabled: true } fade) alpha *= Math.Clamp(fade.Alpha, 0f, 1f);
        return alpha;
    }

    /// <summary>Whether a fade on the way to the root keeps the pointer off <paramref name="obj"/>.</summary>
    public static bool TakesPointer(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<UiFade>() is { Enabled: true, TakesPointerWhenFaded: false } fade && fade.Alpha < 0.5f) return false;
        return true;
    }
}
