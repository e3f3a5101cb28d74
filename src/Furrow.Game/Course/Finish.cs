using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Farm;
using Furrow.Game.Level;
using Furrow.Game.Menu;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>A level's finish zone: arriving stops the vehicle, shows the finishing view and completes the level.</summary>
public sealed class Finish : Component
{
    public const float CompleteDelay = 4f;
    /// <summary>A level that shows its delivered load shows it longer.</summary>
    public const float ShowsTheLoadDelay = 10f;
    public const string MainCamTag = "MainCam";

    /// <summary>Found by the game at the finish, not set by a file: the object tagged "MainCam", switched off so the
    /// finishing view takes over.</summary>
    public SceneObject? MainCamera;
    /// <summary>The object that carries the level timer.</summary>
    public SceneObject? Timer;

    private bool _arrived;

    protected override void OnTriggerEnter(BoxCollider other) => StartRoutine(Arrival(other));

    private IEnumerator<Wait> Arrival(BoxCollider other)
    {
        yield return Wait.NextFrame;
        // A collider on a part of the vehicle (a trailer hitch, an implement) arrives with the vehicle.
        var vehicle = other.AttachedBody?.Object ?? other.Object;
        if (vehicle.Tag != VehicleController.PlayerTag) yield break;
        // The vehicle's colliders may enter together; the zone closes for the first.
        if (_arrived) yield break;
        var steps = MenuUiHandler.myMode switch
        {
            MenuUiHandler.mode.pickDrop => ParkingFinish(vehicle),
            MenuUiHandler.mode.parking => StoryFinish(vehicle),
            _ => null,
        };
        if (steps == null) yield break;
        _arrived = true;
        while (steps.MoveNext()) yield return steps.Current;
    }

    private IEnumerator<Wait> ParkingFinish(SceneObject vehicle)
    {
        if (!SwapCamera()) yield break;
        StopTimer();
        CloseZone();
        if (!ShowChild(Object, 1)) yield break;
        StopVehicle(vehicle);
        HideControls();
        yield return Wait.For(CompleteDelay);
        GameUI.Instance?.Complete_Call();
    }

    private IEnumerator<Wait> StoryFinish(SceneObject vehicle)
    {
        CloseZone();
        StopVehicle(vehicle);
        var ending = StoryLevels.Of(MenuUiHandler.levelNo).Ending;
        if (ending == StoryEnding.ShowsTheWayOn)
        {
            // The level goes on at the tubewell: the finish only shows the way there.
            if (!ShowChild(vehicle, 4)) yield break;
            SwapCamera();
            yield break;
        }
        // Reached in time: the clock must not fail the level while it shows its finish.
        StopTimer();
        float delay;
        if (ending == StoryEnding.ShowsTheLoad)
        {
            var things = ThingsAttach.instance?.Tractor_Things;
            if (things == null || things.Count <= 6) yield break;
            things[6].SetActive(true);
            if (!SwapCamera() || !ShowChild(Object, 1)) yield break;
            delay = ShowsTheLoadDelay;
        }
        else
        {
            World.Log.Write("Harvest");
            if (!SwapCamera() || !ShowChild(vehicle, 6)) yield break;
            delay = CompleteDelay;
        }
        HideControls();
        yield return Wait.For(delay);
        GameUI.Instance?.Complete_Call();
    }

    private void StopTimer()
    {
        var timer = Timer?.GetComponent<TimerTest>();
        if (timer != null) timer.Enabled = false;
    }

    private void CloseZone()
    {
        var gui = GameUI.Instance?.GUITEXT;
        if (gui != null) gui.Text = "";
        var zone = GetComponent<BoxCollider>();
        if (zone != null) zone.Enabled = false;
    }

    private bool SwapCamera()
    {
        MainCamera = World.FindWithTag(MainCamTag);
        if (MainCamera == null) return false;
        MainCamera.SetActive(false);
        return true;
    }

    private static bool ShowChild(SceneObject parent, int index)
    {
        if (index >= parent.ChildCount) return false;
        parent.GetChild(index).SetActive(true);
        return true;
    }

    private static void StopVehicle(SceneObject vehicle)
    {
        vehicle.GetComponent<VehicleController>()?.StopEngine();
        var body = vehicle.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }

    private static void HideControls()
    {
        var ui = GameUI.Instance;
        ui?.Gameplayesounds?.SetActive(false);
        ui?.ControlsBtns?.SetActive(false);
    }
}
