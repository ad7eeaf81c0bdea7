using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The popup that asks for a rating after the fourth level. It comes up over the level-complete panel
/// and covers its box exactly with an opaque box, so nothing of the panel's title or buttons shows around or through it.
/// </summary>
internal static class RateUsPopup
{
    public static void Build(GameObject canvas, GameManager gm)
    {
        var popup = Ui.Fill(canvas, "RateUsPopup");
        Ui.Cover(popup, "Dim", null, Look.Dim);
        var box = Ui.Image(popup, "Box", Look.PANEL_SPRITE, Ui.Centre, LevelCompletePanel.BoxPosition, LevelCompletePanel.BoxSize, Look.Panel).GameObject;
        box.GetComponent<UIImage>()!.SliceBorder = Look.PANEL_SLICE;
        Ui.Text(box, "Title", "ENJOYING QUORRIN?", 64, Ui.Top, new Vector2(0, -110), new Vector2(780, 90), Look.Gold);
        Ui.Text(box, "Body", "Tell us with a rating!", 48, Ui.Centre, new Vector2(0, 30), new Vector2(740, 80), Look.Text);
        Ui.Button(box, "RateButton", Look.BUTTON_ORANGE_SPRITE, Ui.Bottom, new Vector2(0, 120), new Vector2(460, 150), gm.RateUs, "RATE US", 60);
        Ui.IconButton(box, "CloseButton", Look.Icon("close"), Ui.TopRight, new Vector2(-20, -20), 110, gm.CloseRateUs, Look.Danger);
        popup.SetActive(false);
        gm.rateUsPopup = popup;
    }
}
