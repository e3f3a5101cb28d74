/*
 * Exercises HouseAds inside a real World that the tests step by hand. Calls go in through the
 * advert methods, and results are read from ads.View, the UI tree or the stored preferences. Time
 * passes only through Step and Run, so countdowns are exact to within a frame. Banners and
 * interstitials obey the settings switch, while the rewarded card runs on its own timer and hands
 * its callback over once, or not at all if it is closed early.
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

    /// <summary>
    /// Builds a world with the game's scene list, which the later MainMenu load needs, then steps
    /// one frame so tests begin with the adverts already in a running world. Null settings are
    /// passed on to HouseAds unchanged.
    /// </summary>
    private static (World World, HouseAds Ads) Make(AdSettings? settings = null)
    {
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
        ads.ShowBanner(AdPlacement.TopLeft);
        ads.ShowBanner(AdPlacement.BottomLeftRectangle);
        ads.HideBanner(AdPlacement.BottomLeftRectangle);
        ads.ShowBanner(AdPlacement.TopRight);
        Assert.True(ads.View.IsBannerShown(AdPlacement.TopLeft));
        Assert.True(ads.View.IsBannerShown(AdPlacement.TopRight));
        Assert.False(ads.View.IsBannerShown(AdPlacement.BottomLeftRectangle));

        // Boxes are checked against screen edges rather than exact positions, so banner size may
        // change while the corners may not.
        var left = world.Ui.BoxOf(world.Find("HouseAds/BannerTopLeft")!);
        var right = world.Ui.BoxOf(world.Find("HouseAds/BannerTopRight")!);
        Assert.True(left.X < 20 && left.Y < 20);
        Assert.True(right.X + right.W > 1260 && right.Y < 20);

        // Loading a scene replaces the current one; the view and its shown banner must survive
        // that, with the sort order intact.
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
        // Half a minute passes with no input, which shows that no timer closes the interstitial.
        world.Run(30f);
        Assert.True(ads.View.InterstitialShowing);
        Assert.Contains(world.Ui.ReachableControls(), c => c is UiButton { IsBack: true });

        // The key is held for one step so the world sees the press, then released.
        world.Input.SetKey(Key.Escape, true);
        world.Step(Frame);
        world.Input.SetKey(Key.Escape, false);
        Assert.False(ads.View.InterstitialShowing);
    }

    [Fact]
    public void NoAdsSetting_TurnsBannersAndInterstitialsOff_ButKeepsTheRewardedCard()
    {
        var (_, ads) = Make(new AdSettings { BannersAndInterstitials = false });
        ads.ShowBanner(AdPlacement.TopLeft);
        ads.ShowInterstitial();
        Assert.False(ads.View.IsBannerShown(AdPlacement.TopLeft));
        Assert.False(ads.View.InterstitialShowing);
        // The rewarded card is something the player asks for, so it stays available with the other
        // adverts off.
        Assert.True(ads.IsRewardedVideoReady);
    }

    [Fact]
    public void RewardedCard_CountsDownInRealTime_AndReportsOnce()
    {
        var (world, ads) = Make(new AdSettings { RewardedSeconds = 3f });
        var reports = 0;
        world.Clock.TimeScale = 0f; // a paused game does not hold the countdown
        ads.ShowRewardedVideo(() => reports++);
        Assert.False(ads.IsRewardedVideoReady);
        // A second request while the card is up must be ignored; had its callback run, the count
        // would jump by 100.
        ads.ShowRewardedVideo(() => reports += 100);

        // After 2.9 of the 3 seconds nothing is reported; at 3.1 the count is 1, and ten more
        // seconds must not raise it.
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
        // One second was watched before going back; five more pass the 3-second mark, so a
        // countdown still running behind the closed card would show up as a report.
        world.Run(5f);
        Assert.Equal(0, reports);
        Assert.False(ads.View.RewardedShowing);
    }

    [Fact]
    public void Reward_IsGrantedOutsideTheMenuToo()
    {
        var (world, ads) = Make(new AdSettings { RewardedSeconds = 1f });
        world.Prefs.SetInt("coins", 70);
        ads.ShowRewardedVideo(() => MenuUiHandler.ReportReward(world));
        world.Run(1.2f);
        // The reward adds 1000 coins to the 70 already stored, though no menu scene was loaded.
        Assert.Equal(1070, world.Prefs.GetInt("coins"));
    }
}
