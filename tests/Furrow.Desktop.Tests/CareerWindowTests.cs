using Furrow.Desktop.Tests.Autopilot;
using Furrow.Engine.Store;
// Named one by one: the autopilot's namespace holds stand-ins for xunit's test attributes (see LinkedTestAttributes).
using LevelStart = Furrow.Game.Tests.Autopilot.LevelStart;
using StoryAutopilotTests = Furrow.Game.Tests.Autopilot.StoryAutopilotTests;
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The first two story levels in the real window from a fresh save, through the menu: the welcome card, the
/// showroom, the mode card and level 1's tile; level 1 ploughed and won, home, and level 2's tile, opened by that
/// win, for the plow. The driving is the story autopilot's own play of each level, run headless first and written
/// down frame by frame as pad, key and mouse lines; with a fixed step the window plays them into the same frames.
/// </summary>
public class CareerWindowTests
{
    private static List<string> Recorded(int level)
    {
        var recorder = new InputRecorder();
        // The autopilot plays in this process: it takes its turn with the other tests that do.
        InProcessGame.Turn.Wait();
        LevelStart.DriverMade = recorder.Watch;
        try
        {
            // The showroom opens on the first truck, and a new player keeps it.
            new StoryAutopilotTests().FieldLevel_TheGuideLeadsToTheImplement_ThenTheFieldIsWorked_Completes(level, 1);
        }
        finally
        {
            LevelStart.Reset();
            InProcessGame.Turn.Release();
        }
        return recorder.Lines;
    }

    /// <summary>Plays the script into the game as the window does, frame by frame with a fixed step, without the window.</summary>
    private static void ReplayHeadless(string script, string data)
    {
        InProcessGame.Turn.Wait();
        Furrow.Game.State.SharedState.Reset();
        var store = SqliteSettingsStore.Open(data, _ => { });
        try
        {
            var world = new Furrow.Engine.World(store);
            Furrow.Game.App.GameBoot.Start(world, Furrow.Game.App.GameBoot.CheckContent(Furrow.Game.App.ContentFolder.Locate(), assets: Furrow.Desktop.DesktopAssets.Names), store, "MainMenu");
            var player = new Furrow.Desktop.Input.ScriptPlayer(Furrow.Desktop.Input.InputScript.Load(script), script);
            for (var frames = 1; !player.QuitDue; frames++)
            {
                player.Advance(frames * (1f / 60f), world);
                Assert.True(player.Failure == null, $"headless: {player.Failure}, the truck at {Furrow.Vehicles.VehicleController.FindPlayer(world)?.Object.Position}");
                world.Step(1f / 60f);
            }
        }
        finally
        {
            (store as IDisposable)?.Dispose();
            LevelStart.Reset();
            InProcessGame.Turn.Release();
        }
    }

    [Fact]
    public void Levels_one_and_two_are_won_in_turn_from_a_fresh_save_through_the_menu()
    {
        FurrowProcess.RequireDisplay();
        var levelOne = Recorded(1);
        var levelTwo = Recorded(2);
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "play.txt");
        string[] letGo = ["0 pad LeftX 0", "0 pad RightTrigger 0", "0 pad LeftTrigger 0", "0 key Space up"];
        File.WriteAllLines(script,
        [
            .. MenuWalk.PastTheWelcomeCard,
            .. MenuWalk.LowDetail,
            .. MenuWalk.ToStoryLevel(1),
            .. levelOne,
            "0 wait panel @Hud/CompletePanel",
            .. letGo,
            $"0.5 screenshot {Shot("one")}",
            "1.0 click @Hud/CompletePanel/Card/Home",
            "0 wait scene MainMenu",
            .. MenuWalk.ToStoryLevel(2),
            .. levelTwo,
            "0 wait panel @Hud/CompletePanel",
            .. letGo,
            $"0.5 screenshot {Shot("two")}",
            "0.7 quit",
        ]);

        ReplayHeadless(script, Path.Combine(dir, "headless"));
        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", data],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 1200);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        foreach (var shot in new[] { "one", "two" })
        {
            var completed = PngImage.Read(Shot(shot));
            var (r, g, b) = Rgb(completed.Pixel(ScreenLayout.At("GamePlay", "Hud/CompletePanel/Card/Ribbon", 0.05f, 0.5f)));
            Assert.True(g > r + 40 && g > b + 40, $"level {shot}: no green complete ribbon: {r},{g},{b}");
        }
        var store = SqliteSettingsStore.Open(data, _ => { });
        try
        {
            Assert.Equal(3, store.GetInt("levels"));
            Assert.Equal(500 + 2 * 500, store.GetInt("coins"));
            Assert.Equal(1, store.GetInt("startpanel"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }
}
