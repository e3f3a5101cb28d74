using System.Globalization;
using System.Text;

namespace Furrow.Tools.MonkeySoak;

/// <summary>A place a run sends the monkey to before it lets it loose: a story level, a parking yard, or just the menu.</summary>
public enum Visit { Menu, Story, Parking }

/// <summary>
/// Writes one run's input script from its seed: for each visit, the clicks that lead from the menu to the
/// level (at a size of the interface's own shape, where the menu's buttons are known), then random keys, clicks, mouse
/// drags and resizes until the visit's share of game time is used, then the clicks that bring the game back
/// to the menu from wherever the monkey left it. The same seed gives the same script, so a fault repeats.
/// </summary>
public sealed class MonkeyScript
{
    /// <summary>The interface's reference size: known places of controls are given at it.</summary>
    public const int Width = 1280, Height = 720;
    // Steering happens at this size, of the reference's shape so every control sits at the same fraction of the
    // window whatever its anchor; smaller than the first size because the software renderer pays per pixel.
    private const int HomeWidth = 800, HomeHeight = 450;
    private const int MinWidth = 480, MinHeight = 270, MaxWidth = 1600, MaxHeight = 900;

    // Keys a player holds while driving come up most; the rest are pressed now and then.
    private static readonly (string Key, int Weight)[] Keys =
    [
        ("Up", 12), ("W", 6), ("Down", 5), ("S", 3), ("Left", 6), ("Right", 6), ("A", 3), ("D", 3),
        ("Space", 3), ("Enter", 2), ("Escape", 2), ("Tab", 1), ("Backspace", 1), ("LeftShift", 1),
        ("C", 2), ("E", 1), ("F", 1), ("G", 1), ("P", 1), ("Q", 1), ("R", 1), ("T", 1),
    ];

    // Controls that random clicks would seldom find: pause, resume, restart, home, next, try again,
    // the menu's main column, showroom arrows and the mode cards.
    private static readonly (int X, int Y)[] KnownControls =
    [
        (54, 54), (640, 312), (558, 393), (722, 393), (640, 436), (640, 520), (722, 517), (558, 517),
        (260, 306), (260, 394), (260, 482), (1133, 648), (147, 648), (290, 390), (640, 390), (990, 390),
        (640, 609), (572, 379), (785, 456),
    ];

    private readonly Random _random;
    private readonly StringBuilder _text = new();
    private readonly Dictionary<string, float> _held = new();
    private float _time;
    private int _width = Width, _height = Height;

    private readonly string? _shots;
    private int _shot;

    private MonkeyScript(int seed, string? shots)
    {
        _random = new Random(seed);
        _shots = shots;
    }

    /// <summary>The script of one run, and the game time it ends at.</summary>
    /// <remarks>With <paramref name="shots"/>, a screenshot goes there on arriving at each visit and on coming back, to check the steering by eye.</remarks>
    public static (string Text, float End) Write(int seed, IReadOnlyList<(Visit Visit, int Level)> visits, float seconds, string? shots = null)
    {
        var script = new MonkeyScript(seed, shots);
        script._text.AppendLine(CultureInfo.InvariantCulture, $"# monkey soak, seed {seed}, {visits.Count} visits over {seconds:F0} s");
        script.Resize(HomeWidth, HomeHeight);
        script.LowQuality(visits[0].Visit == Visit.Menu);
        var share = seconds / visits.Count;
        foreach (var (visit, level) in visits)
        {
            var end = script._time + share;
            if (visit != Visit.Menu) script.GoTo(visit, level);
            script.Loose(end - 7f);
            script.BackToMenu();
            script._time = MathF.Max(script._time, end);
        }
        script.Line("quit");
        return (script._text.ToString(), script._time);
    }

    /// <summary>
    /// The rest of a script after game time <paramref name="from"/>, for a game started again: low quality
    /// first, then the remaining events moved up to follow it. Returns the script and where its events begin.
    /// </summary>
    public static (string Text, float Lead) Continue(string text, float from, bool fromSplash)
    {
        var script = new MonkeyScript(0, null);
        script._text.AppendLine(CultureInfo.InvariantCulture, $"# the rest of the monkey's script after {from:F1} s, the game started again");
        script.Resize(HomeWidth, HomeHeight);
        script.LowQuality(fromSplash);
        var lead = script._time;
        foreach (var line in text.Split('\n'))
        {
            var space = line.IndexOf(' ');
            if (line.StartsWith('#') || space < 0 || !float.TryParse(line.AsSpan(0, space), NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time <= from)
                continue;
            script._text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{time - from + lead:F3}{line[space..]}"));
        }
        return (script._text.ToString(), lead);
    }

    // ---- steering ----

    /// <summary>
    /// Low graphics quality first, as a player on a slow machine would choose it: the software renderer of a
    /// virtual screen draws the full quality at a few frames a second, which would stretch the soak's game time.
    /// </summary>
    private void LowQuality(bool fromSplash)
    {
        Wait(fromSplash ? 2.5f : 0.5f);
        Click(260, 482);   // Settings
        Wait(0.8f);
        Click(572, 379);   // Low
        Wait(0.2f);
        Click(640, 609);   // Done
        Wait(0.6f);
    }

    private void GoTo(Visit visit, int level)
    {
        Line($"# to {visit} {level}");
        Wait(0.5f);
        Click(260, 306);                            // Play
        Wait(1.4f);
        Click(1133, 648);                           // Next, in the showroom
        Wait(0.4f);
        Click(visit == Visit.Story ? 290 : 640, 390); // the mode card
        Wait(0.8f);
        var column = (level - 1) % 6;
        var row = (level - 1) / 6;
        Click(205 + 174 * column, 340 + 176 * row);  // the level's tile
        Wait(9f);                                    // loading, the advert notice, the start of the level
        Shot($"{visit}-{level}".ToLowerInvariant());
    }

    /// <summary>From a level, any of its panels, or the menu: home, then the menu's main column.</summary>
    private void BackToMenu()
    {
        Line("# back to the menu");
        ReleaseAll();
        Resize(HomeWidth, HomeHeight);
        Wait(0.3f);
        Click(722, 517);   // Home on the completed panel
        Wait(0.3f);
        Click(640, 520);   // Home on the failed panel
        Wait(0.3f);
        Click(54, 54);     // pause
        Wait(3.6f);
        Click(722, 393);   // Home on the pause panel
        Wait(6f);
        // Back out of whatever menu panel is open; on the main column Escape asks to leave, and Stay answers it.
        for (var i = 0; i < 3; i++)
        {
            Line("key Escape down");
            Wait(0.1f);
            Line("key Escape up");
            Wait(0.3f);
        }
        Click(760, 481);   // Stay
        Wait(0.6f);
        Shot("menu");
    }

    // ---- the monkey ----

    private void Loose(float until)
    {
        while (_time < until)
        {
            ReleaseDue();
            switch (Pick(30, 22, 8, 4, 3))
            {
                case 0: Key(PickKey(), Hold()); break;
                case 1: RandomClick(); break;
                case 2: Click(KnownControls[_random.Next(KnownControls.Length)]); break;
                case 3: Drag(); break;
                case 4: Resize(_random.Next(MinWidth, MaxWidth + 1), _random.Next(MinHeight, MaxHeight + 1)); break;
            }
            Wait(Gap());
        }
        ReleaseAll();
    }

    private void RandomClick()
    {
        var x = _random.Next(_width);
        var y = _random.Next(_height);
        // The menu's "Quit" would end the run early: the monkey leaves that one spot alone.
        if (IsOnQuit(x, y)) return;
        Line($"click {x} {y}");
    }

    private bool IsOnQuit(int x, int y)
    {
        var scale = MathF.Min(_width / (float)Width, _height / (float)Height);
        var cx = _width / 2f + (520 - 640) * scale;
        var cy = _height / 2f + (481 - 360) * scale;
        return MathF.Abs(x - cx) < 110 * scale && MathF.Abs(y - cy) < 40 * scale;
    }

    private void Click((int X, int Y) at) => Click(at.X, at.Y);

    private void Click(int x, int y)
    {
        // Known places are at the first window size: scale them as the interface scales.
        var scale = MathF.Min(_width / (float)Width, _height / (float)Height);
        var sx = (int)(_width / 2f + (x - Width / 2f) * scale);
        var sy = (int)(_height / 2f + (y - Height / 2f) * scale);
        if (IsOnQuit(sx, sy)) return;
        Line($"click {sx} {sy}");
    }

    private void Drag()
    {
        Line($"mouse {_random.Next(_width)} {_random.Next(_height)} down");
        Wait(0.05f + (float)_random.NextDouble() * 0.6f);
        Line($"mouse {_random.Next(_width)} {_random.Next(_height)} up");
    }

    private void Resize(int width, int height)
    {
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Line($"resize {width} {height}");
    }

    private void Key(string key, float hold)
    {
        if (_held.ContainsKey(key)) return;
        Line($"key {key} down");
        _held[key] = _time + hold;
    }

    private void ReleaseDue()
    {
        foreach (var (key, at) in _held.Where(h => h.Value <= _time).OrderBy(h => h.Value).ToList())
        {
            Line($"key {key} up");
            _held.Remove(key);
        }
    }

    private void ReleaseAll()
    {
        foreach (var key in _held.Keys.ToList()) Line($"key {key} up");
        _held.Clear();
    }

    private string PickKey()
    {
        var total = Keys.Sum(k => k.Weight);
        var n = _random.Next(total);
        foreach (var (key, weight) in Keys)
        {
            if (n < weight) return key;
            n -= weight;
        }
        return Keys[0].Key;
    }

    private int Pick(params int[] weights)
    {
        var n = _random.Next(weights.Sum());
        for (var i = 0; i < weights.Length; i++)
        {
            if (n < weights[i]) return i;
            n -= weights[i];
        }
        return 0;
    }

    // Mostly taps and short holds, now and then a long drive.
    private float Hold() => _random.NextDouble() < 0.2 ? 1f + (float)_random.NextDouble() * 5f : 0.05f + (float)_random.NextDouble() * 0.8f;

    private float Gap() => 0.05f + (float)(-Math.Log(1 - _random.NextDouble()) * 0.35);

    private void Shot(string name)
    {
        if (_shots != null) Line($"screenshot {Path.Combine(_shots, $"{++_shot:D3}-{name}.png")}");
    }

    private void Wait(float seconds) => _time += seconds;

    private void Line(string line)
    {
        if (line.StartsWith('#')) _text.AppendLine(line);
        else _text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{_time:F3} {line}"));
    }
}
