/*
 * Builds the panel shown after a death, once, under the given canvas, and leaves it hidden. The
 * box holds two sets of controls that share places: the continue offer with its refusal, and the
 * best score with restart and home. Clicks go straight to GameManager methods, and the objects
 * stored in the manager's fields are its handles for changing the panel after Build returns.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The panel after a death: the failure text, the run's score and either the continue offer (a
/// button whose ring runs down, with its hint) or the restart and home buttons.
/// </summary>
internal static class GameOverPanel
{
    public const string CRASHED_TEXT = "YOU CRASHED!";
    public const string NO_THANKS = "NO THANKS";
    public const string CLICK_HINT = "click the ring: a short video, then fly on";
    public const string KEY_HINT = "Enter on the ring: a short video, then fly on";
    public const string PAD_HINT = "A on the ring: a short video, then fly on";

    public static void Build(GameObject canvas, GameManager gm)
    {
        var panel = Ui.Fill(canvas, "GameOverPanel");
        Ui.Cover(panel, "Dim", null, Look.Dim);
        var box = Ui.Image(panel, "Box", Look.PANEL_SPRITE, Ui.Centre, new Vector2(0, 80), new Vector2(900, 1100), Look.Panel).GameObject;
        box.GetComponent<UIImage>()!.SliceBorder = Look.PANEL_SLICE;

        // The crash text is only the starting value; the manager keeps the label, as it does the
        // score's below, so both can be rewritten for the run that ended.
        gm.faildeText = Ui.Text(box, "FailedText", CRASHED_TEXT, 90, Ui.Top, new Vector2(0, -130), new Vector2(860, 120), Look.Danger);
        Ui.Text(box, "ScoreLabel", "SCORE", 48, Ui.Top, new Vector2(0, -260), new Vector2(400, 70), Look.TextDim);
        gm.GameOverScoreText = Ui.Text(box, "Score", "0", 120, Ui.Top, new Vector2(0, -370), new Vector2(400, 140), Look.Gold);

        var cont = Ui.Button(box, "ContinueButton", Look.CONTINUE_RING_BACK_SPRITE, Ui.Centre, new Vector2(0, -70), new Vector2(300, 300), gm.ShowRewarded);
        // The ring is an image of its own over the button's back, so it can run down while the
        // button stays whole: FillAmount 1 is the full circle, 0.5 would leave half. It does not
        // take the pointer, so a click on it reaches the button and ShowRewarded.
        var ring = Ui.Image(cont.GameObject, "Ring", Look.CONTINUE_RING_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(300, 300), Look.Play);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1;
        ring.RaycastTarget = false;
        Ui.Image(cont.GameObject, "Video", Look.Icon("ad"), Ui.Centre, new Vector2(0, 25), new Vector2(105, 105)).RaycastTarget = false;
        Ui.Text(cont.GameObject, "Label", "CONTINUE", 40, Ui.Centre, new Vector2(0, -62), new Vector2(270, 56), Look.Text);
        AdButtonState.On(cont);
        cont.GameObject.SetActive(false);
        gm.continueBtnObj = cont.GameObject;
        gm.continueBtnImage = ring;

        // Same centre, (0, -70), as the continue button, so the two would overlap if shown
        // together; BestInOfferPlace is handed both objects. Move one and the other must follow.
        var best = Ui.Rect(box, "Best", Ui.Centre, new Vector2(0, -70), new Vector2(400, 240));
        Ui.Text(best, "Label", "BEST", 48, Ui.Centre, new Vector2(0, 50), new Vector2(400, 70), Look.TextDim);
        var bestValue = Ui.Text(best, "Value", "0", 96, Ui.Centre, new Vector2(0, -40), new Vector2(400, 120), Look.Gold);
        best.SetActive(false);
        box.AddComponent(new BestInOfferPlace { offer = cont.GameObject, best = best, value = bestValue });

        // The hint and the "no thanks" belong to the offer and go with it. The refusal sits where RESTART
        // then appears, so a player who wants to fly again at once clicks twice in the same place.
        var offerControls = Ui.Fill(box, "TapToContinue");
        var hint = Ui.Text(offerControls, "Hint", "", 40, Ui.Bottom, new Vector2(0, 290), new Vector2(860, 60), Look.TextDim);
        DeviceText.On(hint, CLICK_HINT, KEY_HINT, PAD_HINT);
        Ui.Button(offerControls, "NoThanksButton", Look.BUTTON_SPRITE, Ui.Bottom, new Vector2(-90, 150), new Vector2(480, 150), gm.DeclineContinue, NO_THANKS, 52, Look.Field);
        gm.tapToContinue = offerControls;

        // Place and size must stay equal to those of the refusal button above. The button spans x
        // from -330 to 150 and home from 185 to 335, which leaves a gap of 35 between them.
        var restart = Ui.Button(box, "RestartButton", Look.BUTTON_GREEN_SPRITE, Ui.Bottom, new Vector2(-90, 150), new Vector2(480, 150), gm.Restart, "RESTART", 60);
        restart.GameObject.SetActive(false);
        gm.restartBtn = restart.GameObject;
        var home = Ui.IconButton(box, "HomeButton", Look.Icon("home"), Ui.Bottom, new Vector2(260, 150), 150, gm.BackToMenu, Look.Accent);
        home.GameObject.SetActive(false);
        gm.homeBtn = home.GameObject;

        // The continue button, the best score, restart and home were each switched off on their
        // own above, so showing the panel is not enough to bring them up.
        panel.SetActive(false);
        gm.GameOverPanel = panel;
    }
}
