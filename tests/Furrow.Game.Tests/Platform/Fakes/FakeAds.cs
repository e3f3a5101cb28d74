/*
 * Answers the game's advert calls by adding a short text such as "hide all" to one list, so a test
 * can check which calls came and in what order.
 */
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform.Fakes;

/// <summary>Records every advert request; a rewarded video "plays" until the test reports its reward.</summary>
public sealed class FakeAds : IAdService
{
    public List<string> Calls { get; } = new();
    public bool RewardedReady { get; set; } = true;
    public Action? PendingReward { get; private set; }

    public void ShowBanner(AdPlacement placement) => Calls.Add($"show {placement}");
    public void HideBanner(AdPlacement placement) => Calls.Add($"hide {placement}");
    public void HideAllBanners() => Calls.Add("hide all");
    public void ShowInterstitial() => Calls.Add("interstitial");
    public bool IsRewardedVideoReady => RewardedReady;
    public bool BannersAndInterstitials { get; set; } = true;

    /// <summary>
    /// The callback is kept and not run; a second request replaces the first one's callback.
    /// </summary>
    public void ShowRewardedVideo(Action onReward)
    {
        Calls.Add("rewarded");
        PendingReward = onReward;
    }
}
