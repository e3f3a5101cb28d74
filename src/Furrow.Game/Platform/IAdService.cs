namespace Furrow.Game.Platform;

/// <summary>
/// The advertising service. Every call is a request: the game never waits for it or reads a result,
/// except the rewarded video's reward report.
/// </summary>
public interface IAdService
{
    void ShowBanner(AdPlacement placement);

    /// <summary>Hides the banner at one place.</summary>
    void HideBanner(AdPlacement placement);

    void HideAllBanners();

    void ShowInterstitial();

    /// <summary>
    /// Whether banners and interstitials show at all. The player may switch them off (the rewarded video stays);
    /// a service without the switch always shows them.
    /// </summary>
    bool BannersAndInterstitials
    {
        get => true;
        set { }
    }

    bool IsRewardedVideoReady { get; }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onReward"/> is called once the player has earned it. The
    /// service may call it from any thread; the game hands it to the main thread.
    /// </summary>
    void ShowRewardedVideo(Action onReward);
}
