using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Level;

/// <summary>Each pool can be won: the autopilot, steering only the pointer, wins a run of the pool's level within its countdown.</summary>
public class TemplatesPlayableTests
{
    public static TheoryData<int> PoolLevels => new() { 1, 3, 20, 40, 75, 150, 500, 1001 };

    [Theory]
    [MemberData(nameof(PoolLevels))]
    public void The_autopilot_wins_a_run_of_each_pool(int level)
    {
        using var scene = PlayScene.Load(level);
        var pilot = new Pilot();
        var rocket = scene.Rocket;
        while (!Params.levelCopmlete && !rocket.isDead)
        {
            pilot.Steer(scene.Game.Host);
            scene.Step();
        }
        Assert.True(Params.levelCopmlete, $"level {level}: {(Params.isTimeOver ? "time ran out" : "crashed")} with {Params.currentScore} of {Params.currentWinTarget}");
    }
}
