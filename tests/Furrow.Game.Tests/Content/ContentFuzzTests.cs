using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Game.Platform;
using Xunit.Abstractions;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Content;

/// <summary>
/// The loader over broken copies of the game's own content files: each copy is either refused with one short
/// line that names the file (and no other exception), or it loads. The broken inputs that once got through or
/// crashed the game are kept as cases of their own.
/// </summary>
public sealed class ContentFuzzTests(ContentFuzzTests.ContentCopy copy, ITestOutputHelper output)
    : IClassFixture<ContentFuzzTests.ContentCopy>, IDisposable
{
    /// <summary>
    /// Mutated files tried per run; enough to meet every kind of fault on most files, few enough for seconds.
    /// FURROW_FUZZ_MUTATIONS asks for a longer hunt outside the normal run; CsCheck_Seed repeats one.
    /// </summary>
    private static readonly int Mutations =
        int.TryParse(Environment.GetEnvironmentVariable("FURROW_FUZZ_MUTATIONS"), out var asked) && asked > 0 ? asked : 1000;

    private readonly ContentCopy _copy = copy;

    public void Dispose() => _copy.RestoreAll();

    public enum Mutation
    {
        InvalidUtf8, HugeNumber, HugeCounts, EmptyFile, RenamedKey, EmptyReferenceStep, PathOutOfContent,
        DeepNesting, Truncated, DeletedSpan, DuplicatedSpan, StrayCharacter, ControlCharacter,
        ManyKeys, HugeCoordinate, MultipliedMeshes, MultipliedComponents, LongAvoidList,
        // What the file is rather than what it holds: these swap the file itself (see ContentCopy.Swap).
        NotPlainFile, LinkOutOfContent, DeepIncludes, LongPrefabChain,
    }

    private static readonly Mutation[] FileKinds =
        [Mutation.NotPlainFile, Mutation.LinkOutOfContent, Mutation.DeepIncludes, Mutation.LongPrefabChain];

    [Fact]
    public void Mutated_content_is_refused_with_one_line_or_loads()
    {
        var kinds = Enum.GetValues<Mutation>().Where(k => OperatingSystem.IsLinux() || !FileKinds.Contains(k)).ToArray();
        // A mutation that looks for something (a count, a reference) is tried on the files that have one.
        var candidates = kinds.ToDictionary(k => k, k => _copy.Files.Where(f => FileKinds.Contains(k) || Mutate(_copy.Original(f), k, new Random(1)) is var m
            && !m.AsSpan().SequenceEqual(_copy.Original(f))).ToList());
        kinds = kinds.Where(k => candidates[k].Count > 0).ToArray();
        var tried = new Dictionary<Mutation, (int Refused, int Loaded)>();
        Gen.Select(Gen.Int[0, kinds.Length - 1], Gen.Int[0, int.MaxValue], Gen.Int)
            .Sample(sample =>
            {
                var (kindIndex, pick, seed) = sample;
                var kind = kinds[kindIndex];
                var file = candidates[kind][pick % candidates[kind].Count];
                var random = new Random(seed);
                var refused = FileKinds.Contains(kind)
                    ? _copy.Refusal(file, path => Swap(path, file, kind, random, _copy)) != null
                    : _copy.TryMutated(file, Mutate(_copy.Original(file), kind, random));
                var (r, l) = tried.GetValueOrDefault(kind);
                tried[kind] = refused ? (r + 1, l) : (r, l + 1);
            }, iter: Mutations, threads: 1);

        foreach (var (kind, (refused, loaded)) in tried.OrderBy(t => t.Key))
            output.WriteLine($"{kind}: {refused} refused, {loaded} loaded");
        // The whole hunt in one process: its peak memory bounds what any one broken file took.
        var peak = PeakMemoryBytes();
        output.WriteLine($"{tried.Values.Sum(t => t.Refused + t.Loaded)} cases, 0 hangs, peak memory {peak / (1024 * 1024)} MB");
        if (Mutations > 1000) Assert.True(peak < 1L << 30, $"the hunt took {peak / (1024 * 1024)} MB at its peak");
    }

    /// <summary>The process's peak resident memory (VmHWM), where the system tells it; else the present working set.</summary>
    private static long PeakMemoryBytes()
    {
        if (File.Exists("/proc/self/status"))
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        return Environment.WorkingSet;
    }

    /// <summary>Broken inputs that once crashed the game, ran it out of memory or were accepted: (file, text found, its replacement, the refusal).</summary>
    public static TheoryData<string, string, string, string> OnceFailed() => new()
    {
        { "scenes/MainMenu.scene.json", "\"objects\"", "\"objects\xff\"", "not UTF-8 text" },
        { "prefabs/ui-button-gold.prefab.json", "\"name\"", "\"na\xc3\"", "not UTF-8 text" },
        { "scenes/Splash.scene.json", "\"name\"", "\"\\ud800\"", "malformed JSON" },
        { "levels/story/level-01.json", "\"rows\": 4, \"cols\": 17", "\"rows\": 100000, \"cols\": 100000", "more than 50000 objects" },
        { "levels/story/level-01.json", "\"cols\": 17, \"step\": [2, 6.5]", "\"cols\": 17, \"step\": [3e38, 3e38]", "beyond the range of positions" },
        { "scenes/ProvingGround.scene.json", "\"pos\": [0, 0.01, 0]", "\"pos\": [1e39, 0.01, 0]", "beyond the range" },
        { "scenes/GamePlay.scene.json", "\"fogEnd\": 520", "\"fogEnd\": 1e308", "beyond the range" },
        { "prefabs/trolley.prefab.json", "\"mass\": 1200", "\"mass\": -1e39", "beyond the range" },
        { "scenes/Splash.scene.json", WholeFile, "{}", "needs \"objects\"" },
        { "scenes/MainMenu.scene.json", "\"onClick\": [ { \"target\": \"@Menu\"", "\"onClick\": [ { \"target\": \"@Menu//\"", "no empty step" },
        { "scenes/MainMenu.scene.json", "\"onClick\": [ { \"target\": \"@Menu\"", "\"onClick\": [ { \"target\": \"@~/\"", "no empty step" },
        { "scenes/ProvingGround.scene.json", "\"prefab\": \"", "\"prefab\": \"../../", "named by its file name" },
        { "scenes/ParkingMode.scene.json", "\"include\": \"", "\"include\": \"../../", "below the content folder" },
    };

    private const string WholeFile = "(the whole file)";

    [Theory]
    [MemberData(nameof(OnceFailed))]
    public void Input_that_once_failed_is_refused_with_one_line(string file, string find, string replace, string problem)
    {
        var text = Encoding.Latin1.GetString(_copy.Original(file));
        if (find == WholeFile) find = text;
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} no longer holds {find}");
        // Latin-1 keeps each written byte as it is, so a case can hold bytes that are not UTF-8.
        var broken = Encoding.Latin1.GetBytes(text[..at] + replace + text[(at + find.Length)..]);

        var e = _copy.Refusal(file, broken);

        Assert.NotNull(e);
        Assert.Equal("content/" + file, e.FilePath);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>Content that costs more than it looks, or is not a plain file: (case, file swapped, what the refusal says).</summary>
    public static TheoryData<string, string, string> Costly() => new()
    {
        { "a FIFO for a scene", "scenes/Splash.scene.json", "a FIFO, not a plain file" },
        { "a link to /dev/zero", "scenes/Splash.scene.json", "leads outside the folder" },
        { "a link to a copy outside", "levels/story/level-01.json", "leads outside the folder" },
        { "a file of 3 MB", "scenes/Splash.scene.json", "bytes, more than the" },
        { "2000 meshes in a grid of 200 x 200", "scenes/Splash.scene.json", "more than 100000 components" },
        { "5000 nested includes", "scenes/Splash.scene.json", "more than 32 deep" },
        { "a chain of 3000 prefabs", "scenes/Splash.scene.json", "more than 32 deep" },
        { "100000 keys in one object", "scenes/Splash.scene.json", "more than 10000 keys" },
        { "9999 keys, the last one repeated", "scenes/Splash.scene.json", "appears twice" },
        { "a collider 8.6e9 m out", "scenes/Splash.scene.json", "beyond the range of positions" },
        { "a collider 1e12 m wide", "scenes/Splash.scene.json", "beyond the range of positions" },
        { "a scatter avoiding 300 rectangles", "scenes/Splash.scene.json", "at most 256 rectangles" },
    };

    [Theory]
    [MemberData(nameof(Costly))]
    public void Costly_or_strange_content_is_refused_with_one_line(string name, string file, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        var e = _copy.Refusal(file, path => MakeCostly(name, path, file));

        Assert.NotNull(e);
        Assert.Contains(problem, e.Problem);
    }

    private void MakeCostly(string name, string path, string file)
    {
        void Scene(string objects) => File.WriteAllText(path, "{ \"scene\": \"Fuzz\", \"objects\": [ " + objects + " ] }");
        void Chain(int depth, bool prefab)
        {
            Directory.CreateDirectory(Path.Combine(_copy.Root, "levels", "fuzz"));
            string Name(int i) => prefab ? $"fuzz-chain-{i}" : $"levels/fuzz/chain-{i}.json";
            string Place(int i) => Path.Combine(_copy.Root, prefab ? $"prefabs/{Name(i)}.prefab.json" : Name(i));
            var key = prefab ? "prefab" : "include";
            for (var i = 0; i < depth; i++)
            {
                File.WriteAllText(Place(i), $"{{ \"name\": \"C{i}\"" + (i + 1 < depth ? $", \"children\": [ {{ \"{key}\": \"{Name(i + 1)}\" }} ]" : "") + " }");
                _copy.Made(Place(i));
            }
            Scene($"{{ \"{key}\": \"{Name(0)}\" }}");
        }
        File.Delete(path);
        switch (name)
        {
            case "a FIFO for a scene": MakeFifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to a copy outside": File.CreateSymbolicLink(path, _copy.Outside(file)); break;
            case "a file of 3 MB": Scene("{ \"name\": \"A\", \"tag\": \"" + new string('x', 3 << 20) + "\" }"); break;
            case "2000 meshes in a grid of 200 x 200":
                var heavy = Path.Combine(_copy.Root, "prefabs", "fuzz-heavy.prefab.json");
                File.WriteAllText(heavy, "{ \"name\": \"Heavy\", \"meshes\": [ "
                    + string.Join(", ", Enumerable.Repeat("{ \"shape\": \"box\", \"color\": \"#ffffff\" }", 2000)) + " ] }");
                _copy.Made(heavy);
                Scene("{ \"name\": \"Field\", \"generate\": { \"grid\": { \"prefab\": \"fuzz-heavy\", \"rows\": 200, \"cols\": 200 } } }");
                break;
            case "5000 nested includes": Chain(5000, prefab: false); break;
            case "a chain of 3000 prefabs": Chain(3000, prefab: true); break;
            case "100000 keys in one object":
                Scene("{ \"name\": \"A\", " + string.Concat(Enumerable.Range(0, 100_000).Select(i => $"\"k{i}\": {i}, ")) + "\"tag\": \"x\" }");
                break;
            case "9999 keys, the last one repeated":
                Scene("{ \"name\": \"A\", " + string.Concat(Enumerable.Range(0, 9998).Select(i => $"\"k{i}\": {i}, ")) + "\"k0\": 0 }");
                break;
            case "a collider 8.6e9 m out":
                Scene("{ \"name\": \"Far\", \"pos\": [8.6e9, 0, 0], \"collider\": { \"size\": [1, 1, 1] } }");
                break;
            case "a collider 1e12 m wide":
                Scene("{ \"name\": \"Wide\", \"collider\": { \"size\": [1e12, 1, 1] } }");
                break;
            case "a scatter avoiding 300 rectangles":
                Scene("{ \"name\": \"Belt\", \"generate\": { \"scatter\": { \"prefab\": \"hay-bale\", \"count\": 1, \"area\": [10, 10], \"avoid\": [ "
                    + string.Join(", ", Enumerable.Range(0, 300).Select(i => $"[{i * 100}, 0, 1, 1]")) + " ] } } }");
                break;
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// The font check before the window library's reader, over broken copies of the game's own fonts: each is
    /// either refused with a short phrase or passes, and never throws. The shipped fonts pass.
    /// </summary>
    [Fact]
    public void Damaged_fonts_are_refused_with_a_reason_or_pass_the_check()
    {
        var fonts = Directory.GetFiles(Path.Combine(ContentFolder.Locate(), "fonts"), "*.ttf").Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(fonts);
        foreach (var font in fonts) Assert.Null(FontFile.Problem(File.ReadAllBytes(font)));
        var originals = fonts.Select(File.ReadAllBytes).ToArray();
        var refused = 0;
        Gen.Select(Gen.Int[0, originals.Length - 1], Gen.Int[0, FontDamage.Kinds.Length - 1], Gen.Int)
            .Sample(sample =>
            {
                var (which, damage, seed) = sample;
                var broken = FontDamage.Kinds[damage](originals[which], new Random(seed));
                var problem = FontFile.Problem(broken);
                if (problem == null) return;
                refused++;
                Assert.True(problem.Length < 200 && !problem.Any(char.IsControl), problem);
            }, iter: Math.Max(200, Mutations / 5), threads: 1);
        output.WriteLine($"{refused} damaged fonts refused");

        Assert.Equal("it is empty", FontFile.Problem([]));
        Assert.Contains("not a TrueType font", FontFile.Problem(new byte[64]));
        Assert.NotNull(FontFile.Problem(originals[0].AsSpan(0, originals[0].Length / 2)));
        Assert.Contains("its box", FontFile.Problem(FontDamage.HugeGlyphBox(originals[0])));
    }

    [Fact]
    public void Deep_nesting_is_refused_with_a_short_line()
    {
        var deep = Encoding.UTF8.GetBytes("{ \"objects\": [ { \"name\": \"A\", \"x\": " + string.Concat(Enumerable.Repeat("{ \"a\": [", 400)) + " ] }");

        var e = _copy.Refusal("scenes/Splash.scene.json", deep);

        Assert.NotNull(e);
        Assert.True(e.Message.Length < 300, e.Message);
        Assert.Contains("[…]", e.Message);
    }

    private static readonly string[] HugeNumbers = ["1e39", "-1e39", "3.5e38", "1e308", "-1e308", "1e400", "99999999999999999999"];

    // Past the physics grid's cell numbers (about 8.6e9 m), or merely far past any field.
    private static readonly string[] HugeCoordinates = ["8.6e9", "-8.6e9", "1e12", "3e38", "-3e38", "100001", "2e5", "1e20"];

    private static byte[] Mutate(byte[] original, Mutation kind, Random random)
    {
        var text = Encoding.UTF8.GetString(original);
        int Anywhere() => random.Next(text.Length + 1);
        string Replace(Regex pattern, Func<Match, string> change)
        {
            var matches = pattern.Matches(text);
            if (matches.Count == 0) return text;
            var m = matches[random.Next(matches.Count)];
            return text[..m.Index] + change(m) + text[(m.Index + m.Length)..];
        }
        string Changed() => kind switch
        {
            Mutation.HugeNumber => Replace(Number, _ => HugeNumbers[random.Next(HugeNumbers.Length)]),
            // Every count of the file at once, so a grid asks for rows x cols far past any bound.
            Mutation.HugeCounts => Count.Replace(text, m => m.Groups[1].Value + (random.Next(2) == 0 ? "100000" : "99999")),
            Mutation.EmptyFile => new[] { "", "{}", "[]", "null", "{ \"objects\": {} }", "\"x\"" }[random.Next(6)],
            Mutation.RenamedKey => Replace(Key, m => "\"" + (random.Next(2) == 0 ? "x" + m.Groups[1].Value : "") + "\":"),
            Mutation.EmptyReferenceStep => Replace(Reference, m => new[] { "\"@~/\"", $"\"{m.Groups[1].Value}/\"", $"\"{m.Groups[1].Value}//x\"", "\"@\"", "\"@/\"" }[random.Next(5)]),
            Mutation.PathOutOfContent => Replace(FileName, m => $"{m.Groups[1].Value}{new[] { "../../", "/etc/", "..\\\\", "./" }[random.Next(4)]}{m.Groups[2].Value}\""),
            Mutation.DeepNesting => Insert(Anywhere(), string.Concat(Enumerable.Repeat(random.Next(2) == 0 ? "[" : "{\"k\":", random.Next(200, 2000)))),
            Mutation.Truncated => text[..Anywhere()],
            Mutation.DeletedSpan => Cut(Anywhere(), random.Next(1, 200)),
            Mutation.DuplicatedSpan => Duplicate(Anywhere(), random.Next(1, 400)),
            Mutation.StrayCharacter => Insert(Anywhere(), Stray[random.Next(Stray.Length)].ToString()),
            Mutation.ControlCharacter => Insert(Anywhere(), new[] { "\u0001", "\0", "\\u0000", "\\n\\r", "\u001b[2J", "\\ud800", "\\udfff" }[random.Next(7)]),
            // Keys added to one object, up to past the bound on the keys of an object; some repeat.
            Mutation.ManyKeys => Replace(ObjectStart, m => "{" + string.Concat(Enumerable.Range(0, random.Next(2) == 0 ? random.Next(20, 2000) : random.Next(9000, 30000))
                .Select(i => $"\"k{(random.Next(50) == 0 ? 0 : i)}\": {i}, "))),
            Mutation.HugeCoordinate => Replace(Vector, m => Replace3(m.Value, random)),
            // One entry of a list copied thousands of times, and every count raised: what costs is in what each object carries.
            Mutation.MultipliedMeshes => Multiplied("\"meshes\""),
            Mutation.MultipliedComponents => Multiplied("\"components\""),
            Mutation.LongAvoidList => Replace(Avoid, m => m.Value + string.Concat(Enumerable.Range(0, random.Next(100, 20000)).Select(i => $"[{i}, {i}, 0.5, 0.5], "))),
            _ => text,
        };
        string Insert(int at, string what) => text[..at] + what + text[at..];
        // A few copies more, which loads; or thousands, with every count raised to 200, far past the bound.
        string Multiplied(string key) => random.Next(2) == 0
            ? MultipliedEntry(text, key, random.Next(5, 50), random)
            : MultipliedEntry(Count.Replace(text, m => m.Groups[1].Value + "200"), key, random.Next(2000, 5000), random);
        string Cut(int at, int length) => text[..at] + text[Math.Min(text.Length, at + length)..];
        string Duplicate(int at, int length)
        {
            var end = Math.Min(text.Length, at + length);
            return text[..end] + text[at..end] + text[end..];
        }

        if (kind != Mutation.InvalidUtf8) return Encoding.UTF8.GetBytes(Changed());
        var bytes = original.ToList();
        var bad = new byte[][] { [0xff], [0x80], [0xc3], [0xed, 0xa0, 0x80], [0xf4, 0x90, 0x80, 0x80], [0xc0, 0xaf] }[random.Next(6)];
        bytes.InsertRange(random.Next(bytes.Count + 1), bad);
        return bytes.ToArray();
    }

    /// <summary>A number of a list of two or three numbers swapped for one far out.</summary>
    private static string Replace3(string list, Random random)
    {
        var numbers = Number.Matches(list);
        var m = numbers[random.Next(numbers.Count)];
        return list[..m.Index] + HugeCoordinates[random.Next(HugeCoordinates.Length)] + list[(m.Index + m.Length)..];
    }

    /// <summary>The first entry of a list named <paramref name="key"/> copied <paramref name="copies"/> times into it.</summary>
    private static string MultipliedEntry(string text, string key, int copies, Random random)
    {
        var lists = new List<int>();
        for (var at = text.IndexOf(key, StringComparison.Ordinal); at >= 0; at = text.IndexOf(key, at + 1, StringComparison.Ordinal)) lists.Add(at);
        if (lists.Count == 0) return text;
        var open = text.IndexOf('[', lists[random.Next(lists.Count)]);
        var start = open < 0 ? -1 : text.IndexOf('{', open);
        var end = start < 0 ? -1 : MatchingBrace(text, start);
        if (end < 0) return text;
        var entry = text[start..(end + 1)] + ", ";
        return text[..start] + string.Concat(Enumerable.Repeat(entry, copies)) + text[start..];
    }

    private static int MatchingBrace(string text, int open)
    {
        var depth = 0;
        var inString = false;
        for (var i = open; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (c == '{') depth++;
            else if (c == '}' && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>
    /// Puts something that is not a plain content file where <paramref name="file"/> was: a FIFO, a link to a
    /// device or out of the folder, a folder, a chain of included files or prefabs thousands deep.
    /// </summary>
    private static void Swap(string path, string file, Mutation kind, Random random, ContentCopy copy)
    {
        File.Delete(path);
        switch (kind)
        {
            case Mutation.NotPlainFile:
                switch (random.Next(4))
                {
                    case 0: MakeFifo(path); break;
                    case 1: File.CreateSymbolicLink(path, "/dev/zero"); break;
                    case 2: Directory.CreateDirectory(path); break;
                    // A link to a FIFO inside the folder: the link itself is fine, what it leads to is not.
                    default: MakeFifo(path + ".fifo"); File.CreateSymbolicLink(path, path + ".fifo"); break;
                }
                break;
            case Mutation.LinkOutOfContent:
                // A copy of the same file outside the content folder, so only where it lies is wrong; or a file
                // every system has; or a link inside the folder that leads to a link out of it.
                var outside = copy.Outside(file);
                switch (random.Next(3))
                {
                    case 0: File.CreateSymbolicLink(path, outside); break;
                    case 1: File.CreateSymbolicLink(path, "/etc/hostname"); break;
                    default: File.CreateSymbolicLink(path + ".link", outside); File.CreateSymbolicLink(path, Path.GetFileName(path) + ".link"); break;
                }
                break;
            case Mutation.DeepIncludes:
            case Mutation.LongPrefabChain:
                // Past the bound a chain is read no further, so a few hundred files stand for any length; the
                // thousands that once overflowed the stack have cases of their own (see Costly).
                var depth = random.Next(2) == 0 ? random.Next(2, 40) : random.Next(40, Mutations > 1000 ? 400 : 120);
                var prefab = kind == Mutation.LongPrefabChain;
                string Name(int i) => prefab ? $"fuzz-chain-{i}" : $"levels/fuzz/chain-{i}.json";
                string Place(int i) => Path.Combine(copy.Root, prefab ? $"prefabs/{Name(i)}.prefab.json" : Name(i));
                Directory.CreateDirectory(Path.Combine(copy.Root, "levels", "fuzz"));
                for (var i = 0; i < depth; i++)
                {
                    var next = i + 1 < depth ? $", \"children\": [ {{ \"{(prefab ? "prefab" : "include")}\": \"{Name(i + 1)}\" }} ]" : "";
                    File.WriteAllText(Place(i), $"{{ \"name\": \"Chain{i}\"{next} }}");
                    copy.Made(Place(i));
                }
                // The file swapped keeps its text with one child more: the head of the chain.
                var text = Encoding.UTF8.GetString(copy.Original(file));
                var head = $"{{ \"{(prefab ? "prefab" : "include")}\": \"{Name(0)}\" }}";
                var children = text.IndexOf("\"children\"", StringComparison.Ordinal);
                var open = children < 0 ? -1 : text.IndexOf('[', children);
                text = open < 0 ? text : text[..(open + 1)] + head + (text[(open + 1)..].TrimStart().StartsWith(']') ? "" : ", ") + text[(open + 1)..];
                File.WriteAllText(path, text);
                break;
        }
    }

    private static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    private const string Stray = "{}[]\":,-.0123456789eE@/\\tfn x";

    private static readonly Regex Number = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?", RegexOptions.Compiled);
    private static readonly Regex Count = new(@"(""(?:count|rows|cols)""\s*:\s*)\d+", RegexOptions.Compiled);
    private static readonly Regex Key = new(@"""([A-Za-z_][A-Za-z0-9_]*)""\s*:", RegexOptions.Compiled);
    private static readonly Regex Reference = new(@"""(@[^""]*)""", RegexOptions.Compiled);
    private static readonly Regex ObjectStart = new(@"\{(?=\s*"")", RegexOptions.Compiled);
    private static readonly Regex Vector = new(@"\[\s*-?[\d.eE+-]+\s*,\s*-?[\d.eE+-]+\s*(,\s*-?[\d.eE+-]+\s*)?\]", RegexOptions.Compiled);
    private static readonly Regex Avoid = new(@"""avoid""\s*:\s*\[", RegexOptions.Compiled);
    private static readonly Regex FileName = new(@"(""(?:prefab|include)""\s*:\s*"")([^""]*)""", RegexOptions.Compiled);

    /// <summary>
    /// A copy of content/ in a folder of its own (fonts left out), where one file at a time is swapped for a
    /// broken one and then put back.
    /// </summary>
    public sealed class ContentCopy : IDisposable
    {
        private readonly string _base = Path.Combine(Path.GetTempPath(), "furrow-fuzz-" + Guid.NewGuid().ToString("N"));
        private readonly Dictionary<string, byte[]> _originals = new(StringComparer.Ordinal);
        private readonly HashSet<string> _changed = new(StringComparer.Ordinal);

        public ContentCopy()
        {
            var source = ContentFolder.Locate();
            Root = Path.Combine(_base, "content");
            foreach (var full in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(source, full).Replace('\\', '/');
                var target = Path.Combine(Root, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(full, target);
                _originals[relative] = File.ReadAllBytes(full);
            }
            Loader = new SceneFileLoader(Root, GameBoot.ComponentAssemblies);
            Files = _originals.Keys.Order(StringComparer.Ordinal).ToList();
        }

        public string Root { get; }

        public SceneFileLoader Loader { get; }

        /// <summary>Every JSON file of the content folder, relative to it.</summary>
        public IReadOnlyList<string> Files { get; }

        public byte[] Original(string file) => _originals[file];

        /// <summary>Loads what a broken <paramref name="file"/> takes part in; true when refused, false when it loads.</summary>
        public bool TryMutated(string file, byte[] bytes) => Refusal(file, bytes) != null;

        /// <summary>
        /// The refusal of the files that use a broken <paramref name="file"/>, or null when they load. Fails the
        /// test on any other exception and on a refusal that is not one short line naming a content file.
        /// </summary>
        public SceneFileException? Refusal(string file, byte[] bytes) => Refusal(file, path => File.WriteAllBytes(path, bytes));

        /// <summary>
        /// How long one case may take before it is called a hang: a hundred times what the slowest case takes
        /// on a loaded machine, and far short of a FIFO's for ever.
        /// </summary>
        private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(120);

        /// <summary>As <see cref="Refusal(string, byte[])"/>, with the file's place changed by <paramref name="swap"/> (given its full path).</summary>
        public SceneFileException? Refusal(string file, Action<string> swap)
        {
            var path = Path.Combine(Root, file);
            _changed.Add(file);
            try
            {
                swap(path);
                // A file that reads cleanly is also built, as the game would, so a value that passes the checks
                // but breaks a component when set shows here too. On a thread of its own, so a read that never
                // ends fails the case instead of holding the run.
                var load = Task.Factory.StartNew(() =>
                {
                    foreach (var target in UsersOf(file)) Build(Loader.Plan(target));
                }, TaskCreationOptions.LongRunning);
                if (!load.Wait(HangLimit)) Assert.Fail($"{file}: the load did not end (a hang)");
                return null;
            }
            catch (AggregateException wrapped) when (wrapped.InnerException is SceneFileException e)
            {
                return Checked(e);
            }
            finally
            {
                Restore(file);
            }
        }

        private static SceneFileException Checked(SceneFileException e)
        {
            Assert.StartsWith("content/", e.FilePath);
            Assert.True(e.Line >= 0, e.Message);
            Assert.True(e.Message.Length < 600 && !e.Message.Any(char.IsControl), $"not one short line: {e.Message}");
            return e;
        }

        private readonly List<string> _made = new();

        /// <summary>A file a case made beside the content's own, taken away again when the case ends.</summary>
        public void Made(string path) => _made.Add(path);

        /// <summary>A copy of <paramref name="file"/> outside the content folder, for links that lead out.</summary>
        public string Outside(string file)
        {
            var path = Path.Combine(_base, "outside", file);
            if (!File.Exists(path))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, _originals[file]);
            }
            return path;
        }

        /// <summary>The original file back in its place, whatever a case left there (a link, a FIFO, a folder).</summary>
        private void Restore(string file)
        {
            var path = Path.Combine(Root, file);
            foreach (var leftover in new[] { path, path + ".fifo", path + ".link" })
            {
                if (Directory.Exists(leftover) && new DirectoryInfo(leftover).LinkTarget == null) Directory.Delete(leftover, recursive: true);
                else File.Delete(leftover);
            }
            foreach (var made in _made) File.Delete(made);
            _made.Clear();
            File.WriteAllBytes(path, _originals[file]);
        }

        private static void Build(ScenePlan plan)
        {
            SharedState.Reset();
            var world = new World();
            world.BeginBatch();
            try
            {
                plan.Build(world);
            }
            finally
            {
                world.EndBatch();
                foreach (var root in world.Roots.ToList()) world.Destroy(root);
                world.Step(1f / 60f);
            }
        }

        /// <summary>The scene or prefab files to load to read <paramref name="file"/>: itself, or the scenes that name it.</summary>
        private IEnumerable<string> UsersOf(string file)
        {
            if (file.StartsWith("scenes/", StringComparison.Ordinal) || file.StartsWith("prefabs/", StringComparison.Ordinal)) return [file];
            if (file == "materials.json") return ["scenes/Splash.scene.json"];
            var users = Files.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal)
                && Encoding.UTF8.GetString(_originals[f]).Contains(file, StringComparison.Ordinal)).ToList();
            return users.Count > 0 ? users : throw new InvalidOperationException($"no scene names {file}");
        }

        public void RestoreAll()
        {
            foreach (var file in _changed) Restore(file);
            _changed.Clear();
        }

        public void Dispose()
        {
            try { Directory.Delete(_base, recursive: true); }
            catch (IOException) { }
        }
    }
}
