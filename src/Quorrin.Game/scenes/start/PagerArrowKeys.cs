using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// On a pager's arrow with the focus, Left and Right turn the pages rather than move the focus away. An
/// arrow that turns off at the end hands the focus to the other one, so the keys keep working.
/// </summary>
public sealed class PagerArrowKeys : Component, IArrowSteps
{
    public ScrollSnapRect? pager;

    public bool Step(int direction)
    {
        if (pager is null || !pager.TurnPage(direction))
            return false;
        if (GetComponent<UIButton>() is { Interactable: false } && (ReferenceEquals(pager.nextButton?.GameObject, GameObject) ? pager.prevButton : pager.nextButton) is { } other)
            World.UI.Select(other);
        return true;
    }
}
