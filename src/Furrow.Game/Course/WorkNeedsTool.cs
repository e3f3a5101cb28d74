using Furrow.Engine;
using Furrow.Engine.Physics;

namespace Furrow.Game.Course;

/// <summary>
/// Keeps a work site's patches from counting until the truck carries the tool for the work: their trigger
/// boxes stay off while none of the tools is showing, so driving over the site bare-handed does nothing.
/// </summary>
public sealed class WorkNeedsTool : Component
{
    /// <summary>The tool as mounted on each truck; any one showing opens the site.</summary>
    public List<SceneObject> Tools = new();
    /// <summary>The object whose children are the site's patches.</summary>
    public SceneObject? Site;

    private bool? _open;

    protected override void Start() => Follow();

    protected override void FixedUpdate() => Follow();

    private void Follow()
    {
        if (Site == null) return;
        var open = false;
        foreach (var tool in Tools)
            if (tool.ActiveInHierarchy) { open = true; break; }
        if (_open == open) return;
        _open = open;
        foreach (var patch in Site.Children)
        {
            var box = patch.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = open;
        }
    }
}
