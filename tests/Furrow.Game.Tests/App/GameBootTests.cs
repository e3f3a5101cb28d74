/*
 * Tests how the game starts: GameBoot.Start, given a world, a content folder, a settings store and
 * sometimes a scene name, and ContentFolder.Locate, which finds that folder. Most tests build a
 * small content tree in the temp folder with Content, pass it to Start, and look at the world or
 * at the SceneFileException that comes out. Tests that look at the active scene step the world one
 * frame after Start first. Dispose removes the tree after each test.
 */
using Furrow.Engine;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.Store;
using Furrow.Game.App;
using Furrow.Game.Sound;
using Furrow.Game.State;

namespace Furrow.Game.Tests.App;

public sealed class GameBootTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own folder.
    /// Nothing is on disk until Content runs.
    /// </summary>
    private readonly string _base = Path.Combine(Path.GetTempPath(), "furrow-boot-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Returns the path of a content folder that holds the given scenes as well as the whole build
    /// list. A name outside the list, such as Proving, gets a file too.
    /// </summary>
    private string Content(params (string File, string Json)[] scenes)
    {
        var content = Path.Combine(_base, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "prefabs"));
        // The game checks that every scene of its build list is there; those a test does not give are empty.
        foreach (var scene in GameScenes.BuildList.Select(s => s.Name).Where(n => scenes.All(g => g.File != n)))
            File.WriteAllText(Path.Combine(content, "scenes", scene + ".scene.json"), """{ "objects": [] }""");
        foreach (var (file, json) in scenes) File.WriteAllText(Path.Combine(content, "scenes", file + ".scene.json"), json);
        return content;
    }

    public void Dispose()
    {
        // A test that never called Content has no folder to delete. That throws
        // DirectoryNotFoundException, which is an IOException and so is swallowed here as well.
        try { Directory.Delete(_base, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_game_starts_with_the_splash_and_the_given_store()
    {
        SharedState.Reset();
        var world = new World { RethrowErrors = true };
        var store = new MemorySettingsStore();

        GameBoot.Start(world, ContentFolder.Locate(), store);
        world.Step(1f / 60f);

        Assert.Same(store, world.Prefs);
        Assert.Equal((GameScenes.Splash, 0), (world.Scenes.ActiveScene?.Name, world.Scenes.ActiveScene?.BuildIndex));
        Assert.NotNull(world.FindComponent<Splash>());
        Assert.Equal(GameScenes.BuildList, world.Scenes.BuildList);
        // The world times the game's one-shot sounds itself, window or not.
        Assert.All(ClipSynth.Names, name => Assert.Equal(ClipSynth.Seconds(name), world.Audio.ClipLength(name)));
    }

    [Fact]
    public void A_scene_outside_the_build_list_can_be_started_by_name()
    {
        var content = Content(("Splash", """{ "objects": [] }"""), ("Proving", """{ "objects": [ { "name": "Ramp" } ] }"""));
        var world = new World { RethrowErrors = true };

        GameBoot.Start(world, content, new MemorySettingsStore(), startScene: "Proving");
        world.Step(1f / 60f);

        // A scene that the build list does not hold has build index -1, and starting it leaves the
        // splash in slot 0.
        Assert.Equal(("Proving", -1), (world.Scenes.ActiveScene?.Name, world.Scenes.ActiveScene?.BuildIndex));
        Assert.NotNull(world.Find("Ramp"));
        Assert.Equal(GameScenes.Splash, world.Scenes.Lookup(0)?.Name);
    }

    [Fact]
    public void A_broken_file_stops_the_game_before_its_first_frame()
    {
        // The line break inside the literal puts the bad component on the file's second line,
        // which is the 2 in the expected message. No start scene is named, so the failure shows
        // that Start also reads scene files it was not asked to open.
        var content = Content(("Splash", """{ "objects": [] }"""), ("Broken", "{ \"objects\": [\n  { \"name\": \"X\", \"components\": [ { \"type\": \"Nope\" } ] } ] }"));
        var world = new World { RethrowErrors = true };

        var e = Assert.Throws<SceneFileException>(() => GameBoot.Start(world, content, new MemorySettingsStore()));

        Assert.Equal("content/scenes/Broken.scene.json:2 $.objects[0].components[0].type: unknown component type 'Nope'", e.Message);
        // No load is under way, so the exception came before a scene was asked for.
        Assert.Null(world.Scenes.CurrentLoad);
    }

    [Theory]
    [InlineData("Nowhere", "no scene named 'Nowhere'")]
    [InlineData("../../outside", "named by its file name")]
    [InlineData("../scenes/Splash", "named by its file name")]
    [InlineData("..", "named by its file name")]
    public void An_unknown_start_scene_is_refused(string name, string problem)
    {
        var content = Content(("Splash", """{ "objects": [] }"""));
        // Seen from content/scenes, ../../outside leads to this file and ../scenes/Splash to the
        // real splash. Both exist, so these names are refused for their form and not for a missing
        // file.
        File.WriteAllText(Path.Combine(content, "..", "outside.scene.json"), """{ "objects": [ { "name": "Stray" } ] }""");

        var e = Assert.Throws<SceneFileException>(() => GameBoot.Start(new World(), content, new MemorySettingsStore(), startScene: name));

        Assert.Contains(problem, e.Problem);
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("MainMenu")]
    [InlineData("GamePlay")]
    [InlineData("ParkingMode")]
    public void A_missing_scene_of_the_build_list_stops_the_game_before_its_first_frame(string scene)
    {
        var content = Content();
        // Content has just written the whole build list, so this is the one scene missing from it.
        File.Delete(Path.Combine(content, "scenes", scene + ".scene.json"));
        var world = new World { RethrowErrors = true };

        var e = Assert.Throws<SceneFileException>(() => GameBoot.Start(world, content, new MemorySettingsStore()));

        Assert.Equal($"content/scenes/{scene}.scene.json", e.FilePath);
        Assert.Contains($"the scene '{scene}' has no file", e.Problem);
        Assert.Null(world.Scenes.CurrentLoad);
    }

    [Fact]
    public void The_content_folder_is_found_beside_the_program_or_above_it()
    {
        var content = Content();
        var deep = Directory.CreateDirectory(Path.Combine(_base, "src", "bin", "Debug")).FullName;
        var beside = Path.Combine(deep, "content", "scenes");

        // The search starts three folders below the one that holds content, so it has to climb.
        // Once deep has a content folder of its own, the nearer one wins.
        Assert.Equal(content, ContentFolder.Locate(deep));
        Directory.CreateDirectory(beside);
        Assert.Equal(Path.Combine(deep, "content"), ContentFolder.Locate(deep));
        // The root has no parent to climb to, so the result is null as long as the root itself
        // holds no content folder.
        Assert.Null(ContentFolder.Locate(Path.GetPathRoot(_base)!));
    }
}
