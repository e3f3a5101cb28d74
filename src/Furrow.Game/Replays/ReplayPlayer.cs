using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Platform;
using Furrow.Game.State;

namespace Furrow.Game.Replays;

/// <summary>The first second at which a playback left its recording, and what differed.</summary>
public sealed record ReplayMismatch(int Second, IReadOnlyList<(string Object, string Field, float Recorded, float Played)> Differences)
{
    public override string ToString()
    {
        var shown = Differences.Take(8).Select(d => $"{d.Object} {d.Field}: recorded {d.Recorded:R}, played {d.Played:R}");
        var more = Differences.Count > 8 ? $" (and {Differences.Count - 8} more)" : "";
        return $"second {Second} differs: " + string.Join("; ", shown) + more;
    }
}

/// <summary>
/// Plays a replay in a world of its own: the level starts as the header says, with the saved keys in memory only
/// (a replay never changes the player's progress), and each frame gets the recorded input and real time. At every
/// recorded second the state is compared; the first difference is kept.
/// </summary>
public sealed class ReplayPlayer : IFrameObserver
{
    private readonly ReplayFile _replay;
    private readonly ReplayState _state = new();
    private int _checkpoint;

    private ReplayPlayer(ReplayFile replay, World world)
    {
        _replay = replay;
        World = world;
    }

    public World World { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Done => Frame >= _replay.Frames.Count;

    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>Recorded seconds checked and found the same.</summary>
    public int SecondsChecked { get; private set; }

    /// <summary>Game time since the level's start.</summary>
    public double Seconds => World.Clock.TimePrecise - _replay.Header.Time;

    /// <summary>A world with the replay's level queued, ready for <see cref="Step"/>.</summary>
    public static ReplayPlayer Open(ReplayFile replay, SceneFileLoader loader, World? world = null)
    {
        var header = replay.Header;
        CheckScene(header);
        Services.Reset();
        ReplaySetup.LayShared(header.Shared);
        world ??= new World(new MemorySettingsStore());
        // The adverts draw over the level and take clicks: a run recorded with them plays back with them.
        if (header.HouseAds) Services.Ads = new HouseAds(world, new AdSettings { BannersAndInterstitials = header.AdsOn });
        world.Log.Enabled = false;
        ReplaySetup.LaySaved(world, header);
        world.Display.SetQualityLevel(header.Quality, true);
        world.Display.Width = header.Width;
        world.Display.Height = header.Height;
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = loader.CreatePreparer();
        world.Scenes.SetBuildList(GameScenes.BuildList);
        return Queue(replay, world);
    }

    private static void CheckScene(ReplayHeader header)
    {
        if (header.Scene != GameScenes.GamePlay && header.Scene != GameScenes.ParkingMode)
            throw new ReplayException($"a replay of the scene '{header.Scene}', which holds no level");
    }

    private static ReplayPlayer Queue(ReplayFile replay, World world)
    {
        var header = replay.Header;
        world.Scenes.Load(header.Scene);
        world.Clock.Restore(header.Clock);
        for (var i = 0; i < header.Input.Length && i < Engine.Input.InputState.ValueCount; i++) world.Input.SetValue(i, header.Input[i]);
        world.SetFocus(header.HasFocus);
        var player = new ReplayPlayer(replay, world);
        world.FrameObserver = player;
        return player;
    }

    /// <summary>
    /// Plays a replay in the world the player is in (the window's, from a result panel or a level tile): the saved
    /// keys are swapped for a copy in memory while it plays, so the run's own ending pays nothing, and
    /// <see cref="Leave"/> puts back the player's keys, choices, quality and frame observer.
    /// </summary>
    public static ReplayPlayer OpenIn(World world, ReplayFile replay)
    {
        var header = replay.Header;
        CheckScene(header);
        var shared = new int[ReplaySetup.SharedNames.Length];
        ReplaySetup.ReadShared(shared);
        var (prefs, observer, quality, inline) = (world.Prefs, world.FrameObserver, world.Display.QualityLevel, world.Scenes.PrepareInline);
        world.Prefs = new MemorySettingsStore();
        ReplaySetup.LayShared(header.Shared);
        ReplaySetup.LaySaved(world, header);
        world.Display.SetQualityLevel(header.Quality, true);
        // Frame 0 of the run is the frame its level was put in place, so the level must load in the first frame.
        world.Scenes.PrepareInline = true;
        var player = Queue(replay, world);
        player._leave = () =>
        {
            world.FrameObserver = observer;
            world.Prefs = prefs;
            BindingStore.Load(world);
            ReplaySetup.LayShared(ReplaySetup.SharedNames.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => shared[p.i]));
            world.Display.SetQualityLevel(quality, true);
            world.Scenes.PrepareInline = inline;
            world.Input.ReleaseAll();
            world.Scenes.Load(GameScenes.MainMenu);
        };
        return player;
    }

    private Action? _leave;

    /// <summary>Ends a replay watched with <see cref="OpenIn"/>: the player's own keys and choices come back, and the menu.</summary>
    public void Leave()
    {
        var leave = _leave;
        _leave = null;
        leave?.Invoke();
    }

    /// <summary>Plays the next recorded frame.</summary>
    public void Step()
    {
        if (Done) return;
        World.Step(_replay.Frames[Frame].Delta);
    }

    /// <summary>Plays every frame as fast as the machine allows, stopping at the first difference.</summary>
    public ReplayMismatch? PlayToEnd()
    {
        while (!Done && Mismatch == null) Step();
        return Mismatch;
    }

    public void FrameStarting(World world, float realDeltaSeconds)
    {
        var frame = _replay.Frames[Frame];
        world.SetFocus(frame.HasFocus);
        world.Display.Width = frame.Width;
        world.Display.Height = frame.Height;
        foreach (var (index, value) in frame.Changes) world.Input.SetValue(index, value);
    }

    public void FrameEnded(World world)
    {
        Frame++;
        while (_checkpoint < _replay.Checkpoints.Count && _replay.Checkpoints[_checkpoint].Frame == Frame)
        {
            var recorded = _replay.Checkpoints[_checkpoint++].Checkpoint;
            if (Mismatch != null) continue;
            var hash = _state.Take(world);
            if (hash == recorded.Hash) { SecondsChecked++; continue; }
            Mismatch = new ReplayMismatch(recorded.Second, Compare(recorded.Values, _state.Values));
        }
    }

    private static List<(string, string, float, float)> Compare(IReadOnlyList<StateValue> recorded, IReadOnlyList<StateValue> played)
    {
        var now = new Dictionary<(string, string), float>();
        foreach (var v in played) now[(v.Object, v.Field)] = v.Value;
        var then = new HashSet<(string, string)>();
        var differences = new List<(string, string, float, float)>();
        foreach (var v in recorded)
        {
            then.Add((v.Object, v.Field));
            var value = now.TryGetValue((v.Object, v.Field), out var p) ? p : float.NaN;
            if (BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(v.Value)) differences.Add((v.Object, v.Field, v.Value, value));
        }
        foreach (var v in played)
            if (!then.Contains((v.Object, v.Field))) differences.Add((v.Object, v.Field, float.NaN, v.Value));
        return differences;
    }
}
