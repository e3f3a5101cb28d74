using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Menu;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.Replays;

/// <summary>
/// The ghost of a parking yard's best run: a see-through copy of its vehicle (and of what it towed, while it towed it) drives the run beside the player from
/// the level's first frame, and the pill above the coins says how far behind (+) or ahead (-) of it the player is,
/// in seconds (see <see cref="GhostTrack.GapAt"/>). The copy is shapes only, with no body, collider or script, and
/// its run is played in a world of its own, so the player's run plays exactly as it would without it. No ghost
/// while a replay is watched, with the switch in Settings off, or without a kept best run; it goes when the run ends.
/// </summary>
public sealed class GhostRace : Component
{
    /// <summary>How much of the ghost shows: enough to read its line, little enough to see the yard through it.</summary>
    public const float SeeThrough = 0.45f;
    private static readonly Color Tint = new(0.78f, 0.9f, 1f);

    /// <summary>Set by the window: where the best runs are found. Without one (tests, benches) there is no ghost.</summary>
    public static GhostSource? Source { get; set; }

    /// <summary>The pill that shows the gap.</summary>
    public SceneObject? Pill;

    /// <summary>The gap in the pill: "+1.4 s" behind the ghost, "-0.8 s" ahead.</summary>
    public UiText? GapText;

    /// <summary>The game time the level began at; the ghost's run and the player's are both timed from it.</summary>
    public double Origin { get; private set; }

    public GhostTrack? Track { get; private set; }

    /// <summary>The see-through copy, while it drives.</summary>
    public SceneObject? Ghost { get; private set; }

    /// <summary>The gap last shown, in seconds.</summary>
    public float Gap { get; private set; }

    private readonly char[] _text = new char[16];
    private int _shownTenths = int.MinValue;
    // The frame of the ghost's path the player was last found nearest.
    private int _match;
    private VehicleController? _player;
    // What the run's vehicle towed, each shown only while the run had it hitched.
    private SceneObject[] _tows = [];

    /// <summary>
    /// Makes a yard's ghost ahead of the yard (the menu, as its loading screen shows), so that its first frame finds
    /// the track made: playing the best run takes a fraction of a second.
    /// </summary>
    public static void Prepare(World world, int yard)
    {
        if (IsOn(world)) Source?.TrackOf(yard);
    }

    private static bool IsOn(World world) => world.Prefs.GetInt(SettingKeys.GhostOff) != 1;

    protected override void Awake() => Origin = World.Clock.TimePrecise;

    protected override void Start()
    {
        Pill?.SetActive(false);
        // A run played back (watched, or played for a ghost) drives no ghost of its own.
        if (World.FrameObserver is ReplayPlayer || !IsOn(World)) return;
        if (MenuUiHandler.myMode != MenuUiHandler.mode.pickDrop || Source?.TrackOf(MenuUiHandler.levelNo) is not { } track) return;
        Track = track;
        Ghost = Build(World, "GhostCar", track.Parts);
        _tows = track.Towed.Select(t => Build(World, "GhostTow", t.Parts)).ToArray();
        Pill?.SetActive(true);
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (Ghost == null || Track == null) return;
        if (ReplayState.EndingOf(World) != "left")
        {
            Ghost.SetActive(false);
            foreach (var tow in _tows) tow.SetActive(false);
            Pill?.SetActive(false);
            Ghost = null;
            return;
        }
        var seconds = World.Clock.TimePrecise - Origin;
        ShowParts(Track, seconds);
        var (position, rotation) = Track.PoseAt(seconds);
        Ghost.Position = position;
        Ghost.Rotation = rotation;
        for (var i = 0; i < _tows.Length; i++)
        {
            var (at, turned, hitched) = Track.TowedAt(i, seconds);
            if (_tows[i].ActiveSelf != hitched) _tows[i].SetActive(hitched);
            _tows[i].Position = at;
            _tows[i].Rotation = turned;
        }
        if (_player is not { IsDestroyed: false, IsActiveAndEnabled: true }) _player = VehicleController.FindPlayer(World);
        if (_player == null) return;
        Gap = Track.GapAt(_player.Object.Position, (float)seconds, ref _match);
        ShowGap(Gap);
    }

    private int _nextShow;

    /// <summary>Shows and hides the copy's shapes as the run did, up to now: game time only goes forward.</summary>
    private void ShowParts(GhostTrack track, double seconds)
    {
        for (; _nextShow < track.Shows.Count && track.Shows[_nextShow].Seconds <= seconds; _nextShow++)
        {
            var show = track.Shows[_nextShow];
            Ghost!.GetChild(show.Part).SetActive(show.Shown);
        }
    }

    private void ShowGap(float gap)
    {
        var tenths = (int)MathF.Round(gap * 10f);
        if (tenths == _shownTenths || GapText == null) return;
        _shownTenths = tenths;
        var n = Write(tenths, _text);
        GapText.SetText(_text.AsSpan(0, n));
    }

    /// <summary>The gap as the pill shows it: "+1.4 s" behind, "-0.8 s" ahead, "0.0 s" level.</summary>
    public static string Describe(float gap)
    {
        var chars = new char[16];
        return new string(chars, 0, Write((int)MathF.Round(gap * 10f), chars));
    }

    private static int Write(int tenths, Span<char> into)
    {
        var n = 0;
        if (tenths > 0) into[n++] = '+';
        else if (tenths < 0) into[n++] = '-';
        var size = Math.Min(Math.Abs((long)tenths), 99999L);
        (size / 10).TryFormat(into[n..], out var w, provider: CultureInfo.InvariantCulture);
        n += w;
        into[n++] = '.';
        into[n++] = (char)('0' + size % 10);
        into[n++] = ' ';
        into[n++] = 's';
        return n;
    }

    /// <summary>The copy: each of the vehicle's shapes, pale and see-through, casting no shadow; a child for each, in the track's order.</summary>
    private static SceneObject Build(World world, string name, IReadOnlyList<GhostPart> parts)
    {
        var root = world.CreateObject(name);
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var shape = world.CreateObject("Part", root);
            shape.SetActive(part.Shown);
            if (Matrix4x4.Decompose(part.OnVehicle, out var scale, out var rotation, out var translation))
            {
                shape.LocalPosition = translation;
                shape.LocalRotation = rotation;
                shape.LocalScale = scale;
            }
            var c = part.Color;
            var renderer = shape.AddComponent<MeshRenderer>();
            renderer.Shape = part.Shape;
            renderer.Offset = part.Offset;
            renderer.Size = part.Size;
            renderer.CastShadows = false;
            renderer.Material = new Material("ghost", new Color((c.R + Tint.R) / 2f, (c.G + Tint.G) / 2f, (c.B + Tint.B) / 2f, SeeThrough));
        }
        return root;
    }
}
