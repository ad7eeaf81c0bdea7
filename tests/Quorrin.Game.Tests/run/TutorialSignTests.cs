using Quorrin.Engine.Input;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

/// <summary>The first run's hint shows the sign of the device the player uses: the hand for the mouse, keys, a pad.</summary>
public class TutorialSignTests
{
    [Theory]
    [InlineData(null, "Hand")]
    [InlineData(InputDevice.Keyboard, "KeysSign")]
    [InlineData(InputDevice.Gamepad, "PadSign")]
    public void The_tutorial_shows_the_sign_of_the_device_last_used(InputDevice? used, string sign)
    {
        using var scene = PlayScene.Load(level: 1, tutorialSeen: false);
        scene.Step();
        if (used is { } device)
            scene.Game.Host.Steer(new System.Numerics.Vector2(0, 1), device);
        scene.Step(2);

        var tutorial = scene.Manager.tutorial!;
        Assert.True(tutorial.ActiveSelf);
        string[] signs = ["Hand", "KeysSign", "PadSign"];
        Assert.Equal(signs.Select(s => s == sign), signs.Select(s => tutorial.Transform.Find(s)!.GameObject.ActiveSelf));
    }
}
