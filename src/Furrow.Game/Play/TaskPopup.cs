using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Farm;

namespace Furrow.Game.Play;

/// <summary>
/// Sees that the "NEW TASK" pop-up beside the instruction never outstays its task: it goes once the task is met
/// (the instruction is cleared) or after its time, whichever routine showed it and whatever became of that
/// routine, and as the level ends. A new task shown while it is up starts its time again. The time is game time,
/// so it stands still with the level.
/// </summary>
public sealed class TaskPopup : Component
{
    /// <summary>The pop-up; the routines that show it leave it to this to be sure it goes.</summary>
    public SceneObject? Popup;
    /// <summary>The instruction the pop-up points at.</summary>
    public UiText? Instruction;
    /// <summary>Seconds the pop-up stays up for one task at the most.</summary>
    public float Seconds = EquipmentHandler.PopupSeconds;

    private string? _task;
    private float _shown;

    /// <summary>Seconds the pop-up has been up for the task it shows; 0 while it is down.</summary>
    public float ShownFor => _task == null ? 0f : _shown;

    // After the routines, so a pop-up shown or hidden this frame is seen as it stands.
    protected override void LateUpdate()
    {
        if (Popup is not { ActiveSelf: true })
        {
            _task = null;
            _shown = 0f;
            return;
        }
        var task = Instruction?.Text ?? "";
        if (_task == null || task != _task)
        {
            // Shown just now, or the task it showed has given way to the next one.
            if (_task != null && task.Length == 0)
            {
                Hide();
                return;
            }
            _task = task;
            _shown = 0f;
        }
        _shown += Clock.DeltaTime;
        if (_shown >= Seconds || GameUI.Instance is { LevelEnded: true }) Hide();
    }

    private void Hide()
    {
        Popup?.SetActive(false);
        _task = null;
        _shown = 0f;
    }
}
