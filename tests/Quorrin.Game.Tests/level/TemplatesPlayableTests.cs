using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Level;

/// <summary>Each pool can be won: the autopilot, steering only the pointer, wins a run of the pool's level within its countdown,
/// in one of ten fields (the hard pool loses about half of its runs even to the pilot).</summary>
public class TemplatesPlayableTests
{
    public static TheoryData<int> PoolLevels => new() { 1, 3, 20, 40, 75, 150, 500, 1001 };

    [Theory]
    [MemberData(nameof(PoolLevels))]
    public void The_autopilot_wins_a_run_of_each_pool(int level)
    {
        var ends = new List<string>();
        for (var seed = 1; seed <= 10 && !Won(level, seed, ends); seed++) { }
        Assert.True(ends.Count < 10, $"level {level}: " + string.Join("; ", ends));
    }

    private static bool Won(int level, int seed, List<string> ends)
    {
        using var scene = PlayScene.Load(level, seed: seed);
        var pilot = new Pilot();
        var rocket = scene.Rocket;
        while (!Params.levelCopmlete && !rocket.isDead)
        {
            pilot.Steer(scene.Game.Host);
            scene.Step();
        }
        if (!Params.levelCopmlete)
            ends.Add($"{(Params.isTimeOver ? "time ran out" : "crashed")} with {Params.currentScore} of {Params.currentWinTarget}");
        return Params.levelCopmlete;
    }
}
