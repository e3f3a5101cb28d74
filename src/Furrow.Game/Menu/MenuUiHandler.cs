using Furrow.Engine;
using Furrow.Engine.Audio;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Platform;
using Furrow.Game.Play;
using Furrow.Game.State;

namespace Furrow.Game.Menu;

/// <summary>The main menu's controller. Its class-wide fields carry the player's choices into the play scenes.</summary>
public sealed partial class MenuUiHandler : Component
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

    private SceneObject? Child(int index) => index < Object.ChildCount ? Object.GetChild(index) : null;

    // ---- the welcome panel and small buttons ----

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
}
