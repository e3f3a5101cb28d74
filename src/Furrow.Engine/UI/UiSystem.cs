using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Engine.UI;

/// <summary>
/// Lays out the canvases, finds what the pointer is over, and turns mouse, keyboard and gamepad input into
/// clicks and slider changes. Keyboard and gamepad move a focus between the controls that can be reached
/// (not hidden under another panel); Enter, Space or the south pad button press it; Escape or the pad's back
/// button press the topmost back button. Whenever a menu or panel shows controls the keys can reach, one of
/// them holds the focus, so the player always sees where the keys are before pressing one.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _order = new();
    private int _orderVersion = -1;
    private readonly List<int> _orderSorts = new();
    private readonly List<Component> _selectables = new();
    private readonly List<Component> _navigable = new();
    private UiButton? _pressed;
    private Vector2 _hoverPoint = new(float.NaN);
    private int _hoverVersion = -1;
    private Component? _hoverHit;
    private UiSlider? _dragging;
    private float _repeatTimer;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private float _settle;

    /// <summary>
    /// Seconds a panel that has just come up ignores the press key: a player braking with Space as the level
    /// ends must not restart it by the same habit. Moving the focus, or the pointer, ends the wait at once.
    /// </summary>
    public const float FocusSettleSeconds = 0.4f;

    internal UiSystem(World world)
    {
        _world = world;
        Actions = new MenuActions(world.Bindings);
    }

    /// <summary>The bound actions that move the focus, press and go back.</summary>
    public MenuActions Actions { get; }

    /// <summary>
    /// While set, keys and pad buttons do not move the focus or press anything: a panel listening for the
    /// player's new key binding takes them. The pointer still works.
    /// </summary>
    public bool KeysTaken { get; set; }

    /// <summary>
    /// While set, the direction keys and the press key belong to driving: they neither move the focus nor press
    /// anything, and nothing holds the focus. The back key still presses the topmost back button (the pause
    /// button). A level in play with no panel open sets it.
    /// </summary>
    public bool KeysDrive { get; set; }

    /// <summary>
    /// The control that keyboard and gamepad act on: the first reachable control of the menu or panel on screen
    /// until the keys or the pointer move it; null when nothing can be reached, or while the keys drive.
    /// </summary>
    public Component? Focused { get; private set; }

    /// <summary>The control under the pointer, if any.</summary>
    public Component? Hovered { get; private set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => MathF.Min(_world.Display.Width / 1280f, _world.Display.Height / 720f) * InterfaceScale;

    // The reference layout must still fit the window, so the interface only ever shrinks from its fitted size.
    private float InterfaceScale => float.IsFinite(_world.Display.InterfaceScale) ? Math.Clamp(_world.Display.InterfaceScale, 0.5f, 1f) : 1f;

    /// <summary>The window as a box in canvas units.</summary>
    public UiBox CanvasBox => new(0, 0, _world.Display.Width / Scale, _world.Display.Height / Scale);

    /// <summary>Where an element sits, in canvas units. Objects without a rect take their parent's box.</summary>
    public UiBox BoxOf(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() != null || obj.Parent == null) return CanvasBox;
        return BoxOf(obj, BoxOf(obj.Parent));
    }

    /// <summary>
    /// Where an element sits, given where its parent sits (<paramref name="parentBox"/>, as <see cref="BoxOf(SceneObject)"/>
    /// gives it): what is asked about many siblings each frame works out their parents once.
    /// </summary>
    public UiBox BoxOf(SceneObject obj, UiBox parentBox)
    {
        if (obj.GetComponent<Canvas>() != null || obj.Parent == null) return CanvasBox;
        var r = obj.GetComponent<UiRect>();
        if (r == null) return parentBox;
        float ax0 = parentBox.X + parentBox.W * r.AnchorMin.X, ax1 = parentBox.X + parentBox.W * r.AnchorMax.X;
        float ay0 = parentBox.Y + parentBox.H * r.AnchorMin.Y, ay1 = parentBox.Y + parentBox.H * r.AnchorMax.Y;
        var w = ax1 - ax0 + r.Size.X;
        var h = ay1 - ay0 + r.Size.Y;
        var px = ax0 + (ax1 - ax0) * r.Pivot.X + r.Offset.X;
        var py = ay0 + (ay1 - ay0) * r.Pivot.Y + r.Offset.Y;
        return new UiBox(px - w * r.Pivot.X, py - h * r.Pivot.Y, w, h);
    }

    /// <summary>Canvas units from window pixels.</summary>
    public Vector2 ToCanvas(Vector2 pixels) => pixels / Scale;

    /// <summary>Window pixels from canvas units: where the pointer must be to touch a point of the canvas.</summary>
    public Vector2 ToWindow(Vector2 canvas) => canvas * Scale;

    /// <summary>
    /// Every visible user-interface component (images, texts, buttons, sliders) in drawing order: canvases by
    /// sort order, parents before children, earlier siblings first. The list is reused; do not keep it.
    /// </summary>
    public IReadOnlyList<Component> DrawOrder()
    {
        if (_orderVersion == _world.StructureVersion && SortOrdersUnchanged()) return _order;
        _orderVersion = _world.StructureVersion;
        _order.Clear();
        _canvases.Clear();
        _world.FindComponents(_canvases);
        _canvases.RemoveAll(static c => !c.IsActiveAndEnabled);
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        _orderSorts.Clear();
        foreach (var canvas in _canvases)
        {
            _orderSorts.Add(canvas.SortOrder);
            Collect(canvas.Object);
        }
        return _order;
    }

    private bool SortOrdersUnchanged()
    {
        for (var i = 0; i < _canvases.Count; i++)
            if (_canvases[i].SortOrder != _orderSorts[i]) return false;
        return true;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components)
            if (c.Enabled && c is UiImage or UiText or UiButton or UiSlider) _order.Add(c);
        foreach (var child in obj.Children) Collect(child);
    }

    /// <summary>The topmost element under a point (canvas units) that takes the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 point) => HitTest(DrawOrder(), point);

    private SceneObject? HitTest(IReadOnlyList<Component> order, Vector2 point)
    {
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            var takes = c is UiImage { RaycastTarget: true } || c is UiButton || c is UiSlider;
            if (takes && BoxOf(c.Object).Contains(point) && UiFade.TakesPointer(c.Object)) return c.Object;
        }
        return null;
    }

    /// <summary>The button or slider that owns an element: on it or its nearest ancestor.</summary>
    public static Component? SelectableOf(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var button = o.GetComponent<UiButton>();
            if (button != null && button.Enabled) return button;
            var slider = o.GetComponent<UiSlider>();
            if (slider != null && slider.Enabled) return slider;
        }
        return null;
    }

    private static bool IsUsable(Component? c) =>
        c is UiButton { Interactable: true } or UiSlider { Interactable: true, Readout: false } && c.IsActiveAndEnabled;

    /// <summary>Controls that can be used now: active, interactable, and not covered by another element.</summary>
    public IReadOnlyList<Component> ReachableControls()
    {
        _selectables.Clear();
        var order = DrawOrder();
        for (var i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (!IsUsable(c)) continue;
            var top = SelectableOf(HitTest(order, BoxOf(c.Object).Center));
            if (top == c) _selectables.Add(c);
        }
        return _selectables;
    }

    /// <summary>Clicks a control as the pointer would: the window tests and keyboard activation use it.</summary>
    public void Press(Component control)
    {
        if (control is UiButton b) b.Click();
    }

    internal void ProcessInput()
    {
        var input = _world.Input;
        ProcessPointer(input);
        if (KeysTaken) return;
        if (KeysDrive) ProcessDrivingKeys(input);
        else ProcessKeys(input);
    }

    // Driving keeps the arrows, the brake and the press key; only the back key reaches the interface.
    private void ProcessDrivingKeys(InputState input)
    {
        Focused = null;
        if (Actions.Back.WasPressed(input)) PressBack();
    }

    private void ProcessPointer(InputState input)
    {
        var point = ToCanvas(input.MousePosition);
        // The pointer is looked up again when it moves, clicks, or the interface changes shape; a still mouse over
        // a level in play costs nothing.
        if (point != _hoverPoint || _hoverVersion != _world.StructureVersion || input.MousePressed || input.MouseReleased)
        {
            _hoverPoint = point;
            _hoverVersion = _world.StructureVersion;
            _hoverHit = SelectableOf(HitTest(point));
        }
        var hit = _hoverHit;
        Hovered = IsUsable(hit) ? hit : null;
        // A pointer that moves onto a control takes the focus with it, so the ring and the hover agree.
        var moved = input.MousePosition != _lastPointer;
        _lastPointer = input.MousePosition;
        if (moved && Hovered != null && IsNavigable(Hovered) && !KeysDrive && !KeysTaken)
        {
            Focused = Hovered;
            _settle = 0f;
        }

        if (input.MousePressed)
        {
            _pressed = Hovered as UiButton;
            _dragging = Hovered as UiSlider;
            if (_pressed != null) _pressed.IsHeld = true;
        }
        if (_dragging != null && input.MouseDown && IsUsable(_dragging))
        {
            var box = BoxOf(_dragging.Object);
            var t = box.W > 0 ? Math.Clamp((point.X - box.X) / box.W, 0f, 1f) : 0f;
            _dragging.Value = _dragging.Min + t * (_dragging.Max - _dragging.Min);
        }
        if (input.MouseReleased)
        {
            var pressed = _pressed;
            if (pressed != null) pressed.IsHeld = false;
            _pressed = null;
            _dragging = null;
            if (pressed != null && pressed == Hovered) pressed.Click();
        }
        else if (_pressed != null && !input.MouseDown)
        {
            _pressed.IsHeld = false;
            _pressed = null;
        }
    }

    private void ProcessKeys(InputState input)
    {
        // A control that went away, or that a panel now covers, loses the focus (and its ring).
        if (Focused != null && (!IsUsable(Focused) || SelectableOf(HitTest(BoxOf(Focused.Object).Center)) != Focused))
            Focused = null;
        // A menu or panel that has just come up shows its focus at once: the first key press then moves from
        // a place the player can see, instead of landing somewhere unseen.
        if (Focused == null)
        {
            Focused = DefaultFocus();
            if (Focused != null) _settle = FocusSettleSeconds;
        }
        else _settle -= _world.Clock.UnscaledDeltaTime;

        var actions = Actions;
        if (actions.Back.WasPressed(input))
        {
            PressBack();
            return;
        }

        var direction = Vector2.Zero;
        if (actions.Up.WasPressed(input)) direction = new(0, -1);
        else if (actions.Down.WasPressed(input)) direction = new(0, 1);
        else if (actions.Left.WasPressed(input)) direction = new(-1, 0);
        else if (actions.Right.WasPressed(input)) direction = new(1, 0);
        else direction = StickDirection(input);

        if (direction != Vector2.Zero)
        {
            if (Focused is UiSlider slider && direction.Y == 0)
                slider.Value += direction.X * (slider.Max - slider.Min) / 10f;
            else
                MoveFocus(direction);
            _settle = 0f;
        }

        if (Focused != null && _settle <= 0f && actions.Press.WasPressed(input))
            Press(Focused);
    }

    private Vector2 StickDirection(InputState input)
    {
        var stick = new Vector2(input.Axis(PadAxis.LeftX), input.Axis(PadAxis.LeftY));
        if (stick.Length() < 0.6f)
        {
            _repeatTimer = 0f;
            return Vector2.Zero;
        }
        _repeatTimer -= _world.Clock.UnscaledDeltaTime;
        if (_repeatTimer > 0f) return Vector2.Zero;
        _repeatTimer = 0.3f;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y));
    }

    private static bool IsNavigable(Component c) => c is UiButton { Navigable: true } or UiSlider { Navigable: true };

    private List<Component> NavigableControls()
    {
        var reachable = ReachableControls();
        _navigable.Clear();
        for (var i = 0; i < reachable.Count; i++) if (IsNavigable(reachable[i])) _navigable.Add(reachable[i]);
        return _navigable;
    }

    /// <summary>
    /// Where the focus starts in a menu or panel: on its biggest reachable control, which is the one it is for
    /// (Play, Resume, Next level), the first of them in drawing order when two are the same size.
    /// </summary>
    private Component? DefaultFocus()
    {
        var controls = NavigableControls();
        Component? best = null;
        var bestArea = -1f;
        for (var i = 0; i < controls.Count; i++)
        {
            var box = BoxOf(controls[i].Object);
            var area = box.W * box.H;
            if (area > bestArea + 0.5f) { bestArea = area; best = controls[i]; }
        }
        return best;
    }

    /// <summary>
    /// Moves the focus to the control the player sees in a direction (y down): first among those straight in
    /// line with the focused one (their boxes overlap across the direction), the nearest, the most nearly
    /// straight on of two as near; failing that, the nearest within 45 degrees of it, distance across counting
    /// double; failing that, the nearest anywhere on that side.
    /// </summary>
    public void MoveFocus(Vector2 direction)
    {
        var controls = NavigableControls();
        if (controls.Count == 0) { Focused = null; return; }
        if (Focused == null || !controls.Contains(Focused)) { Focused = DefaultFocus(); return; }
        var fromBox = BoxOf(Focused.Object);
        var from = fromBox.Center;
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in controls)
        {
            if (c == Focused) continue;
            var box = BoxOf(c.Object);
            var d = box.Center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var inLine = direction.X == 0
                ? box.X < fromBox.X + fromBox.W && fromBox.X < box.X + box.W
                : box.Y < fromBox.Y + fromBox.H && fromBox.Y < box.Y + box.H;
            float score;
            if (inLine) score = along + across;
            else if (across <= along) score = 100_000f + along + 2f * across;
            else score = 200_000f + along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focused = best;
    }

    /// <summary>Presses the topmost reachable back button, if one is shown.</summary>
    public bool PressBack()
    {
        var controls = ReachableControls();
        for (var i = controls.Count - 1; i >= 0; i--)
            if (controls[i] is UiButton { IsBack: true } back)
            {
                back.Click();
                return true;
            }
        return false;
    }
}
