using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The first parking level in the real window, reached from the menu of a fresh store: the "Parking yards" panel
/// starts the parking scene, the tractor is driven up the yard on the keyboard and held in the bay, the level
/// completes, and back in the menu the second yard stands open.
/// </summary>
public class ParkingWindowTests
{
    [Fact]
    public void Parking_level_one_from_the_menu_is_driven_into_its_bay_and_opens_level_two()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "parking.txt");
        File.WriteAllLines(script,
        [
            "1.0 click 640 514",          // the welcome panel's "Let's farm!"
            "2.0 click 260 482",          // Settings
            "2.8 click 572 379",          // Low quality: the virtual screen of a test machine draws slowly
            "3.0 click 640 609",          // Done
            "3.6 click 260 306",          // Play
            "5.0 click 1133 648",         // Next, in the showroom
            "5.4 click 640 390",          // the parking mode card
            $"6.0 screenshot {Shot("yards")}",
            "6.2 click 205 340",          // yard 1; the advert notice and the loading screen, then the yard
            $"10.0 screenshot {Shot("playing")}",
            // Straight up the yard: 5.3 s on the accelerator brings the tractor to the middle of the bay.
            "10.2 key Up down",
            "15.47 key Up up",
            "15.47 key Space down",
            "17.5 key Space up",
            $"18.0 screenshot {Shot("parked")}",
            $"24.5 screenshot {Shot("completed")}",
            "25.0 click 722 517",         // Home, on the completed panel
            "29.5 click 260 306",         // Play
            "30.9 click 1133 648",        // Next
            "31.3 click 640 390",         // the parking mode card
            $"32.0 screenshot {Shot("yards-after")}",
            "32.2 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 420);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var yards = PngImage.Read(Shot("yards"));
        var playing = PngImage.Read(Shot("playing"));
        var parked = PngImage.Read(Shot("parked"));
        var completed = PngImage.Read(Shot("completed"));
        var after = PngImage.Read(Shot("yards-after"));

        // The yard: grey asphalt ahead of the tractor, the green engine button among the driving controls.
        var (ar, ag, ab) = Rgb(playing.Pixel(300, 300));
        Assert.True(Math.Abs(ar - ag) < 20 && Math.Abs(ag - ab) < 20 && ar is > 50 and < 170, $"no asphalt: {ar},{ag},{ab}");
        Assert.True(IsGreen(playing.Pixel(1215, 400)), $"no engine button: {Describe(playing.Pixel(1215, 400))}");
        // Parked: the finishing view replaces the chase camera and the driving controls are gone.
        Assert.True(parked.DifferenceFrom(playing) > 0.2, "the view did not change when the tractor stood in the bay");
        Assert.False(IsGreen(parked.Pixel(1215, 400)), "the driving controls are still shown once parked");
        Assert.True(IsGreen(completed.Pixel(420, 176)), $"no green complete ribbon: {Describe(completed.Pixel(420, 176))}");
        // Yard 2 was locked before, and is open after yard 1 was completed.
        Assert.False(IsBlue(yards.Pixel(320, 280)), $"yard 2 is open from the start: {Describe(yards.Pixel(320, 280))}");
        Assert.True(IsBlue(after.Pixel(320, 280)), $"yard 2 is not open after yard 1: {Describe(after.Pixel(320, 280))}");
    }

    private static bool IsGreen(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return g > r + 40 && g > b + 40;
    }

    private static bool IsBlue(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return b > r + 60 && b > g + 20;
    }
}
