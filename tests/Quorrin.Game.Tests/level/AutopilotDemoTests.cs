using Quorrin.Engine.UI;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Level;

public class AutopilotDemoTests
{
    [Fact]
    public void The_demo_pilot_flies_the_next_level_after_the_player_pressed_its_button()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(Params.currentWinTarget);
        scene.StepSeconds(1.1f);
        // Put in while the won level's panel shows: a flying pilot would steer the rocket off the rescues above.
        AutopilotDemo.Install(scene.World);
        var next = scene.Manager.LevelCompletePanel!.Transform.Find("Box")!.Find("NextButton")!.GameObject.GetComponent<RectTransform>()!;

        scene.Game.Host.Hold(next.GetScreenRect().Centre);
        scene.Step(3);
        scene.Game.Host.Release();
        scene.Step();
        Assert.Equal((2, false), (Params.currentLevel, Params.levelCopmlete));

        var start = scene.Rocket.Transform.Position;
        scene.Step(60);
        Assert.NotEqual(start, scene.Rocket.Transform.Position);
    }
}
