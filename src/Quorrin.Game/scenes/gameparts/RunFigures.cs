using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>The level-complete panel's figures of the run: the rescues, the seconds left on the countdown and the best run.</summary>
public sealed class RunFigures : Component
{
    public UIText? rescues;
    public UIText? secondsLeft;
    public UIText? best;
    public Run.Timer? countdown;

    private bool _filled;

    // The panel is shown once per scene, when the run is over: its figures are taken then.
    public override void Update()
    {
        if (_filled)
            return;
        _filled = true;
        Set(rescues, Params.currentScore);
        Set(secondsLeft, Math.Max(0, countdown?.time ?? 0));
        Set(best, World.Services.Get<IPrefs>().GetInt(SavedKeys.BEST_SCORE));
    }

    private static void Set(UIText? label, int value)
    {
        if (label is not null)
            label.Text = DecimalText.Of(value);
    }
}
