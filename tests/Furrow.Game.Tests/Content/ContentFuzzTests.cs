using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Furrow.Engine;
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
    }

    [Fact]
    public void Mutated_content_is_refused_with_one_line_or_loads()
    {
        var kinds = Enum.GetValues<Mutation>();
        // A mutation that looks for something (a count, a reference) is tried on the files that have one.
        var candidates = kinds.ToDictionary(k => k, k => _copy.Files.Where(f => Mutate(_copy.Original(f), k, new Random(1)) is var m
            && !m.AsSpan().SequenceEqual(_copy.Original(f))).ToList());
        var tried = new Dictionary<Mutation, (int Refused, int Loaded)>();
        Gen.Select(Gen.Int[0, kinds.Length - 1], Gen.Int[0, int.MaxValue], Gen.Int)
            .Sample(sample =>
            {
                var (kindIndex, pick, seed) = sample;
                var kind = kinds[kindIndex];
                var file = candidates[kind][pick % candidates[kind].Count];
                var refused = _copy.TryMutated(file, Mutate(_copy.Original(file), kind, new Random(seed)));
                var (r, l) = tried.GetValueOrDefault(kind);
                tried[kind] = refused ? (r + 1, l) : (r, l + 1);
            }, iter: Mutations, threads: 1);

        foreach (var (kind, (refused, loaded)) in tried.OrderBy(t => t.Key))
            output.WriteLine($"{kind}: {refused} refused, {loaded} loaded");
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
            _ => text,
        };
        string Insert(int at, string what) => text[..at] + what + text[at..];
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

    private const string Stray = "{}[]\":,-.0123456789eE@/\\tfn x";

    private static readonly Regex Number = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?", RegexOptions.Compiled);
    private static readonly Regex Count = new(@"(""(?:count|rows|cols)""\s*:\s*)\d+", RegexOptions.Compiled);
    private static readonly Regex Key = new(@"""([A-Za-z_][A-Za-z0-9_]*)""\s*:", RegexOptions.Compiled);
    private static readonly Regex Reference = new(@"""(@[^""]*)""", RegexOptions.Compiled);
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
        public SceneFileException? Refusal(string file, byte[] bytes)
        {
            File.WriteAllBytes(Path.Combine(Root, file), bytes);
            _changed.Add(file);
            try
            {
                // A file that reads cleanly is also built, as the game would, so a value that passes the checks
                // but breaks a component when set shows here too.
                foreach (var target in UsersOf(file)) Build(Loader.Plan(target));
                return null;
            }
            catch (SceneFileException e)
            {
                Assert.StartsWith("content/", e.FilePath);
                Assert.True(e.Line >= 0, e.Message);
                Assert.True(e.Message.Length < 600 && !e.Message.Any(char.IsControl), $"not one short line: {e.Message}");
                return e;
            }
            finally
            {
                File.WriteAllBytes(Path.Combine(Root, file), _originals[file]);
            }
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
            foreach (var file in _changed) File.WriteAllBytes(Path.Combine(Root, file), _originals[file]);
            _changed.Clear();
        }

        public void Dispose()
        {
            try { Directory.Delete(_base, recursive: true); }
            catch (IOException) { }
        }
    }
}
