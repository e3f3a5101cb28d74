using Furrow.Engine;

namespace Furrow.Game.Platform;

/// <summary>
/// The game's own advert provider: no network, nothing fetched. It shows "house adverts" for the game's own
/// content on a canvas of its own that stays across scene loads and draws above everything else: banners at
/// their places, an interstitial card the player closes, and a rewarded card that counts down in real time
/// and then reports its reward, once per video. Banners and interstitials are off until the player switches
/// them on (<see cref="AdSettings"/>); then every request is a chance of an advert, never a promise. At most one
/// advert is on screen at a time: a request while one shows finds nothing to show, as does one whose card would
/// cover an element marked <see cref="AdvertKeepClear"/> (a pause button, a panel's header, a level's intro).
/// </summary>
public sealed class HouseAds : IAdService
{
    public const int CanvasSortOrder = 1000;

    private readonly HouseAdsView _view;

    public HouseAds(World world, AdSettings? settings = null)
    {
        Settings = settings ?? new AdSettings();
        var root = world.CreateObject("HouseAds");
        world.KeepAcrossLoads(root);
        root.AddComponent(new Engine.UI.Canvas { SortOrder = CanvasSortOrder });
        _view = root.AddComponent<HouseAdsView>();
        _view.RewardedSeconds = Settings.RewardedSeconds;
    }

    public AdSettings Settings { get; }

    public bool BannersAndInterstitials
    {
        get => Settings.BannersAndInterstitials;
        set
        {
            Settings.BannersAndInterstitials = value && !Settings.ForcedOff;
            if (Settings.BannersAndInterstitials) return;
            // Switched off: what shows now goes at once, as it would never have come with FURROW_NO_ADS=1.
            HideAllBanners();
            _view.CloseInterstitial();
        }
    }

    /// <summary>The component that draws the adverts (tests read it).</summary>
    public HouseAdsView View => _view;

    public void ShowBanner(AdPlacement placement)
    {
        if (Settings.BannersAndInterstitials && _view.HasRoomForBanner(placement)) _view.SetBanner(placement, true);
    }

    public void HideBanner(AdPlacement placement) => _view.SetBanner(placement, false);

    public void HideAllBanners()
    {
        foreach (var placement in Enum.GetValues<AdPlacement>()) _view.SetBanner(placement, false);
    }

    public void ShowInterstitial()
    {
        if (Settings.BannersAndInterstitials && _view.HasRoomForInterstitial()) _view.OpenInterstitial();
    }

    public bool IsRewardedVideoReady => !_view.IsDestroyed && !_view.RewardedShowing;

    public void ShowRewardedVideo(Action onReward)
    {
        if (IsRewardedVideoReady) _view.OpenRewarded(onReward);
    }
}
