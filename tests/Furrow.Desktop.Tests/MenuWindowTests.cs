/*
 * Walks the menu from the welcome card to the level panel and back, in a separate run of the game.
 * The test first writes the whole input script, then runs the game to its end, and only afterwards
 * reads the screenshots the script took. Its checks therefore rest on pixels alone, at points
 * looked up by ScreenLayout or over whole images.
 */
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>The main menu in the real window, driven by the mouse and the keyboard as a player would.</summary>
public class MenuWindowTests
{
    [Fact]
    public void Play_leads_through_the_showroom_to_the_level_panel_and_back_to_the_menu()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "menu.txt");
        File.WriteAllLines(script,
        [
            .. MenuWalk.PastTheWelcomeCard,
            $"0.8 screenshot {Shot("menu")}",
            "1.0 click @Menu/MenuPanel/Play",
            "0 wait panel @Menu/CarSelectionPanel",
            "1.2 click @Menu/CarSelectionPanel/Start",
            "0 wait panel @Menu/ModePanel",
            "0.4 click @Menu/ModePanel/Story",
            "0 wait panel @Menu/LevelPanel",
            $"0.6 screenshot {Shot("levels")}",
            "0.8 key Escape down",                    // back to the showroom
            "0.9 key Escape up",
            "0 wait panel @Menu/CarSelectionPanel",
            $"0.7 screenshot {Shot("showroom")}",
            "0.9 click @Menu/CarSelectionPanel/Back",
            "0 wait panel @Menu/MenuPanel",
            $"0.8 screenshot {Shot("menu-again")}",
            "0.9 quit",
        ]);

        // Script, screenshots and saved data share the test's temp folder, so the run starts from
        // a fresh save: the welcome card appears and level 2 is still locked.
        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", dir],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" });

        // Checked before any image is read, so a failed run reports its own errors instead of a
        // missing screenshot.
        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var menu = PngImage.Read(Shot("menu"));
        var levels = PngImage.Read(Shot("levels"));
        var showroom = PngImage.Read(Shot("showroom"));
        var again = PngImage.Read(Shot("menu-again"));

        // Level 1 is an open green tile; level 2 is covered by its dark lock picture.
        var (r1, g1, b1) = Rgb(levels.Pixel(ScreenLayout.At("MainMenu", "Menu/LevelPanel/Grid/Level1", 0.13f, 0.1f)));
        Assert.True(g1 > r1 + 40 && g1 > b1 + 40, $"level 1 tile is not green: {r1},{g1},{b1}");
        var (r2, g2, b2) = Rgb(levels.Pixel(ScreenLayout.At("MainMenu", "Menu/LevelPanel/Grid/Level2", 0.1f, 0.1f)));
        Assert.True(r2 < 90 && g2 < 80 && b2 < 70, $"level 2 tile is not locked: {r2},{g2},{b2}");

        Assert.True(levels.DifferenceFrom(showroom) > 0.1, "the level panel did not close");
        // Had Escape led straight to the menu, the check above would still pass; this one would
        // not.
        Assert.True(showroom.DifferenceFrom(menu) > 0.05, "the showroom is not shown");
        // Back on the menu: the same screen as before, but for the waving flags.
        Assert.True(again.DifferenceFrom(menu) < 0.03, $"the menu differs by {again.DifferenceFrom(menu):P1} after coming back");
    }
}
