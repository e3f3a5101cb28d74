using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Engine.Audio;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.Menu;

/// <summary>The main menu's controller. Its class-wide fields carry the player's choices into the play scenes.</summary>
public sealed class MenuUiHandler : Component
{
    /// <summary>The play modes. The names are the game's own: 0 is the story mode, 1 the parking mode.</summary>
#pragma warning disable CS8981 // the game's own lower-case name
    public enum mode
#pragma warning restore CS8981
    {
        parking = 0,
        pickDrop = 1,
        free = 2,
    }

    /// <summary>Chosen level, 1 to 12; 0 until one has been chosen.</summary>
    public static int levelNo;

    /// <summary>Mode of the current or next play scene.</summary>
    public static mode myMode;

    /// <summary>Vehicle shown in the showroom and driven in the level, 1 to 3.</summary>
    public static int carNumber;

    /// <summary>Chosen flag, 0 to 4.</summary>
    public static int flagcount;

    public static MenuUiHandler? Instance;

    // ---- tuning ----

    public const int Vehicle2Price = 5000;
    public const int Vehicle3Price = 8000;
    public const int RewardCoins = 1000;
    public const int StartingCoins = 500;
    public const float CarSwapDelay = 1f;
    public const float MessageSeconds = 2f;
    public const float AdNoticeSeconds = 2f;
    public const float LoadStepSeconds = 1f;
    public const string SkyRotation = "_Rotation";

    /// <summary>The mode texts the mode buttons report.</summary>
    public const string StoryModeText = "story Mode";
    public const string ParkingModeText = "parking Mode";

    // Children of the controller's object, addressed by position.
    private const int ChildMenu = 1;
    private const int ChildModes = 3;
    private const int ChildTilt = 4;
    private const int ChildControls = 6;
    private const int ChildStartPanel = 8;

    // ---- panels and frame ----

    /// <summary>The main menu's buttons: hidden while another panel (showroom, settings, quit) is open and while a
    /// play scene loads.</summary>
    public SceneObject? MenuPanel;
    /// <summary>The showroom panel: opened by "play", closed by "backfromselection", and opened again coming back
    /// from the level panel.</summary>
    public SceneObject? CarSelectionPanel;
    /// <summary>The story level list; a button opens it, and "backfromlevel" closes it and goes back to the
    /// showroom.</summary>
    public SceneObject? LevelPanel;
    /// <summary>The settings panel: opened by "setting", closed by "cont".</summary>
    public SceneObject? SettingPanel;
    /// <summary>The "quit the game?" panel: opened by "exit", closed by "no"; "yes" quits.</summary>
    public SceneObject? QuitPanel;
    /// <summary>The loading panel shown while a play scene loads (for one second at least), and hidden again if the
    /// scene fails to load.</summary>
    public SceneObject? LoadingPanel;
    /// <summary>The menu's world (showroom and scenery), switched on when the menu starts.</summary>
    public SceneObject? Env;
    /// <summary>The advert notice, shown for a second or two before an advert between screens; never shown with
    /// adverts switched off.</summary>
    public SceneObject? AdPanel;
    /// <summary>The sound button shown while sound plays; "soundon" mutes the game and shows the other button
    /// instead.</summary>
    public SceneObject? SoundOn;
    /// <summary>The sound button shown while the game is muted; "soundoff" brings the sound back and shows the other
    /// button instead.</summary>
    public SceneObject? SoundOff;
    /// <summary>The music button shown while sound plays; "musicon" mutes the game (all sound, not music alone) and
    /// shows the other button instead.</summary>
    public SceneObject? MusicOn;
    /// <summary>The music button shown while the game is muted; "musicoff" brings the sound back and shows the other
    /// button instead.</summary>
    public SceneObject? MusicOff;
    /// <summary>The text that shows the player's saved coins, as "1500$", written again whenever the total
    /// changes.</summary>
    public UiText? totalCoins;

    /// <summary>Sky rotation, degrees per second of game time.</summary>
    public float rotatespeed = 0.2f;

    // ---- showroom ----

    /// <summary>The showroom's left arrow, shown once the player has stepped right (it is never hidden).</summary>
    public SceneObject? left;
    /// <summary>The showroom's right arrow, shown once the player has stepped left (it is never hidden).</summary>
    public SceneObject? right;
    /// <summary>The showroom's start button, shown again each time a vehicle is shown.</summary>
    public SceneObject? StartBtn;
    /// <summary>The showroom's buy button, shown only while a vehicle not yet bought is on show.</summary>
    public SceneObject? purchase1;
    /// <summary>The showroom's price text: "Free" for the first vehicle, the price as "5000$" for a locked one, or "$
    /// Purchased".</summary>
    public UiText? CoinsCars;
    /// <summary>The message shown for two seconds when the player tries to buy a vehicle without the coins for
    /// it.</summary>
    public SceneObject? notEnoughMsg;
    /// <summary>The message shown for two seconds when a vehicle is bought.</summary>
    public SceneObject? successMsg;
    /// <summary>The first showroom vehicle (free), shown while it is picked; its animator's "moveFrwd" state drives
    /// it off when the player steps right.</summary>
    public SceneObject? car1;
    /// <summary>The second showroom vehicle (5000 coins), shown while it is picked; its animator's "moveFrwd2" state
    /// drives it off when the player steps right.</summary>
    public SceneObject? car2;
    /// <summary>The third showroom vehicle (8000 coins), shown while it is picked; its animator's "moveFrwd" state
    /// drives it off when the player steps right.</summary>
    public SceneObject? car3;

    /// <summary>Vehicle data panels; element k - 1 for vehicle k.</summary>
    public List<SceneObject> specs = new();

    // ---- settings ----

    /// <summary>The music volume slider, 0 to 1 (default 1): a move is saved and set on the music source at
    /// once.</summary>
    public UiSlider? volumeSlider;
    /// <summary>The sound-effects volume slider, 0 to 1 (default 1): a move is saved and set on the effects source at
    /// once.</summary>
    public UiSlider? SFXSlider;
    /// <summary>The menu's music: its volume follows the music slider, and the saved value at the start.</summary>
    public AudioSource? MusicVolume;
    /// <summary>The menu's sound effects: their volume follows the effects slider, and the saved value at the
    /// start.</summary>
    public AudioSource? SFXvolumeAudio;

    /// <summary>One material per flag, indexed by <see cref="flagcount"/>.</summary>
    public List<Material> flagMaterials = new();

    /// <summary>The first of the three menu flags painted with the chosen country's flag material.</summary>
    public MeshRenderer? MeshFlag;
    /// <summary>The second of the three menu flags painted with the chosen country's flag material.</summary>
    public MeshRenderer? MeshFlag1;
    /// <summary>The third of the three menu flags painted with the chosen country's flag material.</summary>
    public MeshRenderer? MeshFlag2;

    // ---- story levels ----

    /// <summary>Element i is the button of level i + 2.</summary>
    public List<SceneObject> LevelBtns = new();

    /// <summary>Element i is the lock picture of level i + 2.</summary>
    public List<SceneObject> LockImage = new();

    // ---- life cycle ----

    protected override void Awake()
    {
        Instance = this;
        World.Display.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        flagcount = 0;
        Clock.TimeScale = 1f;
        AutoDetectGraphicSetting();
        Env?.SetActive(true);
        carNumber = 1;
        unlock(Prefs.GetInt(SavedKeys.Levels));
        World.Display.CursorVisible = true;
        World.Display.CursorLock = CursorLock.None;
        SelectCar();
        LoadValues();
        LoadValuesSFX();
        Services.Ads.HideAllBanners();
        Services.Ads.ShowBanner(AdPlacement.TopLeft);
        Services.Ads.ShowBanner(AdPlacement.TopRight);
        if (Services.Network.IsReachable) Services.Analytics.Record(GameEvents.MainMenu);
        ShowStartPanelOnlyOnFirstRun();
    }

    /// <summary>
    /// The welcome panel grants the starting coins when it is closed, so it shows only until the player has
    /// closed it once; a returning player goes straight to the menu.
    /// </summary>
    private void ShowStartPanelOnlyOnFirstRun()
    {
        var firstRun = Prefs.GetInt(SavedKeys.StartPanel) == 0;
        Child(ChildStartPanel)?.SetActive(firstRun);
        if (!firstRun) Child(ChildMenu)?.SetActive(true);
    }

    protected override void Update()
    {
        World.Render.Skybox.SetFloat(SkyRotation, Clock.Time * rotatespeed);
        if (totalCoins == null) return;
        var coins = Prefs.GetInt(SavedKeys.Coins);
        // The text is rebuilt only when the total changed, so an idle menu makes no garbage.
        if (coins == _shownCoins) return;
        _shownCoins = coins;
        totalCoins.Text = coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";
    }

    // Null until the first frame has shown the total: every number, the smallest too, is a total a save may hold.
    private int? _shownCoins;

    // ---- the command dispatcher ----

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

    /// <summary>1 to 12 for the texts "level1" to "level12" exactly; 0 for anything else.</summary>
    private static int LevelOf(string command)
    {
        if (!command.StartsWith("level", StringComparison.Ordinal)) return 0;
        var digits = command.AsSpan(5);
        for (var n = 1; n <= 12; n++)
            if (digits.SequenceEqual(n.ToString(System.Globalization.CultureInfo.InvariantCulture))) return n;
        return 0;
    }

    private void RecordLevelSelect()
    {
        if (Services.Network.IsReachable) Services.Analytics.Record(GameEvents.LevelEvent(GameEvents.LevelKind.Select, levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private SceneObject? Child(int index) => index < Object.ChildCount ? Object.GetChild(index) : null;

    // ---- loading a play scene ----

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

    // ---- small menu buttons ----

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

    /// <summary>Closes the welcome panel; the first close grants the starting coins, later ones nothing.</summary>
    public void GameStart()
    {
        var firstClose = Prefs.GetInt(SavedKeys.StartPanel) == 0;
        // The panel's mark and its coins are kept together: a game killed between them must neither grant the
        // coins twice nor close the panel without them.
        using (Prefs.Group())
        {
            Prefs.SetInt(SavedKeys.StartPanel, 1);
            // Added, not set: a start panel must never take coins the player already has.
            if (firstClose) Coins.Add(Prefs, StartingCoins);
        }
        Child(ChildStartPanel)?.SetActive(false);
        Child(ChildMenu)?.SetActive(true);
    }

    /// <summary>Opens another of the maker's games in the store.</summary>
    public void Ad() => Services.Web.Open(GameLinks.Current.OtherGamePage);

    public void StoryMode()
    {
        if (Services.Network.IsReachable) Services.Analytics.Record(GameEvents.SelectMode(StoryModeText));
    }

    public void ParkingMode()
    {
        if (Services.Network.IsReachable) Services.Analytics.Record(GameEvents.SelectMode(ParkingModeText));
    }

    public void SelectNext() { }

    // ---- showroom ----

    /// <summary>What the price pill says of vehicle 1, which every player has.</summary>
    public const string StarterPrice = "Free";

    /// <summary>Between an arrow press and the <see cref="SelectCar"/> it schedules.</summary>
    private bool _nextVehicleShowing;

    /// <summary>Shows the vehicle of <see cref="carNumber"/> with its price or "$ Purchased".</summary>
    public void SelectCar()
    {
        _nextVehicleShowing = false;
        switch (carNumber)
        {
            case 1:
                purchase1?.SetActive(false);
                StartBtn?.SetActive(true);
                car1?.SetActive(true);
                car2?.SetActive(false);
                car3?.SetActive(false);
                // The starter vehicle costs nothing; a "$" after "Free" read as a price.
                SetPrice(StarterPrice);
                break;
            case 2:
                ShowPriceState(SavedKeys.Car2Bought, Vehicle2Price);
                StartBtn?.SetActive(true);
                car1?.SetActive(false);
                car2?.SetActive(true);
                car3?.SetActive(false);
                break;
            case 3:
                ShowPriceState(SavedKeys.Car3Bought, Vehicle3Price);
                StartBtn?.SetActive(true);
                car1?.SetActive(false);
                car2?.SetActive(false);
                car3?.SetActive(true);
                break;
        }
    }

    private void ShowPriceState(string boughtKey, int price)
    {
        if (Prefs.GetInt(boughtKey) == 1)
        {
            SetPrice("$ Purchased");
            purchase1?.SetActive(false);
        }
        else
        {
            SetPrice(price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$");
            purchase1?.SetActive(true);
        }
    }

    private void SetPrice(string text)
    {
        if (CoinsCars != null) CoinsCars.Text = text;
    }

    public void CarRight_Btn()
    {
        if (carNumber is >= 1 and <= 3)
        {
            left?.SetActive(true);
            carNumber++;
        }
        HideBuyUntilShown();
        if (carNumber == 4) carNumber = 1;
        World.Log.Write("car" + carNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (carNumber)
        {
            case 2:
                PlayDriveOff(car1, "moveFrwd");
                ShowSpecs(1);
                break;
            case 3:
                PlayDriveOff(car2, "moveFrwd2");
                ShowSpecs(2);
                break;
            case 1:
                PlayDriveOff(car3, "moveFrwd");
                ShowSpecs(0);
                break;
        }
        Invoke(nameof(SelectCar), CarSwapDelay);
    }

    public void CarLeft_Btn()
    {
        if (carNumber is >= 1 and <= 4)
        {
            right?.SetActive(true);
            carNumber--;
        }
        HideBuyUntilShown();
        if (carNumber == 0) carNumber = 3;
        Invoke(nameof(SelectCar), CarSwapDelay);
    }

    /// <summary>
    /// From an arrow press until <see cref="SelectCar"/> shows the next vehicle, the price on screen is the old
    /// vehicle's while <see cref="carNumber"/> already names the next one; a buy then would charge for a vehicle
    /// the player has not seen, so there is nothing to buy until the next one is shown.
    /// </summary>
    private void HideBuyUntilShown()
    {
        _nextVehicleShowing = true;
        purchase1?.SetActive(false);
    }

    private static void PlayDriveOff(SceneObject? car, string state) => car?.GetComponent<Animator>()?.Play(state);

    /// <summary>Shows one vehicle data panel, setting them in the order element 1, element 0, element 2.</summary>
    private void ShowSpecs(int shown)
    {
        foreach (var i in (ReadOnlySpan<int>)[1, 0, 2])
            if (i < specs.Count) specs[i].SetActive(i == shown);
    }

    /// <summary>Buys the vehicle of <see cref="carNumber"/>; a vehicle already owned is never charged again.</summary>
    public void BuyMethod()
    {
        if (_nextVehicleShowing) return;
        if (carNumber == 2) Buy(SavedKeys.Car2Bought, Vehicle2Price);
        if (carNumber == 3) Buy(SavedKeys.Car3Bought, Vehicle3Price);
    }

    private void Buy(string boughtKey, int price)
    {
        if (Prefs.GetInt(boughtKey) == 1) return;
        var coins = Prefs.GetInt(SavedKeys.Coins);
        if (coins >= price)
        {
            SetPrice("$ Purchased");
            // The price and the vehicle are one commit: never coins spent without the vehicle.
            using (Prefs.Group())
            {
                Coins.Add(Prefs, -price);
                Prefs.SetInt(boughtKey, 1);
            }
            purchase1?.SetActive(false);
            StartBtn?.SetActive(true);
            StartRoutine(successLoad());
        }
        else
        {
            StartRoutine(NotEnoughLoad());
        }
    }

    private IEnumerator<Wait> successLoad() => ShowFor(successMsg);

    private IEnumerator<Wait> NotEnoughLoad() => ShowFor(notEnoughMsg);

    private static IEnumerator<Wait> ShowFor(SceneObject? message)
    {
        message?.SetActive(true);
        yield return Wait.For(MessageSeconds);
        message?.SetActive(false);
    }

    /// <summary>Offers the rewarded video; without one ready nothing happens.</summary>
    public void AdReward()
    {
        if (!Services.Ads.IsRewardedVideoReady) return;
        var world = World;
        // The reward may come after the menu is gone (the card stays over the next scene): it goes to the world.
        Services.Ads.ShowRewardedVideo(() => ReportReward(world));
    }

    /// <summary>The advert service's reward report, from any thread: the coins are added on the main thread.</summary>
    public static void ReportReward(World world) => world.MainThread.Post(GrantReward);

    private static void GrantReward(World world)
    {
        Coins.Add(world.Prefs, RewardCoins);
        world.Log.Write("reward added");
    }

    // ---- settings ----

    public void VolumeSlider(float volume) => SaveVolumeButn();

    public void SaveVolumeButn()
    {
        if (volumeSlider != null) Prefs.SetFloat(SavedKeys.MusicVolume, volumeSlider.Value);
        LoadValues();
    }

    public void LoadValues()
    {
        var v = Prefs.GetFloat(SavedKeys.MusicVolume, SavedKeys.DefaultVolume);
        if (volumeSlider != null) volumeSlider.Value = v;
        if (MusicVolume != null) MusicVolume.Volume = v;
    }

    public void SFXSLIDER(float volume) => SaveVolumeButnSFX();

    public void SaveVolumeButnSFX()
    {
        if (SFXSlider != null) Prefs.SetFloat(SavedKeys.EffectsVolume, SFXSlider.Value);
        LoadValuesSFX();
    }

    public void LoadValuesSFX()
    {
        var v = Prefs.GetFloat(SavedKeys.EffectsVolume, SavedKeys.DefaultVolume);
        if (SFXSlider != null) SFXSlider.Value = v;
        if (SFXvolumeAudio != null) SFXvolumeAudio.Volume = v;
    }

    public void LowQuality() => World.Display.SetQualityLevel(0, true);

    public void MedQuality() => World.Display.SetQualityLevel(2, true);

    public void HighQuality() => World.Display.SetQualityLevel(3, true);

    /// <summary>Picks the quality level from the machine's memory: up to 4 GB low, up to 6 GB medium, else high.</summary>
    public void AutoDetectGraphicSetting()
    {
        var megabytes = Services.Device.SystemMemoryMegabytes;
        var level = megabytes <= 4096 ? 0 : megabytes <= 6144 ? 2 : 3;
        World.Display.SetQualityLevel(level, true);
    }

    public void pak() => flagcount = 0;

    public void Ind() => flagcount = 1;

    public void bang() => flagcount = 2;

    public void braz() => flagcount = 3;

    public void nep() => flagcount = 4;

    /// <summary>Paints the three menu flags with the chosen flag.</summary>
    public void FlagSelection()
    {
        if (flagcount < 0 || flagcount > 4 || flagcount >= flagMaterials.Count) return;
        var material = flagMaterials[flagcount];
        if (MeshFlag != null) MeshFlag.Material = material;
        if (MeshFlag1 != null) MeshFlag1.Material = material;
        if (MeshFlag2 != null) MeshFlag2.Material = material;
    }

    // ---- level unlocks ----

    /// <summary>Opens the story levels up to the progress value <paramref name="a"/>.</summary>
    internal void unlock(int a) => LevelUnlocks.Open(LevelBtns, LockImage, a);
}
