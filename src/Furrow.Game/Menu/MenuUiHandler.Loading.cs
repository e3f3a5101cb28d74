using Furrow.Engine;
using Furrow.Game.App;
using Furrow.Game.Platform;

namespace Furrow.Game.Menu;

// Loading a play scene from the menu, with the advert notice before it.
public sealed partial class MenuUiHandler
{
    private IEnumerator<Wait> load_Loading() => LoadPlayScene(GameScenes.GamePlay);

    private IEnumerator<Wait> load_Loading1() => LoadPlayScene(GameScenes.ParkingMode);

    private IEnumerator<Wait> LoadPlayScene(string scene)
    {
        MenuPanel?.SetActive(false);
        Services.Ads.HideAllBanners();
        // With adverts off there is no advert notice: the loading panel comes at once.
        if (Services.Ads.BannersAndInterstitials)
        {
            AdPanel?.SetActive(true);
            yield return Wait.For(LoadStepSeconds);
            AdPanel?.SetActive(false);
            Services.Ads.ShowInterstitial();
            Services.Ads.ShowBanner(AdPlacement.AdaptiveTop);
        }
        LoadingPanel?.SetActive(true);
        yield return Wait.For(LoadStepSeconds);
        // A yard's ghost is made while the loading screen shows, not in the yard's first frame.
        if (scene == GameScenes.ParkingMode) Replays.GhostRace.Prepare(World, levelNo);
        var load = World.Scenes.LoadInBackground(scene);
        while (!load.IsDone) yield return Wait.NextFrame;
        // Only a failed load gets here: a good one replaced the menu and ended this routine.
        if (load.Error != null) RecoverFromFailedLoad(scene, load.Error);
    }

    /// <summary>The play scene could not be built: the player is put back where the mode was chosen.</summary>
    private void RecoverFromFailedLoad(string scene, Exception error)
    {
        World.Log.Warn($"the {scene} scene could not be started ({error.Message}); back to the menu");
        LoadingPanel?.SetActive(false);
        if (myMode == mode.free) Child(ChildModes)?.SetActive(true);
        Services.Ads.HideBanner(AdPlacement.AdaptiveTop);
        Services.Ads.ShowBanner(AdPlacement.TopLeft);
        Services.Ads.ShowBanner(AdPlacement.TopRight);
    }

    /// <summary>Shows the advert notice, then an interstitial.</summary>
    public void ShowMenuPanel() => StartRoutine(LoadMenuPanel());

    private IEnumerator<Wait> LoadMenuPanel()
    {
        if (!Services.Ads.BannersAndInterstitials) yield break;
        // The notice is an advert of its own: the menu's banner goes while it shows.
        Services.Ads.HideAllBanners();
        AdPanel?.SetActive(true);
        yield return Wait.For(AdNoticeSeconds);
        Services.Ads.ShowInterstitial();
        AdPanel?.SetActive(false);
    }
}
