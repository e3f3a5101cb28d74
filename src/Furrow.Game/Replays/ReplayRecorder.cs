using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Scenes;
using Furrow.Game.App;

namespace Furrow.Game.Replays;

/// <summary>
/// Records every level played, from the frame its scene is put in place to the frame before the next scene: the
/// header a playback starts from, each frame's real time and the input values that changed, and the state every
/// second of game time. A finished run goes to <see cref="Finished"/> (the window keeps it in the data folder).
/// Recording writes into a buffer kept from run to run and allocates nothing in a frame.
/// </summary>
public sealed class ReplayRecorder : IFrameObserver, IDisposable
{
    private readonly World _world;
    private readonly string _contentHash;
    private readonly string _gameVersion;
    private readonly float[] _frameInput = new float[InputState.ValueCount];
    private readonly float[] _recorded = new float[InputState.ValueCount];
    private readonly ReplayState _state = new();
    private readonly Dictionary<string, string> _escaped = new();
    // Room for the longest level (ten minutes, a body-heavy second of state each second) without growing in play.
    private readonly ReplayText _text = new(1 << 22);
    private Clock.State _frameClock;
    private float _frameDelta;
    private bool _frameFocus;
    private int _frameWidth, _frameHeight, _recordedWidth, _recordedHeight;
    private readonly int[] _frameShared = new int[ReplaySetup.SharedNames.Length];
    private bool _recording;
    private int _inputVersion, _keysVersion, _endingVersion, _startBits;
    private readonly byte[] _frameStart = new byte[10];
    private bool _endingRead;
    private bool _inputChanged;
    private (int From, int To)[] _changedRanges = RecordedRanges;
    private bool _recordedFocus;
    private int _frames;
    private int _nextSecond;
    private double _startTime;
    private ReplayHeader? _header;
    private string _ending = "left";

    public ReplayRecorder(World world, string contentHash, string gameVersion)
    {
        _world = world;
        _contentHash = contentHash;
        _gameVersion = gameVersion;
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>A run is over: its header, how it ended, its game seconds, and its gzip-ready text.</summary>
    public event Action<ReplayHeader, string, int, ReadOnlyMemory<byte>>? Finished;

    /// <summary>Whether a level is being recorded now.</summary>
    public bool Recording => _recording;

    /// <summary>While set (a replay is watched), levels that start are not recorded.</summary>
    public bool Suspended { get; set; }

    public void FrameStarting(World world, float realDeltaSeconds)
    {
        _frameDelta = realDeltaSeconds;
        _frameClock = world.Clock.Save();
        _frameFocus = world.FocusState.HasFocus;
        (_frameWidth, _frameHeight) = (world.Display.Width, world.Display.Height);
        // Only what changed is read again: most frames change nothing, and most that do change no key.
        var input = world.Input;
        var keysChanged = !_recording || input.KeysVersion != _keysVersion;
        _inputChanged = keysChanged || input.Version != _inputVersion;
        if (_inputChanged)
        {
            input.CopyThisFrame(_frameInput, withKeys: keysChanged);
            (_inputVersion, _keysVersion) = (input.Version, input.KeysVersion);
            _changedRanges = keysChanged ? RecordedRanges : RecordedRangesPastKeys;
        }
        // Read every frame: a level that follows another without the menu (Next, Restart) starts from what its
        // first frame found, levelNo moved on by the button the frame before.
        StashShared();
    }

    public void FrameEnded(World world)
    {
        if (!_recording) return;
        // A frame line starts with the frame's real time, most often the frame before's: its text is kept.
        var deltaBits = BitConverter.SingleToInt32Bits(_frameDelta);
        if (deltaBits != _startBits || _frames == 0)
        {
            _startBits = deltaBits;
            "f "u8.CopyTo(_frameStart);
            Hex((uint)deltaBits, _frameStart.AsSpan(2));
        }
        _text.Ascii(_frameStart);
        if (_frameFocus != _recordedFocus)
        {
            _text.Ascii(_frameFocus ? " h1"u8 : " h0"u8);
            _recordedFocus = _frameFocus;
        }
        WriteSize('W', _frameWidth, ref _recordedWidth);
        WriteSize('H', _frameHeight, ref _recordedHeight);
        if (_inputChanged) WriteChangedInput();
        _text.Ascii('\n');
        _frames++;
        // A panel shows or hides only as the scene's shape changes: the ending is read again only then.
        if (!_endingRead || world.StructureVersion != _endingVersion)
        {
            _ending = ReplayState.EndingOf(world);
            (_endingRead, _endingVersion) = (true, world.StructureVersion);
        }
        if (world.Clock.TimePrecise - _startTime >= _nextSecond + 1)
        {
            _nextSecond = (int)Math.Floor(world.Clock.TimePrecise - _startTime);
            WriteCheckpoint(_nextSecond);
        }
    }

    private void WriteChangedInput()
    {
        // Compared as bits, a run of the same at a time: most frames change nothing, or a value or two.
        var now = MemoryMarshal.Cast<float, int>(_frameInput.AsSpan());
        var recorded = MemoryMarshal.Cast<float, int>(_recorded.AsSpan());
        foreach (var (from, to) in _changedRanges)
        {
            for (var i = from; ; i++)
            {
                i += now[i..to].CommonPrefixLength(recorded[i..to]);
                if (i >= to) break;
                recorded[i] = now[i];
                _text.Ascii(ChangePrefixes[i]);
                WriteHex(_frameInput[i]);
            }
        }
    }

    /// <summary>
    /// The input values a frame line holds, as runs of numbers: all but the frame before's, which are only in the
    /// header (later frames make them as they go).
    /// </summary>
    private static readonly (int From, int To)[] RecordedRanges = Runs(i => !InputState.IsFrameBefore(i));

    /// <summary>The same but for the keys, for a frame that changed no key.</summary>
    private static readonly (int From, int To)[] RecordedRangesPastKeys = Runs(i => !InputState.IsFrameBefore(i) && i >= InputState.KeyValueCount);

    private static (int From, int To)[] Runs(Func<int, bool> holds) => Enumerable.Range(0, InputState.ValueCount)
        .Where(holds)
        .Aggregate(new List<(int From, int To)>(), (runs, i) =>
        {
            if (runs.Count > 0 && runs[^1].To == i) runs[^1] = (runs[^1].From, i + 1);
            else runs.Add((i, i + 1));
            return runs;
        })
        .ToArray();

    private void WriteCheckpoint(int second)
    {
        var hash = _state.Take(_world);
        _text.Ascii("s "u8);
        _text.Number(second);
        _text.Ascii(' ');
        _text.Hex(hash);
        _text.Ascii('\n');
        foreach (var v in _state.ValuesNow)
        {
            _text.Ascii("v "u8);
            _text.Text(Escaped(v.Object));
            _text.Ascii(' ');
            _text.Text(v.Field);
            _text.Ascii(' ');
            WriteHex(v.Value);
            _text.Ascii('\n');
        }
    }

    /// <summary>An object's path as the file writes it, worked out once a path (paths with spaces are the exception).</summary>
    private string Escaped(string path)
    {
        if (!path.Contains(' ') && !path.Contains('%') && !path.Contains('\n')) return path;
        if (!_escaped.TryGetValue(path, out var escaped)) _escaped[path] = escaped = ReplayFile.Escape(path);
        return escaped;
    }

    private void WriteSize(char which, int size, ref int recorded)
    {
        if (size == recorded) return;
        recorded = size;
        _text.Ascii(' ');
        _text.Ascii(which);
        _text.Number(size);
    }

    private void WriteHex(float value) => _text.Hex((uint)BitConverter.SingleToInt32Bits(value));

    private static void Hex(uint value, Span<byte> into)
    {
        for (var i = 7; i >= 0; i--, value >>= 4) into[i] = (byte)"0123456789abcdef"[(int)(value & 0xf)];
    }

    /// <summary>" 92=" and the like: what goes before a changed input value, by its number.</summary>
    private static readonly byte[][] ChangePrefixes = Enumerable.Range(0, InputState.ValueCount)
        .Select(i => Encoding.ASCII.GetBytes($" {i.ToString(CultureInfo.InvariantCulture)}=")).ToArray();

    private void StashShared() => ReplaySetup.ReadShared(_frameShared);

    private void OnSceneLoaded(SceneInfo scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single) return;
        // The level's objects are gone by now: its run ends with the last second it checked.
        End(levelStillThere: false);
        if (Suspended || scene.Name != GameScenes.GamePlay && scene.Name != GameScenes.ParkingMode) return;
        var (ints, floats) = ReplaySetup.Saved(_world);
        var shared = ReplaySetup.SharedNames.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => _frameShared[p.i]);
        _header = new ReplayHeader
        {
            Game = _gameVersion,
            Content = _contentHash,
            Scene = scene.Name,
            Mode = shared["myMode"],
            Level = shared["levelNo"],
            Car = shared["carNumber"],
            Flag = shared["flagcount"],
            Quality = _world.Display.QualityLevel,
            HouseAds = Platform.Services.Ads is Platform.HouseAds,
            AdsOn = Platform.Services.Ads is Platform.HouseAds { BannersAndInterstitials: true },
            Shared = shared,
            Ints = ints,
            Floats = floats,
            Time = _frameClock.Time,
            UnscaledTime = _frameClock.UnscaledTime,
            FixedAccumulator = _frameClock.FixedAccumulator,
            FrameCount = _frameClock.FrameCount,
            TimeScale = _frameClock.TimeScale,
            HasFocus = _frameFocus,
            Width = _frameWidth,
            Height = _frameHeight,
            Input = HeaderInput(),
        };
        _state.Begin(_world);
        _text.Clear();
        _text.Ascii("furrow-replay "u8);
        _text.Number(ReplayFile.FormatVersion);
        _text.Ascii('\n');
        _text.Text(ReplayFile.HeaderLine(_header));
        _text.Ascii('\n');
        Array.Copy(_frameInput, _recorded, _recorded.Length);
        _recordedFocus = _frameFocus;
        (_recordedWidth, _recordedHeight) = (_frameWidth, _frameHeight);
        _frames = 0;
        _ending = "left";
        _endingRead = false;
        _nextSecond = 0;
        _startTime = _frameClock.Time;
        _recording = true;
    }

    /// <summary>
    /// The input as the level's first frame found it: this frame's values as read when it started, and the frame
    /// before's read now, which only the frame's end changes (a scene is put in place at a frame's start).
    /// </summary>
    private float[] HeaderInput()
    {
        var input = new float[InputState.ValueCount];
        _world.Input.CopyValues(input);
        for (var i = 0; i < input.Length; i++)
            if (!InputState.IsFrameBefore(i)) input[i] = _frameInput[i];
        return input;
    }

    /// <summary>Ends the run being recorded, if any, and hands it on (the window closes, a test is over).</summary>
    public void Finish() => End(levelStillThere: true);

    private void End(bool levelStillThere)
    {
        if (!_recording || _header == null) return;
        _recording = false;
        var ending = _ending;
        // The last part-second is checked too, so a playback is held to the run's very end.
        if (levelStillThere) WriteCheckpoint(++_nextSecond);
        _text.Ascii("e "u8);
        _text.Number(_frames);
        _text.Ascii(' ');
        _text.Text(ending);
        _text.Ascii('\n');
        Finished?.Invoke(_header, ending, _nextSecond, _text.Written);
    }

    public void Dispose()
    {
        Finish();
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
    }
}
