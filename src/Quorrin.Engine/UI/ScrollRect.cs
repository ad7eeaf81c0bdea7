using System.Numerics;

namespace Quorrin.Engine.UI;

/// <summary>
/// A view over a larger content rect that the player drags; after a release the content glides on with
/// its velocity, slowing down. The view clips what it shows to its own rect. A vertical view also scrolls by the wheel.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float WheelStep { get; set; } = 160f;

    private bool _dragging;

    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content velocity in canvas units per second (y up).</summary>
    public Vector2 Velocity { get; set; }

    public void OnBeginDrag(PointerEventData data)
    {
        _dragging = true;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData data)
    {
        if (Content is null) return;
        var scale = Content.GetScreenRect().Scale;
        var delta = new Vector2(Horizontal ? data.Delta.X : 0, Vertical ? -data.Delta.Y : 0) / (scale == 0 ? 1 : scale);
        Content.AnchoredPosition += delta;
        if (Time.UnscaledDeltaTime > 0)
            Velocity = delta / Time.UnscaledDeltaTime;
    }

    public void OnEndDrag(PointerEventData data)
    {
        _dragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    public void OnScroll(float notches)
    {
        if (!Vertical || Content is null) return;
        Velocity = Vector2.Zero;
        // Turning the wheel away from the player shows what lies above: the content moves down.
        Content.AnchoredPosition -= new Vector2(0, notches * WheelStep);
    }

    public override void Update()
    {
        if (_dragging || Content is null || Velocity == Vector2.Zero)
            return;
        var dt = Time.UnscaledDeltaTime;
        Content.AnchoredPosition += Velocity * dt;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        if (Velocity.LengthSquared() < 1f)
            Velocity = Vector2.Zero;
    }
}
