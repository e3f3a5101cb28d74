using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Level;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// Shows the player where to go next: an arrow hovering over the vehicle turns toward the route's current
/// target, and a marker with the distance in metres sits over the target, or, when the target is outside the
/// play camera's view, at the screen edge in its direction. The heads-up guide arrow, once a guide marker has
/// shown it, turns the same way. Everything hides while the driving controls are hidden (cutscenes, the
/// finish) and once the route is run.
/// <para>The arrow over the vehicle and the level's guide arrows over its targets never stand in the way of the
/// view: each hides while the camera is inside or next to it, or while it stands between the camera and the
/// vehicle, and the chase camera does not move for them.</para>
/// </summary>
public sealed class GuideDisplay : Component
{
    /// <summary>The heads-up guide arrow's picture points right; turned this far it points straight ahead.</summary>
    public const float HudArrowAhead = -90f;

    /// <summary>The 3D arrow over the vehicle, modelled pointing along +Z.</summary>
    public SceneObject? Pointer;
    /// <summary>Metres above the vehicle's origin the arrow hovers at, at the least.</summary>
    public float PointerHeight = 3.1f;
    /// <summary>Metres the arrow keeps above the top of a tall vehicle (the harvester's cab).</summary>
    public float PointerClearance = 0.7f;
    /// <summary>Degrees the arrow's tip dips, so the chase camera, a little above and behind, sees its top.</summary>
    public float PointerDip = 20f;
    /// <summary>How far the arrow bobs up and down, in metres.</summary>
    public float PointerBob = 0.15f;

    /// <summary>Metres from an arrow's edge inside which the camera hides it, so it never fills the view.</summary>
    public float ArrowHideWithin = 0.8f;

    /// <summary>The marker over the target or at the screen edge: a heads-up element centred on its offset.</summary>
    public SceneObject? Marker;
    /// <summary>The marker's arrow: it points down at the target while the target is on screen, and toward it from
    /// the screen's edge while it is not.</summary>
    public UiImage? MarkerArrow;
    /// <summary>The marker's distance text: how far the target lies from the vehicle along the ground, in whole
    /// metres, as "120 m".</summary>
    public UiText? MarkerDistance;
    /// <summary>How far above the target the marker's centre sits, so the arrow under the pill points at it.</summary>
    public float MarkerLift = 42f;
    /// <summary>Where the distance pill's centre sits from the marker's centre, in canvas units, y down (default
    /// [0, -20]); the arrow circles round this point when the target is off screen.</summary>
    public Vector2 PillCentre = new(0f, -20f);
    /// <summary>Where the marker's arrow sits from the marker's centre while the target is on screen, in canvas
    /// units, y down (default [0, 22]: under the pill, pointing down at the target).</summary>
    public Vector2 ArrowUnderPill = new(0f, 22f);
    /// <summary>How far from the pill's centre the arrow keeps while the target is off screen, sideways and up or
    /// down, in canvas units (default [76, 42]): it rides this oval on the side toward the target.</summary>
    public Vector2 ArrowAround = new(76f, 42f);

    /// <summary>How far the marker keeps from the screen's left edge, in canvas units (default 110). The four
    /// insets keep it clear of the pause button and the level's pills at the top, the column of buttons on the
    /// right and the wheel, pedals and speed at the bottom.</summary>
    public float EdgeInsetLeft = 110f;
    /// <summary>How far the marker keeps from the screen's right edge, clear of the column of buttons, in canvas
    /// units (default 190).</summary>
    public float EdgeInsetRight = 190f;
    /// <summary>How far the marker keeps from the screen's top edge, clear of the pause button and the level's
    /// pills, in canvas units (default 210).</summary>
    public float EdgeInsetTop = 210f;
    /// <summary>How far the marker keeps from the screen's bottom edge, clear of the wheel, pedals and speed, in
    /// canvas units (default 190).</summary>
    public float EdgeInsetBottom = 190f;

    /// <summary>
    /// Heads-up pieces the marker moves off while they show (the task card, the pop-up, the progress bar, the
    /// buttons down the side); the on-screen pedals and wheel are kept clear of as well, while they are seen.
    /// </summary>
    public List<SceneObject> KeepClear = new();
    /// <summary>Canvas units the marker keeps between itself and a piece it moves off.</summary>
    public float KeepClearGap = 6f;

    /// <summary>Where a target shows on the heads-up canvas.</summary>
    /// <param name="OnScreen">Inside the camera's view cone.</param>
    /// <param name="Point">The marker's place, canvas units: over the target, or on the inset edge.</param>
    /// <param name="ArrowDegrees">Which way an arrow at the point looks toward the target (0 right, 90 down).</param>
    public readonly record struct Placement(bool OnScreen, Vector2 Point, float ArrowDegrees);

    protected override void Start() => MarkerDistance?.ReserveText(DistanceRoom);

    protected override void LateUpdate()
    {
        var target = GuideRoute.instance?.CurrentTarget;
        var vehicle = GuideRoute.PlayerVehicle(World);
        var camera = Camera.Current(World);
        var controls = GameUI.Instance?.ControlsBtns;
        var showing = target != null && vehicle != null && camera != null && (controls == null || controls.ActiveInHierarchy);
        if (!showing)
        {
            Show(false);
            return;
        }

        var from = vehicle!.Position;
        var to = target!.Position;
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        var bearing = MathF.Atan2(flat.X, flat.Y);
        Show(true);

        if (Pointer != null)
        {
            var bob = PointerBob * MathF.Sin(Clock.Time * 3f);
            Pointer.Position = from + new Vector3(0f, HoverHeight(vehicle) + bob, 0f);
            Pointer.Rotation = Quaternion.Concatenate(
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, PointerDip * MathF.PI / 180f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, bearing));
        }

        var view = camera!.Object;
        KeepArrowsOutOfTheView(view, vehicle);
        var canvas = World.Ui.CanvasBox;
        var inset = new UiBox(EdgeInsetLeft, EdgeInsetTop, canvas.W - EdgeInsetLeft - EdgeInsetRight, canvas.H - EdgeInsetTop - EdgeInsetBottom);
        var place = Locate(view.Position, view.Rotation, camera.FieldOfView, canvas, inset, to);
        // Over the target the marker is lifted so its arrow points down at it; it stays inside the inset either way.
        if (Marker?.GetComponent<UiRect>() is { } rect)
            rect.Offset = place.OnScreen
                ? Vector2.Clamp(place.Point - new Vector2(0f, MarkerLift), new Vector2(inset.X, inset.Y), new Vector2(inset.X + inset.W, inset.Y + inset.H))
                : place.Point;
        if (MarkerArrow != null)
        {
            MarkerArrow.Rotation = place.OnScreen ? 90f : place.ArrowDegrees;
            // Off screen the arrow moves round the distance pill to its outer side, pointing away.
            if (MarkerArrow.GetComponent<UiRect>() is { } arrowRect)
            {
                var a = place.ArrowDegrees * MathF.PI / 180f;
                arrowRect.Offset = place.OnScreen ? ArrowUnderPill : PillCentre + new Vector2(MathF.Cos(a) * ArrowAround.X, MathF.Sin(a) * ArrowAround.Y);
            }
        }
        if (Marker?.GetComponent<UiRect>() is { } markerRect) KeepMarkerClear(markerRect, canvas);
        if (MarkerDistance != null)
        {
            Span<char> text = stackalloc char[DistanceRoom];
            MarkerDistance.SetText(text[..FormatDistance(flat.Length(), text)]);
        }

        // The heads-up arrow reads like a compass: up is the way the camera looks.
        if (GameUI.Instance?.GuideArrow?.GetComponent<UiImage>() is { } hudArrow)
        {
            var look = view.Forward;
            var heading = MathF.Atan2(look.X, look.Z);
            hudArrow.Rotation = HudArrowAhead + Degrees(WrapPi(bearing - heading));
        }
    }

    /// <summary>
    /// Where a world point shows on a canvas seen through a camera: on screen, the point it projects to (kept
    /// inside <paramref name="inset"/>); off screen, the point where the line from the canvas centre toward it
    /// meets the inset's edge. Behind the camera, "toward it" is its side and height as seen from the camera.
    /// </summary>
    public static Placement Locate(Vector3 eye, Quaternion rotation, float fieldOfView, UiBox canvas, UiBox inset, Vector3 point)
    {
        var d = point - eye;
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rotation));
        var y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rotation));
        var z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rotation));
        var tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * MathF.PI / 360f);
        var tanH = tanV * canvas.W / MathF.Max(1f, canvas.H);
        var centre = canvas.Center;
        var onScreen = z > 0f && MathF.Abs(x) <= z * tanH && MathF.Abs(y) <= z * tanV;

        // Canvas y runs down.
        var dir = z > 0f ? new Vector2(x / (z * tanH), -y / (z * tanV)) : new Vector2(x / tanH, -y / tanV);
        if (onScreen)
        {
            var projected = centre + dir * new Vector2(canvas.W / 2f, canvas.H / 2f);
            var kept = Vector2.Clamp(projected, new Vector2(inset.X, inset.Y), new Vector2(inset.X + inset.W, inset.Y + inset.H));
            return new Placement(true, kept, 90f);
        }
        if (dir.LengthSquared() < 1e-10f) dir = Vector2.UnitY;
        var scaled = dir * new Vector2(canvas.W / 2f, canvas.H / 2f);
        var t = MathF.Min(Reach(centre.X, scaled.X, inset.X, inset.X + inset.W), Reach(centre.Y, scaled.Y, inset.Y, inset.Y + inset.H));
        return new Placement(false, centre + scaled * t, Degrees(MathF.Atan2(scaled.Y, scaled.X)));
    }

    /// <summary>
    /// Moves the marker off every piece it would sit on: the shortest way out, up or down before sideways, to a
    /// place clear of all of them and on screen; failing such a place, the shortest way off the one it is on.
    /// </summary>
    private void KeepMarkerClear(UiRect rect, UiBox canvas)
    {
        var ui = World.Ui;
        _blocks.Clear();
        foreach (var piece in KeepClear) AddBlock(ui, piece);
        var buttons = GameUI.Instance?.GetComponent<DrivingButtons>();
        if (buttons is { Enabled: true } && buttons.Root.ActiveInHierarchy)
        {
            var row = ui.BoxOf(buttons.Root);
            foreach (var control in buttons.Root.Children) AddBlock(ui, control, row);
        }
        if (_blocks.Count == 0) return;

        for (var round = 0; round < 3; round++)
        {
            var mark = MarkerExtent(ui);
            var on = -1;
            for (var b = 0; b < _blocks.Count && on < 0; b++) if (Overlaps(mark, _blocks[b], 0f)) on = b;
            if (on < 0) return;
            var block = _blocks[on];
            var gap = KeepClearGap;
            Span<Vector2> ways =
            [
                new(0f, block.Y - gap - (mark.Y + mark.H)), new(0f, block.Y + block.H + gap - mark.Y),
                new(block.X - gap - (mark.X + mark.W), 0f), new(block.X + block.W + gap - mark.X, 0f),
            ];
            var best = Vector2.Zero;
            var bestCost = float.MaxValue;
            foreach (var d in ways)
            {
                var moved = new UiBox(mark.X + d.X, mark.Y + d.Y, mark.W, mark.H);
                if (moved.X < 0f || moved.Y < 0f || moved.X + moved.W > canvas.W || moved.Y + moved.H > canvas.H) continue;
                var cost = MathF.Abs(d.X) + MathF.Abs(d.Y) + (d.X != 0f ? 500f : 0f);
                for (var b = 0; b < _blocks.Count; b++)
                    if (b != on && Overlaps(moved, _blocks[b], 0f)) { cost += 10_000f; break; }
                if (cost < bestCost) { best = d; bestCost = cost; }
            }
            if (best == Vector2.Zero) return;
            rect.Offset += best;
        }
    }

    private void AddBlock(UiSystem ui, SceneObject piece, UiBox? parentBox = null)
    {
        if (piece.ActiveInHierarchy && UiFade.AlphaOf(piece) >= 0.05f)
            _blocks.Add(parentBox is { } within ? ui.BoxOf(piece, within) : ui.BoxOf(piece));
    }

    private static bool Overlaps(UiBox a, UiBox b, float slack) =>
        MathF.Min(a.X + a.W, b.X + b.W) - MathF.Max(a.X, b.X) > slack && MathF.Min(a.Y + a.H, b.Y + b.H) - MathF.Max(a.Y, b.Y) > slack;

    private readonly List<UiBox> _blocks = new();

    /// <summary>The marker's distance pill and arrow as one box, where they are now.</summary>
    private UiBox MarkerExtent(UiSystem ui)
    {
        var markerBox = Marker != null ? ui.BoxOf(Marker) : default;
        var box = markerBox;
        if (MarkerDistance != null) box = Union(box, PartBox(ui, MarkerDistance.Object, markerBox));
        if (MarkerArrow != null) box = Union(box, PartBox(ui, MarkerArrow.Object, markerBox));
        return box;
    }

    /// <summary>Where a piece of the marker sits; one right under the marker is placed from the marker's box.</summary>
    private UiBox PartBox(UiSystem ui, SceneObject part, UiBox markerBox) =>
        Marker != null && part.Parent == Marker ? ui.BoxOf(part, markerBox) : ui.BoxOf(part);

    private static UiBox Union(UiBox a, UiBox b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new UiBox(x0, y0, MathF.Max(a.X + a.W, b.X + b.W) - x0, MathF.Max(a.Y + a.H, b.Y + b.H) - y0);
    }

    /// <summary>How high the arrow hovers over this vehicle: above its highest shown part, worked out once.</summary>
    private float HoverHeight(SceneObject vehicle)
    {
        if (vehicle == _measured) return _hoverHeight;
        _measured = vehicle;
        // Walked in place rather than gathered into a list: a vehicle met later in the level (the one swapped in)
        // may have more parts than the list had room for.
        _hoverHeight = MathF.Max(PointerHeight, HighestPart(vehicle, vehicle.Position.Y, 0f) + PointerClearance);
        return _hoverHeight;
    }

    /// <summary>The highest top of a shown part under <paramref name="obj"/>, above <paramref name="baseY"/>, at least <paramref name="top"/>.</summary>
    private static float HighestPart(SceneObject obj, float baseY, float top)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer part || part.IsDestroyed || !part.IsActiveAndEnabled) continue;
            var scale = part.Object.LossyScale.Y;
            top = MathF.Max(top, part.Object.Position.Y - baseY + (part.Offset.Y + part.Size.Y / 2f) * scale);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) top = HighestPart(children[i], baseY, top);
        return top;
    }

    /// <summary>Hides each arrow the camera is in or next to, or that stands between it and the vehicle; the chase camera passes through them.</summary>
    private void KeepArrowsOutOfTheView(SceneObject view, SceneObject vehicle)
    {
        var chase = view.GetComponent<ChaseCamera>();
        var eye = view.Position;
        // The middle of the vehicle's body: an arrow on the line to it covers the vehicle.
        var look = vehicle.Position + Vector3.UnitY * MathF.Max(0.5f, (HoverHeight(vehicle) - PointerClearance) / 2f);
        if (Pointer != null) KeepOutOfTheView(Pointer, chase, eye, look);
        var arrows = (IReadOnlyList<SceneObject>?)PlayerSpawn.instance?.Arrows ?? SpawnParking.instance?.arrows;
        if (arrows == null) return;
        for (var i = 0; i < arrows.Count; i++)
            if (arrows[i] is { IsDestroyed: false } arrow) KeepOutOfTheView(arrow, chase, eye, look);
    }

    private void KeepOutOfTheView(SceneObject arrow, ChaseCamera? chase, Vector3 eye, Vector3 look)
    {
        chase?.SeeThrough.Add(arrow);
        if (!_arrowParts.TryGetValue(arrow, out var parts))
        {
            parts = new List<MeshRenderer>();
            arrow.GetComponentsInChildren(parts);
            _arrowParts[arrow] = parts;
        }
        if (!arrow.ActiveInHierarchy) return;
        // Where the arrow is now (it bobs and spins) and how big: the middle and half the reach of its parts, each
        // part's place worked out once.
        Span<Vector3> places = parts.Count <= MaxArrowParts ? stackalloc Vector3[parts.Count] : new Vector3[parts.Count];
        var centre = Vector3.Zero;
        var radius = 0f;
        var shown = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.Object.ActiveInHierarchy) continue;
            places[shown] = part.Object.TransformPoint(part.Offset);
            centre += places[shown];
            shown++;
        }
        if (shown == 0) return;
        centre /= shown;
        shown = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.Object.ActiveInHierarchy) continue;
            var half = part.Size * Vector3.Abs(part.Object.LossyScale) / 2f;
            radius = MathF.Max(radius, Vector3.Distance(centre, places[shown++]) + MathF.Max(half.X, MathF.Max(half.Y, half.Z)));
        }
        var hide = Vector3.Distance(eye, centre) < radius + ArrowHideWithin || Covers(eye, look, centre, radius);
        foreach (var part in parts)
            if (part.Enabled == hide) part.Enabled = !hide;
    }

    /// <summary>Whether a ball stands on the line from the eye to what it looks at, nearer than that.</summary>
    public static bool Covers(Vector3 eye, Vector3 look, Vector3 centre, float radius)
    {
        var line = look - eye;
        var length = line.Length();
        if (length < 1e-4f) return false;
        var along = Vector3.Dot(centre - eye, line / length);
        if (along <= 0f || along >= length) return false;
        return Vector3.Distance(eye + line / length * along, centre) < radius;
    }

    private readonly Dictionary<SceneObject, List<MeshRenderer>> _arrowParts = new();

    /// <summary>Arrows with up to this many parts have their parts' places kept on the stack.</summary>
    private const int MaxArrowParts = 32;
    private SceneObject? _measured;
    private float _hoverHeight;

    /// <summary>Whole metres, as the marker shows them: "85 m".</summary>
    public static string DistanceText(float metres)
    {
        Span<char> text = stackalloc char[DistanceRoom];
        return new string(text[..FormatDistance(metres, text)]);
    }

    /// <summary>Room for an int's digits and the unit.</summary>
    private const int DistanceRoom = 16;

    /// <summary>Writes <see cref="DistanceText"/> into <paramref name="into"/>, in place because it changes as the vehicle moves; returns its length.</summary>
    public static int FormatDistance(float metres, Span<char> into)
    {
        ((int)MathF.Round(MathF.Max(0f, metres))).TryFormat(into, out var length, provider: System.Globalization.CultureInfo.InvariantCulture);
        " m".CopyTo(into[length..]);
        return length + 2;
    }

    private static float Reach(float from, float step, float low, float high)
    {
        if (step > 1e-6f) return (high - from) / step;
        if (step < -1e-6f) return (low - from) / step;
        return float.PositiveInfinity;
    }

    private void Show(bool on)
    {
        if (Pointer != null && Pointer.ActiveSelf != on) Pointer.SetActive(on);
        if (Marker != null && Marker.ActiveSelf != on) Marker.SetActive(on);
    }

    private static float Degrees(float radians) => radians * 180f / MathF.PI;

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }
}
