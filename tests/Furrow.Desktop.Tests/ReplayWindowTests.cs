namespace Furrow.Desktop.Tests;

/// <summary>
/// A yard won in the window is kept as a replay in the data folder; it checks out headless second by second, and
/// watched through --replay it shows the same picture as the run it was recorded from.
/// </summary>
public class ReplayWindowTests
{
    [Fact]
    public void WonYard_IsKept_Verifies_AndPlaysBackTheSamePicture()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var data = Path.Combine(dir, "data");
        var recorded = Path.Combine(dir, "recorded.png");
        var script = Path.Combine(dir, "yard.txt");
        File.WriteAllLines(script,
        [
            .. MenuWalk.PastTheWelcomeCard,
            .. MenuWalk.ToTheModes,
            .. MenuWalk.Yard(1),
            "2.0 key Up down",
            "7.27 key Up up",
            "7.27 key Space down",
            "9.3 key Space up",
            $"10.0 screenshot {recorded}",
            "0 wait panel @Hud/CompletePanel",
            "0.7 click @Hud/CompletePanel/Card/Home",
            "0 wait scene MainMenu",
            "0.3 quit",
        ]);
        var environment = new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" };
        var run = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", data], environment, timeoutSeconds: 240);
        Assert.True(run.ExitCode == 0, run.Errors);
        var best = Path.Combine(data, "replays", "yard-01-best.replay");
        Assert.True(File.Exists(best), "no best run kept in " + Path.Combine(data, "replays"));
        Assert.True(File.Exists(Path.Combine(data, "replays", "yard-01-last.replay")));

        var verify = FurrowProcess.Run(["--replay", best, "--verify", "--data-dir", data], environment);
        Assert.True(verify.ExitCode == 0, verify.Errors);
        Assert.Contains("the same as recorded; ended complete", verify.Output);

        // The run's first frame is the yard's first: the screenshot 10 s into the yard is 10 s into the replay.
        var watched = Path.Combine(dir, "watched.png");
        var watch = FurrowProcess.Run(["--replay", best, "--fixed-step", "--quit-after", "10.0", "--screenshot", watched, "--data-dir", data],
            environment, timeoutSeconds: 240);
        Assert.True(watch.ExitCode == 0, watch.Errors);
        var a = PngImage.Read(recorded);
        var b = PngImage.Read(watched);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // Above the replay's own line at the foot of the screen, the pictures agree.
        var differing = 0;
        var compared = 0;
        for (var y = 0; y < a.Height - 40; y += 2)
            for (var x = 0; x < a.Width; x += 2)
            {
                compared++;
                var (r1, g1, b1) = PngImage.Rgb(a.Pixel(x, y));
                var (r2, g2, b2) = PngImage.Rgb(b.Pixel(x, y));
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24) differing++;
            }
        Assert.True(differing < compared / 50, $"{differing} of {compared} pixels differ between the run and its replay");
    }

    [Theory]
    [InlineData("garbage", "not a replay file")]
    [InlineData("", "not a replay file")]
    public void BrokenReplay_IsOneLineAndExit1(string text, string says)
    {
        var dir = FurrowProcess.TempFolder();
        var path = Path.Combine(dir, "x.replay");
        File.WriteAllText(path, text);
        foreach (var verify in new[] { true, false })
        {
            var result = FurrowProcess.Run(verify ? ["--replay", path, "--verify"] : ["--replay", path], timeoutSeconds: 60);
            Assert.Equal(1, result.ExitCode);
            Assert.Contains(says, result.Errors);
            Assert.Single(result.Errors.Trim().Split('\n'), l => l.Contains(says));
        }
    }
}
