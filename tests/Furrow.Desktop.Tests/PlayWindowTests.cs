using System.Text.Json;
using System.Text.Json.Nodes;
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A story level in the real window, reached from the menu of a fresh store and played with the mouse and
/// the keyboard: the cutscene, driving, the pause panel (at once: adverts are off), resume, home; then, with a copy of the content
/// whose level clock is short, the failed panel, a retry, the completed panel and the next level opened.
/// </summary>
public class PlayWindowTests
{
    // From the menu of a fresh store to the first story level: welcome, settings (a flag, low quality), play,
    // the showroom, story mode, level 1; the lines after these count from the level's first frame.
    private static string[] ToLevelOne(string flag, Func<string, string> shot) =>
    [
        .. MenuWalk.PastTheWelcomeCard,
        "0.5 click @Menu/MenuPanel/Settings",
        "0 wait panel @Menu/SettingPanel",
        $"0.4 click @Menu/SettingPanel/Card/{flag}",
        "0.6 click @Menu/SettingPanel/Card/Low",   // the virtual screen of a test machine draws slowly
        "0.8 click @Menu/SettingPanel/Card/Done",
        $"1.2 screenshot {shot("menu")}",
        "1.4 click @Menu/MenuPanel/Play",
        "0 wait panel @Menu/CarSelectionPanel",
        "1.2 click @Menu/CarSelectionPanel/Start",
        "0 wait panel @Menu/ModePanel",
        "0.4 click @Menu/ModePanel/Story",
        "0 wait panel @Menu/LevelPanel",
        $"0.6 screenshot {shot("levels")}",
        "0.8 click @Menu/LevelPanel/Grid/Level1",
        "0 wait scene GamePlay",
    ];

    [Fact]
    public void Story_level_from_a_fresh_store_drives_pauses_resumes_and_goes_home()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script,
        [
            .. ToLevelOne("Flag_braz", Shot),
            $"1.8 screenshot {Shot("cutscene")}",
            $"6.8 screenshot {Shot("playing")}",
            "7.0 key Up down",
            "8.8 key Up up",
            $"9.2 screenshot {Shot("driving")}",
            "9.4 click @Hud/Pause",
            $"9.7 screenshot {Shot("pause-break")}", // where the advert break was when adverts are on
            "0 wait panel @Hud/PausePanel",
            $"0.6 screenshot {Shot("paused")}",
            "0.9 click @Hud/PausePanel/Card/Resume",
            $"1.4 screenshot {Shot("resumed")}",
            "1.8 click @Hud/Pause",
            "0 wait panel @Hud/PausePanel",
            "0.4 click @Hud/PausePanel/Card/Home",
            $"0.9 screenshot {Shot("home-break")}", // likewise
            "0 wait panel @Hud/LoadingPanel",
            $"0.3 screenshot {Shot("loading")}",
            "0 wait scene MainMenu",
            "0 wait panel @Menu/MenuPanel",
            // The menu picks the quality from the machine's memory when it starts again; choosing Low once more
            // compares the menu with itself at the quality it was first seen in.
            "0.5 click @Menu/MenuPanel/Settings",
            "0 wait panel @Menu/SettingPanel",
            "0.6 click @Menu/SettingPanel/Card/Low",
            "0.8 click @Menu/SettingPanel/Card/Done",
            $"1.2 screenshot {Shot("menu-again")}",
            "1.2 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 420);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var menu = PngImage.Read(Shot("menu"));
        var cutscene = PngImage.Read(Shot("cutscene"));
        var playing = PngImage.Read(Shot("playing"));
        var driving = PngImage.Read(Shot("driving"));
        var pauseBreak = PngImage.Read(Shot("pause-break"));
        var paused = PngImage.Read(Shot("paused"));
        var resumed = PngImage.Read(Shot("resumed"));
        var homeBreak = PngImage.Read(Shot("home-break"));
        var loading = PngImage.Read(Shot("loading"));
        var again = PngImage.Read(Shot("menu-again"));

        // The cutscene strip is black along the bottom; once it ends the controls are back in its place.
        Assert.True(IsDark(cutscene.Pixel(Strip)), $"no cutscene strip: {Describe(cutscene.Pixel(Strip))}");
        Assert.False(IsDark(playing.Pixel(Strip)), "the cutscene strip is still shown after the pass");
        Assert.True(Brazilian(cutscene) > 20, $"the chosen flag is not flown: {Brazilian(cutscene)} pixels of its green");
        Assert.True(playing.DifferenceFrom(driving) > 0.05, "the tractor did not drive off");
        // With adverts off there is no advert break: the pause card, with its orange ribbon, is there at once;
        // resuming shows the farm again.
        var ribbon = ScreenLayout.At("GamePlay", "Hud/PausePanel/Card/Ribbon", 0.05f, 0.5f);
        var card = ScreenLayout.At("GamePlay", "Hud/PausePanel/Card", 0.5f, 0.96f);
        Assert.True(IsOrange(pauseBreak.Pixel(ribbon)), $"no pause card at once: {Describe(pauseBreak.Pixel(ribbon))}");
        Assert.True(IsOrange(paused.Pixel(ribbon)), $"no pause card: {Describe(paused.Pixel(ribbon))}");
        Assert.True(IsCream(paused.Pixel(card)), $"no pause card: {Describe(paused.Pixel(card))}");
        Assert.False(IsOrange(resumed.Pixel(ribbon)), "the pause card stayed after resume");
        Assert.True(resumed.DifferenceFrom(paused) > 0.3, "resume changed little");
        // Home: the loading screen at once, then the menu as it was.
        var loadingPoint = ScreenLayout.At("GamePlay", "Hud/LoadingPanel", 0.08f, 0.83f);
        foreach (var shot in new[] { homeBreak, loading })
        {
            var (r, g, b) = Rgb(shot.Pixel(loadingPoint));
            Assert.True(g > r + 40 && g > b + 40, $"no loading screen: {r},{g},{b}");
        }
        Assert.True(again.DifferenceFrom(menu) < 0.05, $"the menu differs by {again.DifferenceFrom(menu):P1} after coming home");
    }

    [Fact]
    public void Story_level_fails_when_its_time_runs_out_and_once_completed_opens_the_next_level()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // A copy of the game whose story clock gives 14 s, with a see-through button that completes the level
        // (the farm work that completes levels in play is not part of this test).
        var content = CopyOfContent(dir, scene =>
        {
            var hud = Child(scene["objects"]!.AsArray(), "Hud");
            Child(Child(hud["children"]!.AsArray(), "TimePill")["children"]!.AsArray(), "Time")["text"]!["text"] = "14";
            hud["children"]!.AsArray().Add(JsonNode.Parse("""
                { "name": "TestComplete", "ui": { "anchor": "top-left", "rect": [0, 300, 40, 40] }, "image": { "color": "#00000000" },
                  "button": { "onClick": [ { "target": "@Hud", "call": "Complete_Call" } ] } }
                """));
        });
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script,
        [
            .. ToLevelOne("Flag_Ind", Shot),
            // 14 s after the start the time is up; 3 s of advert break, then the failed panel.
            "0 wait panel @Hud/FailedPanel",
            $"0.5 screenshot {Shot("failed")}",
            "0.7 click @Hud/FailedPanel/Card/Restart",
            $"2.2 screenshot {Shot("retry")}",
            "7.2 click @Hud/TestComplete",       // after the cutscene
            "0 wait panel @Hud/CompletePanel",
            $"0.5 screenshot {Shot("completed")}",
            "0.7 click @Hud/CompletePanel/Card/Home",
            "0 wait scene MainMenu",
            "0 wait panel @Menu/MenuPanel",
            "0.5 click @Menu/MenuPanel/Play",
            "0 wait panel @Menu/CarSelectionPanel",
            "1.2 click @Menu/CarSelectionPanel/Start",
            "0 wait panel @Menu/ModePanel",
            "0.4 click @Menu/ModePanel/Story",
            "0 wait panel @Menu/LevelPanel",
            $"0.6 screenshot {Shot("levels-after")}",
            "0.8 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--content", content, "--scene", "MainMenu", "--input-script", script, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 420);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var levels = PngImage.Read(Shot("levels"));
        var failed = PngImage.Read(Shot("failed"));
        var retry = PngImage.Read(Shot("retry"));
        var completed = PngImage.Read(Shot("completed"));
        var after = PngImage.Read(Shot("levels-after"));

        var (fr, fg, fb) = Rgb(failed.Pixel(ScreenLayout.At("GamePlay", "Hud/FailedPanel/Card/Ribbon", 0.05f, 0.5f)));
        Assert.True(fr > 150 && fg < 90 && fb < 90, $"no red failed ribbon: {fr},{fg},{fb}");
        Assert.True(IsDark(retry.Pixel(Strip)), "the retry did not start the level again with its cutscene");
        var (cr, cg, cb) = Rgb(completed.Pixel(ScreenLayout.At("GamePlay", "Hud/CompletePanel/Card/Ribbon", 0.05f, 0.5f)));
        Assert.True(cg > cr + 40 && cg > cb + 40, $"no green complete ribbon: {cr},{cg},{cb}");
        var card = ScreenLayout.At("GamePlay", "Hud/CompletePanel/Card", 0.16f, 0.925f);
        Assert.True(IsCream(completed.Pixel(card)), $"no complete card: {Describe(completed.Pixel(card))}");
        // Level 2 was locked (dark tile) before, and is open after level 1 was completed.
        var levelTwo = ScreenLayout.At("MainMenu", "Menu/LevelPanel/Grid/Level2", 0.1f, 0.1f);
        var (lr, lg, lb) = Rgb(levels.Pixel(levelTwo));
        Assert.True(lr < 90 && lg < 80 && lb < 70, $"level 2 is open from the start: {lr},{lg},{lb}");
        var (ar, ag, ab) = Rgb(after.Pixel(levelTwo));
        Assert.True(ag > ar + 40 && ag > ab + 40, $"level 2 is not open after level 1: {ar},{ag},{ab}");
    }

    // ---- a patched copy of the content ----

    private static string CopyOfContent(string dir, Action<JsonObject> patchStoryScene)
    {
        var content = FurrowProcess.CopyOfContent(dir);
        var scenePath = Path.Combine(content, "scenes", "GamePlay.scene.json");
        // The scene is written by hand and carries comments.
        var scene = JsonNode.Parse(File.ReadAllText(scenePath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        patchStoryScene(scene);
        File.WriteAllText(scenePath, scene.ToJsonString());
        return content;
    }

    private static JsonObject Child(JsonArray objects, string name) =>
        objects.Select(o => o!.AsObject()).First(o => (string?)o["name"] == name);

    // ---- looking at pixels ----

    /// <summary>A point of the black strip along the bottom of the first level's cutscene.</summary>
    private static (int X, int Y) Strip => ScreenLayout.At("GamePlay", "Levels/Level1/Cutscene/Letterbox/Bar", 0.5f, 0.75f);

    private static bool IsDark(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return r < 60 && g < 60 && b < 60;
    }

    private static bool IsOrange(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return r > 200 && g > 120 && g < 180 && b < 60;
    }

    private static bool IsCream(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return r > 230 && g > 220 && b > 190 && r - b < 60;
    }

    /// <summary>Pixels of the Brazilian flag's green, which nothing else in the farm is painted.</summary>
    private static int Brazilian(PngImage image)
    {
        var count = 0;
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = Rgb(image.Pixel(x, y));
                if (r < 40 && g > 100 && b < 90 && g - b > 40) count++;
            }
        return count;
    }
}
