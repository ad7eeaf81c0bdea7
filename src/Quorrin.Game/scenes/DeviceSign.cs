using Quorrin.Engine;
using Quorrin.Engine.Input;

namespace Quorrin.Game.Scenes;

/// <summary>
/// A picture for the device the player used last, beside <see cref="DeviceText"/>: a hand holding the screen for
/// the mouse, the keys for the keyboard, the pad for a gamepad. It changes as soon as the player picks up another device.
/// </summary>
public sealed class DeviceSign : Component
{
    public GameObject? mouse;
    public GameObject? keyboard;
    public GameObject? gamepad;
    private InputDevice? _shown;

    public InputDevice? Shown => _shown;

    public override void Update()
    {
        var device = World.Input.LastDevice;
        if (device == _shown) return;
        _shown = device;
        mouse?.SetActive(device == InputDevice.Mouse);
        keyboard?.SetActive(device == InputDevice.Keyboard);
        gamepad?.SetActive(device == InputDevice.Gamepad);
    }
}
