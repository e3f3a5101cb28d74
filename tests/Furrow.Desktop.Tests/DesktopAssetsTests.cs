using Furrow.Engine;
using Furrow.Engine.Audio;
using Furrow.Engine.Scenes;
using Furrow.Engine.Scenes.Files;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Platform;
using Furrow.Game.State;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Every picture, sound clip and pattern the game names, in its content or from its code while it runs, is one
/// this window can draw or play. Headless: the names are checked, nothing is drawn.
/// </summary>
public class DesktopAssetsTests : InProcessGame
{
    private static readonly SceneFileLoader Loader = new(ContentFolder.Locate(), GameBoot.ComponentAssemblies) { Assets = DesktopAssets.Names };

    [Fact]
    public void Every_content_file_names_only_pictures_clips_and_patterns_the_window_has()
    {
        Assert.NotEmpty(Loader.LoadAll());
    }

    public static TheoryData<string> Scenes() => new(Loader.SceneFiles());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Names_the_game_sets_while_running_are_ones_the_window_has(string file)
    {
        SharedState.Reset();
        var world = new World { RethrowErrors = true };
        // The house adverts build their cards in code, each with a picture of its own.
        Services.Ads = new HouseAds(world);
        world.Scenes.PrepareInline = true;
        world.Scenes.Preparer = Loader.CreatePreparer();
        var scene = GameScenes.BuildList.FirstOrDefault(s => s.Path == file) ?? new SceneInfo(Path.GetFileName(file), -1, file, []);
        world.Scenes.SetBuildList(GameScenes.BuildList.Where(s => s.Path != file).Append(scene));
        world.Scenes.Load(scene.Name);
        try
        {
            var unknown = new SortedSet<string>(StringComparer.Ordinal);
            for (var second = 0; second < 4; second++)
            {
                world.Run(1f);
                foreach (var c in world.AllComponents)
                {
                    if (c is UiImage image && !DesktopAssets.Names.Sprites.Contains(image.Sprite)) unknown.Add($"sprite '{image.Sprite}' on {image.Object.Name}");
                    if (c is AudioSource audio && audio.Clip.Length > 0 && !DesktopAssets.Names.Clips.Contains(audio.Clip)) unknown.Add($"clip '{audio.Clip}' on {audio.Object.Name}");
                }
            }
            Assert.Empty(unknown);
        }
        finally
        {
            foreach (var root in world.Roots.ToList()) world.Destroy(root);
            world.Step(1f / 60f);
        }
    }
}
