using Furrow.Engine;
using Furrow.Engine.Physics;
using Furrow.Game.Play;
using Furrow.Vehicles;

namespace Furrow.Game.Course;

/// <summary>
/// Keeps a work site's patches from counting until the truck carries the tool for the work: their trigger
/// boxes stay off while none of the tools is showing, so driving over the site bare-handed does nothing.
/// <para>Set on a trigger zone round the site, with a <see cref="Reminder"/>, it also tells the player what to
/// fetch: the first time the player's vehicle drives into the zone without the tool, the instruction shows the
/// reminder for <see cref="ReminderSeconds"/>.</para>
/// </summary>
public sealed class WorkNeedsTool : Component
{
    /// <summary>The tool as mounted on each truck; any one showing opens the site.</summary>
    public List<SceneObject> Tools = new();
    /// <summary>The object whose children are the site's patches.</summary>
    public SceneObject? Site;
    /// <summary>What the instruction says when the vehicle comes to the site without the tool; empty says nothing.</summary>
    public string Reminder = "";
    /// <summary>How long the reminder's pop-up stays, in seconds of game time.</summary>
    public float ReminderSeconds = 6f;

    private bool? _open;
    private bool _reminded;

    /// <summary>Whether the player has been told, this attempt, to fetch the tool.</summary>
    public bool Reminded => _reminded;

    protected override void Start() => Follow();

    protected override void FixedUpdate() => Follow();

    private bool ToolShowing()
    {
        foreach (var tool in Tools)
            if (tool.ActiveInHierarchy) return true;
        return false;
    }

    private void Follow()
    {
        if (Site == null) return;
        var open = ToolShowing();
        if (_open == open) return;
        _open = open;
        foreach (var patch in Site.Children)
        {
            var box = patch.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = open;
        }
    }

    protected override void OnTriggerEnter(BoxCollider other)
    {
        if (_reminded || Reminder.Length == 0 || ToolShowing()) return;
        var vehicle = other.AttachedBody?.Object ?? other.Object;
        if (vehicle.Tag != VehicleController.PlayerTag) return;
        _reminded = true;
        StartRoutine(Remind());
    }

    private IEnumerator<Wait> Remind()
    {
        var ui = GameUI.Instance;
        if (ui?.GUITEXT == null) yield break;
        ui.GUITEXT.Text = Reminder;
        ui.Ins_Corvane?.SetActive(true);
        yield return Wait.For(ReminderSeconds);
        // A newer instruction (the pick-up's) keeps the pop-up for itself.
        if (ui.GUITEXT.Text == Reminder) ui.Ins_Corvane?.SetActive(false);
    }
}
