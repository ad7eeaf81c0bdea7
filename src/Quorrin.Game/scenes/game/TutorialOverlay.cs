using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>The first-run hint: a hand holding the screen and the two rules of the game. It lets the pointer through.</summary>
public static class TutorialOverlay
{
    public static void Build(GameObject canvas, GameManager gm)
    {
        var overlay = Ui.Fill(canvas, "Tutorial");
        Ui.Cover(overlay, "Dim", null, Look.HintDim).RaycastTarget = false;
        Ui.Image(overlay, "Hand", Look.HandTapSprite, Ui.Centre, new Vector2(60, -260), new Vector2(220, 220)).RaycastTarget = false;
        Ui.Image(overlay, "Astronaut", Level.Templates.ObstacleArt.AstronautSprite, Ui.Centre, new Vector2(0, 330), new Vector2(200, 200)).RaycastTarget = false;
        Ui.Text(overlay, "Hold", "Hold to fly", 80, Ui.Centre, new Vector2(0, -60), new Vector2(1000, 110), Look.Text);
        Ui.Text(overlay, "Rescue", "Rescue astronauts!", 72, Ui.Centre, new Vector2(0, 160), new Vector2(1000, 110), Look.Gold);
        overlay.SetActive(false);
        gm.tutorial = overlay;
    }
}
