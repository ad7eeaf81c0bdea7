/*
 * Builds the pause screen on a canvas of its own, with two hidden parts: the pause panel and the
 * question asked before leaving. A PauseMenu component on the canvas holds both and carries out
 * every button and back action, so this code only lays things out and connects them. The caller
 * gets that component back.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The pause panel over the frozen run (Resume, Settings, Menu, with the keys that work here) and the
/// question asked before a run in progress is abandoned for the menu.
/// </summary>
internal static class PausePanel
{
    public const int SORT_ORDER = 50;
    public const string KEY_HINT = "Esc / P / Start: resume   ·   Tab, arrows: choose   ·   Enter: press";

    public static PauseMenu Build(World world, GameManager gm, Player rocket, Engine.UI.CanvasGroup hud)
    {
        var canvas = Ui.Canvas(world, "PauseCanvas", SORT_ORDER);
        // Added before any button is made, because the buttons take its methods as their handlers.
        // The panels and the two buttons it needs are filled in as they are built below.
        var pause = canvas.AddComponent(new PauseMenu { gm = gm, rocket = rocket, hud = hud });

        var panel = Ui.Fill(canvas, "PausePanel");
        Ui.Cover(panel, "Dim", null, Look.Dim);
        var box = Ui.Image(panel, "Box", Look.PANEL_SPRITE, Ui.Centre, new Vector2(0, 60), new Vector2(760, 900), Look.Panel);
        box.SliceBorder = Look.PANEL_SLICE;
        var b = box.GameObject;
        Ui.Text(b, "Title", "PAUSED", 110, Ui.Top, new Vector2(0, -140), new Vector2(700, 140), Look.Gold);
        pause.resumeButton = Ui.Button(b, "Resume", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(0, 90), new Vector2(540, 150), pause.Resume, "RESUME", 64);
        Ui.Button(b, "Settings", Look.BUTTON_SPRITE, Ui.Centre, new Vector2(0, -90), new Vector2(540, 130), pause.OpenSettings, "SETTINGS", 54, Look.Accent);
        // Asks first: this button only calls AskLeave, and the question's own MENU button is the
        // one that calls Leave.
        Ui.Button(b, "Menu", Look.BUTTON_SPRITE, Ui.Centre, new Vector2(0, -250), new Vector2(540, 130), pause.AskLeave, "MENU", 54, Look.Accent);
        // Hangs on the panel, not the box: the box ends at y -390 and the hint starts at -420, so
        // it stands 30 below.
        var hint = Ui.Text(panel, "Keys", KEY_HINT, 34, Ui.Centre, new Vector2(0, -470), new Vector2(1000, 100), Look.TextDim);
        hint.Wrap = true;
        panel.SetActive(false);
        pause.panel = panel;

        var confirm = Ui.Fill(canvas, "LeaveRun");
        Ui.Cover(confirm, "Dim", null, Look.Dim);
        var question = Ui.Image(confirm, "Box", Look.PANEL_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(860, 600), Look.Panel);
        question.SliceBorder = Look.PANEL_SLICE;
        var q = question.GameObject;
        Ui.Text(q, "Question", "Leave this run?", 72, Ui.Top, new Vector2(0, -120), new Vector2(780, 100), Look.Gold);
        Ui.Text(q, "Detail", "The level starts over next time.", 42, Ui.Top, new Vector2(0, -230), new Vector2(780, 80), Look.TextDim);
        pause.stayButton = Ui.Button(q, "Stay", Look.BUTTON_GREEN_SPRITE, Ui.Bottom, new Vector2(-190, 130), new Vector2(340, 150), pause.Stay, "STAY");
        Ui.Button(q, "Leave", Look.BUTTON_SPRITE, Ui.Bottom, new Vector2(190, 130), new Vector2(340, 150), pause.Leave, "MENU", color: Look.Danger);
        confirm.SetActive(false);
        pause.confirm = confirm;

        // Back answers the question with Stay, never with Leave, and otherwise resumes the run.
        // The conditions are lambdas, so they are read when back is handled and not at build time.
        // The question's entry carries the higher number, 35 against 25; keep that order if either
        // changes.
        BackTarget.Add(canvas, 35, () => pause.IsConfirming, pause.Stay);
        BackTarget.Add(canvas, 25, () => pause.IsOpen, pause.Resume);
        return pause;
    }
}
