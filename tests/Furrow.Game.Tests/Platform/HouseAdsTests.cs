/*
 * Checks the adverts the game draws itself, by calling HouseAds directly and reading the result
 * from its View. Make builds a bare world with the service in it, and the tests then move time on
 * with Step or Run, because the countdown, the Escape key and the clearing of covered elements
 * take effect as frames pass. Together they pin down the rules: one advert at a time, nothing over
 * an element kept clear, and a reward only for a card that ran to its end.
 */
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform;

public class HouseAdsTests
{
    private const float Frame = 1f / 60f;

    private static (World World, HouseAds Ads) Make(AdSettings? settings = null)
    {
        // Adverts are off in plain settings, so a test that passes none gets them switched on; a
        // test that passes its own must switch them on itself if it needs banners.
        settings ??= new AdSettings { BannersAndInterstitials = true };
        // Errors thrown inside the world reach the test instead of letting it go on.
        var world = new World { RethrowErrors = true };
        world.Scenes.SetBuildList(GameScenes.BuildList);
        world.Scenes.PrepareInline = true;
        var ads = new HouseAds(world, settings);
        world.Step(Frame);
        return (world, ads);
    }

    [Fact]
    public void Banners_ShowAndHideAtTheirPlaces_OnATopCanvasThatOutlivesSceneLoads()
    {
        var (world, ads) = Make();
        ads.ShowBanner(AdPlacement.BottomLeftRectangle);
        // Each banner is hidden before the next is asked for, because a banner already up would
        // keep the next one away.
        ads.HideBanner(AdPlacement.BottomLeftRectangle);
        ads.ShowBanner(AdPlacement.TopRight);
        ads.HideBanner(AdPlacement.TopRight);
        ads.ShowBanner(AdPlacement.TopLeft);
        Assert.True(ads.View.IsBannerShown(AdPlacement.TopLeft));
        Assert.False(ads.View.IsBannerShown(AdPlacement.TopRight));
        Assert.False(ads.View.IsBannerShown(AdPlacement.BottomLeftRectangle));

        var left = world.Ui.BoxOf(world.Find("HouseAds/BannerTopLeft")!);
        var right = world.Ui.BoxOf(world.Find("HouseAds/BannerTopRight")!);
        Assert.True(left.X < 20 && left.Y < 20);
        Assert.True(right.X + right.W > 1260 && right.Y < 20);

        // The scene load would take an ordinary scene object with it; the view and its open banner
        // have to come through.
        world.Scenes.Load(GameScenes.MainMenu);
        world.Step(Frame);
        Assert.False(ads.View.IsDestroyed);
        Assert.True(ads.View.IsBannerShown(AdPlacement.TopLeft));
        Assert.Equal(HouseAds.CanvasSortOrder, ads.View.GetComponent<Canvas>()!.SortOrder);

        ads.HideAllBanners();
        foreach (var p in Enum.GetValues<AdPlacement>()) Assert.False(ads.View.IsBannerShown(p));
    }

    [Fact]
    public void Interstitial_StaysUntilThePlayerClosesIt_EscapeClosesIt()
    {
        var (world, ads) = Make();
        ads.ShowInterstitial();
        // Half a minute passes to show that the interstitial does not close by itself.
        world.Run(30f);
        Assert.True(ads.View.InterstitialShowing);
        Assert.Contains(world.Ui.ReachableControls(), c => c is UiButton { IsBack: true });

        world.Input.SetKey(Key.Escape, true);
        world.Step(Frame);
        world.Input.SetKey(Key.Escape, false);
        Assert.False(ads.View.InterstitialShowing);
    }

    [Theory]
    // settings -> what the player's switch can do
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OffByDefault_AdvertCallsFindNothing_ButTheRewardedCardStays(bool forcedOff, bool switchTurnsThemOn)
    {
        var (world, ads) = Make(new AdSettings { ForcedOff = forcedOff });
        Assert.False(ads.BannersAndInterstitials);
        foreach (var p in Enum.GetValues<AdPlacement>()) ads.ShowBanner(p);
        ads.ShowInterstitial();
        world.Step(Frame);
        Assert.Equal(0, ads.View.AdvertsShown);
        Assert.True(ads.IsRewardedVideoReady);

        // With ForcedOff set, the property still reads false after this assignment, and the banner
        // asked for next stays away.
        ads.BannersAndInterstitials = true;
        Assert.Equal(switchTurnsThemOn, ads.BannersAndInterstitials);
        ads.ShowBanner(AdPlacement.TopLeft);
        Assert.Equal(switchTurnsThemOn, ads.View.IsBannerShown(AdPlacement.TopLeft));
    }

    [Fact]
    public void AtMostOneAdvertShows_TheFirstStays_AndTheRewardedCardTakesTheScreen()
    {
        var (world, ads) = Make();
        ads.ShowBanner(AdPlacement.TopLeft);
        ads.ShowBanner(AdPlacement.BottomLeftRectangle);
        ads.ShowBanner(AdPlacement.TopRight);
        ads.ShowInterstitial();
        world.Step(Frame);
        // Four requests came in and only the first was met; the later ones are dropped without
        // replacing it.
        Assert.Equal(1, ads.View.AdvertsShown);
        Assert.True(ads.View.IsBannerShown(AdPlacement.TopLeft));

        // Clears the first banner, as the interstitial would otherwise be refused again.
        ads.HideAllBanners();
        ads.ShowInterstitial();
        ads.ShowBanner(AdPlacement.TopRight);
        Assert.True(ads.View.InterstitialShowing);
        Assert.Equal(1, ads.View.AdvertsShown);

        // The rewarded card is the exception to first come, first served: it pushes the
        // interstitial out, so the count stays at 1.
        ads.ShowRewardedVideo(() => { });
        Assert.True(ads.View.RewardedShowing);
        Assert.Equal(1, ads.View.AdvertsShown);
        ads.ShowBanner(AdPlacement.TopLeft);
        Assert.Equal(1, ads.View.AdvertsShown);
    }

    [Fact]
    public void AnElementKeptClear_IsNeverCovered_AndAnAdvertAlreadyOverItGoes()
    {
        var (world, ads) = Make();
        var canvas = world.CreateObject("Hud");
        canvas.AddComponent<Canvas>();
        var button = world.CreateObject("Pause", canvas);
        var rect = button.AddComponent<UiRect>();
        rect.SetAnchor("top-left");
        rect.Offset = new System.Numerics.Vector2(16, 16);
        rect.Size = new System.Numerics.Vector2(76, 76);
        button.AddComponent<AdvertKeepClear>();
        world.Step(Frame);

        // The button covers 16 to 92 on both axes, under the top-left banner and under the
        // interstitial, so both are refused. The top-right banner does not touch it and may show.
        ads.ShowBanner(AdPlacement.TopLeft);
        ads.ShowInterstitial();
        Assert.Equal(0, ads.View.AdvertsShown);
        ads.ShowBanner(AdPlacement.TopRight);
        Assert.True(ads.View.IsBannerShown(AdPlacement.TopRight));

        // Shown first, then something kept clear comes up under it: it is gone before the frame is drawn.
        button.SetActive(false);
        ads.HideAllBanners();
        ads.ShowInterstitial();
        Assert.True(ads.View.InterstitialShowing);
        button.SetActive(true);
        world.Step(Frame);
        Assert.False(ads.View.InterstitialShowing);
    }

    [Fact]
    public void RewardedCard_CountsDownInRealTime_AndReportsOnce()
    {
        var (world, ads) = Make(new AdSettings { RewardedSeconds = 3f });
        var reports = 0;
        world.Clock.TimeScale = 0f; // a paused game does not hold the countdown
        ads.ShowRewardedVideo(() => reports++);
        Assert.False(ads.IsRewardedVideoReady);
        // The second request must be ignored while the card is up; had its callback run, the count
        // would be off by 100.
        ads.ShowRewardedVideo(() => reports += 100);

        // 2.9 s is just short of the 3 s card and 3.1 s just past it; the ten seconds after that
        // show that the reward is not reported again.
        world.Run(2.9f);
        Assert.Equal(0, reports);
        world.Run(0.2f);
        Assert.Equal(1, reports);
        world.Run(10f);
        Assert.Equal(1, reports);
        Assert.False(ads.View.RewardedShowing);
        Assert.True(ads.IsRewardedVideoReady);
    }

    [Fact]
    public void RewardedCard_SkippedBeforeTheEnd_GivesNoReward()
    {
        var (world, ads) = Make(new AdSettings { RewardedSeconds = 3f });
        var reports = 0;
        ads.ShowRewardedVideo(() => reports++);
        world.Run(1f);
        Assert.True(world.Ui.PressBack());
        // Runs well past the 3 s at which the reward would have come, so a countdown still going
        // after the skip would be caught.
        world.Run(5f);
        Assert.Equal(0, reports);
        Assert.False(ads.View.RewardedShowing);
    }

    [Fact]
    public void Reward_IsGrantedOutsideTheMenuToo()
    {
        var (world, ads) = Make(new AdSettings { RewardedSeconds = 1f });
        world.Prefs.SetInt("coins", 70);
        // Make loads no scene, so no menu is there to take the reward; it goes straight to the
        // saved coins, 70 + 1000 = 1070.
        ads.ShowRewardedVideo(() => MenuUiHandler.ReportReward(world));
        world.Run(1.2f);
        Assert.Equal(1070, world.Prefs.GetInt("coins"));
    }
}
