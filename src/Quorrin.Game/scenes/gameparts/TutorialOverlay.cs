using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>The first-run hint: a hand holding the screen and the two rules of the game. It lets the pointer through.</summary>
internal static class TutorialOverlay
{
    public static void Build(GameObject canvas, GameManager gm)
    {
        var overlay = Ui.Fill(canvas, "Tutorial");
        Ui.Cover(overlay, "Dim", null, Look.HintDim).RaycastTarget = false;
        Ui.Image(overlay, "Hand", Look.HAND_TAP_SPRITE, Ui.Centre, new Vector2(60, -300), new Vector2(220, 220)).RaycastTarget = false;
        Ui.Image(overlay, "Astronaut", Level.Templates.ObstacleArt.ASTRONAUT_SPRITE, Ui.Centre, new Vector2(0, 330), new Vector2(200, 200)).RaycastTarget = false;
        var hold = Ui.Text(overlay, "Hold", "", 64, Ui.Centre, new Vector2(0, -60), new Vector2(1040, 110), Look.Text);
        DeviceText.On(hold, "Hold the mouse button to fly", "Hold an arrow key or WASD to fly", "Push the left stick to fly");
        var keys = Ui.Text(overlay, "Keys", "", 38, Ui.Centre, new Vector2(0, -150), new Vector2(1000, 60), Look.TextDim);
        DeviceText.On(keys, "or steer with the arrow keys · Esc or P pauses", "the rocket flies toward the marker · Esc or P pauses", "the rocket flies toward the marker · Start pauses");
        Ui.Text(overlay, "Rescue", "Rescue astronauts!", 72, Ui.Centre, new Vector2(0, 160), new Vector2(1000, 110), Look.Gold);
        overlay.SetActive(false);
        gm.tutorial = overlay;
    }
}
