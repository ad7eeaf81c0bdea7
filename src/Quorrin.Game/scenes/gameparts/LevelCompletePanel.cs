using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>The panel after a win: the title and the way on to the next level, or home.</summary>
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
        Ui.Image(box, "Astronaut", Level.Templates.ObstacleArt.ASTRONAUT_SPRITE, Ui.Centre, new Vector2(0, 10), new Vector2(180, 180)).RaycastTarget = false;
        Ui.Button(box, "NextButton", Look.BUTTON_GREEN_SPRITE, Ui.Bottom, new Vector2(-90, 130), new Vector2(480, 150), gm.Restart, "NEXT LEVEL", 56);
        Ui.IconButton(box, "HomeButton", Look.Icon("home"), Ui.Bottom, new Vector2(260, 130), 150, gm.BackToMenu, Look.Accent);
        panel.SetActive(false);
        gm.LevelCompletePanel = panel;
    }
}
