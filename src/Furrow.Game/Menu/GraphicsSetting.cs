using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Menu;

/// <summary>
/// On the showroom camera: glides the camera towards the pose of the shown vehicle, closing the share of the
/// remaining way that one frame's game time gives, and shows that vehicle's vehicle data panel.
/// </summary>
public sealed class GraphicsSetting : Component
{
    /// <summary>Camera pose for vehicles 1, 2, 3 (element k - 1 for vehicle k).</summary>
    public List<SceneObject> CamPos = new();

    /// <summary>Vehicle data panels, same indexing.</summary>
    public List<SceneObject> specs = new();

    protected override void Update()
    {
        var k = MenuUiHandler.carNumber;
        if (k is < 1 or > 3 || k > CamPos.Count) return;
        var target = CamPos[k - 1];
        var t = Math.Clamp(Clock.DeltaTime, 0f, 1f);
        Object.Position += (target.Position - Object.Position) * t;
        // A plain numeric blend of the angles, as the engine reports them in 0..360.
        var from = Object.EulerAngles;
        var to = target.EulerAngles;
        Object.EulerAngles = from + (to - from) * t;
        for (var i = 0; i < specs.Count && i < 3; i++) specs[i].SetActive(i == k - 1);
    }
}
