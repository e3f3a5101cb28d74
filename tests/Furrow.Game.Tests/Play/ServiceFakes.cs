/*
 * Implements the game's advert, analytics and network interfaces in memory, so a test can read
 * back the calls as list entries and set the answers the game gets.
 */
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Play;

/// <summary>Records every advert request in order, as short words ("hide-all", "banner TopRight", "interstitial").</summary>
internal sealed class RecordingAds : IAdService
{
    public List<string> Calls { get; } = new();
    public void ShowBanner(AdPlacement placement) => Calls.Add("banner " + placement);
    public void HideBanner(AdPlacement placement) => Calls.Add("hide " + placement);
    public void HideAllBanners() => Calls.Add("hide-all");
    public void ShowInterstitial() => Calls.Add("interstitial");
    public bool IsRewardedVideoReady => false;
    /// <summary>
    /// Logs the request but does not call onReward, so no reward is granted through this class.
    /// </summary>
    public void ShowRewardedVideo(Action onReward) => Calls.Add("rewarded");
    public bool BannersAndInterstitials { get; set; } = true;
}

internal sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();
    public void Record(string eventName) => Events.Add(eventName);
}

internal sealed class SwitchableNetwork : INetworkStatus
{
    public bool IsReachable { get; set; } = true;
}
