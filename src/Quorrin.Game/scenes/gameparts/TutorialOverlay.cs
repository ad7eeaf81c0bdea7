using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The first-run hint: the two rules of the game and a hand holding the screen (the keys or a pad for the player
/// who steers with them), standing on the empty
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
        // Beside the rocket, below the key line: the hand, or the keys or a pad for a player who steers with them.
        var hand = Ui.Image(overlay, "Hand", Look.HAND_TAP_SPRITE, Ui.Centre, _sign, new Vector2(140, 140));
        hand.RaycastTarget = false;
        overlay.AddComponent(new DeviceSign { mouse = hand.GameObject, keyboard = Keys(overlay), gamepad = Pad(overlay) });
        overlay.SetActive(false);
        gm.tutorial = overlay;
    }

    private static readonly Vector2 _sign = new(190, -150);

    // W above A S D, as key caps.
    private static GameObject Keys(GameObject overlay)
    {
        var keys = Ui.Rect(overlay, "KeysSign", Ui.Centre, _sign, new Vector2(220, 146));
        foreach (var (letter, at) in new[] { ("W", new Vector2(0, 37)), ("A", new Vector2(-74, -37)), ("S", new Vector2(0, -37)), ("D", new Vector2(74, -37)) })
        {
            var cap = Ui.Image(keys, "Key" + letter, Look.CIRCLE_SPRITE, Ui.Centre, at, new Vector2(68, 68), Look.Field);
            cap.RaycastTarget = false;
            Ui.Text(cap.GameObject, "Letter", letter, 36, Ui.Centre, new Vector2(0, 4), new Vector2(60, 60));
        }
        keys.SetActive(false);
        return keys;
    }

    // A pad: the d-pad on the left, the stick on the right.
    private static GameObject Pad(GameObject overlay)
    {
        var pad = Ui.Image(overlay, "PadSign", Look.BUTTON_SPRITE, Ui.Centre, _sign, new Vector2(220, 124), Look.Accent);
        pad.SliceBorder = 40;
        pad.RaycastTarget = false;
        var body = pad.GameObject;
        Ui.Image(body, "CrossAcross", null, Ui.Centre, new Vector2(-52, 5), new Vector2(60, 20), Look.Field).RaycastTarget = false;
        Ui.Image(body, "CrossDown", null, Ui.Centre, new Vector2(-52, 5), new Vector2(20, 60), Look.Field).RaycastTarget = false;
        Ui.Image(body, "Stick", Look.CIRCLE_SPRITE, Ui.Centre, new Vector2(52, 5), new Vector2(56, 56), Look.Field).RaycastTarget = false;
        body.SetActive(false);
        return body;
    }
}
