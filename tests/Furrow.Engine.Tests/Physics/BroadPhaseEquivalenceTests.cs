using System.Numerics;
using CsCheck;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

/// <summary>The grid must find exactly the contacts that testing every pair finds, whatever the world.</summary>
public class BroadPhaseEquivalenceTests
{
    public sealed record Piece(float X, float Z, float SizeX, float SizeZ, float Yaw, int Body, bool Trigger, bool Tilted, bool Huge);

    private static readonly Gen<Piece> GenPiece =
        Gen.Select(Gen.Float[-30f, 30f], Gen.Float[-30f, 30f], Gen.Float[0.1f, 9f], Gen.Float[0.1f, 9f],
            Gen.Float[0f, 360f], Gen.Int[0, 2], Gen.Bool, Gen.Int[0, 9])
        .Select((x, z, sx, sz, yaw, body, trigger, shape) => new Piece(x, z, sx, sz, yaw, body, trigger, shape == 0, shape == 1));

    /// <summary>One world, built the same way under either broad phase, then shaken by the same script.</summary>
    private sealed class Run
    {
        private readonly World _world = new() { RethrowErrors = true };
        private readonly List<BoxCollider> _colliders = new();
        private readonly List<string> _reports = new();

        public Run(BroadPhase broadPhase, float cellSize, Piece[] pieces)
        {
            _world.Physics.BroadPhase = broadPhase;
            _world.Physics.CellSize = cellSize;
            for (var i = 0; i < pieces.Length; i++)
            {
                var p = pieces[i];
                var obj = _world.CreateObject("C" + i);
                obj.Position = new Vector3(p.X, 0f, p.Z);
                obj.EulerAngles = new Vector3(p.Tilted ? 35f : 0f, p.Yaw, p.Tilted ? 20f : 0f);
                // Bodies here are kinematic or have no push to give, so no position depends on the order pairs are met.
                if (p.Body > 0) obj.AddComponent<Rigidbody>().IsKinematic = true;
                var c = obj.AddComponent<BoxCollider>();
                // A huge box (a field, the ground) covers too many cells for the grid and takes the grid's other road.
                c.Size = new Vector3(p.SizeX, 1f + p.SizeZ % 2f, p.SizeZ) * (p.Huge ? 6f : 1f);
                c.IsTrigger = p.Trigger || p.Body == 2;
                _colliders.Add(c);
                obj.AddComponent<Recorder>().Into = _reports;
            }
        }

        public void Shake(int seed, int steps)
        {
            var random = new Random(seed);
            for (var s = 0; s < steps; s++)
            {
                for (var k = 0; k < 4; k++)
                {
                    var c = _colliders[random.Next(_colliders.Count)];
                    switch (random.Next(6))
                    {
                        case 0: c.Object.Position += new Vector3(random.NextSingle() * 8f - 4f, 0f, random.NextSingle() * 8f - 4f); break;
                        case 1: c.Object.EulerAngles += new Vector3(0f, random.NextSingle() * 90f, 0f); break;
                        case 2: c.Enabled = !c.Enabled; break;
                        case 3: c.Object.SetActive(!c.Object.ActiveSelf); break;
                        case 4: c.Size *= 0.5f + random.NextSingle(); break;
                        default: c.Object.Position = new Vector3(random.NextSingle() * 60f - 30f, 0f, random.NextSingle() * 60f - 30f); break;
                    }
                }
                _world.Step(Clock.FixedDeltaTime);
            }
        }

        public List<string> Contacts()
        {
            var pairs = new List<(BoxCollider, BoxCollider)>();
            _world.Physics.GetContacts(pairs);
            return pairs.Select(p => string.CompareOrdinal(p.Item1.Object.Name, p.Item2.Object.Name) < 0
                    ? p.Item1.Object.Name + "+" + p.Item2.Object.Name
                    : p.Item2.Object.Name + "+" + p.Item1.Object.Name)
                .Order(StringComparer.Ordinal).ToList();
        }

        public List<string> Reports() => _reports.Order(StringComparer.Ordinal).ToList();
    }

    private sealed class Recorder : Component
    {
        public List<string> Into = null!;
        protected override void OnTriggerEnter(BoxCollider other) => Into.Add($"{World.Clock.FrameCount} {Object.Name} enter {other.Object.Name}");
        protected override void OnTriggerExit(BoxCollider other) => Into.Add($"{World.Clock.FrameCount} {Object.Name} exit {other.Object.Name}");
    }

    /// <summary>Builds the world under both broad phases, shakes both alike, and compares what each found.</summary>
    private static bool BothFindTheSame(Piece[] pieces, int seed, float cellSize)
    {
        var grid = new Run(BroadPhase.Grid, cellSize, pieces);
        var reference = new Run(BroadPhase.EveryPair, cellSize, pieces);
        for (var round = 0; round < 4; round++)
        {
            grid.Shake(seed + round, 3);
            reference.Shake(seed + round, 3);
            var expected = reference.Contacts();
            var actual = grid.Contacts();
            if (!expected.SequenceEqual(actual))
                return false;
        }
        return grid.Reports().SequenceEqual(reference.Reports());
    }

    [Fact]
    public void Grid_FindsTheSameContactsAsEveryPair_OnRandomWorlds()
    {
        Gen.Select(GenPiece.Array[2, 60], Gen.Int, Gen.Float[1f, 12f]).Sample(BothFindTheSame, iter: 300);
    }

    [Fact]
    public void Grid_FindsTheSameContactsAsEveryPair_WhenAStripGrazesABox()
    {
        // C3 and the huge turned strip C4 graze at the first step, when both are new: the grid tested the pair from
        // each side in turn and reported an enter and an exit in that one step; every pair tested it once.
        Piece[] pieces =
        [
            new(0f, 0f, 1f, 8f, 0f, 0, false, false, false),
            new(0f, 0f, 4f, 1f, 0f, 0, false, false, false),
            new(0f, 0f, 6f, 6f, 0f, 0, false, false, false),
            new(0f, -26.647058f, 3f, 3f, 0f, 0, false, false, false),
            new(18.879738f, -8.166667f, 0.6357813f, 8.603748f, 233.22472f, 2, false, false, true),
            new(0f, 0f, 1f, 7f, 0f, 0, false, false, false),
            new(0f, 0f, 5f, 9f, 0f, 0, false, false, false),
            new(0f, 0f, 2f, 4f, 0f, 0, false, false, false),
        ];

        Assert.True(BothFindTheSame(pieces, 1842276840, 3.4462786f));
    }

    /// <summary>
    /// Bounds far past any field (a body flung out, a size mistyped): the grid's cell numbers once overflowed
    /// and its loop over the cells never ended. Now such boxes stay findable and cost no more than any other.
    /// </summary>
    [Theory]
    [InlineData(-4.5e9f, 9e9f, 1f)]
    [InlineData(4.5e9f, 9e9f, 1f)]
    [InlineData(0f, 1.7e10f, 2f)]
    [InlineData(8.6e9f, 1f, 1f)]
    [InlineData(3e38f, 1f, 1f)]
    [InlineData(-1e30f, 3e38f, 3e38f)]
    public void Grid_HoldsBoxesFarOutOrHuge(float x, float sizeX, float sizeZ)
    {
        int Contacts(BroadPhase broadPhase)
        {
            var world = new World { RethrowErrors = true };
            world.Physics.BroadPhase = broadPhase;
            var far = world.CreateObject("Far");
            far.Position = new Vector3(x, 0f, 0f);
            far.AddComponent<BoxCollider>().Size = new Vector3(sizeX, 1f, sizeZ);
            var near = world.CreateObject("Near");
            near.Position = new Vector3(x, 0f, 0f);
            near.AddComponent<Rigidbody>().IsKinematic = true;
            near.AddComponent<BoxCollider>().IsTrigger = true;
            for (var step = 0; step < 3; step++)
            {
                world.Step(Clock.FixedDeltaTime);
                near.Position += new Vector3(1f, 0f, 0f);
            }
            var pairs = new List<(BoxCollider, BoxCollider)>();
            world.Physics.GetContacts(pairs);
            return pairs.Count;
        }

        // Out there a float cannot tell one metre from the next, so whether the boxes touch is the narrow test's
        // call; the grid must only end, and agree with testing every pair.
        Assert.Equal(Contacts(BroadPhase.EveryPair), Contacts(BroadPhase.Grid));
    }
}
