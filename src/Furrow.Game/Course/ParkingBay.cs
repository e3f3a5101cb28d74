using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Farm;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// A painted bay that opens its finish zone only once the player's vehicle, or the load the level asks for
/// (a trolley, an implement, a pallet), stands wholly inside the lines and has come to rest. A finish zone on
/// its own fires at the first touch, which would count a bumper over the line as parked.
/// <para>The bay is the object's own position and heading; <see cref="Size"/> is the inside of the lines. Its
/// back (the kerb) is on its +z, its mouth on its -z.</para>
/// <para>The size is the one place a yard gives the bay's measure: when the scene loads, the bay paints its lines
/// round it (and its kerb behind the back line), lays the glow that shows once it is filled over it, and makes the
/// finish zone's trigger box from it.
/// The zone is an object of the yard's own (it carries the finish and its view) standing at the bay's centre.</para>
/// <para>A yard can ask more of the vehicle than its place: that it was backed in (it faces out of the mouth) or
/// that it carries a mounted implement. A vehicle that stands in the lines without what the yard asks gets the
/// yard's task card again, once each time it comes to rest there.</para>
/// </summary>
public sealed class ParkingBay : Component
{
    /// <summary>Speed under which the vehicle counts as stopped, in metres per second.</summary>
    public const float StoppedBelow = 0.6f;

    /// <summary>Width of a painted line, in metres; the lines lie just outside the bay's size.</summary>
    public const float LineWidth = 0.15f;
    private const float LineThickness = 0.02f;
    private const float LineHeight = 0.03f;
    /// <summary>The glow lies a little above the paint, so the two never flicker through each other.</summary>
    private const float GlowHeight = 0.045f;
    private const float GlowThickness = 0.01f;
    /// <summary>The kerb's middle stands this far behind the inside of the back line, clear of the paint.</summary>
    private const float KerbBehind = 0.9f;
    private static readonly Vector2 KerbSection = new(0.2f, 0.35f);

    /// <summary>How tall the finish zone is, in metres: taller than any vehicle's body reaches.</summary>
    public const float ZoneHeight = 3f;

    /// <summary>
    /// How far past the lines, every way, the finish zone reaches in a yard whose load is parked: the tractor
    /// towing the trolley or the forklift that set the pallet down stands outside the lines, and must stand in
    /// the zone when it opens.
    /// </summary>
    public const float LoadZoneReach = 10f;

    /// <summary>The finish zone, inactive in the scene; it comes on when the bay is filled.</summary>
    public SceneObject? Zone;

    /// <summary>Width (across, the bay's x) and length (along, its z) inside the lines, in metres.</summary>
    public Vector2 Size = new(4f, 8f);

    /// <summary>The player's vehicle itself, with what it carries, must stand in the bay.</summary>
    public bool VehicleInside = true;

    /// <summary>Something else that must stand in the bay: a towed trolley or implement, or a pallet set down.</summary>
    public SceneObject? Load;

    /// <summary>
    /// When above 0, the vehicle must stand backed in: its nose at most this many degrees off the way out of the
    /// mouth. 0 takes any heading.
    /// </summary>
    public float FaceOutWithin;

    /// <summary>A piece of equipment the vehicle must have mounted, by its path under the vehicle ("Kit/Plough"); empty for none.</summary>
    public string Carrying = "";

    /// <summary>The yard's task card, shown again when the vehicle stands in the lines without what the yard asks.</summary>
    public TaskCard? Hint;

    /// <summary>The paint of the lines; without one the bay is not painted.</summary>
    public Material? Paint;

    /// <summary>
    /// A line across the mouth as well as along the back: a bay driven through (a trolley towed in from one end),
    /// rather than one entered from an open mouth.
    /// </summary>
    public bool PaintMouth;

    /// <summary>The glow laid over the bay with the zone, shown once the bay is filled; without one there is none.</summary>
    public Material? Glow;

    /// <summary>A kerb standing behind the back line; without a material there is none.</summary>
    public Material? Kerb;

    /// <summary>How long the kerb runs across, centred on the bay, in metres; 0 runs it as wide as the lines.</summary>
    public float KerbLength;

    /// <summary>True from the step the zone was opened.</summary>
    public bool IsFilled { get; private set; }

    /// <summary>True while the vehicle stands at rest in the lines the wrong way round or without its equipment.</summary>
    public bool StandsWrong { get; private set; }

    // Room for every box of a vehicle and what it carries, so looking them over in play makes no garbage.
    private readonly List<BoxCollider> _colliders = new(32);

    protected override void Awake()
    {
        PaintLines();
        LayKerb();
        if (Zone != null) MakeZone(Zone);
    }

    /// <summary>The lines round the inside of the bay: both sides and the back, and the mouth when it is painted too.</summary>
    private void PaintLines()
    {
        if (Paint == null) return;
        var across = Size.X + 2f * LineWidth;
        var along = Size.Y + 2f * LineWidth;
        var side = (Size.X + LineWidth) / 2f;
        var end = (Size.Y + LineWidth) / 2f;
        Line("LineLeft", new Vector3(-side, LineHeight, 0f), new Vector3(LineWidth, LineThickness, along));
        Line("LineRight", new Vector3(side, LineHeight, 0f), new Vector3(LineWidth, LineThickness, along));
        Line("LineBack", new Vector3(0f, LineHeight, end), new Vector3(across, LineThickness, LineWidth));
        if (PaintMouth) Line("LineMouth", new Vector3(0f, LineHeight, -end), new Vector3(across, LineThickness, LineWidth));
    }

    /// <summary>The kerb behind the back line, as long as the lines are wide unless the yard runs it further.</summary>
    private void LayKerb()
    {
        if (Kerb == null) return;
        var length = KerbLength > 0f ? KerbLength : Size.X + 2f * LineWidth;
        Part("Kerb", new Vector3(0f, KerbSection.X / 2f, Size.Y / 2f + KerbBehind), new Vector3(length, KerbSection.X, KerbSection.Y), Kerb);
    }

    private void Line(string name, Vector3 at, Vector3 size) => Part(name, at, size, Paint!);

    private void Part(string name, Vector3 at, Vector3 size, Material material)
    {
        var part = World.CreateObject(name, Object);
        part.LocalPosition = at;
        var mesh = part.AddComponent<MeshRenderer>();
        mesh.Size = size;
        mesh.Material = material;
    }

    /// <summary>
    /// The zone's trigger box over the bay (reaching past the lines where a load is parked), and the glow over
    /// the bay as the zone's first child: the finish shows the zone's second child, its view, on arrival.
    /// </summary>
    private void MakeZone(SceneObject zone)
    {
        var reach = VehicleInside ? 0f : LoadZoneReach;
        var trigger = zone.GetComponent<BoxCollider>() ?? zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = InZone(zone, new Vector3(0f, ZoneHeight / 2f, 0f));
        trigger.Size = new Vector3(Size.X + 2f * reach, ZoneHeight, Size.Y + 2f * reach);
        if (Glow == null) return;
        var glow = World.CreateObject("Glow", zone);
        glow.LocalPosition = InZone(zone, new Vector3(0f, GlowHeight, 0f));
        glow.SetSiblingIndex(0);
        var mesh = glow.AddComponent<MeshRenderer>();
        mesh.Size = new Vector3(Size.X, GlowThickness, Size.Y);
        mesh.Material = Glow;
    }

    /// <summary>A point of the bay in the zone's own space.</summary>
    private Vector3 InZone(SceneObject zone, Vector3 inBay) => zone.InverseTransformPoint(Object.TransformPoint(inBay));

    protected override void FixedUpdate()
    {
        if (IsFilled || Zone == null) return;
        if (!VehicleInside && Load == null) return;
        // A trolley rolling through the bay behind a moving tractor is not parked: the player must stop.
        var vehicle = VehicleController.FindPlayer(World);
        if (vehicle == null || MathF.Abs(vehicle.Speed) > StoppedBelow)
        {
            StandsWrong = false;
            return;
        }
        if (VehicleInside && !VehicleParked(vehicle))
        {
            StandsWrong = false;
            return;
        }
        if (VehicleInside && !AsTheYardAsks(vehicle))
        {
            if (!StandsWrong) Hint?.ShowAgain();
            StandsWrong = true;
            return;
        }
        StandsWrong = false;
        if (Load != null && !LoadParked(Load)) return;
        IsFilled = true;
        Zone.SetActive(true);
    }

    /// <summary>Whether the vehicle, standing in the lines, faces the way the yard asks and carries what it asks.</summary>
    private bool AsTheYardAsks(VehicleController vehicle)
    {
        if (Carrying.Length > 0 && vehicle.Object.Find(Carrying) is not { ActiveInHierarchy: true }) return false;
        if (FaceOutWithin <= 0f) return true;
        var nose = vehicle.Object.Forward;
        var mouth = -Object.Forward;
        var noseFlat = Vector2.Normalize(new Vector2(nose.X, nose.Z));
        var outFlat = Vector2.Normalize(new Vector2(mouth.X, mouth.Z));
        return Vector2.Dot(noseFlat, outFlat) >= MathF.Cos(FaceOutWithin * MathF.PI / 180f);
    }

    private bool VehicleParked(VehicleController vehicle)
    {
        var body = vehicle.GetComponent<Rigidbody>();
        _colliders.Clear();
        vehicle.Object.GetComponentsInChildren(_colliders);
        var any = false;
        foreach (var c in _colliders)
        {
            // Mounted equipment rides on the vehicle's body; other bodies below it (none today) do not count.
            if (!c.IsActiveAndEnabled || (body != null && BodyOf(c.Object) != body)) continue;
            if (!Inside(c)) return false;
            any = true;
        }
        return any;
    }

    private bool LoadParked(SceneObject load)
    {
        if (!load.ActiveInHierarchy) return false;
        var pallet = load.GetComponent<Pallet>();
        if (pallet != null && pallet.IsCarried) return false;
        var body = load.GetComponent<Rigidbody>();
        if (body != null && body.Velocity.LengthSquared() > StoppedBelow * StoppedBelow) return false;
        _colliders.Clear();
        load.GetComponentsInChildren(_colliders);
        var any = false;
        foreach (var c in _colliders)
        {
            // A trolley's hitch zone reaches past its drawbar; only the solid load is parked.
            if (c.IsTrigger || !c.IsActiveAndEnabled) continue;
            if (!Inside(c)) return false;
            any = true;
        }
        return any;
    }

    /// <summary>Whether the collider's footprint lies within the lines.</summary>
    private bool Inside(BoxCollider c)
    {
        var o = c.Object;
        var halfWidth = Size.X * 0.5f;
        var halfLength = Size.Y * 0.5f;
        for (var sx = -1; sx <= 1; sx += 2)
            for (var sz = -1; sz <= 1; sz += 2)
            {
                var corner = o.TransformPoint(c.Center + new Vector3(sx * c.Size.X * 0.5f, 0f, sz * c.Size.Z * 0.5f));
                var local = Object.InverseTransformPoint(corner);
                if (MathF.Abs(local.X) > halfWidth || MathF.Abs(local.Z) > halfLength) return false;
            }
        return true;
    }

    private static Rigidbody? BodyOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var body = o.GetComponent<Rigidbody>();
            if (body != null) return body;
        }
        return null;
    }
}
