using System.Numerics;
using Quorrin.Engine.Input;

namespace Quorrin.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: Tab and Shift+Tab go through the reachable controls in reading order (top to
/// bottom, then left to right), the arrows and the d-pad go to the nearest one in that direction, and Enter,
/// Space or A press the focused one (Left and Right step a focused slider, and go to a control that takes them itself, see IArrowSteps). A control is reachable when the
/// pointer could press it: it is the topmost thing at its own centre, so a panel over the screen keeps the
/// focus inside itself. The first navigation key only shows where the focus is.
/// </summary>
internal sealed class Navigation
{
    private const float ROW_TOLERANCE = 40f;

    private readonly UISystem _ui;
    private readonly List<Component> _candidates = new();
    private readonly List<UIButton> _buttons = new();
    private readonly List<UIInputField> _fields = new();
    private readonly List<UISlider> _sliders = new();

    public Navigation(UISystem ui) => _ui = ui;

    public void Keys(PointerInput input)
    {
        var arrows = _ui.ArrowsNavigate;
        Vector2? direction = null;
        if (arrows && (input.WasPressed(Key.Up) || input.WasPressed(Key.PadUp))) direction = new Vector2(0, -1);
        else if (arrows && (input.WasPressed(Key.Down) || input.WasPressed(Key.PadDown))) direction = new Vector2(0, 1);
        else if (arrows && (input.WasPressed(Key.Left) || input.WasPressed(Key.PadLeft))) direction = new Vector2(-1, 0);
        else if (arrows && (input.WasPressed(Key.Right) || input.WasPressed(Key.PadRight))) direction = new Vector2(1, 0);

        if (input.WasPressed(Key.Tab))
        {
            Tab(input, input.Shift);
            input.Use(Key.Tab);
        }
        else if (direction is { } d)
        {
            if (_ui.Selected is UISlider slider && d.Y == 0 && _ui.FocusVisible)
                slider.Value += d.X * slider.Step;
            else if (!(d.Y == 0 && _ui.FocusVisible && _ui.Selected?.GetComponent<IArrowSteps>() is { } steps && steps.Step((int)d.X)))
                Move(d);
        }
        else if (input.SubmitPressed && _ui.Selected is { } selected && UISystem.IsLive(selected) && Reachable(selected))
        {
            if (selected is UIButton button) button.Click();
            else if (selected is UIInputField field) _ui.ShowFocus(field);
            input.Use(Key.Enter);
            input.Use(Key.Space);
            input.Use(Key.PadA);
        }
    }

    public void Tab(PointerInput input, bool backwards)
    {
        Gather();
        if (_candidates.Count == 0) return;
        _candidates.Sort(ReadingOrder);
        var at = _ui.Selected is { } s ? _candidates.IndexOf(s) : -1;
        if (!_ui.FocusVisible && at >= 0)
        {
            _ui.ShowFocus(_candidates[at]);
            return;
        }
        var next = at < 0 ? (backwards ? _candidates.Count - 1 : 0) : (at + (backwards ? -1 : 1) + _candidates.Count) % _candidates.Count;
        _ui.ShowFocus(_candidates[next]);
    }

    private void Move(Vector2 direction)
    {
        Gather();
        if (_candidates.Count == 0) return;
        var current = _ui.Selected is { } s && _candidates.Contains(s) ? s : null;
        if (current is null || !_ui.FocusVisible)
        {
            if (current is null) _candidates.Sort(ReadingOrder);
            _ui.ShowFocus(current ?? _candidates[0]);
            return;
        }
        var from = Centre(current);
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, current)) continue;
            var offset = Centre(c) - from;
            var along = Vector2.Dot(offset, direction);
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Only what lies within a cone of the direction: Down from a row never lands beside it.
            if (along <= 1f || across > 2f * along) continue;
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null)
            _ui.ShowFocus(best);
    }

    private void Gather()
    {
        _candidates.Clear();
        var world = _ui.World;
        _buttons.Clear(); world.FindObjectsOfType(_buttons);
        _fields.Clear(); world.FindObjectsOfType(_fields);
        _sliders.Clear(); world.FindObjectsOfType(_sliders);
        foreach (var b in _buttons) if (UISystem.IsLive(b) && Reachable(b)) _candidates.Add(b);
        foreach (var f in _fields) if (UISystem.IsLive(f) && Reachable(f)) _candidates.Add(f);
        foreach (var s in _sliders) if (UISystem.IsLive(s) && Reachable(s)) _candidates.Add(s);
    }

    private bool Reachable(Component control)
    {
        if (control.GetComponent<RectTransform>() is not { } rect) return false;
        var screen = rect.GetScreenRect();
        var size = _ui.World.ScreenSize;
        if (screen.Scale <= 0.001f || screen.Centre.X < 0 || screen.Centre.Y < 0 || screen.Centre.X > size.X || screen.Centre.Y > size.Y)
            return false;
        return ReferenceEquals(UISystem.ControlOf(_ui.TopAt(screen.Centre)), control);
    }

    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Centre;

    private static int ReadingOrder(Component a, Component b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        if (MathF.Abs(ca.Y - cb.Y) > ROW_TOLERANCE) return ca.Y.CompareTo(cb.Y);
        return ca.X.CompareTo(cb.X);
    }
}
