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
            .. MenuWalk.PastTheWelcomeCard,
            .. MenuWalk.LowDetail,
            .. MenuWalk.ToTheModes,
            "0.4 click @Menu/ModePanel/Parking",
            "0 wait panel @Menu/ParkingLevelPanel",
            $"0.6 screenshot {Shot("yards")}",
            "0.8 click @Menu/ParkingLevelPanel/Grid/Level1",
            // From the yard's first frame: straight up the yard; 5.27 s on the accelerator brings the tractor to
            // the middle of the bay.
            "0 wait scene ParkingMode",
            $"1.8 screenshot {Shot("playing")}",
            "2.0 key Up down",
            "7.27 key Up up",
            "7.27 key Space down",
            "9.3 key Space up",
            $"9.8 screenshot {Shot("parked")}",
            "0 wait panel @Hud/CompletePanel",
            $"0.5 screenshot {Shot("completed")}",
            "0.7 click @Hud/CompletePanel/Card/Home",
            "0 wait scene MainMenu",
            .. MenuWalk.ToTheModes,
            "0.4 click @Menu/ModePanel/Parking",
            "0 wait panel @Menu/ParkingLevelPanel",
            $"0.6 screenshot {Shot("yards-after")}",
            "0.8 quit",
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
        var engine = ScreenLayout.At("ParkingMode", "Hud/ControlsBtns/StartEngine", 0.5f, 0.3f);
        Assert.True(IsGreen(playing.Pixel(engine)), $"no engine button: {Describe(playing.Pixel(engine))}");
        // Parked: the finishing view replaces the chase camera and the driving controls are gone.
        Assert.True(parked.DifferenceFrom(playing) > 0.2, "the view did not change when the tractor stood in the bay");
        Assert.False(IsGreen(parked.Pixel(engine)), "the driving controls are still shown once parked");
        var ribbon = ScreenLayout.At("ParkingMode", "Hud/CompletePanel/Card/Ribbon", 0.05f, 0.5f);
        Assert.True(IsGreen(completed.Pixel(ribbon)), $"no green complete ribbon: {Describe(completed.Pixel(ribbon))}");
        // Yard 2 was locked before, and is open after yard 1 was completed.
        var yardTwo = ScreenLayout.At("MainMenu", "Menu/ParkingLevelPanel/Grid/Level2", 0.1f, 0.1f);
        Assert.False(IsBlue(yards.Pixel(yardTwo)), $"yard 2 is open from the start: {Describe(yards.Pixel(yardTwo))}");
        Assert.True(IsBlue(after.Pixel(yardTwo)), $"yard 2 is not open after yard 1: {Describe(after.Pixel(yardTwo))}");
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
