using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Tests.Play;

namespace Furrow.Game.Tests.Farm;

/// <summary>
/// A level in which the vehicle stands still and things are dropped onto it: each drop is a trigger box in the
/// vehicle's own collider, so the next physics step reports the contact as driving into it would.
/// </summary>
internal static class CourseRig
{
    /// <summary>Starts the level and runs until the vehicle stands at its start point.</summary>
    public static SceneObject Ready(this PlayRig rig)
    {
        rig.Begin();
        rig.Run(0.1f);
        return rig.Car!;
    }

    /// <summary>A trigger box with the tag around the vehicle, seen from the next physics step.</summary>
    public static SceneObject Drop(this PlayRig rig, string tag, Material? look = null, string name = "Thing")
    {
        var thing = rig.World.CreateObject(name);
        thing.Tag = tag;
        thing.Position = rig.Car!.Position;
        var box = thing.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 1f, 1f);
        if (look != null) thing.AddComponent<MeshRenderer>().Material = look;
        return thing;
    }
}
