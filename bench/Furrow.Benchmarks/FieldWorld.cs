using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;

namespace Furrow.Benchmarks;

/// <summary>
/// A field of trigger patches, scattered static solids (posts, trees, bales) and one tractor-sized body that
/// drives a fixed weaving route over the field: the same route in every world, so contacts can be compared.
/// </summary>
internal sealed class FieldWorld
{
    public const float Step = Clock.FixedDeltaTime;

    private readonly Rigidbody _tractor;
    private readonly BoxCollider _tractorBox;
    private int _step;

    public FieldWorld(int patches, int statics, BroadPhase broadPhase)
    {
        World = new World();
        World.Physics.BroadPhase = broadPhase;
        var side = (int)MathF.Ceiling(MathF.Sqrt(patches));
        for (var i = 0; i < patches; i++)
        {
            var patch = World.CreateObject("Patch" + i);
            patch.Position = new Vector3((i % side) * 3f, 0f, (i / side) * 3f);
            var box = patch.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2.6f, 1f, 2.6f);
        }
        var random = new Random(7);
        var extent = side * 3f;
        for (var i = 0; i < statics; i++)
        {
            var post = World.CreateObject("Static" + i);
            // Around the field's edge, where hedges and posts stand, so the drive mostly meets patches.
            var along = random.NextSingle() * 4f * extent;
            var edge = (int)(along / extent);
            var t = along % extent;
            post.Position = edge switch
            {
                0 => new Vector3(t, 0f, -6f),
                1 => new Vector3(extent + 6f, 0f, t),
                2 => new Vector3(t, 0f, extent + 6f),
                _ => new Vector3(-6f, 0f, t),
            };
            post.EulerAngles = new Vector3(0f, random.NextSingle() * 360f, 0f);
            var box = post.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.4f + random.NextSingle(), 1.5f, 0.4f + random.NextSingle());
        }
        var tractor = World.CreateObject("Tractor");
        tractor.Position = new Vector3(extent / 2f, 0f, 1f);
        _tractor = tractor.AddComponent<Rigidbody>();
        _tractorBox = tractor.AddComponent<BoxCollider>();
        _tractorBox.Size = new Vector3(2f, 2f, 3.6f);
        Extent = extent;
        World.Step(0f); // wakes everything; no physics step yet
        World.Physics.Step(0f);
    }

    public World World { get; }

    public float Extent { get; }

    /// <summary>One physics step of the drive: the tractor weaves up and down the field.</summary>
    public void DriveStep()
    {
        var t = _step++ * Step;
        var heading = MathF.Sin(t * 0.35f) * 1.2f + (MathF.Floor(t / 12f) % 2 == 0 ? 0f : MathF.PI);
        _tractor.Velocity = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 6f;
        var position = _tractor.Object.Position;
        // Keep to the field: turn back at the edges rather than leave it.
        if (position.X < 2f || position.X > Extent - 2f || position.Z < 2f || position.Z > Extent - 2f)
        {
            var back = Vector3.Normalize(new Vector3(Extent / 2f, 0f, Extent / 2f) - position);
            _tractor.Velocity = back * 6f;
        }
        World.Physics.Step(Step);
    }

    /// <summary>The tractor's contacts now, by patch name, as one sorted line.</summary>
    public string ContactsLine()
    {
        var pairs = new List<(BoxCollider, BoxCollider)>();
        World.Physics.GetContacts(pairs);
        return string.Join(",", pairs.Select(p => p.Item1 == _tractorBox ? p.Item2.Object.Name : p.Item1.Object.Name).Order(StringComparer.Ordinal));
    }
}
