using Quorrin.Engine;
using Quorrin.Game.Progression.RateUs;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The popup that asks for a rating after the fourth level. It is the rating dialog itself: shown, it hands
/// over at once to the rate-us prompt, whose one dialog (stars, rate, later, never) then comes up over the
/// level-complete panel when the prompt's own rules allow, instead of a second dialog asking first.
/// </summary>
internal static class RateUsPopup
{
    public static void Build(GameObject canvas, GameManager gm)
    {
        var popup = Ui.Fill(canvas, "RateUsPopup");
        popup.AddComponent(new HandOver());
        popup.SetActive(false);
        gm.rateUsPopup = popup;
    }

    private sealed class HandOver : Component
    {
        public override void Update()
        {
            GameObject.SetActive(false);
            RateUsPrompt.Request(World);
        }
    }
}
