namespace Quorrin.Engine.UI;

/// <summary>
/// A UI root drawn over the world; canvases with higher orders are drawn on top and receive the pointer first.
/// A canvas with a negative order is drawn behind the world's sprites instead (a background picture).
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}

/// <summary>Opacity of a UI subtree; an animator can fade it, and a transparent group takes no pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksPointer { get; set; } = true;
}
