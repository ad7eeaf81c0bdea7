namespace Quorrin.Engine.UI;

/// <summary>
/// A control that takes Left and Right itself while it has the visible focus (a pager's arrows turn its
/// pages), instead of the focus moving on. Step answers whether it took the key.
/// </summary>
public interface IArrowSteps
{
    bool Step(int direction);
}
