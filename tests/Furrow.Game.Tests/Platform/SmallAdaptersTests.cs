/*
 * Tests the small classes between the game and the system: network state, memory size, web links
 * and advert settings. The sources they read, such as the clock, the memory text and the
 * environment, are passed in as functions, so the tests give fixed answers and need no real
 * device. The settings tests write their files into a temporary folder.
 */
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform;

public sealed class SmallAdaptersTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each case gets an empty folder and no
    /// settings file carries over.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("furrow-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Reachability_AsksTheSystemAtMostOnceEveryFewSeconds()
    {
        var asked = 0;
        var now = TimeSpan.Zero;
        var answer = true;
        var network = new NetworkReachability(() => { asked++; return answer; }, () => now);

        Assert.True(network.IsReachable);
        answer = false;
        // At 4.9 s the old answer still stands although the system's has changed; at exactly 5 s
        // it is asked again.
        now = TimeSpan.FromSeconds(4.9);
        Assert.True(network.IsReachable);
        Assert.Equal(1, asked);
        now = TimeSpan.FromSeconds(5);
        Assert.False(network.IsReachable);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void Reachability_ThatCannotBeAsked_IsNoNetwork()
    {
        var network = new NetworkReachability(() => throw new InvalidOperationException(), () => TimeSpan.Zero);
        Assert.False(network.IsReachable);
    }

    /// <summary>
    /// The text gives kB and is divided by 1024 with the rest dropped: 16318480 / 1024 is just over
    /// 15936. Missing text or a value that is no number falls back to the runtime's bytes, and 0
    /// bytes gives 0.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318480 kB\nMemFree: 1 kB\n", 0L, 15936)]
    [InlineData("MemFree: 1 kB\nMemTotal: 4194304 kB", 0L, 4096)]
    [InlineData(null, 6L * 1024 * 1024 * 1024, 6144)]
    [InlineData("MemTotal: lots", 2L * 1024 * 1024 * 1024, 2048)]
    [InlineData(null, 0L, 0)]
    public void DeviceMemory_ReadsMemTotal_ElseTheRuntimesFigure(string? meminfo, long runtimeBytes, int megabytes)
    {
        Assert.Equal(megabytes, new DeviceMemory(() => meminfo, () => runtimeBytes).SystemMemoryMegabytes);
    }

    [Fact]
    public void GameLinks_EnvironmentBeatsTheFile_WhichBeatsTheDefaults()
    {
        File.WriteAllText(Path.Combine(_folder, "links.json"), """{ "store": "https://file.example/store", "privacy": "https://file.example/p" }""");
        // Only the privacy link is in both places, the store link is in the file alone and the
        // maker's page is in neither, so one load shows all three levels.
        var env = new Dictionary<string, string> { ["FURROW_LINK_PRIVACY"] = "https://env.example/p" };
        var links = GameLinks.Load(_folder, k => env.GetValueOrDefault(k));
        var defaults = new GameLinks();
        Assert.Equal("https://file.example/store", links.StorePage);
        Assert.Equal("https://env.example/p", links.PrivacyPolicy);
        Assert.Equal(defaults.MakerPage, links.MakerPage);
        Assert.NotNull(BrowserPages.Accept(defaults.StorePage));
        Assert.NotNull(BrowserPages.Accept(defaults.OtherGamePage));
    }

    [Theory]
    [InlineData("links.json")]
    [InlineData("ads.json")]
    public void DamagedSettingsFile_IsReported_AndTheDefaultsStay(string file)
    {
        File.WriteAllText(Path.Combine(_folder, file), "{ not json");
        var warnings = new List<string>();
        if (file == "links.json") Assert.Equal(new GameLinks().StorePage, GameLinks.Load(_folder, _ => null, warnings.Add).StorePage);
        else Assert.False(AdSettings.Load(_folder, _ => null, warnings.Add).ForcedOff);
        // Single also fails on a second warning, so the damage must be reported exactly once and
        // name the file.
        Assert.Contains(file, Assert.Single(warnings));
    }

    [Theory]
    // environment, file -> adverts kept off whatever the player's switch says
    [InlineData(null, null, false)]
    [InlineData("1", null, true)]
    [InlineData("true", null, true)]
    [InlineData("0", """{ "noAds": true }""", false)]
    [InlineData(null, """{ "noAds": true }""", true)]
    [InlineData(null, """{ "noAds": false }""", false)]
    public void AdSettings_OffByDefault_EnvironmentOrFileKeepsThemOff(string? env, string? file, bool forcedOff)
    {
        if (file != null) File.WriteAllText(Path.Combine(_folder, "ads.json"), file);
        // The "0" row shows that the environment wins in both directions: it lifts the file's
        // noAds.
        var settings = AdSettings.Load(_folder, k => k == "FURROW_NO_ADS" ? env : null);
        Assert.False(settings.BannersAndInterstitials);
        Assert.Equal(forcedOff, settings.ForcedOff);
    }
}
