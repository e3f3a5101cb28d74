using System.Text.RegularExpressions;

namespace Furrow.Game.Tests.Replays;

/// <summary>
/// A replay plays back the same only while a frame's step depends on nothing but the scene, the input and the
/// frame's time. What breaks that is easy to write and hard to see, so the code that runs in a step is read for it:
/// iteration over a hash set (its order is the hashes', not the game's), wall-clock time, and unseeded random numbers.
/// Threads are kept out by the engine itself: every component runs on the main thread.
/// </summary>
public partial class DeterminismRulesTests
{
    // What runs inside a frame's step. Left out: loading files (before play), the save store, the outside services
    // (analytics time-stamps, the network check) and the replay's own comparison.
    private static readonly string[] StepFolders =
    [
        "src/Furrow.Engine/Core", "src/Furrow.Engine/Physics", "src/Furrow.Engine/UI", "src/Furrow.Engine/Animation",
        "src/Furrow.Engine/Input", "src/Furrow.Engine/Audio", "src/Furrow.Engine/Rendering", "src/Furrow.Vehicles",
        "src/Furrow.Game/Course", "src/Furrow.Game/Farm", "src/Furrow.Game/Level", "src/Furrow.Game/Menu", "src/Furrow.Game/Play",
        "src/Furrow.Game/App",
    ];

    [GeneratedRegex(@"\b(?:HashSet|ISet|IReadOnlySet)<[^;=]*>\s+(\w+)\s*(?:[;={]|\{\s*get)")]
    private static partial Regex HashSetDeclaration();

    [GeneratedRegex(@"\bDateTime\.(?:Now|UtcNow|Today)\b|\bStopwatch\b|\bEnvironment\.TickCount|\bRandom\.Shared\b|\bnew Random\(\s*\)")]
    private static partial Regex WallClockOrUnseeded();

    private static IEnumerable<(string File, string[] Lines)> StepFiles() =>
        StepFolders.SelectMany(f => Directory.EnumerateFiles(Path.Combine(Repository.Root, f), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (Path.GetRelativePath(Repository.Root, f), File.ReadAllLines(f)));

    /// <summary>What in these lines would not play back the same, by line number.</summary>
    private static IEnumerable<(int Line, string What)> Findings(string[] lines)
    {
        var sets = lines.SelectMany(l => HashSetDeclaration().Matches(l).Select(m => m.Groups[1].Value)).ToHashSet();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
            if (WallClockOrUnseeded().Match(line) is { Success: true } clock) yield return (i + 1, clock.Value);
            foreach (var set in sets)
                if (Regex.IsMatch(line, $@"\bforeach\s*\([^)]*\bin\s+(?:this\.)?{Regex.Escape(set)}\b")
                    || Regex.IsMatch(line, $@"\b{Regex.Escape(set)}\s*\.\s*(?:First|Select|Where|ToList|ToArray|OrderBy|Aggregate)\b"))
                    yield return (i + 1, $"walks the hash set '{set}'");
        }
    }

    [Fact]
    public void StepCode_NeverWalksAHashSet_ReadsTheWallClock_OrDrawsUnseededNumbers()
    {
        var found = StepFiles().SelectMany(f => Findings(f.Lines).Select(x => $"{f.File}:{x.Line}: {x.What}")).ToList();
        Assert.True(found.Count == 0, "code that runs in a frame's step must play back the same; these would not:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("    private readonly HashSet<int> _seen = new();\n    void F() { foreach (var s in _seen) { } }", true)]
    [InlineData("    public HashSet<SceneObject> Near { get; } = new();\n    void F() { var x = Near.First(); }", true)]
    [InlineData("    void F() { var t = DateTime.Now; }", true)]
    [InlineData("    void F() { var r = new Random(); }", true)]
    [InlineData("    private readonly HashSet<int> _seen = new();\n    void F() { if (_seen.Contains(1)) { } }", false)]
    [InlineData("    private readonly List<int> _seen = new();\n    void F() { foreach (var s in _seen) { } }", false)]
    [InlineData("    void F() { var r = new SeededRandom(4); }", false)]
    public void Check_FindsWhatWouldNotPlayBackTheSame(string code, bool found) => Assert.Equal(found, Findings(code.Split('\n')).Any());
}
