using Furrow.Engine;
using Furrow.Game.App;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Menu;

// The commands the menu's buttons send by name: one table from name to handler.
public sealed partial class MenuUiHandler
{
    /// <summary>
    /// Every command by its lower-case name. The last three are buttons that send a name and need nothing done
    /// here (their panels switch themselves); they are listed so the table names every command a button sends.
    /// </summary>
    private static readonly Dictionary<string, Action<MenuUiHandler>> Commands = new(StringComparer.Ordinal)
    {
        ["play"] = static m => m.OpenShowroom(),
        ["backfromselection"] = static m => m.BackFromShowroom(),
        ["backfromlevel"] = static m => m.BackFromLevels(),
        ["setting"] = static m => m.OpenSettings(),
        ["cont"] = static m => m.CloseSettings(),
        ["exit"] = static m => m.AskToQuit(),
        ["no"] = static m => m.StayInGame(),
        ["yes"] = static m => m.World.Quit(),
        ["parking"] = static m => m.StartStory(),
        ["pickdrop"] = static m => m.StartParking(),
        ["free"] = static m => m.StartFreeDrive(),
        ["soundon"] = static m => m.SetSound(false),
        ["soundoff"] = static m => m.SetSound(true),
        ["musicon"] = static m => m.SetMusic(false),
        ["musicoff"] = static m => m.SetMusic(true),
        ["touch"] = static m => m.ChooseControls(ControlScheme.TouchScreen),
        ["steer"] = static m => m.ChooseControls(ControlScheme.SteeringWheel),
        ["tilt"] = static m => m.CloseTiltNotice(),
        ["rateus"] = static _ => Services.Web.Open(GameLinks.Current.StorePage),
        ["more"] = static _ => Services.Web.Open(GameLinks.Current.MakerPage),
        ["policy"] = static _ => Services.Web.Open(GameLinks.Current.PrivacyPolicy),
        ["backfrommode"] = static _ => { },
        ["agree"] = static _ => { },
        ["missions"] = static _ => { },
    };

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
        if (Commands.TryGetValue(c, out var run)) run(this);
    }

    private void OpenShowroom()
    {
        MenuPanel?.SetActive(false);
        CarSelectionPanel?.SetActive(true);
    }

    private void BackFromShowroom()
    {
        CarSelectionPanel?.SetActive(false);
        MenuPanel?.SetActive(true);
    }

    private void BackFromLevels()
    {
        LevelPanel?.SetActive(false);
        CarSelectionPanel?.SetActive(true);
    }

    private void OpenSettings()
    {
        SettingPanel?.SetActive(true);
        MenuPanel?.SetActive(false);
        Services.Ads.HideBanner(AdPlacement.TopRight);
        Services.Ads.ShowBanner(AdPlacement.BottomLeftRectangle);
    }

    private void CloseSettings()
    {
        SettingPanel?.SetActive(false);
        MenuPanel?.SetActive(true);
        Services.Ads.HideBanner(AdPlacement.BottomLeftRectangle);
        Services.Ads.ShowBanner(AdPlacement.TopRight);
    }

    private void AskToQuit()
    {
        QuitPanel?.SetActive(true);
        Services.Ads.HideBanner(AdPlacement.TopRight);
        Services.Ads.ShowBanner(AdPlacement.BottomLeftRectangle);
        MenuPanel?.SetActive(false);
    }

    private void StayInGame()
    {
        QuitPanel?.SetActive(false);
        MenuPanel?.SetActive(true);
        Services.Ads.HideBanner(AdPlacement.BottomLeftRectangle);
        Services.Ads.ShowBanner(AdPlacement.TopRight);
    }

    private void StartStory()
    {
        myMode = mode.parking;
        StartRoutine(load_Loading());
        RecordLevelSelect();
    }

    private void StartParking()
    {
        myMode = mode.pickDrop;
        StartRoutine(load_Loading1());
        RecordLevelSelect();
    }

    private void StartFreeDrive()
    {
        myMode = mode.free;
        Child(ChildModes)?.SetActive(false);
        StartRoutine(load_Loading());
    }

    private void RecordLevelSelect()
    {
        if (Services.Network.IsReachable) Services.Analytics.Record(GameEvents.LevelEvent(GameEvents.LevelKind.Select, levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>The sound buttons: "on" is the button shown while the sound plays, and pressing it mutes.</summary>
    private void SetSound(bool on)
    {
        World.Audio.ListenerVolume = on ? 1f : 0f;
        SoundOn?.SetActive(on);
        SoundOff?.SetActive(!on);
    }

    /// <summary>The music buttons, as the sound buttons: they too set the listener's volume.</summary>
    private void SetMusic(bool on)
    {
        World.Audio.ListenerVolume = on ? 1f : 0f;
        MusicOn?.SetActive(on);
        MusicOff?.SetActive(!on);
    }

    private void ChooseControls(ControlScheme scheme)
    {
        Child(ChildControls)?.SetActive(false);
        Child(ChildMenu)?.SetActive(true);
        VehicleControls.Scheme = scheme;
    }

    private void CloseTiltNotice()
    {
        Child(ChildTilt)?.SetActive(false);
        Child(ChildMenu)?.SetActive(true);
    }
}
