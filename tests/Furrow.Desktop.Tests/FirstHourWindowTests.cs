using System.Globalization;
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A new player's first steps in the real window, from a fresh store with nothing set about adverts: the first
/// story level and the first parking yard, played on the keyboard. No advert shows anywhere (the script fails the
/// run in the first frame one does), the key hint says the engine's state, and ten seconds on the pause panel cost
/// the level's clock nothing. The yard is parked to its win; the story level is driven, paused and left from the
/// pause panel, since ploughing its field by script is the farm-work tests' business.
/// </summary>
public class FirstHourWindowTests
{
    private static readonly string[] NoAdverts =
    [
        "0 never @Menu/AdPanel",
        "0 never @Hud/AdPanel",
        "0 never @HouseAds/BannerTopLeft",
        "0 never @HouseAds/BannerTopRight",
        "0 never @HouseAds/BannerBottomLeft",
        "0 never @HouseAds/BannerAdaptiveTop",
        "0 never @HouseAds/Interstitial",
    ];

    [Fact]
    public void From_a_fresh_store_level_one_and_yard_one_meet_no_advert_and_a_pause_keeps_the_clock()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "first-hour.txt");
        File.WriteAllLines(script,
        [
            .. NoAdverts,
            .. MenuWalk.PastTheWelcomeCard,
            .. MenuWalk.LowDetail,
            .. MenuWalk.ToStoryLevel(1),

            // Story level 1: after the opening pass, drive off, pause on Escape for 10 s, resume on Escape.
            "2.0 report @Hud/KeyHint/Text",
            "7.0 key Up down",
            "9.0 key Up up",
            "9.4 report @Hud/TimePill/Time",
            "9.4 key Escape down",
            "9.5 key Escape up",
            "9.6 report @Hud/PausePanel",
            $"9.8 screenshot {Shot("paused")}",
            "19.4 report @Hud/TimePill/Time",
            "19.5 key Escape down",
            "19.6 key Escape up",
            "20.6 report @Hud/PausePanel",
            "21.5 report @Hud/TimePill/Time",
            "21.6 key Escape down",
            "21.7 key Escape up",
            "0 wait panel @Hud/PausePanel",
            "0.5 click @Hud/PausePanel/Card/Home",

            // Parking yard 1: paused 10 s before driving, then straight up the yard into the bay.
            "0 wait scene MainMenu",
            .. MenuWalk.ToTheModes,
            .. MenuWalk.Yard(1),
            "1.0 report @Hud/TimePill/Time",
            "1.0 key Escape down",
            "1.1 key Escape up",
            "0 wait panel @Hud/PausePanel",
            "10.0 report @Hud/TimePill/Time",
            "10.0 key Escape down",
            "10.1 key Escape up",
            // 5.27 s on the accelerator brings the tractor to the middle of the bay.
            "11.0 key Up down",
            "16.27 key Up up",
            "16.27 key Space down",
            "18.3 key Space up",
            "0 wait panel @Hud/CompletePanel",
            $"0.5 screenshot {Shot("yard-won")}",
            "0.7 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = null }, timeoutSeconds: 480);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var reports = result.Output.Split('\n').Where(l => l.StartsWith("report ", StringComparison.Ordinal)).Select(l => l.Trim()).ToArray();
        Assert.True(reports.Length == 8, $"reports: {string.Join(" | ", reports)}");
        string Value(int i) => reports[i][(reports[i].IndexOf(": ", StringComparison.Ordinal) + 2)..];

        Assert.Contains("E engine on", Value(0));
        // Story level: the panel came at once, 10 s behind it cost nothing, and the clock runs again after.
        var beforePause = Seconds(Value(1));
        Assert.Equal("shown", Value(2));
        Assert.Equal(beforePause, Seconds(Value(3)));
        Assert.Equal("hidden", Value(4));
        Assert.InRange(beforePause - Seconds(Value(5)), 1, 3);
        // Yard: the same 10 s, from the 2-minute clock.
        Assert.Equal(Seconds(Value(6)), Seconds(Value(7)));
        Assert.InRange(Seconds(Value(6)), 110, 120);

        var paused = PngImage.Read(Shot("paused"));
        var ribbon = ScreenLayout.At("GamePlay", "Hud/PausePanel/Card/Ribbon", 0.05f, 0.5f);
        var (r, g, b) = Rgb(paused.Pixel(ribbon));
        Assert.True(r > 200 && g > 120 && b < 60, $"no pause card: {r},{g},{b}");
        var won = PngImage.Read(Shot("yard-won"));
        var (wr, wg, wb) = Rgb(won.Pixel(ScreenLayout.At("ParkingMode", "Hud/CompletePanel/Card/Ribbon", 0.05f, 0.5f)));
        Assert.True(wg > wr + 40 && wg > wb + 40, $"no green complete ribbon: {wr},{wg},{wb}");
    }

    /// <summary>The level clock's "mm:ss" as seconds.</summary>
    private static int Seconds(string clock)
    {
        var parts = clock.Split(':');
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 60 + int.Parse(parts[1], CultureInfo.InvariantCulture);
    }
}
