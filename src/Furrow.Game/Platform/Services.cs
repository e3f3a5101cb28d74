namespace Furrow.Game.Platform;

/// <summary>
/// The outside services the game reaches. The window installs the real ones at start-up; until then (and
/// in tests that install nothing) every service is a quiet stand-in.
/// </summary>
public static class Services
{
    public static IAdService Ads = new NoAds();
    public static IAnalytics Analytics = new NoAnalytics();
    public static INetworkStatus Network = new NoNetwork();
    public static IDeviceInfo Device = new UnknownDevice();
    public static IWebPages Web = new NoWebPages();

    /// <summary>Puts every stand-in back (tests).</summary>
    public static void Reset()
    {
        Ads = new NoAds();
        Analytics = new NoAnalytics();
        Network = new NoNetwork();
        Device = new UnknownDevice();
        Web = new NoWebPages();
    }

    private sealed class NoAds : IAdService
    {
        public void ShowBanner(AdPlacement placement) { }
        public void HideBanner(AdPlacement placement) { }
        public void HideAllBanners() { }
        public void ShowInterstitial() { }
        public bool IsRewardedVideoReady => false;
        public void ShowRewardedVideo(Action onReward) { }
    }

    private sealed class NoAnalytics : IAnalytics
    {
        public void Record(string eventName) { }
    }

    private sealed class NoNetwork : INetworkStatus
    {
        public bool IsReachable => false;
    }

    private sealed class UnknownDevice : IDeviceInfo
    {
        public int SystemMemoryMegabytes => 0;
    }

    private sealed class NoWebPages : IWebPages
    {
        public bool Open(string address) => false;
    }
}
