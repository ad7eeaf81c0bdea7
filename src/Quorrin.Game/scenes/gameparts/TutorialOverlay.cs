using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The first-run hint: the two rules of the game and a hand holding the screen, standing on the empty
/// stretch where the run starts (like the start texts), so it scrolls away with it and never hides what
/// comes. It lets the pointer through.
/// </summary>
internal static class TutorialOverlay
{
    /// <summary>The world height of the hint's middle: between the rocket's nose and the first group.</summary>
    public const float WORLD_Y = -9f;

    public static void Build(GameObject canvas, GameManager gm)
    {
        var overlay = Ui.Rect(canvas, "Tutorial", Ui.Centre, Vector2.Zero, new Vector2(1040, 420));
        overlay.AddComponent(new WorldPin { at = new Vector3(0, WORLD_Y, 0) });
        Ui.Image(overlay, "Astronaut", Level.Templates.ObstacleArt.ASTRONAUT_SPRITE, Ui.Centre, new Vector2(-330, 165), new Vector2(96, 96)).RaycastTarget = false;
        Ui.Text(overlay, "Rescue", "Rescue astronauts!", 58, Ui.Centre, new Vector2(40, 165), new Vector2(700, 84), Look.Gold);
        var hold = Ui.Text(overlay, "Hold", "", 52, Ui.Centre, new Vector2(0, 80), new Vector2(1040, 76), Look.Text);
        DeviceText.On(hold, "Hold the mouse button to fly", "Hold an arrow key or WASD to fly", "Push the left stick to fly");
        var keys = Ui.Text(overlay, "Keys", "", 32, Ui.Centre, new Vector2(0, 25), new Vector2(1000, 48), Look.TextDim);
        DeviceText.On(keys, "or steer with the arrow keys · Esc or P pauses", "the rocket flies toward the marker · Esc or P pauses", "the rocket flies toward the marker · Start pauses");
        // Beside the rocket, below the key line.
        Ui.Image(overlay, "Hand", Look.HAND_TAP_SPRITE, Ui.Centre, new Vector2(190, -150), new Vector2(140, 140)).RaycastTarget = false;
        overlay.SetActive(false);
        gm.tutorial = overlay;
    }
}
