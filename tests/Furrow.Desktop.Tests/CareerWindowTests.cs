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

    /// <summary>A copy of a data folder, for a run that goes on from where another left its save.</summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static (int Levels, int Coins, int StartPanel) Progress(string data)
    {
        var store = SqliteSettingsStore.Open(data, _ => { });
        try
        {
            return (store.GetInt("levels"), store.GetInt("coins"), store.GetInt("startpanel"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    /// <remarks>
    /// Level 2 is played by a second window, started on the save that level 1's play left: that save is made by the
    /// same script played headless first, and must be what level 1's window left, so the two windows run side by
    /// side. The step from one level to the next inside one running window is the play window tests' business.
    /// </remarks>
    [Fact]
    public async Task Levels_one_and_two_are_won_in_turn_from_a_fresh_save_through_the_menu()
    {
        FurrowProcess.RequireDisplay();
        var levelOne = Recorded(1);
        var levelTwo = Recorded(2);
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string[] letGo = ["0 pad LeftX 0", "0 pad RightTrigger 0", "0 pad LeftTrigger 0", "0 key Space up"];
        var first = Path.Combine(dir, "one.txt");
        File.WriteAllLines(first,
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
            "0.5 quit",
        ]);
        var second = Path.Combine(dir, "two.txt");
        File.WriteAllLines(second,
        [
            "0 wait scene MainMenu",
            .. MenuWalk.ToStoryLevel(2),
            .. levelTwo,
            "0 wait panel @Hud/CompletePanel",
            .. letGo,
            $"0.5 screenshot {Shot("two")}",
            "0.7 quit",
        ]);

        var afterOne = Path.Combine(dir, "headless-one");
        ReplayHeadless(first, afterOne);
        var dataTwo = Path.Combine(dir, "data-two");
        CopyFolder(afterOne, dataTwo);
        var afterTwo = Path.Combine(dir, "headless-two");
        CopyFolder(afterOne, afterTwo);
        ReplayHeadless(second, afterTwo);

        var dataOne = Path.Combine(dir, "data-one");
        var windows = await Task.WhenAll(new[] { (first, dataOne), (second, dataTwo) }
            .Select(run => Task.Factory.StartNew(() => FurrowProcess.Run(
                ["--fixed-step", "--scene", "MainMenu", "--input-script", run.Item1, "--data-dir", run.Item2],
                new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 900), TaskCreationOptions.LongRunning)));
        foreach (var (window, level) in windows.Zip(new[] { "one", "two" }))
            Assert.True(window.ExitCode == 0, $"level {level}: furrow exited {window.ExitCode}: {window.Errors}");

        foreach (var shot in new[] { "one", "two" })
        {
            var completed = PngImage.Read(Shot(shot));
            var (r, g, b) = Rgb(completed.Pixel(ScreenLayout.At("GamePlay", "Hud/CompletePanel/Card/Ribbon", 0.05f, 0.5f)));
            Assert.True(g > r + 40 && g > b + 40, $"level {shot}: no green complete ribbon: {r},{g},{b}");
        }
        // Level 1's window left the save the second window started from; level 2 then added its own win.
        Assert.Equal((2, 500 + 500, 1), Progress(dataOne));
        Assert.Equal(Progress(dataOne), Progress(afterOne));
        Assert.Equal((3, 500 + 2 * 500, 1), Progress(dataTwo));
    }
}
