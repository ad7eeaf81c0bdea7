/*
 * Turns each frame's pointer and key input into button states, clicks, drags and text edits.
 * Process first walks the canvases to find the element under the pointer, then handles one of
 * press, hold or release, then hover, then typing. These steps rely on _top from that walk, and on
 * the button and scroll view that OnPress stores for OnHeld and OnRelease until the release clears
 * them. Drag reports reach the handlers on the scroll view's object through Send.
 */
using System.Numerics;
using Quorrin.Engine.Input;

namespace Quorrin.Engine.UI;

/// <summary>
/// Routes the pointer and the keyboard to the canvas: the topmost element under the pointer takes a press;
/// a release over the pressed button clicks it; a press that moves further than <see cref="DragThreshold"/>
/// inside a scroll view becomes a drag of that view instead; a click on a text field selects it and typed
/// keys go to it. Runs once per frame before the frame step.
/// </summary>
public sealed class UISystem
{
    public const float DragThreshold = 12f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// One instance serves every drag report and is overwritten by the next, so a handler must copy
    /// what it wants to keep.
    /// </summary>
    private readonly PointerEventData _event = new();
    private GameObject? _top;
    private UIButton? _pressed;
    private UIButton? _hover;
    private ScrollRect? _dragCandidate;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;

    public UISystem(World world)
    {
        _world = world;
        world.BeforeUpdate += Process;
    }

    public UIInputField? Focused { get; private set; }

    /// <summary>Whether the pointer is over a UI element that takes it (the game may ignore such presses).</summary>
    public bool PointerOverUI => _top is not null;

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

    private void Process()
    {
        var input = _world.Input;
        var position = input.Position;
        _top = null;
        // Indexed: a foreach over the read-only list would box its enumerator every frame.
        var canvases = SortedCanvases();
        // Canvases are tested from the lowest up and each hit overwrites _top, so the last one
        // drawn wins.
        for (var i = 0; i < canvases.Count; i++)
            HitTest(canvases[i].GameObject, position, clip: null);

        if (input.PressedThisFrame)
            OnPress(position);
        else if (input.Held)
            OnHeld(position);
        else if (input.ReleasedThisFrame)
            OnRelease(position);

        // Hover comes after the release handling, which sets the button to Normal; only a Normal
        // button can turn to Hover.
        UpdateHover(input.Held);
        Keyboard(input);
        _lastPosition = position;
    }

    private void OnPress(Vector2 position)
    {
        _pressPosition = _lastPosition = position;
        _dragging = false;
        _pressed = FindUp<UIButton>(_top);
        if (_pressed is { Interactable: false }) _pressed = null;
        if (_pressed is not null) _pressed.State = ButtonState.Pressed;
        _dragCandidate = FindUp<ScrollRect>(_top);
        var field = FindUp<UIInputField>(_top);
        // A press on the field that is already selected keeps its focus and caret; a press
        // elsewhere ends the old edit first.
        if (!ReferenceEquals(field, Focused))
        {
            Focused?.Focus(false);
            Focused = field is { Interactable: true } ? field : null;
            Focused?.Focus(true);
        }
    }

    private void OnHeld(Vector2 position)
    {
        // Exactly 12 units is still a press; moving from (100, 100) to (109, 109) is about 12.7
        // and starts the drag.
        if (_dragCandidate is not null && !_dragging && Vector2.Distance(position, _pressPosition) > DragThreshold)
        {
            _dragging = true;
            // Giving up the pressed button here is what stops the later release from clicking it.
            if (_pressed is not null) { _pressed.State = ButtonState.Normal; _pressed = null; }
            _event.Position = position;
            _event.Delta = Vector2.Zero;
            Send<IBeginDragHandler>(_dragCandidate.GameObject, static (h, e) => h.OnBeginDrag(e));
        }
        if (_dragging && _dragCandidate is { } view)
        {
            // Runs in the frame the drag begins too, with only that frame's movement, so the
            // content does not jump by the distance travelled earlier.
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
        _dragging = false;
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

    private void Keyboard(PointerInput input)
    {
        if (Focused is not { } field) return;
        if (!field.IsActiveAndAlive) { Focused = null; return; }
        foreach (var ch in input.Typed) field.Insert(ch);
        if (input.WasPressed(Key.Backspace)) field.Backspace();
        if (input.WasPressed(Key.Left)) field.MoveCaret(-1);
        if (input.WasPressed(Key.Right)) field.MoveCaret(1);
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Escape))
        {
            field.Focus(false);
            Focused = null;
            input.Use(Key.Enter);
            input.Use(Key.Escape);
        }
    }

    /// <summary>Consumes an Esc press that a text field used, so the game does not treat it as "back".</summary>
    public bool TextFieldHasFocus => Focused is not null;

    /// <summary>
    /// Visits a parent before its children, so a hit on a child replaces its parent's. An inactive
    /// object, or a group with alpha of 0.01 or less, takes its whole subtree out of the test.
    /// </summary>
    private void HitTest(GameObject obj, Vector2 point, ScreenRect? clip)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<CanvasGroup>() is { BlocksPointer: false } or { Alpha: <= 0.01f }) return;
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
        {
            var screen = rect.GetScreenRect();
            var inside = screen.Contains(point) && (clip is not { } c || c.Contains(point));
            if (inside && TakesPointer(obj))
                _top = obj;
            // From here down a hit must also lie inside the view's rect, so content scrolled out
            // of sight takes no press.
            if (obj.GetComponent<ScrollRect>() is not null)
                clip = screen;
        }
        foreach (var child in obj.Transform.Children)
            HitTest(child.GameObject, point, clip);
    }

    private static bool TakesPointer(GameObject obj)
        => obj.GetComponent<UIImage>() is { RaycastTarget: true } || obj.GetComponent<UIButton>() is not null
           || obj.GetComponent<UIInputField>() is not null || obj.GetComponent<ScrollRect>() is not null;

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
