using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes.Files;
using Furrow.Game.App;
using Furrow.Game.Course;
using Furrow.Game.Tests.Autopilot;

namespace Furrow.Game.Tests.Parking;

/// <summary>
/// A yard as its file gives it: the bay's size is the one measure its lines, glow and finish zone are made from,
/// a guide arrow finds its target by name, and the scene's time limit is the clock's.
/// </summary>
public sealed class YardFileTests : IDisposable
{
    private const float Close = 1e-3f;

    public void Dispose() => LevelStart.Reset();

    // The yard plays run in a test process of their own, so this class keeps its own list of the yards.
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Bay_LinesGlowAndZone_AreMadeFromItsSize(int level) =>
        LooksAsItsSizeSays(LevelStart.Parking(level).World.Find($"Levels/Level{level}/Bay")!);

    [Theory]
    [InlineData("story")]
    [InlineData("parking")]
    public void GuideArrows_OfEveryLevel_StandOverTheirTargets(string scene)
    {
        var world = scene == "story" ? LevelStart.Story(1, 1).World : LevelStart.Parking(1).World;
        var arrows = world.AllComponents.OfType<GuideArrow>().ToList();
        Assert.True(arrows.Count >= 12, $"only {arrows.Count} guide arrows in the {scene} scene");
        foreach (var arrow in arrows)
            Near(arrow.Target!.Position + Vector3.UnitY * arrow.Height, arrow.Object.Position, arrow.Object.Path);
    }

    [Fact]
    public void ResizingAndMovingABay_InTheLevelFile_MovesItsLinesGlowZoneAndArrow()
    {
        using var content = new EditedContent();
        // A designer's change, made only in the file: the drive-through bay of yard 7 moved and made larger.
        content.Edit("scenes/ParkingMode.scene.json", "{\"include\": \"levels/parking/level-07.json\"}",
            "{\"include\": \"levels/parking/level-07.json\", \"override\": {\"Bay\": {\"pos\": [4, 0, 20], \"components\": [{\"type\": \"ParkingBay\", \"Size\": [5.2, 9]}]}}}");
        var world = LevelStart.Parking(7, content: content.Loader).World;

        var bay = world.Find("Levels/Level7/Bay")!;
        Assert.Equal(new Vector2(5.2f, 9f), bay.GetComponent<ParkingBay>()!.Size);
        Near(new Vector3(4, 0, 20), bay.Position, "the bay");
        LooksAsItsSizeSays(bay);
        Near(new Vector3(4, 4.5f, 20), world.Find("Levels/Level7/Arrow1")!.Position, "the bay's arrow");
        Assert.Same(bay, world.Find("Levels/Level7")!.GetComponent<GuideRoute>()!.Targets[1]);
    }

    [Fact]
    public void GuideArrow_NamingNothing_IsRefusedWithTheLevelFilesLineAndPath()
    {
        using var content = new EditedContent();
        const string file = "levels/parking/level-07.json";
        content.Edit(file, "\"Target\": \"@Levels/Level7/Bay\"", "\"Target\": \"@Levels/Level7/Bya\"");
        var line = content.LineOf(file, "Level7/Bya");

        var refusal = Assert.Throws<SceneFileException>(() => content.Loader.Plan("scenes/ParkingMode.scene.json"));

        Assert.EndsWith(file, refusal.FilePath);
        Assert.Equal(line, refusal.Line);
        Assert.EndsWith(".components[0].Target", refusal.JsonPath);
        Assert.Contains("Bya", refusal.Problem);
    }

    [Fact]
    public void ParkingTimeLimit_OfTheScene_IsTheYardsClock()
    {
        using var content = new EditedContent();
        content.Edit("scenes/ParkingMode.scene.json", "\"ParkingTimeLimit\": 120", "\"ParkingTimeLimit\": 90");
        LevelStart.Parking(3, content: content.Loader);

        Assert.Equal("90", TimerTest.Instance!.str);
        Assert.Equal("01:29", TimerTest.Instance.levelTime!.Text);
    }

    /// <summary>
    /// The lines lie just outside the bay's size on both sides and the back (and the mouth of a drive-through
    /// bay), each <see cref="ParkingBay.LineWidth"/> wide and closing the corners; the glow covers the size; the
    /// zone holds the bay and, where the vehicle itself parks, nothing a hand's width past the lines.
    /// </summary>
    private static void LooksAsItsSizeSays(SceneObject bay)
    {
        var b = bay.GetComponent<ParkingBay>()!;
        var half = b.Size / 2f;
        var w = ParkingBay.LineWidth;
        var name = bay.Path;

        var (at, size) = Painted(bay, "LineLeft");
        Near(new Vector3(-(half.X + w / 2f), 0, 0), at with { Y = 0 }, $"{name} left line");
        Near(new Vector3(w, size.Y, b.Size.Y + 2 * w), size, $"{name} left line");
        (at, size) = Painted(bay, "LineRight");
        Near(new Vector3(half.X + w / 2f, 0, 0), at with { Y = 0 }, $"{name} right line");
        (at, size) = Painted(bay, "LineBack");
        Near(new Vector3(0, 0, half.Y + w / 2f), at with { Y = 0 }, $"{name} back line");
        Near(new Vector3(b.Size.X + 2 * w, size.Y, w), size, $"{name} back line");
        var mouth = bay.Find("LineMouth");
        Assert.Equal(b.PaintMouth, mouth != null);
        if (mouth != null) Near(new Vector3(0, 0, -(half.Y + w / 2f)), mouth.LocalPosition with { Y = 0 }, $"{name} mouth line");

        var zone = b.Zone!;
        var glow = zone.GetChild(0);
        Assert.Equal("Glow", glow.Name);
        Near(bay.Position, glow.Position with { Y = bay.Position.Y }, $"{name} glow");
        var glowSize = glow.GetComponent<MeshRenderer>()!.Size;
        Near(new Vector3(b.Size.X, glowSize.Y, b.Size.Y), glowSize, $"{name} glow");
        Assert.NotNull(zone.GetChild(1).GetComponent<Camera>());

        var trigger = zone.GetComponent<BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        for (var sx = -1; sx <= 1; sx += 2)
            for (var sz = -1; sz <= 1; sz += 2)
            {
                Assert.True(trigger.ContainsPoint(bay.TransformPoint(new Vector3(sx * half.X * 0.99f, 1f, sz * half.Y * 0.99f))), $"{name}: a corner of the bay is outside its zone");
                if (b.VehicleInside)
                    Assert.False(trigger.ContainsPoint(bay.TransformPoint(new Vector3(sx * (half.X + 0.1f), 1f, sz * half.Y * 0.5f))), $"{name}: the zone reaches past the lines");
            }
    }

    private static (Vector3 At, Vector3 Size) Painted(SceneObject bay, string line)
    {
        var obj = bay.Find(line);
        Assert.True(obj != null, $"{bay.Path} has no {line}");
        return (obj.LocalPosition, obj.GetComponent<MeshRenderer>()!.Size);
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < Close, $"{what}: expected {expected}, found {actual}");

    /// <summary>A copy of the content folder's files (fonts left out) that a test changes and throws away.</summary>
    private sealed class EditedContent : IDisposable
    {
        private readonly string _base = Directory.CreateTempSubdirectory("furrow-yard-").FullName;

        public EditedContent()
        {
            var source = ContentFolder.Locate();
            Root = Path.Combine(_base, "content");
            foreach (var full in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
            {
                var target = Path.Combine(Root, Path.GetRelativePath(source, full));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(full, target);
            }
            Loader = new SceneFileLoader(Root, GameBoot.ComponentAssemblies);
        }

        public string Root { get; }

        public SceneFileLoader Loader { get; }

        /// <summary>Replaces the one place <paramref name="from"/> stands in the file.</summary>
        public void Edit(string file, string from, string to)
        {
            var path = Path.Combine(Root, file);
            var text = File.ReadAllText(path);
            var at = text.IndexOf(from, StringComparison.Ordinal);
            Assert.True(at >= 0 && text.IndexOf(from, at + 1, StringComparison.Ordinal) < 0, $"{file} should hold {from} once");
            File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);
        }

        /// <summary>The 1-based line of the file that holds <paramref name="text"/>.</summary>
        public int LineOf(string file, string text) =>
            Array.FindIndex(File.ReadAllLines(Path.Combine(Root, file)), l => l.Contains(text, StringComparison.Ordinal)) + 1;

        public void Dispose() => Directory.Delete(_base, recursive: true);
    }
}
