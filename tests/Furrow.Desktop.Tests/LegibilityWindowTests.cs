using System.Text.RegularExpressions;
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// At the smallest interface size (70%), in the real window: the field's progress bar reads at a glance, the
/// ploughed ground stands apart from the unploughed, and the pause panel shows its keyboard focus at once.
/// The level's plough waits in front of the field, in a copy of the content, so a few seconds of driving plough
/// a strip.
/// </summary>
public class LegibilityWindowTests
{
    private static double Brightness(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return (r + g + b) / 3.0;
    }

    [Fact]
    public void Smallest_interface_shows_a_plain_progress_bar_worked_ground_and_the_pause_focus()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var content = FurrowProcess.CopyOfContent(dir);
        var level = Path.Combine(content, "levels", "story", "level-01.json");
        // The tractor starts facing east at the field's west edge, along its third lane, the plough just ahead.
        var text = File.ReadAllText(level);
        text = Regex.Replace(text, @"(""name"": ""Carpos"", ""pos"": )\[[^\]]*\]", "$1[13, 0, -11.75]");
        text = Regex.Replace(text, @"(""tag"": ""PloughAttach"", ""pos"": )\[[^\]]*\]", "$1[18, 0, -11.75]");
        Assert.Contains("[13, 0, -11.75]", text);
        Assert.Contains("[18, 0, -11.75]", text);
        File.WriteAllText(level, text);

        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "legible.txt");
        File.WriteAllLines(script,
        [
            .. MenuWalk.PastTheWelcomeCard,
            "0.5 click @Menu/MenuPanel/Settings",
            "0 wait panel @Menu/SettingPanel",
            "0.4 click @Menu/SettingPanel/Card/Low",
            "0.6 click @Menu/SettingPanel/Card/Display",
            "0 wait panel @Menu/DisplayPanel",
            "0.4 click @Menu/DisplayPanel/Card/InterfaceScale/Value", // 90%
            "0.6 click @Menu/DisplayPanel/Card/InterfaceScale/Value", // 80%
            "0.8 click @Menu/DisplayPanel/Card/InterfaceScale/Value", // 70%
            "1.0 click @Menu/DisplayPanel/Card/Back",
            "0 wait panel @Menu/SettingPanel",
            "0.4 click @Menu/SettingPanel/Card/Done",
            "0 wait panel @Menu/MenuPanel",
            "0.5 click @Menu/MenuPanel/Play",
            "0 wait panel @Menu/CarSelectionPanel",
            "1.0 click @Menu/CarSelectionPanel/Start",
            "0 wait panel @Menu/ModePanel",
            "0.4 click @Menu/ModePanel/Story",
            "0 wait panel @Menu/LevelPanel",
            "0.6 click @Menu/LevelPanel/Grid/Level1",
            "0 wait scene GamePlay",
            "1.0 key Escape down",                    // skips the opening pass
            "1.1 key Escape up",
            "1.6 key Up down",
            "9.0 key Up up",
            "9.0 key Space down",
            $"10.5 screenshot {Shot("ploughed")}",
            "10.6 key Space up",
            "10.8 key Escape down",
            "10.9 key Escape up",
            "0 wait panel @Hud/PausePanel",
            $"0.6 screenshot {Shot("paused")}",
            "0.7 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--content", content, "--input-script", script, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 420);
        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");

        var ploughed = PngImage.Read(Shot("ploughed"));
        var paused = PngImage.Read(Shot("paused"));
        // The bar at 70%: canvas units are 0.7 window pixels; the bar is centred under the top, 182 units down.
        const float scale = 0.7f;
        var barY = (int)((158 + 24 + 13) * scale);
        var barLeft = (int)(640 - 210 * scale);
        var (r, g, b) = Rgb(ploughed.Pixel(barLeft + 8, barY));
        Assert.True(r > 200 && g > 150 && b < 120, $"the progress bar's fill is not a bright gold at 70%: {r},{g},{b}");
        // Ploughed ground is plainly darker than the unploughed ground beside it, under the same light.
        var worked = Brightness(ploughed.Pixel(420, 560));
        var unworked = Brightness(ploughed.Pixel(200, 560));
        Assert.True(unworked - worked > 60, $"ploughed ground ({worked:F0}) hardly differs from unploughed ({unworked:F0})");
        // The focus ring round Resume, just left of its box.
        var resumeLeft = (int)((640 / scale - 150) * scale);
        var resumeY = (int)((360 / scale + 10 - 190 + 96 + 36) * scale);
        var ring = Enumerable.Range(2, 16).Select(dx => Rgb(paused.Pixel(resumeLeft - dx, resumeY))).Any(p => p.R > 200 && p.G > 160 && p.B < 130);
        Assert.True(ring, "no focus ring round Resume on the pause panel");
    }
}
