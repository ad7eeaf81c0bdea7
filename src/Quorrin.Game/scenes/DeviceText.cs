using Quorrin.Engine;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes;

/// <summary>
/// A text worded for the device the player used last: "Hold the mouse button" with a mouse, the arrow keys
/// on a keyboard, the stick on a gamepad. It changes as soon as the player picks up another device.
/// </summary>
public sealed class DeviceText : Component
{
    public string Mouse = "";
    public string Keyboard = "";
    public string Gamepad = "";
    private InputDevice? _shown;

    public static DeviceText On(UIText text, string mouse, string keyboard, string gamepad)
    {
        var device = text.GameObject.AddComponent(new DeviceText { Mouse = mouse, Keyboard = keyboard, Gamepad = gamepad });
        text.Text = mouse;
        return device;
    }

    public override void Update()
    {
        var device = World.Input.LastDevice;
        if (device == _shown || GetComponent<UIText>() is not { } text) return;
        _shown = device;
        text.Text = device switch
        {
            InputDevice.Keyboard => Keyboard,
            InputDevice.Gamepad => Gamepad,
            _ => Mouse,
        };
    }
}
