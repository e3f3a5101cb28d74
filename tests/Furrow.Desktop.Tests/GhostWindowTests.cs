using System.IO.Compression;
using System.Text;
using Furrow.Game.App;
using Furrow.Game.Replays;

namespace Furrow.Desktop.Tests;

/// <summary>Yard 1 with a best run kept: its ghost drives off ahead of a player who waits, drawn see-through, and the gap shows.</summary>
public class GhostWindowTests
{
    [Fact]
    public void YardWithABestRun_DrawsItsGhostSeeThrough_AndTheGap()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var content = Path.Combine(FurrowProcess.RepositoryRoot, "content");
        var withGhost = Shot(dir, content, keepBest: true);
        var without = Shot(dir, content, keepBest: false);

        var a = PngImage.Read(withGhost);
        var b = PngImage.Read(without);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The same frames but for the ghost: it changes a patch of the yard ahead of the waiting tractor, and the
        // pill at the top right; where it is drawn the yard still shows through (it is not its own colour alone).
        int inYard = 0, inPill = 0, seeThrough = 0;
        for (var y = 0; y < a.Height; y += 2)
            for (var x = 0; x < a.Width; x += 2)
            {
                var (r1, g1, b1) = PngImage.Rgb(a.Pixel(x, y));
                var (r2, g2, b2) = PngImage.Rgb(b.Pixel(x, y));
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) <= 24) continue;
                if (y < 80 && x > a.Width - 200) { inPill++; continue; }
                inYard++;
                // A see-through pale copy lifts what is under it toward its tint without hiding it.
                if (r1 + g1 + b1 > r2 + g2 + b2 && Math.Abs(r1 + g1 + b1 - (r2 + g2 + b2)) < 400) seeThrough++;
            }
        Assert.True(inPill > 50, $"{inPill} pixels of the gap pill differ");
        Assert.True(inYard > 400, $"only {inYard} pixels of the yard differ with the ghost");
        Assert.True(seeThrough > inYard / 2, $"{seeThrough} of {inYard} ghost pixels look see-through");
    }

    /// <summary>A screenshot of yard 1, three seconds in, the player not yet moving; with the autopilot's win kept as its best run, or none.</summary>
    private static string Shot(string dir, string content, bool keepBest)
    {
        var name = keepBest ? "ghost" : "alone";
        var data = Path.Combine(dir, name);
        if (keepBest) KeepBest(content, Path.Combine(data, "replays", ReplayLibrary.Name(1, 1, "best")));
        var shot = Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, name + ".txt");
        File.WriteAllLines(script,
        [
            .. MenuWalk.PastTheWelcomeCard,
            .. MenuWalk.ToTheModes,
            .. MenuWalk.Yard(1),
            $"3.0 screenshot {shot}",
            "3.5 quit",
        ]);
        var run = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--content", content, "--input-script", script, "--data-dir", data],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("no ghost", run.Errors + run.Output);
        return shot;
    }

    /// <summary>The autopilot's win of yard 1, as this build keeps a best run: with the content and version it runs on.</summary>
    private static void KeepBest(string content, string path)
    {
        var win = Path.Combine(FurrowProcess.RepositoryRoot, "tests", "Furrow.Game.Tests", "Replays", "Wins", ReplayLibrary.Name(1, 1, "win"));
        string text;
        using (var zip = new GZipStream(File.OpenRead(win), CompressionMode.Decompress))
        using (var reader = new StreamReader(zip, Encoding.UTF8))
            text = reader.ReadToEnd();
        var lines = text.Split('\n');
        var header = ReplayFile.Parse(text, win).Header with { Content = ReplayLibrary.ContentHash(content), Game = GameVersion.Current };
        lines[1] = ReplayFile.HeaderLine(header);
        ReplayFile.Save(path, Encoding.UTF8.GetBytes(string.Join('\n', lines)));
    }
}
