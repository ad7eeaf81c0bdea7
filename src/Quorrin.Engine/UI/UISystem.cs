using System.Numerics;
using Quorrin.Engine.Input;

namespace Quorrin.Engine.UI;

/// <summary>
/// Routes the pointer and the keyboard to the canvas: the topmost element under the pointer takes a press;
/// a release over the pressed button clicks it; a press that moves further than <see cref="DRAG_THRESHOLD"/>
/// inside a scroll view becomes a drag of that view instead; a press on a slider moves it; the wheel goes to
/// the scroll handler under the pointer; a click on a text field selects it and keys go to it. Tab, the arrows
/// and the d-pad move a keyboard focus between the controls the pointer could reach, and Enter, Space or
/// a pad's A press the focused one (see <see cref="Navigation"/>). Runs once per frame before the frame step.
/// </summary>
public sealed class UISystem
{
    public const float DRAG_THRESHOLD = 12f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _event = new();
    private readonly Navigation _navigation;
    private GameObject? _top;
    private UIButton? _pressed;
    private UIButton? _hover;
    private ScrollRect? _dragCandidate;
    private UISlider? _sliding;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;

    public UISystem(World world)
    {
        _world = world;
        _navigation = new Navigation(this);
        world.BeforeUpdate += Process;
    }

    internal World World => _world;

    public UIInputField? Focused { get; private set; }

    /// <summary>Whether the pointer is over a control the player can use (the host shows a hand there).</summary>
    public bool PointerOverControl => ControlOf(_top) is not null;

    /// <summary>
    /// Whether the press that holds the pointer now began on a control (a button, a field, a slider, a scroll
    /// view): such a press belongs to the UI until it is released, and the game does not steer by it.
    /// </summary>
    public bool PressOnControl { get; private set; }

    /// <summary>The control the keyboard focus is on (a button, a text field or a slider), if any.</summary>
    public Component? Selected { get; private set; }

    /// <summary>Whether the focus ring is drawn: after a navigation key, until the mouse is pressed.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Whether the arrow keys and d-pad move the focus; a game turns it off while they steer.</summary>
    public bool ArrowsNavigate { get; set; } = true;

    /// <summary>Puts the keyboard focus on a control (a panel that opens puts it on its first choice) without showing the ring.</summary>
    public void Select(Component? control)
    {
        if (control is UIInputField field) FocusField(field);
        else if (Focused is not null) FocusField(null);
        Selected = control;
    }

    /// <summary>Canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        _canvases.Clear();
        _world.FindObjectsOfType(_canvases);
        // Insertion sort in place; the strict comparison keeps canvases of equal order as the
        // world listed them. Orders 2, 0, 1 become 0, 2, 1 and then 0, 1, 2.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        return _canvases;
    }

    /// <summary>The topmost element that takes the pointer at a screen point.</summary>
    public GameObject? TopAt(Vector2 point)
    {
        var framePointer = _top;
        Pick(point);
        var found = _top;
        _top = framePointer;
        return found;
    }

    private void Pick(Vector2 point)
    {
        _top = null;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var canvases = SortedCanvases();
        for (var i = 0; i < canvases.Count; i++)
            HitTest(canvases[i].GameObject, point, clip: null);
    }

    /// <summary>The control that owns an element: the nearest button, field, slider or scroll view at or above it.</summary>
    public static Component? ControlOf(GameObject? obj)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<UIButton>() is { Interactable: true } b) return b;
            if (o.GetComponent<UIInputField>() is { Interactable: true } f) return f;
            if (o.GetComponent<UISlider>() is { Interactable: true } s) return s;
            if (o.GetComponent<ScrollRect>() is { } r) return r;
        }
        return null;
    }

    private void Process()
    {
        var input = _world.Input;
        var position = input.Position;
        Pick(position);

        if (input.PressedThisFrame)
            OnPress(position);
        else if (input.Held)
            OnHeld(position);
        else if (input.ReleasedThisFrame)
            OnRelease(position);
        // Once nothing holds the pointer no press owns it, also in the frame of the release: a press put in after
        // the UI's turn (the demo pilot's) reads to the UI as a release every frame and must not keep the last one.
        if (!input.Held)
            PressOnControl = false;

        if (input.Wheel != 0 && !input.Held)
            Scroll(input.Wheel);
        UpdateHover(input.Held);
        if (Selected is not null && !IsLive(Selected))
            Selected = null;
        if (Focused is not null)
            Keyboard(input, Focused);
        else
            _navigation.Keys(input);
        _lastPosition = position;
    }

    private void OnPress(Vector2 position)
    {
        _pressPosition = _lastPosition = position;
        _dragging = false;
        FocusVisible = false;
        PressOnControl = ControlOf(_top) is not null;
        _pressed = FindUp<UIButton>(_top);
        if (_pressed is { Interactable: false }) _pressed = null;
        if (_pressed is not null) _pressed.State = ButtonState.Pressed;
        _dragCandidate = FindUp<ScrollRect>(_top);
        _sliding = FindUp<UISlider>(_top) is { Interactable: true } slider ? slider : null;
        _sliding?.SetFromScreenX(position.X);
        var field = FindUp<UIInputField>(_top);
        if (!ReferenceEquals(field, Focused))
            FocusField(field is { Interactable: true } ? field : null);
        if (Focused is { } focused)
            focused.PlaceCaret(CaretAt(focused, position.X), select: _world.Input.Shift);
        if (ControlOf(_top) is { } control and not ScrollRect)
            Selected = control;
    }

    private void OnHeld(Vector2 position)
    {
        if (_sliding is { } slider)
        {
            if (slider.IsActiveAndAlive) slider.SetFromScreenX(position.X);
            return;
        }
        if (Focused is { } field && position != _lastPosition)
            field.PlaceCaret(CaretAt(field, position.X), select: true);
        if (_dragCandidate is not null && !_dragging && Vector2.Distance(position, _pressPosition) > DRAG_THRESHOLD)
        {
            _dragging = true;
            if (_pressed is not null) { _pressed.State = ButtonState.Normal; _pressed = null; }
            _event.Position = position;
            _event.Delta = Vector2.Zero;
            Send<IBeginDragHandler>(_dragCandidate.GameObject, static (h, e) => h.OnBeginDrag(e));
        }
        if (_dragging && _dragCandidate is { } view)
        {
            _event.Delta = position - _lastPosition;
            _event.Position = position;
            if (view.IsActiveAndAlive)
                Send<IDragHandler>(view.GameObject, static (h, e) => h.OnDrag(e));
        }
    }

    private void OnRelease(Vector2 position)
    {
        if (_dragging && _dragCandidate is { } view)
        {
            _event.Position = position;
            _event.Delta = position - _lastPosition;
            if (view.IsActiveAndAlive)
                Send<IEndDragHandler>(view.GameObject, static (h, e) => h.OnEndDrag(e));
        }
        else if (_pressed is { } button && ReferenceEquals(FindUp<UIButton>(_top), button))
        {
            button.State = ButtonState.Normal;
            button.Click();
        }
        if (_pressed is not null) _pressed.State = ButtonState.Normal;
        _pressed = null;
        _dragCandidate = null;
        _sliding = null;
        _dragging = false;
    }

    private void Scroll(float notches)
    {
        for (var t = _top?.Transform; t is not null; t = t.Parent)
        {
            // Every handler on the nearest object that has one: a pager sits beside its (horizontal) scroll view.
            var components = t.GameObject.Components;
            var handled = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IScrollHandler handler || !components[i].IsActiveAndAlive) continue;
                handled = true;
                try { handler.OnScroll(notches); }
                catch (Exception e) { _world.Log.Error($"{components[i].GetType().Name} wheel handler failed: {e.GetType().Name}: {e.Message}"); }
            }
            if (handled) return;
        }
    }

    private void UpdateHover(bool held)
    {
        var hover = held ? null : FindUp<UIButton>(_top);
        if (ReferenceEquals(hover, _hover)) return;
        // Only a Hover state is taken back, so a button that was just pressed keeps its Pressed
        // look when hover is cleared.
        if (_hover is { State: ButtonState.Hover }) _hover.State = ButtonState.Normal;
        _hover = hover;
        if (_hover is { State: ButtonState.Normal }) _hover.State = ButtonState.Hover;
    }

    private void FocusField(UIInputField? field)
    {
        Focused?.Focus(false);
        Focused = field;
        Focused?.Focus(true);
        if (field is not null) Selected = field;
    }

    private void Keyboard(PointerInput input, UIInputField field)
    {
        if (!field.IsActiveAndAlive) { Focused = null; return; }
        var shift = input.Shift;
        if (input.Control)
        {
            if (input.WasPressed(Key.A)) field.SelectAll();
            if (input.WasPressed(Key.C) && field.HasSelection && !field.Masked) Clipboard?.SetText(field.SelectedText);
            if (input.WasPressed(Key.X) && field.HasSelection && !field.Masked) Clipboard?.SetText(field.Cut());
            if (input.WasPressed(Key.V) && Clipboard?.GetText() is { Length: > 0 } pasted) field.Paste(pasted);
        }
        else
        {
            foreach (var ch in input.Typed) field.Insert(ch);
        }
        // The order of keys within one frame is not known: moves are taken before deletions, as a player typing fast means them.
        if (input.WasPressed(Key.Home)) field.PlaceCaret(0, shift);
        if (input.WasPressed(Key.End)) field.PlaceCaret(field.Text.Length, shift);
        for (var i = input.Presses(Key.Left); i > 0; i--) field.MoveCaret(-1, shift);
        for (var i = input.Presses(Key.Right); i > 0; i--) field.MoveCaret(1, shift);
        for (var i = input.Presses(Key.Backspace); i > 0; i--) field.Backspace();
        for (var i = input.Presses(Key.Delete); i > 0; i--) field.Delete();
        if (input.WasPressed(Key.Tab))
        {
            FocusField(null);
            Selected = field;
            FocusVisible = true;
            _navigation.Tab(input, backwards: shift);
            input.Use(Key.Tab);
        }
        else if (input.WasPressed(Key.Up) || input.WasPressed(Key.Down) || input.WasPressed(Key.PadUp) || input.WasPressed(Key.PadDown))
        {
            // A one-line field has no lines to go to: up and down leave it for the control there.
            FocusField(null);
            Selected = field;
            FocusVisible = true;
            _navigation.Keys(input);
        }
        else if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape))
        {
            var submitted = input.WasPressed(Key.Enter);
            FocusField(null);
            Selected = field;
            input.Use(Key.Enter);
            input.Use(Key.Escape);
            if (submitted)
                field.Submit();
        }
        // Keys the field used are not the game's: P typed into a name is no pause, an arrow no steering.
        foreach (var key in _fieldKeys) input.Use(key);
    }

    private static readonly Key[] _fieldKeys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.P, Key.A, Key.C, Key.V, Key.X, Key.Home, Key.End, Key.Backspace, Key.Delete];

    private IClipboard? Clipboard => _world.Services.TryGet<IClipboard>();

    private int CaretAt(UIInputField field, float screenX)
    {
        var text = field.GameObject.GetComponentInChildren<UIText>();
        var rect = (text?.GetComponent<RectTransform>() ?? field.GetComponent<RectTransform>())!.GetScreenRect();
        var shown = field.Masked ? new string('•', field.Text.Length) : field.Text;
        if (shown.Length == 0 || rect.Scale <= 0) return 0;
        var measure = _world.Services.TryGet<ITextMeasure>() ?? EvenTextMeasure.Instance;
        var size = text?.FontSize ?? 44f;
        // The drawn line scrolls left to keep the caret in view once the text is wider than the field.
        var caretWidth = measure.Width(shown, 0, field.Caret, size) * rect.Scale;
        var start = caretWidth > rect.Size.X ? rect.Max.X - caretWidth : rect.Min.X;
        var x = (screenX - start) / rect.Scale;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= shown.Length; i++)
        {
            var distance = MathF.Abs(measure.Width(shown, 0, i, size) - x);
            if (distance < bestDistance) { bestDistance = distance; best = i; }
        }
        return best;
    }

    internal void ShowFocus(Component? control)
    {
        if (control is UIInputField field) FocusField(field);
        Selected = control;
        FocusVisible = control is not null;
    }

    internal static bool IsLive(Component control) => control.IsActiveAndAlive && control switch
    {
        UIButton b => b.Interactable,
        UIInputField f => f.Interactable,
        UISlider s => s.Interactable,
        _ => true,
    };

    private void HitTest(GameObject obj, Vector2 point, ScreenRect? clip)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<CanvasGroup>() is { BlocksPointer: false } or { Alpha: <= 0.01f }) return;
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
        {
            var screen = rect.GetScreenRect();
            // A rect scaled to nothing (a panel folded away) takes no pointer, nor does anything inside it.
            if (screen.Scale <= 0.001f) return;
            var inside = screen.Contains(point) && (clip is not { } c || c.Contains(point));
            if (inside && TakesPointer(obj))
                _top = obj;
            if (obj.GetComponent<ScrollRect>() is not null)
                clip = screen;
        }
        foreach (var child in obj.Transform.Children)
            HitTest(child.GameObject, point, clip);
    }

    private static bool TakesPointer(GameObject obj)
        => obj.GetComponent<UIImage>() is { RaycastTarget: true } || obj.GetComponent<UIButton>() is not null
           || obj.GetComponent<UIInputField>() is not null || obj.GetComponent<ScrollRect>() is not null
           || obj.GetComponent<UISlider>() is not null;

    /// <summary>
    /// Climbs from the hit object, so a press on a picture inside a button reaches the button, and
    /// one on a button inside a scroll view also finds the view.
    /// </summary>
    private static T? FindUp<T>(GameObject? obj) where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found && t.GameObject.ActiveInHierarchy)
                return found;
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> send) where T : class
    {
        foreach (var component in target.Components)
        {
            if (component is not T handler || !component.IsActiveAndAlive) continue;
            // Caught per component, so one failing handler does not keep the rest from being
            // called.
            try { send(handler, _event); }
            catch (Exception e) { _world.Log.Error($"{component.GetType().Name} drag handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
