using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A story level in the real window, reached from the menu of a fresh store and played with the mouse and
/// the keyboard: the cutscene, driving, the pause break and panel, resume, home; then, in a copy of the game
/// whose level clock is short, the failed panel, a retry, the completed panel and the next level opened.
/// </summary>
public class PlayWindowTests
{
    // Where the menu's controls are, in window pixels: welcome, settings and a flag, play, showroom, story, level 1.
    private static string[] ToLevelOne(string flagX, Func<string, string> shot) =>
    [
        .. MenuToLevelOne(flagX),
        $"3.4 screenshot {shot("menu")}",
        "3.6 click 260 306",          // Play
        "5.0 click 1133 648",         // Next, in the showroom
        "5.4 click 290 390",          // the story mode card
        $"6.0 screenshot {shot("levels")}",
        "6.2 click 150 280",          // level 1; the menu's loading screen, then the level at about 8.2 s
    ];

    private const string Pause = "click 54 54";
    private const string Resume = "click 640 312";
    private const string PausePanelHome = "click 722 393";

    [Fact]
    public void Story_level_from_a_fresh_store_drives_pauses_resumes_and_goes_home()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script,
        [
            .. ToLevelOne("785", Shot),   // the Brazilian flag
            $"10.0 screenshot {Shot("cutscene")}",
            $"15.0 screenshot {Shot("playing")}",
            "15.2 key Up down",
            "17.0 key Up up",
            $"17.4 screenshot {Shot("driving")}",
            $"17.6 {Pause}",
            $"17.9 screenshot {Shot("pause-break")}", // inside the short advert break before the pause panel
            $"21.2 screenshot {Shot("paused")}",
            $"21.5 {Resume}",
            $"22.0 screenshot {Shot("resumed")}",
            $"22.4 {Pause}",
            $"25.8 {PausePanelHome}",
            $"26.3 screenshot {Shot("home-break")}",
            $"28.6 screenshot {Shot("loading")}",
            $"31.0 screenshot {Shot("menu-again")}",
            "31.2 quit",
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
        Assert.True(IsDark(cutscene.Pixel(640, 700)), $"no cutscene strip: {Describe(cutscene.Pixel(640, 700))}");
        Assert.False(IsDark(playing.Pixel(640, 700)), "the cutscene strip is still shown after the pass");
        Assert.True(Brazilian(cutscene) > 20, $"the chosen flag is not flown: {Brazilian(cutscene)} pixels of its green");
        Assert.True(playing.DifferenceFrom(driving) > 0.05, "the tractor did not drive off");
        // The advert break darkens the screen; the pause card has its orange ribbon; resuming shows the farm again.
        Assert.True(Mean(pauseBreak) < 40, $"advert break brightness {Mean(pauseBreak):F0}");
        Assert.True(IsOrange(paused.Pixel(420, 182)), $"no pause card: {Describe(paused.Pixel(420, 182))}");
        Assert.True(IsCream(paused.Pixel(640, 545)), $"no pause card: {Describe(paused.Pixel(640, 545))}");
        Assert.False(IsOrange(resumed.Pixel(420, 182)), "the pause card stayed after resume");
        Assert.True(resumed.DifferenceFrom(paused) > 0.3, "resume changed little");
        // Home: the advert break, the loading screen, then the menu as it was.
        Assert.True(Mean(homeBreak) < 40, $"home advert break brightness {Mean(homeBreak):F0}");
        var (r, g, b) = Rgb(loading.Pixel(100, 600));
        Assert.True(g > r + 40 && g > b + 40, $"no loading screen: {r},{g},{b}");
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
        var game = CopyOfGame(dir, scene =>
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
            .. ToLevelOne("625", Shot),   // the Indian flag
            // 14 s after the start the time is up; 3 s of advert break, then the failed panel.
            $"26.0 screenshot {Shot("failed")}",
            "26.5 click 640 436",         // Try again
            $"28.0 screenshot {Shot("retry")}",
            "33.0 click 20 320",          // the test's complete button, after the cutscene
            $"36.5 screenshot {Shot("completed")}",
            "37.0 click 722 517",         // Home, on the completed panel
            "41.5 click 260 306",         // Play
            "42.9 click 1133 648",        // Next
            "43.3 click 290 390",         // story mode
            $"44.0 screenshot {Shot("levels-after")}",
            "44.2 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 420, gameAssembly: game);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var levels = PngImage.Read(Shot("levels"));
        var failed = PngImage.Read(Shot("failed"));
        var retry = PngImage.Read(Shot("retry"));
        var completed = PngImage.Read(Shot("completed"));
        var after = PngImage.Read(Shot("levels-after"));

        var (fr, fg, fb) = Rgb(failed.Pixel(420, 186));
        Assert.True(fr > 150 && fg < 90 && fb < 90, $"no red failed ribbon: {fr},{fg},{fb}");
        Assert.True(IsDark(retry.Pixel(640, 700)), "the retry did not start the level again with its cutscene");
        var (cr, cg, cb) = Rgb(completed.Pixel(420, 176));
        Assert.True(cg > cr + 40 && cg > cb + 40, $"no green complete ribbon: {cr},{cg},{cb}");
        Assert.True(IsCream(completed.Pixel(450, 540)), $"no complete card: {Describe(completed.Pixel(450, 540))}");
        // Level 2 was locked (dark tile) before, and is open after level 1 was completed.
        var (lr, lg, lb) = Rgb(levels.Pixel(320, 280));
        Assert.True(lr < 90 && lg < 80 && lb < 70, $"level 2 is open from the start: {lr},{lg},{lb}");
        var (ar, ag, ab) = Rgb(after.Pixel(320, 280));
        Assert.True(ag > ar + 40 && ag > ab + 40, $"level 2 is not open after level 1: {ar},{ag},{ab}");
    }

    private static string[] MenuToLevelOne(string flagX) =>
    [
        "1.0 click 640 514",          // the welcome panel's "Let's farm!"
        "2.0 click 260 482",          // Settings
        $"2.6 click {flagX} 456",     // a flag
        "2.8 click 572 379",          // Low quality: the virtual screen of a test machine draws slowly
        "3.0 click 640 609",          // Done
    ];

    // ---- a patched copy of the game ----

    private static string CopyOfGame(string dir, Action<JsonObject> patchStoryScene)
    {
        var source = Path.GetDirectoryName(FurrowProcess.GameAssembly)!;
        var target = Path.Combine(dir, "game");
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            // Native libraries of other platforms are not needed to run here.
            if (parts[0] == "runtimes" && parts.Length > 1 && parts[1] != rid) continue;
            var to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var scenePath = Path.Combine(target, "content", "scenes", "GamePlay.scene.json");
        // The scene is written by hand and carries comments.
        var scene = JsonNode.Parse(File.ReadAllText(scenePath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        patchStoryScene(scene);
        File.WriteAllText(scenePath, scene.ToJsonString());
        return Path.Combine(target, "furrow.dll");
    }

    private static JsonObject Child(JsonArray objects, string name) =>
        objects.Select(o => o!.AsObject()).First(o => (string?)o["name"] == name);

    // ---- looking at pixels ----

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

    private static double Mean(PngImage image)
    {
        double sum = 0;
        var n = image.Width * image.Height;
        for (var i = 0; i < n; i++) sum += 0.3 * image.Rgba[i * 4] + 0.59 * image.Rgba[i * 4 + 1] + 0.11 * image.Rgba[i * 4 + 2];
        return sum / n;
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
