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

    [Fact]
    public void The_demo_pilot_steers_a_later_run_without_allocating()
    {
        using var scene = PlayScene.Load(level: 1);
        // Handlers run in the order they were added: these two fence the pilot's own turn in each frame.
        var before = 0L;
        var most = 0L;
        scene.World.BeforeUpdate += () => before = GC.GetAllocatedBytesForCurrentThread();
        AutopilotDemo.Install(scene.World);
        scene.World.BeforeUpdate += () => most = Math.Max(most, GC.GetAllocatedBytesForCurrentThread() - before);
        for (var run = 0; run < 2; run++)
        {
            scene.Step(300);
            scene.Manager.Restart();
        }

        most = 0;
        scene.Step(300);

        Assert.True(most == 0, $"the pilot's turn allocated up to {most} B in a frame");
    }
}
