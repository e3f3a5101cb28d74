using Furrow.Engine;
using Furrow.Game.App;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Menu;

// The commands the menu's buttons send by name.
public sealed partial class MenuUiHandler
{
    /// <summary>Runs one menu command; blanks around it and letter case do not matter; unknown texts do nothing.</summary>
    public void SelectionMethod_Call(string command)
    {
        var c = (command ?? "").Trim().ToLowerInvariant();
        var level = LevelOf(c);
        if (level != 0)
        {
            levelNo = level;
            return;
        }
        switch (c)
        {
            case "play":
                MenuPanel?.SetActive(false);
                CarSelectionPanel?.SetActive(true);
                break;
            case "backfromselection":
                CarSelectionPanel?.SetActive(false);
                MenuPanel?.SetActive(true);
                break;
            case "backfromlevel":
                LevelPanel?.SetActive(false);
                CarSelectionPanel?.SetActive(true);
                break;
            case "setting":
                SettingPanel?.SetActive(true);
                MenuPanel?.SetActive(false);
                Services.Ads.HideBanner(AdPlacement.TopRight);
                Services.Ads.ShowBanner(AdPlacement.BottomLeftRectangle);
                break;
            case "cont":
                SettingPanel?.SetActive(false);
                MenuPanel?.SetActive(true);
                Services.Ads.HideBanner(AdPlacement.BottomLeftRectangle);
                Services.Ads.ShowBanner(AdPlacement.TopRight);
                break;
            case "exit":
                QuitPanel?.SetActive(true);
                Services.Ads.HideBanner(AdPlacement.TopRight);
                Services.Ads.ShowBanner(AdPlacement.BottomLeftRectangle);
                MenuPanel?.SetActive(false);
                break;
            case "no":
                QuitPanel?.SetActive(false);
                MenuPanel?.SetActive(true);
                Services.Ads.HideBanner(AdPlacement.BottomLeftRectangle);
                Services.Ads.ShowBanner(AdPlacement.TopRight);
                break;
            case "yes":
                World.Quit();
                break;
            case "parking":
                myMode = mode.parking;
                StartRoutine(load_Loading());
                RecordLevelSelect();
                break;
            case "pickdrop":
                myMode = mode.pickDrop;
                StartRoutine(load_Loading1());
                RecordLevelSelect();
                break;
            case "free":
                myMode = mode.free;
                Child(ChildModes)?.SetActive(false);
                StartRoutine(load_Loading());
                break;
            case "soundon":
                World.Audio.ListenerVolume = 0f;
                SoundOn?.SetActive(false);
                SoundOff?.SetActive(true);
                break;
            case "soundoff":
                World.Audio.ListenerVolume = 1f;
                SoundOn?.SetActive(true);
                SoundOff?.SetActive(false);
                break;
            case "musicon":
                World.Audio.ListenerVolume = 0f;
                MusicOn?.SetActive(false);
                MusicOff?.SetActive(true);
                break;
            case "musicoff":
                World.Audio.ListenerVolume = 1f;
                MusicOn?.SetActive(true);
                MusicOff?.SetActive(false);
                break;
            case "touch":
                Child(ChildControls)?.SetActive(false);
                Child(ChildMenu)?.SetActive(true);
                VehicleControls.Scheme = ControlScheme.TouchScreen;
                break;
            case "steer":
                Child(ChildControls)?.SetActive(false);
                Child(ChildMenu)?.SetActive(true);
                VehicleControls.Scheme = ControlScheme.SteeringWheel;
                break;
            case "tilt":
                Child(ChildTilt)?.SetActive(false);
                Child(ChildMenu)?.SetActive(true);
                break;
            case "rateus":
                Services.Web.Open(GameLinks.Current.StorePage);
                break;
            case "more":
                Services.Web.Open(GameLinks.Current.MakerPage);
                break;
            case "policy":
                Services.Web.Open(GameLinks.Current.PrivacyPolicy);
                break;
            case "backfrommode":
            case "agree":
            case "missions":
                break;
        }
    }

    private void RecordLevelSelect()
    {
        if (Services.Network.IsReachable) Services.Analytics.Record(GameEvents.LevelEvent(GameEvents.LevelKind.Select, levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
