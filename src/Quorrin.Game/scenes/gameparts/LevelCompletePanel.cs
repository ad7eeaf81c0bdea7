/*
 * Builds the panel shown after a win, under the given canvas, and leaves it hidden with its handle
 * in the GameManager. The manager also gets the title to rewrite, while the three figures go to a
 * RunFigures component, which fills them on its first Update. Both buttons call the manager
 * directly.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>The panel after a win: the title, the run's figures and the way on to the next level, or home.</summary>
internal static class LevelCompletePanel
{
    public static readonly Vector2 BoxPosition = new(0, 60);
    public static readonly Vector2 BoxSize = new(900, 760);

    public static void Build(GameObject canvas, GameManager gm)
    {
        var panel = Ui.Fill(canvas, "LevelCompletePanel");
        Ui.Cover(panel, "Dim", null, Look.Dim);
        var box = Ui.Image(panel, "Box", Look.PANEL_SPRITE, Ui.Centre, BoxPosition, BoxSize, Look.Panel).GameObject;
        box.GetComponent<UIImage>()!.SliceBorder = Look.PANEL_SLICE;
        gm.levelCompleteTitle = Ui.Text(box, "Title", "LEVEL 1 COMPLETE!", 80, Ui.Top, new Vector2(0, -150), new Vector2(860, 200), Look.Gold);
        gm.levelCompleteTitle.Wrap = true;
        Ui.Image(box, "Astronaut", Level.Templates.ObstacleArt.ASTRONAUT_SPRITE, Ui.Centre, new Vector2(0, 95), new Vector2(130, 130)).RaycastTarget = false;
        var figures = Ui.Rect(box, "Figures", Ui.Centre, new Vector2(0, -50), new Vector2(840, 150));
        // The countdown is read from the manager here, once, so its Timer must be set before
        // Build; with a null countdown RunFigures shows 0 seconds left.
        figures.AddComponent(new RunFigures
        {
            rescues = Figure(figures, "Rescued", "RESCUED", -280),
            secondsLeft = Figure(figures, "TimeLeft", "SECONDS LEFT", 0),
            best = Figure(figures, "Best", "BEST", 280),
            countdown = gm.Timer,
        });
        // The same handler as RESTART on the game-over panel: nothing here picks the level.
        Ui.Button(box, "NextButton", Look.BUTTON_GREEN_SPRITE, Ui.Bottom, new Vector2(-90, 130), new Vector2(480, 150), gm.Restart, "NEXT LEVEL", 56);
        Ui.IconButton(box, "HomeButton", Look.Icon("home"), Ui.Bottom, new Vector2(260, 130), 150, gm.BackToMenu, Look.Accent);
        panel.SetActive(false);
        gm.LevelCompletePanel = panel;
    }

    /// <summary>
    /// Adds one column to the row and returns only the number's label, since the caption never
    /// changes. Columns are 270 wide and stand 280 apart, so neighbours keep 10 between them and
    /// the outer edges, at 415 either side, stay inside the row's 420.
    /// </summary>
    private static UIText Figure(GameObject row, string name, string label, float x)
    {
        Ui.Text(row, name + "Label", label, 32, Ui.Centre, new Vector2(x, 45), new Vector2(270, 44), Look.TextDim);
        return Ui.Text(row, name, "0", 76, Ui.Centre, new Vector2(x, -20), new Vector2(270, 90), Look.Gold);
    }
}
