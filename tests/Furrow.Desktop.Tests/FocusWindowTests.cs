/*
 * Runs the game in its own process under a key script, then looks for the yellow focus ring in the
 * screenshots it saved. Each check samples pixels beside a button's left edge, at a place worked
 * out from the scene's layout, so no reference picture is needed. The script's waits prove which
 * panels opened; the pictures prove where the focus was.
 */
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>The keyboard focus in the real window: seen before the first key, and moved the way the arrow points.</summary>
public class FocusWindowTests
{
    /// <summary>
    /// All three bounds must hold: (255, 200, 60) counts as ring, while white (255, 255, 255) fails
    /// on blue.
    /// </summary>
    private static bool IsRing(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return r > 200 && g > 160 && b < 130;
    }

    // The ring runs just outside a button's edge: look along the few pixels left of its middle.
    private static bool RingBy(PngImage shot, string path)
    {
        var (x, y) = ScreenLayout.At("MainMenu", path, 0f, 0.5f);
        // One matching pixel is enough: with the edge at x = 400, this looks from 398 out to 382.
        for (var dx = 2; dx <= 18; dx++)
            if (IsRing(shot.Pixel(x - dx, y))) return true;
        return false;
    }

    [Fact]
    public void Menu_shows_its_focus_at_once_and_down_then_enter_opens_the_button_below_play()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "focus.txt");
        File.WriteAllLines(script,
        [
            "0 wait scene MainMenu",
            "0 wait panel @Menu/StartPanel",
            "0.6 key Enter down",                     // the start card's one button has the focus
            "0.7 key Enter up",
            "0 wait panel @Menu/MenuPanel",
            $"0.8 screenshot {Shot("menu")}",
            "0.9 key Down down",
            "1.0 key Down up",
            $"1.2 screenshot {Shot("down")}",
            "1.3 key Enter down",
            "1.4 key Enter up",
            "0 wait panel @Menu/ControlsPanel",
            $"0.6 screenshot {Shot("controls")}",
            "0.7 key Escape down",
            "0.8 key Escape up",
            "0 wait panel @Menu/MenuPanel",
            "0.5 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", dir],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" });

        // The script reaches its quit only after ControlsPanel has shown, so a clean exit also
        // covers Enter opening it.
        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var menu = PngImage.Read(Shot("menu"));
        var down = PngImage.Read(Shot("down"));
        // Controls must lack the ring here and have it after Down, so a yellow background beside
        // the button cannot pass for focus.
        Assert.True(RingBy(menu, "Menu/MenuPanel/Play"), "no focus ring by Play before a key");
        Assert.False(RingBy(menu, "Menu/MenuPanel/Controls"), "a second focus ring by Controls");
        Assert.True(RingBy(down, "Menu/MenuPanel/Controls"), "Down did not move the ring to Controls");
        Assert.False(RingBy(down, "Menu/MenuPanel/Play"), "the ring stayed by Play");
    }
}
