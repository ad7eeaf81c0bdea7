using System.Numerics;

namespace Quorrin.Engine.UI;

/// <summary>
/// Layout of a UI object on the canvas, in canvas units with y up (as layouts are usually written):
/// the rect's centre sits at <see cref="Anchor"/> (a fraction of the parent rect, (0.5, 0.5) its centre)
/// plus <see cref="AnchoredPosition"/>. <see cref="Stretch"/> makes the rect fill its parent (plus Size).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public bool Stretch { get; set; }

    /// <summary>Scale of the rect and everything under it, about its centre.</summary>
    public float Scale { get; set; } = 1f;

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The rect's width and height in its own (unscaled) units.</summary>
    public Vector2 RectSize => Stretch && ParentRect is { } parent ? parent.RectSize + Size : Size;

    /// <summary>Where the rect lies on the screen (y down): centre, size, and the scale applied to its content.</summary>
    public ScreenRect GetScreenRect()
    {
        if (ParentRect is not { } parent)
        {
            var screen = World.ScreenSize;
            var own = RectSize;
            var centre = new Vector2(screen.X / 2 + AnchoredPosition.X, screen.Y / 2 - AnchoredPosition.Y);
            return new ScreenRect(centre, own * Scale, Scale);
        }
        var p = parent.GetScreenRect();
        var parentSize = parent.RectSize;
        var local = (Anchor - new Vector2(0.5f)) * parentSize + AnchoredPosition;
        var c = p.Centre + new Vector2(local.X, -local.Y) * p.Scale;
        var scale = p.Scale * Scale;
        return new ScreenRect(c, RectSize * scale, scale);
    }
}

/// <summary>A rect on the screen (y down) and the scale of what is drawn in it.</summary>
public readonly record struct ScreenRect(Vector2 Centre, Vector2 Size, float Scale)
{
    public Vector2 Min => Centre - Size / 2;
    public Vector2 Max => Centre + Size / 2;

    public bool Contains(Vector2 point)
        => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;
}
