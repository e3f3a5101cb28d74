using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.State;
using Furrow.Vehicles;

namespace Furrow.Game.Menu;

/// <summary>
/// The table of key and pad bindings on the Controls panel: driving on the left, the menus on the right, each
/// action with two key cells and two pad cells. Clicking a cell listens for the next key (or pad input):
/// that key is bound, Escape cancels, Delete empties the cell. Every change is saved at once;
/// <see cref="ResetToDefaults"/> brings back the game's own bindings. The rows are made under <see cref="List"/>
/// as "ACTION/Key0", "ACTION/Key1", "ACTION/Pad0", "ACTION/Pad1". The panel's steering sensitivity slider
/// sets how quickly the steering keys turn the wheels, saved at once too.
/// </summary>
public sealed class KeyBindingsPanel : Component
{
    public const string Listening = "press…";
    public const string ListeningPad = "pad…";

    private const float RowHeight = 34f;
    private const float LabelWidth = 178f;
    private const float CellWidth = 88f;
    private const float CellGap = 6f;
    /// <summary>
    /// One label and four cells, each with its gap: 178 + 4 * (88 + 6) = 554.
    /// </summary>
    private const float ColumnWidth = LabelWidth + 4 * (CellWidth + CellGap);

    /// <summary>Where the table is made: an object whose box holds both columns.</summary>
    public SceneObject? List;

    /// <summary>The steering sensitivity, 0.5 to 2, bound to <see cref="SteeringSensitivity_Changed"/>.</summary>
    public UiSlider? SteeringSlider;
    /// <summary>The sensitivity as a percentage, beside the slider.</summary>
    public UiText? SteeringText;

    /// <summary>The cell listening for a key now: action id, "key" or "pad", and slot; null when none.</summary>
    public (InputAction Action, bool Pad, int Slot)? ListeningTo { get; private set; }

    /// <summary>
    /// The text of each cell by action, pad or key, and slot, filled by Cell while the table is
    /// built; it stays empty when List is null.
    /// </summary>
    private readonly Dictionary<(InputAction, bool, int), UiText> _cells = new();
    /// <summary>
    /// The bindings version last drawn; Update redraws when it differs, which also catches changes
    /// made outside this panel.
    /// </summary>
    private int _shownVersion = -1;
    /// <summary>
    /// The frame in which listening began, which Update skips.
    /// </summary>
    private long _listenFrame;

    protected override void Awake()
    {
        BindingStore.DefineAll(World.Bindings);
        if (List != null) Build(List);
        Refresh();
        ShowSteering();
    }

    /// <summary>The slider moved: the new sensitivity drives at once and is saved.</summary>
    public void SteeringSensitivity_Changed(float value)
    {
        // Whole steps of 5 %, so the readout says exactly what is saved.
        VehicleControls.SteeringSensitivity = MathF.Round(value * 20f) / 20f;
        var now = VehicleControls.SteeringSensitivity;
        if (World.Prefs.GetFloat(SettingKeys.SteeringSensitivity, 1f) != now) World.Prefs.SetFloat(SettingKeys.SteeringSensitivity, now);
        ShowSteering();
    }

    private void ShowSteering()
    {
        var now = VehicleControls.SteeringSensitivity;
        if (SteeringSlider != null)
        {
            SteeringSlider.Min = VehicleControls.MinSteeringSensitivity;
            SteeringSlider.Max = VehicleControls.MaxSteeringSensitivity;
            SteeringSlider.SetValueWithoutNotify(now);
        }
        if (SteeringText != null) SteeringText.Text = $"{MathF.Round(now * 100f).ToString(CultureInfo.InvariantCulture)}%";
    }

    /// <summary>
    /// Without this, hiding the panel in the middle of a wait would leave KeysTaken set and the
    /// menus without their keys.
    /// </summary>
    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        // The click that opened the cell may still count as pressed in its own frame, and Listen
        // would take it as a cancel; hence the wait for a later frame.
        if (ListeningTo is { } cell && Clock.FrameCount > _listenFrame) Listen(cell);
        if (_shownVersion != World.Bindings.Version) Refresh();
    }

    /// <summary>Starts listening for one cell, named "ACTION/key/SLOT" or "ACTION/pad/SLOT" (the cells' buttons call it).</summary>
    public void ListenFor(string cell)
    {
        var parts = cell.Split('/');
        if (parts.Length != 3 || World.Bindings.Find(parts[0]) is not { } action
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot)
            || slot is < 0 or >= InputAction.Slots)
            throw new ArgumentException($"no binding cell '{cell}'", nameof(cell));
        // Ends a wait on another cell first, so only one cell listens at a time. It comes before
        // KeysTaken is set, because it clears that flag.
        StopListening();
        ListeningTo = (action, parts[1] == "pad", slot);
        _listenFrame = Clock.FrameCount;
        // The menus must not move or press with the key that is about to be bound.
        World.Ui.KeysTaken = true;
        Refresh();
    }

    public void ResetToDefaults()
    {
        StopListening();
        World.Bindings.ResetToDefaults();
        BindingStore.Save(World);
        Refresh();
        SteeringSensitivity_Changed(1f);
    }

    private void Listen((InputAction Action, bool Pad, int Slot) cell)
    {
        var input = World.Input;
        // The order of the checks matters: a click or Escape cancels and Delete or Backspace
        // empties the cell, for pad cells too, so none of these keys can be bound here.
        if (input.MousePressed) { StopListening(); return; }
        var key = input.FirstKeyPressed();
        if (key == Key.Escape) { StopListening(); return; }
        if (key is Key.Delete or Key.Backspace)
        {
            if (cell.Pad) World.Bindings.SetPad(cell.Action, cell.Slot, null);
            else World.Bindings.SetKey(cell.Action, cell.Slot, null);
            Finish();
            return;
        }
        if (cell.Pad)
        {
            // Other keyboard keys are ignored while a pad cell waits; with no pad input this frame
            // the cell goes on listening.
            if (input.FirstPadPressed() is not { } pad) return;
            World.Bindings.SetPad(cell.Action, cell.Slot, pad);
        }
        else
        {
            if (key is not { } k) return;
            World.Bindings.SetKey(cell.Action, cell.Slot, k);
        }
        Finish();
    }

    private void Finish()
    {
        BindingStore.Save(World);
        StopListening();
    }

    private void StopListening()
    {
        if (ListeningTo == null) return;
        // Cleared before Refresh, so the cell shows its binding again instead of the listening
        // text.
        ListeningTo = null;
        World.Ui.KeysTaken = false;
        Refresh();
    }

    private void Refresh()
    {
        _shownVersion = World.Bindings.Version;
        foreach (var ((action, pad, slot), text) in _cells)
        {
            // Compares all three parts, as a key cell and a pad cell of one action can share a
            // slot number.
            var listening = ListeningTo is { } l && l.Action == action && l.Pad == pad && l.Slot == slot;
            text.Text = listening ? (pad ? ListeningPad : Listening)
                : pad ? BindingNames.Of(action.Pads[slot]) : BindingNames.Of(action.Keys[slot]);
            text.Color = listening ? Color.FromHex("#c0392b") : Color.FromHex("#4a3218");
        }
    }

    // ---- the table ----

    private void Build(SceneObject list)
    {
        var driving = new List<InputAction>();
        var menus = new List<InputAction>();
        // Every action outside the driving group lands in the menus column, so an action with a
        // new group shows up there.
        foreach (var action in World.Bindings.All)
            (action.Group == DrivingActions.Group ? driving : menus).Add(action);
        Column(list, "Driving", driving, 0f);
        Column(list, "Menus", menus, ColumnWidth + 28f);
    }

    private void Column(SceneObject list, string title, List<InputAction> actions, float x)
    {
        Label(list, title + "Heading", title, new Vector2(x, 0f), new Vector2(LabelWidth, RowHeight), 22f, TextAlign.Left, "#2f7a29");
        string[] heads = ["Key", "Alt key", "Pad", "Alt pad"];
        for (var i = 0; i < heads.Length; i++)
            Label(list, $"{title}Head{i}", heads[i], new Vector2(x + CellX(i), 0f), new Vector2(CellWidth, RowHeight), 17f, TextAlign.Center, "#7a6040");
        var y = RowHeight + 4f;
        foreach (var action in actions)
        {
            var row = World.CreateObject(action.Id, list);
            Place(row, new Vector2(x, y), new Vector2(ColumnWidth, RowHeight));
            Label(row, "Label", action.Label, Vector2.Zero, new Vector2(LabelWidth - 8f, RowHeight), 19f, TextAlign.Left, "#4a3218");
            for (var slot = 0; slot < InputAction.Slots; slot++)
            {
                // Keys take the first positions and pads follow: with two slots, keys sit at 0 and
                // 1 and pads at 2 and 3, matching the four headings above.
                Cell(row, action, false, slot, CellX(slot));
                Cell(row, action, true, slot, CellX(InputAction.Slots + slot));
            }
            y += RowHeight + 4f;
        }
    }

    /// <summary>
    /// Left edge of a cell within its row: index 0 gives 178, index 3 gives 178 + 3 * 94 = 460.
    /// </summary>
    private static float CellX(int index) => LabelWidth + index * (CellWidth + CellGap);

    private void Cell(SceneObject row, InputAction action, bool pad, int slot, float x)
    {
        var cell = World.CreateObject((pad ? "Pad" : "Key") + slot.ToString(CultureInfo.InvariantCulture), row);
        Place(cell, new Vector2(x, 0f), new Vector2(CellWidth, RowHeight));
        var image = cell.AddComponent<UiImage>();
        image.Sprite = "round";
        image.Color = Color.FromHex(pad ? "#eef3ff" : "#ffffff");
        image.Outline = Color.FromHex("#d8b77a");
        var button = cell.AddComponent<UiButton>();
        // The text must keep the form ListenFor splits, such as "ACTION/pad/1"; its lower-case
        // "pad" is what is compared there, unlike the object name "Pad1".
        button.OnClick.Add(UiBinding.Create(Object, nameof(ListenFor), $"{action.Id}/{(pad ? "pad" : "key")}/{slot.ToString(CultureInfo.InvariantCulture)}"));
        // Left blank here; the Refresh at the end of Awake fills it in.
        var text = Label(cell, "Text", "", Vector2.Zero, new Vector2(CellWidth, RowHeight), 17f, TextAlign.Center, "#4a3218");
        _cells[(action, pad, slot)] = text;
    }

    private UiText Label(SceneObject parent, string name, string words, Vector2 at, Vector2 size, float fontSize, TextAlign align, string color)
    {
        var obj = World.CreateObject(name, parent);
        Place(obj, at, size);
        var text = obj.AddComponent<UiText>();
        text.Text = words;
        text.FontSize = fontSize;
        text.Align = align;
        text.Wrap = false;
        text.Color = Color.FromHex(color);
        return text;
    }

    private static void Place(SceneObject obj, Vector2 at, Vector2 size)
    {
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchor("top-left");
        rect.Offset = at;
        rect.Size = size;
    }
}
