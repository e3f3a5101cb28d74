using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Game.Farm;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>The checkpoint handler of a field level: counts the patches worked and completes the level at its target.</summary>
public sealed class PlayerCollisionControll : Component
{
    public const float FinishDelay = 5f;
    public const string MainCamTag = "MainCam";
    public const string UntaggedTag = "Untagged";
    public const string OffTag = "Off";

    /// <summary>Bar maximum and target of each kind of field: a few patches of slack so a field need not be perfect.</summary>
    public const int SoilMax = 55, SoilTarget = 53;
    public const int StoneMax = 15, StoneTarget = 13;
    public const int GreenWheatMax = 508, GreenWheatTarget = 450;
    public const int YellowWheatMax = 320, YellowWheatTarget = 270;

    /// <summary>Work effects by patch kind: 0 dry, 1 plow, 2 seed, 3 green wheat, 4 and 5 spinning reels, 6 yellow wheat.</summary>
    public List<SceneObject> Effects = new();
    /// <summary>Element 0 is the worked-crop look.</summary>
    public List<Material> newMaterials = new();
    /// <summary>Found by the game when the field is done, not set by a file: the object tagged "MainCam", switched
    /// off so the completion view takes over.</summary>
    public SceneObject? Main_Cam;
    /// <summary>The completion view.</summary>
    public SceneObject? jashan;

    /// <summary>1 once the current field task is done, else 0.</summary>
    public static int Pass;

    public static PlayerCollisionControll? instance;

    protected override void Start()
    {
        instance = this;
        Pass = 0;
    }

    // A harvester crosses a patch every few frames. Each contact is handled a frame after it happens, as by a routine
    // of its own, but by one routine that takes them in turn, so working a field makes no garbage as it goes.
    private readonly List<(SceneObject Other, bool Entered, long Frame)> _contacts = new();
    private Routine? _handling;

    protected override void OnTriggerEnter(BoxCollider other) => Queue(other.Object, entered: true);

    protected override void OnTriggerExit(BoxCollider other) => Queue(other.Object, entered: false);

    private void Queue(SceneObject other, bool entered)
    {
        if (_handling is not { IsDone: false })
        {
            // The routine stopped with its object (or on a fault); the contacts it had not reached went with it.
            _contacts.Clear();
            _handling = StartRoutine(HandleContacts());
        }
        _contacts.Add((other, entered, Clock.FrameCount));
    }

    private IEnumerator<Wait> HandleContacts()
    {
        while (true)
        {
            yield return Wait.NextFrame;
            var handled = 0;
            while (handled < _contacts.Count && _contacts[handled].Frame < Clock.FrameCount)
            {
                var (other, entered, _) = _contacts[handled++];
                if (!entered) Left(other);
                else if (Entered(other) is { } completion) StartRoutine(completion);
            }
            _contacts.RemoveRange(0, handled);
        }
    }

    /// <summary>Works a patch the vehicle has entered; the completion steps when it brought the field to its target.</summary>
    private IEnumerator<Wait>? Entered(SceneObject patch)
    {
        IEnumerator<Wait>? completion = null;
        switch (patch.Tag)
        {
            case "Dry":
            {
                // The vehicle and its implement can touch one patch together; the patch counts for the first.
                if (!patch.ActiveInHierarchy) return null;
                ClearPrompt();
                if (!SetEffect(0, true)) return null;
                patch.SetActive(false);
                if (!Count(SoilMax, SoilTarget)) return null;
                completion = Complete(stopFirst: true, swapCamera: true);
                break;
            }
            case "Plow" or "Seed":
            {
                if (!patch.ActiveInHierarchy) return null;
                patch.SetActive(false);
                if (!SetEffect(patch.Tag == "Plow" ? 1 : 2, true)) return null;
                var reached = Count(SoilMax, SoilTarget);
                ClearPrompt();
                if (!reached) return null;
                completion = Complete(stopFirst: false, swapCamera: true);
                break;
            }
            case "Stone":
            {
                patch.Tag = UntaggedTag;
                ClearPrompt();
                if (!Count(StoneMax, StoneTarget)) return null;
                completion = Complete(stopFirst: true, swapCamera: false);
                break;
            }
            case "GreenWheat":
            {
                if (!GiveWorkedLook(patch)) return null;
                patch.Tag = UntaggedTag;
                if (!SetEffect(3, true)) return null;
                var animator = GetComponent<Animator>();
                if (animator != null) animator.Enabled = true;
                var reached = Count(GreenWheatMax, GreenWheatTarget);
                ClearPrompt();
                if (!reached) return null;
                completion = Complete(stopFirst: false, swapCamera: true);
                break;
            }
            case "Fog":
                if (patch.ChildCount > 0) patch.GetChild(0).SetActive(true);
                return null;
            case "YellowWheat":
            {
                if (ThingsAttach.instance != null) ThingsAttach.instance.Player = World.FindWithTag(VehicleController.PlayerTag);
                if (!SetSpinning(4, true) || !SetSpinning(5, true)) return null;
                if (!GiveWorkedLook(patch)) return null;
                patch.Tag = UntaggedTag;
                if (!SetEffect(6, true)) return null;
                var reached = Count(YellowWheatMax, YellowWheatTarget);
                ClearPrompt();
                if (!reached) return null;
                completion = Complete(stopFirst: false, swapCamera: true);
                break;
            }
            default:
                return null;
        }
        return completion;
    }

    private void Left(SceneObject zone)
    {
        if (zone.Tag != OffTag) return;
        for (var i = 0; i <= 3; i++) SetEffect(i, false);
        SetSpinning(4, false);
        SetSpinning(5, false);
        SetEffect(6, false);
    }

    /// <summary>The completion steps: the field is done, the vehicle stops, the view changes, then the level completes.</summary>
    private IEnumerator<Wait> Complete(bool stopFirst, bool swapCamera)
    {
        Pass = 1;
        if (stopFirst && !StopVehicle()) yield break;
        if (swapCamera && !SwapCamera()) yield break;
        if (!stopFirst && !StopVehicle()) yield break;
        var ui = GameUI.Instance;
        ui?.ControlsBtns?.SetActive(false);
        ui?.Gameplayesounds?.SetActive(false);
        yield return Wait.For(FinishDelay);
        GameUI.Instance?.Complete_Call();
    }

    /// <summary>Sets the bar's maximum, adds one, and tells whether this patch brought it to the target.</summary>
    private static bool Count(int max, int target)
    {
        var progress = SliderComplete.instance;
        var bar = progress?.sliderr;
        if (progress == null || bar == null) return false;
        bar.Max = max;
        progress.IncreaseValue();
        return bar.Value == target;
    }

    private static void ClearPrompt()
    {
        var ui = GameUI.Instance;
        if (ui == null) return;
        if (ui.GUITEXT != null) ui.GUITEXT.Text = "";
        ui.Ins_Corvane?.SetActive(false);
    }

    private bool StopVehicle()
    {
        // Without equipment attached nothing has named the vehicle yet; the player's vehicle is the one tagged so.
        var vehicle = ThingsAttach.instance?.Player ?? World.FindWithTag(VehicleController.PlayerTag);
        if (vehicle == null) return false;
        vehicle.GetComponent<VehicleController>()?.StopEngine();
        var body = vehicle.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        return true;
    }

    private bool SwapCamera()
    {
        Main_Cam = World.FindWithTag(MainCamTag);
        if (Main_Cam == null) return false;
        Main_Cam.SetActive(false);
        jashan?.SetActive(true);
        return true;
    }

    private bool GiveWorkedLook(SceneObject patch)
    {
        if (newMaterials.Count == 0) return false;
        var renderer = patch.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Material = newMaterials[0];
        return true;
    }

    private bool SetEffect(int index, bool on)
    {
        if (index >= Effects.Count) return false;
        Effects[index].SetActive(on);
        return true;
    }

    private bool SetSpinning(int index, bool on)
    {
        if (index >= Effects.Count) return false;
        var spinner = Effects[index].GetComponent<Spinner>();
        if (spinner != null) spinner.Enabled = on;
        return true;
    }
}
