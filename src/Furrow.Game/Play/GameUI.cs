using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Engine.UI;
using Furrow.Game.App;
using Furrow.Game.Course;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Platform;
using Furrow.Game.State;
using Furrow.Vehicles;
using static Furrow.Game.Play.GameEvents;

namespace Furrow.Game.Play;

/// <summary>
/// The in-level controller: prepares the level when its scene starts, runs the briefing, answers the
/// in-level buttons and shows the pause, complete, failed, advert-break and loading panels. The course and
/// farm-work components reach it through <see cref="Instance"/>.
/// </summary>
public sealed class GameUI : Component
{
    /// <summary>Seconds the advert break lasts before the complete and failed panels.</summary>
    public const float AdBreakSeconds = 3f;
    /// <summary>
    /// Seconds of advert break before the pause panel: kept short, since a player who pauses wants the panel,
    /// and a window that comes back into focus opens it too.
    /// </summary>
    public const float PauseBreakSeconds = 0.5f;
    /// <summary>Seconds of the advert break, then of the loading panel, on the way home.</summary>
    public const float HomeStepSeconds = 2f;
    public const float GameSoundDelay = 2f;
    public const float FailBannerDelay = 0.05f;
    public const int CompletionCoins = 500;
    public const int LastLevel = 12;
    /// <summary>Where the last level's next button leads: the main menu's place in the build list.</summary>
    public const int MenuBuildIndex = 1;
    public const float BriefingDelay = 0.2f;
    public const float BriefingSoundDelay = 2f;

    /// <summary>The pause panel: shown after the pause button (or the window coming back into focus), after a short
    /// advert break when adverts are on; game time stands still while it shows.</summary>
    public SceneObject? PausePanel;
    /// <summary>The failed panel, shown three seconds after the level is lost (behind the advert break when
    /// adverts are on); game time then stops.</summary>
    public SceneObject? FailedPanel;
    /// <summary>The complete panel, shown three seconds after the level is won (behind the advert break when
    /// adverts are on, else over the level's own ending); the next level opens and 500 coins are paid with it.</summary>
    public SceneObject? CompletePanel;
    /// <summary>The advert-break notice shown before the pause, complete and failed panels and on the way home; never
    /// shown with adverts switched off.</summary>
    public SceneObject? AdPanel;
    /// <summary>The loading panel shown for two seconds before the main menu loads, on the way home.</summary>
    public SceneObject? LoadingPanel;
    /// <summary>The on-screen driving controls; the cutscene and the course and farm work hide them.</summary>
    public SceneObject? ControlsBtns;
    /// <summary>Read by nothing: setting it has no effect.</summary>
    public SceneObject? AllAudioSource;
    /// <summary>Hidden at the start of a parking level.</summary>
    public SceneObject? fadeout;
    /// <summary>The level's instruction text.</summary>
    public UiText? GUITEXT;
    /// <summary>The text that shows the level's number, written at the start of a story or parking level.</summary>
    public UiText? LevelText;
    /// <summary>The seven briefing objects; a story level shows at most one of them.</summary>
    public List<SceneObject> RequiredField = new();
    /// <summary>The first background sound (an object with a looping audio source), switched on two seconds into
    /// story levels 1, 4, 7 and 10 and in the parking levels whose yard names it; the sound button steps through the
    /// three.</summary>
    public SceneObject? sound1;
    /// <summary>The second background sound, switched on two seconds into story levels 2, 5, 8 and 11 and in the
    /// parking levels whose yard names it.</summary>
    public SceneObject? sound2;
    /// <summary>The third background sound, switched on two seconds into story levels 3, 6, 9 and 12 and in the
    /// parking levels whose yard names it.</summary>
    public SceneObject? sound3;
    /// <summary>The instruction pop-up, which carries an animator.</summary>
    public SceneObject? Ins_Corvane;
    /// <summary>The heads-up guide arrow: shown once the vehicle drives through a guide marker (an object tagged
    /// "Guide"), then turned like a compass toward the route's current target.</summary>
    public SceneObject? GuideArrow;
    /// <summary>The in-level sounds: on 2 s after the engine button, off while paused or failed.</summary>
    public SceneObject? Gameplayesounds;
    /// <summary>The failed panel's line that says why the level was lost.</summary>
    public UiText? FailReason;

    public const string TimeUpText = "Time is up";
    public const string TooManyHitsText = "Too many hits";

    public static GameUI? Instance;

    /// <summary>The background sound (0 to 2) that the next press of the sound button switches on.</summary>
    public static int soundcount;

    /// <summary>Set by the first completion or failure; a level ends once, and an ended level cannot be paused.</summary>
    public bool LevelEnded { get; private set; }

    /// <summary>
    /// From the pause button until resume: the pause break or the pause panel is on screen, and game time stands
    /// still, so the level's timer, its routines and delayed calls and its physics wait for the player.
    /// </summary>
    public bool Pausing { get; private set; }

    /// <summary>Whether the advert breaks show: only while the player has adverts switched on.</summary>
    private static bool AdvertBreaks => Services.Ads.BannersAndInterstitials;

    private static MenuUiHandler.mode Mode => MenuUiHandler.myMode;

    /// <summary>Story and parking levels have a vehicle to freeze and progress to save; free play has neither.</summary>
    private static bool IsLevelMode => Mode is MenuUiHandler.mode.parking or MenuUiHandler.mode.pickDrop;

    private static string LevelNumber => MenuUiHandler.levelNo.ToString(CultureInfo.InvariantCulture);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Clock.TimeScale = 1f;
        // Every level starts on the steering wheel, whatever was chosen in the last one.
        Prefs.SetInt(SavedKeys.Control, 1);
        VehicleControls.Scheme = ControlScheme.SteeringWheel;
        var buttons = GetComponent<DrivingButtons>();
        if (buttons != null)
        {
            buttons.Enabled = true;
            // The pedals and the wheel are made under this object; they belong with the other on-screen
            // controls, which the cutscene and the level's tasks hide and show as one group.
            if (ControlsBtns != null && buttons.Root.Parent == Object) buttons.Root.SetParent(ControlsBtns);
        }
        var dashboard = GetComponent<Dashboard>();
        if (dashboard != null)
        {
            dashboard.Enabled = true;
            dashboard.StartHintText = StartEngineHint(World);
        }
        StartRoutine(LevelChecking());
        Services.Ads.HideAllBanners();
        Services.Ads.ShowBanner(AdPlacement.TopRight);
    }

    protected override void Update()
    {
        World.Display.TargetFrameRate = 60;
        World.Ui.KeysDrive = Driving;
    }

    protected override void OnDestroy() => World.Ui.KeysDrive = false;

    /// <summary>
    /// The level is in play with no panel over it: the driving controls are up and neither a pause, a result
    /// nor an advert break is on the way. The arrow keys, the brake and Space then drive and never reach the
    /// interface; a cutscene (its Skip button) and every panel keep their key navigation.
    /// </summary>
    public bool Driving => !LevelEnded && !Pausing && (ControlsBtns == null || ControlsBtns.ActiveInHierarchy) && !PanelShown;

    /// <summary>One of the level's full-screen panels is up: pause, complete, failed, an advert break or loading.</summary>
    public bool PanelShown =>
        Shown(PausePanel) || Shown(AdPanel) || Shown(LoadingPanel) || Shown(CompletePanel) || Shown(FailedPanel);

    private static bool Shown(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    // ---- buttons ----

    public void Start_Engine_Call() => StartRoutine(gamesound());

    public void SoundChange()
    {
        if (soundcount is < 0 or > 2) return;
        sound1?.SetActive(soundcount == 0);
        sound2?.SetActive(soundcount == 1);
        sound3?.SetActive(soundcount == 2);
        soundcount = (soundcount + 1) % 3;
    }

    public void PauseBtn_Call()
    {
        if (LevelEnded || Pausing) return;
        Pausing = true;
        // Game time stops here, in the frame of the press: what the level had left is what resume gives back.
        Clock.TimeScale = 0f;
        StartRoutine(PausePanel_Show());
        Services.Ads.HideAllBanners();
    }

    public void ResumeBtn_Call()
    {
        // The result panels stop time after the level is saved; resuming would start it again under them.
        if (LevelEnded) return;
        Pausing = false;
        PausePanel?.SetActive(false);
        if (IsLevelMode) Release(LevelVehicle());
        Gameplayesounds?.SetActive(true);
        Clock.TimeScale = 1f;
        Services.Ads.HideAllBanners();
        Services.Ads.ShowBanner(AdPlacement.TopRight);
    }

    public void RestartBtn_Call()
    {
        if (Mode == MenuUiHandler.mode.pickDrop) World.Scenes.Load(GameScenes.ParkingMode);
        else if (Mode == MenuUiHandler.mode.parking) World.Scenes.Load(GameScenes.Gameplay);
        Clock.TimeScale = 1f;
        Services.Ads.HideAllBanners();
    }

    public void NextBtn_Call()
    {
        Clock.TimeScale = 1f;
        if (IsLevelMode)
        {
            if (MenuUiHandler.levelNo <= LastLevel - 1)
            {
                MenuUiHandler.levelNo++;
                var current = World.Scenes.ActiveScene;
                if (current != null) World.Scenes.Load(current.BuildIndex);
            }
            else if (MenuUiHandler.levelNo == LastLevel)
            {
                World.Scenes.Load(MenuBuildIndex);
            }
        }
        Services.Ads.HideAllBanners();
    }

    public void HomeBtn_Call()
    {
        Clock.TimeScale = 1f;
        Services.Ads.HideAllBanners();
        StartRoutine(Home_Show());
    }

    public void ControlChange()
    {
        switch (Prefs.GetInt(SavedKeys.Control))
        {
            case 0:
                World.Log.Write("Switch Control");
                Prefs.SetInt(SavedKeys.Control, 1);
                VehicleControls.Scheme = ControlScheme.SteeringWheel;
                break;
            case 1:
                Prefs.SetInt(SavedKeys.Control, 0);
                VehicleControls.Scheme = ControlScheme.TouchScreen;
                break;
        }
    }

    public void LowQuality() => World.Display.SetQualityLevel(0, true);

    public void MedQuality() => World.Display.SetQualityLevel(2, true);

    public void HighQuality() => World.Display.SetQualityLevel(3, true);

    // ---- called by the course and farm work ----

    public void Complete_Call()
    {
        if (LevelEnded) return;
        LevelEnded = true;
        EndPause();
        StartRoutine(CompletePanel_Show());
        Services.Ads.HideAllBanners();
    }

    public void Fail_Call()
    {
        if (LevelEnded) return;
        LevelEnded = true;
        EndPause();
        // Said as the level is lost, before the clock or the count can change under the panel.
        if (FailReason != null && WhyFailed() is { } why) FailReason.Text = why;
        StartRoutine(FailPanel_Show());
        Services.Ads.HideAllBanners();
    }

    /// <summary>
    /// A level that ends while paused (nothing of the level runs then, but a caller may still end it) gets its
    /// game time back, so its result break and panel come as they would in play.
    /// </summary>
    private void EndPause()
    {
        if (!Pausing) return;
        Pausing = false;
        Clock.TimeScale = 1f;
    }

    /// <summary>The hits used up or the time run out; null when neither (the scene's own line stays).</summary>
    private static string? WhyFailed()
    {
        var timer = TimerTest.Instance;
        if (timer == null) return null;
        if (timer.hitCounter <= 0) return TooManyHitsText;
        if (timer.timer <= 0f) return TimeUpText;
        return null;
    }

    // ---- timed routines ----

    private IEnumerator<Wait> gamesound()
    {
        yield return Wait.For(GameSoundDelay);
        Gameplayesounds?.SetActive(true);
    }

    private IEnumerator<Wait> PausePanel_Show()
    {
        yield return Wait.NextFrame;
        if (IsLevelMode)
        {
            Freeze(LevelVehicle());
            if (Services.Network.IsReachable)
                Services.Analytics.Record(ModeLevel(ModeLevelKind.Pause, Mode.ToString(), LevelNumber));
        }
        if (AdvertBreaks)
        {
            AdPanel?.SetActive(true);
            // Game time stands still behind the pause, so the break is timed in real time.
            for (var shown = 0f; shown < PauseBreakSeconds && Pausing; shown += Clock.UnscaledDeltaTime)
                yield return Wait.NextFrame;
            // The level ended during the break: its own advert break and panel are on screen now.
            if (LevelEnded) yield break;
            AdPanel?.SetActive(false);
        }
        if (LevelEnded || !Pausing) yield break;
        PausePanel?.SetActive(true);
        Gameplayesounds?.SetActive(false);
        ShowResultAdverts();
    }

    private IEnumerator<Wait> CompletePanel_Show()
    {
        yield return Wait.NextFrame;
        AdPanel?.SetActive(AdvertBreaks);
        // Without the advert the level's own ending stays in view for the same time.
        yield return Wait.For(AdBreakSeconds);
        AdPanel?.SetActive(false);
        PausePanel?.SetActive(false);
        CompletePanel?.SetActive(true);
        var buttons = GetComponent<DrivingButtons>();
        if (buttons != null) buttons.Enabled = false;
        // The level opened and the coins it pays are one commit: a game killed in between keeps both or neither.
        using (Prefs.Group())
        {
            if (IsLevelMode)
            {
                var key = Mode == MenuUiHandler.mode.parking ? SavedKeys.Levels : SavedKeys.ParkingLevels;
                var unlocked = MenuUiHandler.levelNo + 1;
                if (Prefs.GetInt(key) < unlocked)
                {
                    Prefs.SetInt(key, unlocked);
                    LevelVehicle()?.GetComponent<VehicleController>()?.StopEngine();
                }
                if (Services.Network.IsReachable)
                    Services.Analytics.Record(ModeLevel(ModeLevelKind.Complete, Mode.ToString(), LevelNumber));
            }
            ShowResultAdverts();
            Coins.Add(Prefs, CompletionCoins);
        }
        Clock.TimeScale = 0f;
    }

    private IEnumerator<Wait> FailPanel_Show()
    {
        if (IsLevelMode)
        {
            Freeze(LevelVehicle());
            Gameplayesounds?.SetActive(false);
            if (Services.Network.IsReachable)
                Services.Analytics.Record(ModeLevel(ModeLevelKind.Fail, Mode.ToString(), LevelNumber));
        }
        AdPanel?.SetActive(AdvertBreaks);
        yield return Wait.For(AdBreakSeconds);
        AdPanel?.SetActive(false);
        PausePanel?.SetActive(false);
        FailedPanel?.SetActive(true);
        Services.Ads.HideAllBanners();
        yield return Wait.For(FailBannerDelay);
        ShowResultAdverts();
        Clock.TimeScale = 0f;
    }

    private IEnumerator<Wait> Home_Show()
    {
        if (AdvertBreaks)
        {
            AdPanel?.SetActive(true);
            yield return Wait.For(HomeStepSeconds);
            Services.Ads.ShowInterstitial();
            AdPanel?.SetActive(false);
        }
        LoadingPanel?.SetActive(true);
        Services.Ads.ShowBanner(AdPlacement.AdaptiveTop);
        yield return Wait.For(HomeStepSeconds);
        World.Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>The level briefing: the level number, at most one briefing object, then a background sound.</summary>
    private IEnumerator<Wait> LevelChecking()
    {
        yield return Wait.For(BriefingDelay);
        var level = MenuUiHandler.levelNo;
        if (Mode == MenuUiHandler.mode.parking && level is >= 1 and <= LastLevel)
        {
            if (LevelText != null) LevelText.Text = LevelNumber;
            var shown = StoryLevels.Of(level).Briefing;
            for (var i = 0; i < 7 && i < RequiredField.Count; i++) RequiredField[i].SetActive(i == shown);
            yield return Wait.For(BriefingSoundDelay);
            var sound = (level - 1) % 3;
            BackgroundSound(sound)?.SetActive(true);
            soundcount = sound;
        }
        else if (Mode == MenuUiHandler.mode.pickDrop)
        {
            fadeout?.SetActive(false);
            if (ParkingYards.Of(level) is not { } yard) yield break;
            if (LevelText != null) LevelText.Text = LevelNumber;
            yield return Wait.For(BriefingSoundDelay);
            BackgroundSound(yard.Sound)?.SetActive(true);
        }
    }

    private SceneObject? BackgroundSound(int number) => number switch
    {
        0 => sound1,
        1 => sound2,
        2 => sound3,
        _ => null,
    };

    /// <summary>A window that comes back into focus finds a level in play paused, as a phone game does.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && !LevelEnded && !Pausing) PauseBtn_Call();
    }

    private static void ShowResultAdverts()
    {
        Services.Ads.ShowBanner(AdPlacement.TopLeft);
        Services.Ads.ShowBanner(AdPlacement.BottomLeftRectangle);
        Services.Ads.ShowInterstitial();
    }

    /// <summary>What the dashboard says when the player asks a stopped engine to drive, with the key as bound.</summary>
    public static string StartEngineHint(World world)
    {
        var key = BindingNames.FirstOf(DrivingActions.Of(world.Bindings).Engine);
        return key == BindingNames.Empty ? "Start the engine to drive" : $"Press {key} to start the engine";
    }

    // ---- the level's vehicle ----

    /// <summary>The vehicle of a story or parking level, or null when the mode or scene has none.</summary>
    private SceneObject? LevelVehicle() => Mode switch
    {
        MenuUiHandler.mode.parking => PlayerSpawn.instance?.Car,
        MenuUiHandler.mode.pickDrop => SpawnParking.instance?.Tractor,
        _ => null,
    };

    private static void Freeze(SceneObject? vehicle)
    {
        if (vehicle == null) return;
        var body = vehicle.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        vehicle.GetComponent<VehicleController>()?.StopEngine();
    }

    private static void Release(SceneObject? vehicle)
    {
        if (vehicle == null) return;
        var body = vehicle.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
        vehicle.GetComponent<VehicleController>()?.StartEngine();
    }
}
