namespace Quorrin.Engine.UI;

/// <summary>Takes the mouse wheel while the pointer is over its object (or one inside it).</summary>
public interface IScrollHandler
{
    /// <param name="notches">Wheel notches this frame; positive away from the player.</param>
    void OnScroll(float notches);
}
