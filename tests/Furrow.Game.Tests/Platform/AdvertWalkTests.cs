/*
 * Plays one long session in a single world, once with the advert switch off and once with it on.
 * Watch drives it: its methods press buttons, send menu commands or wait for a scene, and all of
 * them pass time through Run, which calls Check after every frame. The legs depend on their order,
 * since the story level, free drive and the yard each start from the main menu that the leg before
 * returned to. The frame counts gathered on the way are judged at the end.
 */
using Furrow.Engine;
using Furrow.Engine.Store;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Game.Tests.Menu;

namespace Furrow.Game.Tests.Platform;

/// <summary>
/// Walks every place of the game that can ask for an advert (the menu's panels and play buttons, the notice, a
/// story level, free drive and a parking yard with their pause, fail, completion and way home) with the house
/// adverts switched off and on, and checks every frame what is on screen.
/// </summary>
public sealed class AdvertWalkTests : IDisposable
{
    private const float Frame = MenuScene.Frame;

    public void Dispose() => SharedState.Reset();

    private sealed class Watch(World world, HouseAds ads, bool advertsOn)
    {
        public int FramesWithAnAdvert { get; private set; }
        public int FramesWithABreak { get; private set; }
        /// <summary>
        /// Set by the test before it moves on, and added to the failure messages so that they name
        /// the place in the walk.
        /// </summary>
        public string Where = "";

        /// <summary>
        /// Run(Frame) plays exactly one frame, which the other methods use to let a press or
        /// command take effect under the same checks.
        /// </summary>
        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += Frame)
            {
                world.Step(Frame);
                Check();
            }
        }

        private void Check()
        {
            // A panel that the current scene does not have is found as null, fails the pattern and
            // counts as not shown.
            var breakShown = world.Find("Menu/AdPanel") is { ActiveInHierarchy: true } || world.Find("Hud/AdPanel") is { ActiveInHierarchy: true };
            // The rewarded card is taken out of the count because it may show with adverts off:
            // one advert shown that is the rewarded card gives 1 - 1 = 0.
            var shown = ads.View.AdvertsShown - (ads.View.RewardedShowing ? 1 : 0);
            if (breakShown) FramesWithABreak++;
            if (shown > 0) FramesWithAnAdvert++;
            if (!advertsOn)
            {
                Assert.False(breakShown, $"an advert break shows with adverts off: {Where}");
                Assert.True(shown == 0, $"an advert shows with adverts off: {Where}");
                return;
            }
            // Here the rewarded card does count, so it may not share the screen with a banner or
            // an interstitial.
            Assert.True(ads.View.AdvertsShown <= 1, $"{ads.View.AdvertsShown} adverts at once: {Where}");
            Assert.False(breakShown && shown > 0, $"an advert shows beside the advert break: {Where}");
            foreach (var (name, box) in ads.View.ShownCards())
                foreach (var kept in AdvertKeepClear.ShownIn(world))
                {
                    var k = world.Ui.BoxOf(kept);
                    // Two boxes overlap only if they do so on both axes. The comparisons are
                    // strict, so a card ending at X 300 beside a button starting at X 300 is
                    // allowed.
                    var overlap = box.X < k.X + k.W && k.X < box.X + box.W && box.Y < k.Y + k.H && k.Y < box.Y + box.H;
                    Assert.False(overlap, $"{name} covers {kept.Name}: {Where}");
                }
        }

        /// <summary>Presses a shown button as the player would: an interstitial in the way is closed first.</summary>
        public void Press(string path)
        {
            if (ads.View.InterstitialShowing) ads.View.CloseInterstitial();
            var button = (world.Find(path) ?? throw new InvalidOperationException($"no {path}")).GetComponent<UiButton>()!;
            // The button is pressed by a direct call, so this first makes sure that the player
            // could have got to it.
            Assert.True(world.Ui.ReachableControls().Contains(button), $"{path} cannot be reached: {Where}");
            world.Ui.Press(button);
            Run(Frame);
        }

        public void Menu(params string[] commands)
        {
            // The commands go out back to back with no frame between them, so a level and its mode
            // are chosen within the same frame.
            var menu = world.FindComponent<MenuUiHandler>()!;
            foreach (var c in commands) menu.SelectionMethod_Call(c);
            Run(Frame);
        }

        public void InScene(string scene, float within)
        {
            // Stops as soon as the scene is active, and the assert fails if the time ran out
            // first. The short run afterwards checks the scene's first frames too.
            for (var t = 0f; t < within && world.Scenes.ActiveScene?.Name != scene; t += Frame) Run(Frame);
            Assert.Equal(scene, world.Scenes.ActiveScene?.Name);
            Run(0.1f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryPlaceThatCanShowAnAdvert_OffShowsNone_OnShowsOneAtATimeOverNothingKeptClear(bool advertsOn)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SavedKeys.StartPanel, 1);
        // The key is written only for the case with adverts on, so the other case also proves that
        // a store without it means off.
        if (advertsOn) store.SetInt(SettingKeys.AdvertsOn, 1);
        var world = MenuScene.Open(store, new AdSettings { RewardedSeconds = 1f });
        var ads = (HouseAds)Services.Ads;
        Assert.Equal(advertsOn, ads.BannersAndInterstitials);
        var w = new Watch(world, ads, advertsOn);

        w.Where = "the menu";
        w.Run(1f);
        foreach (var (open, close) in new[] { ("setting", "cont"), ("exit", "no") })
        {
            w.Where = "menu: " + open;
            w.Menu(open);
            w.Run(0.5f);
            w.Menu(close);
            w.Run(0.5f);
        }
        w.Where = "the menu's advert notice";
        world.FindComponent<MenuUiHandler>()!.ShowMenuPanel();
        w.Run(3f);
        w.Where = "the rewarded card";
        world.FindComponent<MenuUiHandler>()!.AdReward();
        Assert.True(ads.View.RewardedShowing);
        // The card lasts 1 s by the settings above, so these 3 s cover its countdown and the menu
        // after it.
        w.Run(3f);

        // A story level: pause and resume, then a fail and the way home from it.
        w.Where = "story level 1";
        // The command names and scene names cross over: "parking" leads to the GamePlay scene,
        // while "pickdrop" further down leads to ParkingMode.
        w.Menu("level1", "parking");
        w.InScene(GameScenes.GamePlay, 5f);
        w.Run(4f);
        w.Where = "story level 1, paused";
        w.Press("Hud/Pause");
        w.Run(2f);
        w.Press("Hud/PausePanel/Card/Resume");
        w.Run(1f);
        w.Where = "story level 1, failed";
        GameUI.Instance!.Fail_Call();
        // Waits a second longer than the advert break, so that the Home button is pressed after
        // it.
        w.Run(GameUI.AdBreakSeconds + 1f);
        w.Press("Hud/FailedPanel/Card/Home");
        w.Where = "story level 1, on the way home";
        w.InScene(GameScenes.MainMenu, 6f);

        // Free drive, and home from its pause panel.
        w.Where = "free drive";
        w.Menu("free");
        w.InScene(GameScenes.GamePlay, 5f);
        w.Run(2f);
        w.Press("Hud/Pause");
        w.Run(1f);
        w.Where = "free drive, home from the pause";
        w.Press("Hud/PausePanel/Card/Home");
        w.InScene(GameScenes.MainMenu, 6f);

        // A parking yard, completed.
        w.Where = "parking yard 1";
        w.Menu("level1", "pickdrop");
        w.InScene(GameScenes.ParkingMode, 5f);
        w.Run(4f);
        w.Press("Hud/Pause");
        w.Run(1f);
        w.Press("Hud/PausePanel/Card/Resume");
        w.Run(1f);
        w.Where = "parking yard 1, completed";
        GameUI.Instance!.Complete_Call();
        w.Run(GameUI.AdBreakSeconds + 1f);
        Assert.True(GameUI.Instance.CompletePanel!.ActiveSelf);
        w.Press("Hud/CompletePanel/Card/Home");
        w.InScene(GameScenes.MainMenu, 6f);

        // Without these counts the case with adverts on would pass even if nothing had ever come
        // up, as the checks in Check only forbid things.
        if (advertsOn)
        {
            Assert.True(w.FramesWithAnAdvert > 0, "adverts switched on never showed one");
            Assert.True(w.FramesWithABreak > 0, "adverts switched on never showed a break");
        }
    }
}
