namespace Quorrin.Engine.UI;

/// <summary>What the UI knows of a drag when it reports it (position and movement in screen units).</summary>
public sealed class PointerEventData
{
    public System.Numerics.Vector2 Position { get; internal set; }
    public System.Numerics.Vector2 Delta { get; internal set; }
}

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
