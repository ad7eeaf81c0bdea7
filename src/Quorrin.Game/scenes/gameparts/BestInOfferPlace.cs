using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The game-over panel's middle holds the continue offer; when there is none (no score, the offer used
/// or run out) the best score stands there instead, so the panel never shows an empty hole.
/// </summary>
public sealed class BestInOfferPlace : Component
{
    public GameObject? offer;
    public GameObject? best;
    public UIText? value;

    public override void Update()
    {
        if (best is null)
            return;
        var shown = offer is not { ActiveSelf: true };
        if (shown && !best.ActiveSelf && value is not null)
            value.Text = DecimalText.Of(World.Services.Get<IPrefs>().GetInt(SavedKeys.BEST_SCORE));
        best.SetActive(shown);
    }
}
