using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// A marker on the proving ground that shows it has been driven over: on the first vehicle to enter its trigger
/// it takes <see cref="Touched"/> for its look. Counts every entry, for the test drive.
/// </summary>
public sealed class PatchMarker : Component
{
    /// <summary>The look after a vehicle has crossed it.</summary>
    public Material? Touched { get; set; }

    public int Entries { get; private set; }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if ((other.AttachedBody?.Object ?? other.Object).GetComponent<VehicleController>() == null) return;
        Entries++;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null && Touched != null) renderer.Material = Touched;
    }
}
