namespace Quorrin.Engine.UI;

/// <summary>
/// A horizontal slider from 0 to 1: a press on it sets the value under the pointer and dragging follows;
/// when it has the keyboard focus, Left and Right step it by <see cref="Step"/>. Its fill image (if any)
/// shows the value.
/// </summary>
public sealed class UISlider : Component
{
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            if (Fill is not null) Fill.FillAmount = v;
            Changed?.Invoke(v);
        }
    }

    public float Step { get; set; } = 0.1f;
    public bool Interactable { get; set; } = true;
    public UIImage? Fill { get; set; }

    /// <summary>Raised when the player moves the slider (also when code sets a new value).</summary>
    public event Action<float>? Changed;

    /// <summary>Shows a value without raising <see cref="Changed"/>, e.g. the stored one when a panel opens.</summary>
    public void Show(float value)
    {
        _value = Math.Clamp(value, 0f, 1f);
        if (Fill is not null) Fill.FillAmount = _value;
    }

    internal void SetFromScreenX(float x)
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        var screen = rect.GetScreenRect();
        if (screen.Size.X > 0)
            Value = (x - screen.Min.X) / screen.Size.X;
    }
}
