/*
 * Checks what the menu does when it starts and in the frames after: the state it sets, its banners
 * and events, the coin text and sky, the start panel's one-time grant and the timed advert notice.
 * MenuRig runs the first frame in its constructor, so conditions for the start go into
 * beforeStart, and anything set later affects just the operations a test calls itself. Timed steps
 * are reached by running the world for a given number of seconds.
 */
using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Game.Menu;

namespace Furrow.Game.Tests.Menu;

public class MenuStartTests
{
    [Fact]
    public void Start_RunsItsStepsAndPlacesTheMenuBanners()
    {
        using var rig = new MenuRig(beforeStart: r =>
        {
            // Time scale, cursor and vehicle number are set to values the start has to undo, so
            // the checks below cannot pass on defaults.
            r.World.Clock.TimeScale = 0f;
            r.World.Display.CursorVisible = false;
            r.World.Display.CursorLock = CursorLock.Locked;
            MenuUiHandler.carNumber = 3;
        });
        Assert.Equal(60, rig.World.Display.TargetFrameRate);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.True(rig.Menu.Env!.ActiveSelf);
        Assert.Equal(1, MenuUiHandler.carNumber);
        Assert.True(rig.Menu.car1!.ActiveSelf);
        Assert.True(rig.World.Display.CursorVisible);
        Assert.Equal(CursorLock.None, rig.World.Display.CursorLock);
        // The old banners are hidden before the new ones are shown, and the list comparison holds
        // that order.
        Assert.Equal(["hide all", "show TopLeft", "show TopRight"], rig.Ads.Calls);
        Assert.Equal(["main_menu"], rig.Analytics.Events);
        Assert.Same(rig.Menu, MenuUiHandler.Instance);
    }

    [Fact]
    public void Start_WithoutNetwork_RecordsNoEvent()
    {
        using var rig = new MenuRig(beforeStart: r => r.Network.IsReachable = false);
        Assert.Empty(rig.Analytics.Events);
    }

    [Theory]
    [InlineData("StoryMode", "select_mode_story Mode")]
    [InlineData("ParkingMode", "select_mode_parking Mode")]
    public void ModeButtons_RecordTheirEvent_OnlyWithNetwork(string operation, string eventName)
    {
        using var rig = new MenuRig();
        var method = typeof(MenuUiHandler).GetMethod(operation)!;
        method.Invoke(rig.Menu, null);
        // The same operation runs once with and once without network, so a single event in the
        // list proves that the second call recorded nothing.
        rig.Network.IsReachable = false;
        method.Invoke(rig.Menu, null);
        Assert.Equal(["main_menu", eventName], rig.Analytics.Events);
    }

    [Fact]
    public void EveryFrame_CoinTextFollowsTheStore_AndTheSkyTurns()
    {
        using var rig = new MenuRig();
        rig.Coins = 1500;
        rig.Step();
        Assert.Equal("1500$", rig.Menu.totalCoins!.Text);
        rig.Run(10f);
        Assert.Equal(rig.World.Clock.Time * 0.2f, rig.World.Render.Skybox.GetFloat("_Rotation"), 1e-4f);
        // The sky turns 0.2 degrees a second, which makes 2 after ten seconds. The few frames
        // stepped earlier add about 0.2 / 60 = 0.0033 each, and the tolerance leaves room for
        // them.
        Assert.Equal(2f, rig.World.Render.Skybox.GetFloat("_Rotation"), 0.01f);
    }

    [Fact]
    public void StartPanel_GrantsTheStartingCoinsOnce_AndNeverTakesCoins()
    {
        var store = new MemorySettingsStore();
        // Starting from 3000 shows that the grant of 500 is added to what the player has, giving
        // 3500, and does not replace it. The saved "startpanel" value of 1 goes with the grant,
        // and a second call pays nothing.
        store.SetInt("coins", 3000);
        using var rig = new MenuRig(store);
        Assert.True(rig.Children[8].ActiveSelf);
        Assert.False(rig.Children[1].ActiveSelf);

        rig.Menu.GameStart();
        Assert.Equal(3500, rig.Coins);
        Assert.Equal(1, store.GetInt("startpanel"));
        Assert.False(rig.Children[8].ActiveSelf);
        Assert.True(rig.Children[1].ActiveSelf);

        rig.Menu.GameStart();
        Assert.Equal(3500, rig.Coins);
    }

    [Fact]
    public void StartPanel_IsShownOnlyUntilClosedOnce()
    {
        var store = new MemorySettingsStore();
        using var first = new MenuRig(store);
        Assert.True(first.Children[8].ActiveSelf);
        first.Menu.GameStart();
        Assert.Equal(500, first.Coins);
        // A balance unlike any granted amount would reveal a second grant or an overwrite when the
        // next menu starts on the same store.
        first.Coins = 7000;

        using var later = new MenuRig(store);
        Assert.False(later.Children[8].ActiveSelf);
        Assert.True(later.Children[1].ActiveSelf);
        Assert.Equal(7000, later.Coins);
    }

    [Fact]
    public void ShowMenuPanel_ShowsTheNoticeForTwoSeconds_InPlaceOfTheBanners_ThenAnInterstitial()
    {
        using var rig = new MenuRig();
        rig.Ads.Calls.Clear();
        rig.Menu.ShowMenuPanel();
        Assert.True(rig.Menu.AdPanel!.ActiveSelf);
        rig.Run(1.9f);
        Assert.Equal(["hide all"], rig.Ads.Calls);
        // This brings the total to 2.05 seconds, just past the two-second mark, while the check
        // before it stood at 1.9.
        rig.Run(0.15f);
        Assert.Equal(["hide all", "interstitial"], rig.Ads.Calls);
        Assert.False(rig.Menu.AdPanel.ActiveSelf);
    }

    [Fact]
    public void ShowMenuPanel_WithAdvertsOff_ShowsNothing()
    {
        using var rig = new MenuRig();
        // Adverts are switched off after the start has placed its banners, hence the clearing of
        // the call list. The run of three seconds outlasts the notice, so a late interstitial
        // would be caught.
        rig.Ads.BannersAndInterstitials = false;
        rig.Ads.Calls.Clear();
        rig.Menu.ShowMenuPanel();
        rig.Run(3f);
        Assert.False(rig.Menu.AdPanel!.ActiveSelf);
        Assert.Empty(rig.Ads.Calls);
    }

    [Fact]
    public void AdButton_OpensTheOtherGamesPage()
    {
        using var rig = new MenuRig();
        rig.Menu.Ad();
        Assert.Equal([Furrow.Game.Platform.GameLinks.Current.OtherGamePage], rig.Web.Opened);
    }
}
