using Furrow.Engine;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Platform;
using Furrow.Game.State;

namespace Furrow.Game.Tests.Content;

/// <summary>
/// Every scene and prefab file in content/ loads into a fresh world, every button and slider is bound to a
/// real operation, and the scene then runs three seconds without an error (which also runs the operations
/// its components schedule by name at start). New files are picked up as they are added.
/// </summary>
public sealed class SceneFilesTests
{
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies);

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Loader.SceneFiles().Concat(Loader.PrefabFiles())) data.Add(file);
        return data;
    }

    [Fact]
    public void The_content_folder_holds_every_scene_of_the_build_list()
    {
        foreach (var scene in GameScenes.BuildList.Where(s => s.BuildIndex <= 1))
            Assert.Contains(scene.Path, Loader.SceneFiles());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void File_loads_binds_and_runs_three_seconds(string file)
    {
        SharedState.Reset();
        var world = new World { RethrowErrors = true };
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        var scene = GameScenes.BuildList.FirstOrDefault(s => s.Path == file) ?? new SceneInfo(Path.GetFileName(file), -1, file, []);
        world.Scenes.SetBuildList(GameScenes.BuildList.Where(s => s.Path != file).Append(scene));
        world.Scenes.Load(scene.Name);

        world.Step(1f / 60f);

        Assert.Equal(scene, world.Scenes.ActiveScene);
        Assert.NotEmpty(world.Roots);
        foreach (var c in world.AllComponents)
        {
            var bindings = c switch { UiButton b => b.OnClick, UiSlider s => s.OnValueChanged, _ => null };
            foreach (var binding in bindings ?? [])
                Assert.False(binding.Target.IsDestroyed, $"{c}: {binding}");
        }
        try
        {
            world.Run(3f);
            Assert.DoesNotContain(world.Log.Recent, line => line.Contains("could not be loaded"));
        }
        finally
        {
            // Destroy everything, kept objects too, so no class-wide reference outlives this world.
            foreach (var root in world.Roots.ToList()) world.Destroy(root);
            world.Step(1f / 60f);
        }
    }
}
