using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Engine.Audio;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Course;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Farm;

/// <summary>
/// What the story and the parking vehicle have in common: pick-ups along the course mount their equipment,
/// hurdles cost hits and flash, guide markers show the guide arrow, and a story level opens with its task
/// prompt. Each scene's own class keeps its class-wide instance and hurdle count.
/// </summary>
public abstract class EquipmentHandler : Component
{
    /// <summary>The follow distance of the wide view.</summary>
    public const float FarFollowDistance = 10f;
    public const float FadeSeconds = 1f;
    public const float PopupSeconds = 10f;
    public const float TrolleyCameraDelay = 4f;
    public const float FlashSeconds = 0.5f;
    public const float LowDrag = 0.05f;
    public const float HighDrag = 0.7f;

    public const string HurdleTag = "Hurdle";
    public const string GuideTag = "Guide";

    public static readonly Color HitColor = new(1f, 0f, 0f, 1f);
    public static readonly Color ClearColor = new(1f, 1f, 1f, 1f);

    /// <summary>Equipment mounted on the vehicle, hidden until attached: plough, plow, seeder, hand tool, sprayer, trolley, level-7 load.</summary>
    public List<SceneObject> Tractor_Things = new();
    /// <summary>Shown while the plough is hitched.</summary>
    public SceneObject? Fadeimg;
    /// <summary>The player's vehicle; set by every attach.</summary>
    public SceneObject? Player;
    /// <summary>The implement-lift control, shown once a soil implement is on.</summary>
    public SceneObject? ForkConrol;
    /// <summary>The objects that carry the chase cameras.</summary>
    public List<SceneObject> Rcccamerass = new();
    /// <summary>The sound played each time the vehicle hits a hurdle; in the story scene also when a pick-up mounts
    /// its equipment.</summary>
    public AudioSource? HurdleClip;

    /// <summary>A pick-up's tag, the equipment it mounts, and the task it sets.</summary>
    private sealed record PickUp(string Tag, int Equipment, string Task, bool LiftControl);

    private static readonly PickUp[] PickUps =
    [
        new("PloughAttach", 0, "Go towards field for ploughing", true),
        new("PlowAttach", 1, "Go towards field for plowing", true),
        new("SeedAttach", 2, "Go towards field for seed", true),
        new("HandAttach", 3, "Drive Towards bridge for clear the path", false),
        new("SprayAttach", 4, "Spray in the field", false),
        new("TrollyAttach", 5, "Go to field and fill the Trolley", false),
    ];

    private const string PloughTag = "PloughAttach";
    private const string TrolleyTag = "TrollyAttach";

    /// <summary>Whether mounting equipment plays the hurdle sound too.</summary>
    protected abstract bool AttachPlaysSound { get; }

    /// <summary>How long the trolley's pop-up stays up once the cameras have widened.</summary>
    protected abstract float TrolleyPopupSeconds { get; }

    /// <summary>The guide arrows of the scene's level setup: the first leads to the pick-up, the second on from it.</summary>
    protected abstract IReadOnlyList<SceneObject>? GuideArrows { get; }

    /// <summary>The level on which the opening prompt plays the pop-up's animation instead of showing it.</summary>
    protected abstract int AnimatedPromptLevel { get; }

    /// <summary>Makes this component the scene's instance and clears the hurdle count.</summary>
    protected abstract void BecomeInstance();

    /// <summary>Counts one hurdle sequence that found the hits used up; the new count.</summary>
    protected abstract int CountHitsUsedUp();

    protected override void Start()
    {
        BecomeInstance();
        StartRoutine(TextUIHandler());
    }

    // Every contact is looked at a frame after it happens, as by a routine of its own; one routine takes them in turn,
    // so the field patches the vehicle crosses all the time make no garbage.
    private readonly List<(BoxCollider Other, long Frame)> _contacts = new();
    private Routine? _handling;

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (_handling is not { IsDone: false })
        {
            // The routine stopped with its object (or on a fault); the contacts it had not reached went with it.
            _contacts.Clear();
            _handling = StartRoutine(HandleContacts());
        }
        _contacts.Add((other, Clock.FrameCount));
    }

    private IEnumerator<Wait> HandleContacts()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            var handled = 0;
            while (handled < _contacts.Count && _contacts[handled].Frame < Clock.FrameCount)
                if (Entered(_contacts[handled++].Other) is { } steps) StartRoutine(steps);
            _contacts.RemoveRange(0, handled);
        }
    }

    public void CameraFarSet()
    {
        foreach (var obj in Rcccamerass)
        {
            var camera = obj.GetComponent<ChaseCamera>();
            if (camera != null) camera.FollowDistance = FarFollowDistance;
        }
    }

    public void DragforceDown() => SetDrag(LowDrag);

    public void DragforceUp() => SetDrag(HighDrag);

    private void SetDrag(float drag)
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Drag = drag;
    }

    // ---- the attach routine ----

    /// <summary>What a contact starts: a hurdle's or a pick-up's steps, or nothing.</summary>
    private IEnumerator<Wait>? Entered(BoxCollider other)
    {
        var entering = other.Object;
        if (entering.Tag == HurdleTag) return HurdleSequence(other);
        if (PickUpTagged(entering.Tag) is { } pickUp)
        {
            // Two colliders of one vehicle can enter a pick-up together; the first mounts it, the pick-up is gone for the other.
            return entering.ActiveInHierarchy ? Attach(entering, pickUp) : null;
        }
        if (entering.Tag == GuideTag) GameUI.Instance?.GuideArrow?.SetActive(true);
        return null;
    }

    private PickUp? PickUpTagged(string tag)
    {
        foreach (var p in PickUps)
            if (p.Tag == tag) return p;
        return null;
    }

    private IEnumerator<Wait> Attach(SceneObject pickUp, PickUp what)
    {
        if (AttachPlaysSound) HurdleClip?.Play();
        SetInstruction("");
        var arrows = GuideArrows;
        if (arrows is { Count: > 0 }) arrows[0].SetActive(false);
        if (arrows is { Count: > 1 }) arrows[1].SetActive(true);
        Player = World.FindWithTag(VehicleController.PlayerTag);
        if (Player == null) yield break;
        Hold(Player, true);
        if (what.Tag == PloughTag)
        {
            Fadeimg?.SetActive(true);
            yield return Wait.For(FadeSeconds);
            pickUp.SetActive(false);
            Equipment(what.Equipment)?.SetActive(true);
            Fadeimg?.SetActive(false);
        }
        else
        {
            pickUp.SetActive(false);
            Equipment(what.Equipment)?.SetActive(true);
        }
        Hold(Player, false);
        if (what.LiftControl) ForkConrol?.SetActive(true);

        SetInstruction(what.Task);
        if (what.Tag == TrolleyTag)
        {
            yield return Wait.For(TrolleyCameraDelay);
            Invoke(nameof(CameraFarSet), 0f);
            var rest = ShowPopup(TrolleyPopupSeconds);
            while (rest.MoveNext()) yield return rest.Current;
        }
        else
        {
            var rest = ShowPopup(PopupSeconds);
            while (rest.MoveNext()) yield return rest.Current;
        }
    }

    private SceneObject? Equipment(int index) => index < Tractor_Things.Count ? Tractor_Things[index] : null;

    /// <summary>Stops the vehicle and its engine while equipment goes on, or lets it go again.</summary>
    private static void Hold(SceneObject vehicle, bool hold)
    {
        var body = vehicle.GetComponent<Rigidbody>();
        var controller = vehicle.GetComponent<VehicleController>();
        if (body != null) body.IsKinematic = hold;
        if (hold) controller?.StopEngine();
        else controller?.StartEngine();
    }

    // ---- hurdles ----

    /// <summary>
    /// A hurdle clipped by the load this vehicle tows. It costs a hit like one the vehicle touches, unless that
    /// hurdle is already flashing for a hit just taken: one cone grazed by the tractor and then its trolley is
    /// one mistake.
    /// </summary>
    public void LoadHitHurdle(BoxCollider hurdle)
    {
        if (_flashing.Contains(hurdle)) return;
        StartRoutine(HurdleSequence(hurdle));
    }

    private readonly HashSet<BoxCollider> _flashing = new();

    private IEnumerator<Wait> HurdleSequence(BoxCollider hurdle)
    {
        _flashing.Add(hurdle);
        try
        {
            var steps = HurdleSteps(hurdle);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            _flashing.Remove(hurdle);
        }
    }

    private IEnumerator<Wait> HurdleSteps(BoxCollider hurdle)
    {
        HurdleClip?.Play();
        if (TimerTest.Instance != null) TimerTest.Instance.hitCounter--;

        // Hurdles share their material; only the one hit may flash.
        var renderers = new List<MeshRenderer>();
        hurdle.Object.GetComponentsInChildren(renderers);
        var looks = renderers.Select(r => r.OwnMaterial()).ToList();
        void Paint(Color color) { foreach (var look in looks) look.Color = color; }
        Paint(HitColor);
        yield return Wait.For(FlashSeconds);
        Paint(ClearColor);
        yield return Wait.For(FlashSeconds);
        Paint(HitColor);
        yield return Wait.For(FlashSeconds);
        Paint(ClearColor);
        yield return Wait.NextFrame;

        if (TimerTest.Instance is not { hitCounter: <= 0 }) yield break;
        GameUI.Instance?.ControlsBtns?.SetActive(false);
        hurdle.Enabled = false;
        if (CountHitsUsedUp() == 1) GameUI.Instance?.Fail_Call();
    }

    // ---- the opening prompt ----

    private IEnumerator<Wait> TextUIHandler()
    {
        if (MenuUiHandler.myMode != MenuUiHandler.mode.parking) yield break;
        yield return Wait.NextFrame;
        var level = MenuUiHandler.levelNo;
        var steps = OpeningPrompt(level);
        while (steps.MoveNext()) yield return steps.Current;
    }

    /// <summary>The story level's own prompt (<see cref="StoryLevels"/>), after its wait, then the pop-up.</summary>
    private IEnumerator<Wait> OpeningPrompt(int level)
    {
        var row = StoryLevels.Of(level);
        if (row.Prompt == null) yield break;
        if (row.PromptAfter > 0f) yield return Wait.For(row.PromptAfter);
        SetInstruction(row.Prompt);
        if (row.PromptWidensCamera)
        {
            yield return Wait.For(TrolleyCameraDelay);
            CameraFarSet();
        }
        var popup = level == AnimatedPromptLevel ? AnimatePopup(PopupSeconds) : ShowPopup(PopupSeconds);
        while (popup.MoveNext()) yield return popup.Current;
    }

    // ---- the instruction text and pop-up ----

    private static void SetInstruction(string text)
    {
        var gui = GameUI.Instance?.GUITEXT;
        if (gui != null) gui.Text = text;
    }

    /// <summary>Shows the pop-up for a while and hides it at the end, whatever else showed or hid it meanwhile.</summary>
    private static IEnumerator<Wait> ShowPopup(float seconds)
    {
        GameUI.Instance?.Ins_Corvane?.SetActive(true);
        yield return Wait.For(seconds);
        GameUI.Instance?.Ins_Corvane?.SetActive(false);
    }

    /// <summary>Plays the pop-up's animation for a while without showing the pop-up itself.</summary>
    private static IEnumerator<Wait> AnimatePopup(float seconds)
    {
        var animator = GameUI.Instance?.Ins_Corvane?.GetComponent<Animator>();
        if (animator == null) yield break;
        animator.Enabled = true;
        yield return Wait.For(seconds);
        animator.Enabled = false;
    }
}
