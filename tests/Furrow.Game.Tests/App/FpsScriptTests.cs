/*
 * Steps a world by hand with its time scale at zero and reads the label that FpsScript writes, to
 * show that the readout runs on unscaled time.
 */
using Furrow.Engine;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;
using Furrow.Game.App;

namespace Furrow.Game.Tests.App;

public sealed class FpsScriptTests
{
    [Fact]
    public void The_readout_shows_frames_only_refreshed_once_per_second_of_real_time_even_while_paused()
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.SetBuildList([new SceneInfo("Field", 0, "scenes/Field.scene.json", [])]);
        world.Scenes.Load(0);
        world.Step(1f / 60f);
        var obj = world.CreateObject("Fps");
        var text = obj.AddComponent<UiText>();
        obj.AddComponent<FpsScript>().fpsText = text;
        world.Clock.TimeScale = 0f;
        const float frame = 1f / 32f; // exact in binary, so the readout is exactly 32

        world.Step(frame);
        world.Step(frame);
        Assert.Equal("32 FPS", text.Text);

        // The next readout would be 32 again, so the text is emptied to make a refresh visible:
        // none by about 0.9 s, one by about 1.1 s.
        text.Text = "";
        world.Run(0.9f, frame);
        Assert.Equal("", text.Text);
        world.Run(0.2f, frame);
        Assert.Equal("32 FPS", text.Text);
    }
}
