/*
 * Gives the scene file tests a component to fill in and to call. The loader sets its fields and
 * the Volume property, Awake records what was already set by then, and bound buttons and sliders
 * call operations whose effects show in Log or Volume.
 */
using System.Numerics;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.Scenes;

/// <summary>A component with one field of each kind a scene file can set, and operations to bind.</summary>
public sealed class Probe : Component
{
    public float speed;
    public int count;
    public string label = "";
    public bool flag;
    public Shape shape;
    public Vector3 offset;
    public Vector2 size;
    public Color tint;
    public Material? paint;
    public SceneObject? panel;
    public UiText? caption;
    public Probe? partner;
    public List<SceneObject> items = new();
    public UiText[] captions = [];
    public float? optional;

    public float Volume { get; set; }

    public List<string> Log { get; } = new();

    public SceneObject? PanelSeenInAwake { get; private set; }

    /// <summary>
    /// Keeps the panel as it was on waking, so a reference filled in later would show here as null.
    /// </summary>
    protected override void Awake() => PanelSeenInAwake = panel;

    public void Press() => Log.Add("press");

    public void Choose(string what) => Log.Add("choose " + what);

    public void SetVolume(float value) => Volume = value;
}
