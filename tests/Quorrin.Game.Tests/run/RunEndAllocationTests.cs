/*
 * Ends a run twice in one scene, with a Restart between, and measures the memory allocated in the
 * frame that opens the end panel. The first pass lets first-time work happen unmeasured, and only
 * the second must come to 0 bytes. The two analytics events prove that both endings were really
 * reported.
 */
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

/// <summary>The frame a run's end opens its panel in (reports, sounds, confetti) allocates nothing once the game has ended a run before.</summary>
public class RunEndAllocationTests
{
    public static TheoryData<string, string, Action<PlayScene>> Endings() => new()
    {
        { "a win", "Level copmlete", s => { while (!Params.levelCopmlete) s.Rescue(); } },
        { "a game over offering to go on", "Press Save me", s => { s.Rescue(); s.Crash(); } },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_frame_the_panel_opens_allocates_nothing(string ending, string reported, Action<PlayScene> end)
    {
        using var scene = PlayScene.Load(level: 1);
        PanelFrameBytes(scene, end);
        scene.Manager.Restart();

        var bytes = PanelFrameBytes(scene, end);
        Assert.True(bytes == 0, $"{ending}: its panel's frame allocated {bytes} B");
        Assert.Equal(2, scene.AnalyticsEvents(reported).Count);
    }

    /// <summary>
    /// Steps until a panel is open and returns the bytes of that one frame, dropping earlier
    /// frames' figures. Only Step runs between the two readings. The limit of 1000 frames turns a
    /// panel that never opens into an error, not an endless loop.
    /// </summary>
    private static long PanelFrameBytes(PlayScene scene, Action<PlayScene> end)
    {
        scene.Step();
        end(scene);
        var gm = scene.Manager;
        for (var frame = 0; frame < 1000; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (gm.GameOverPanel!.ActiveSelf || gm.LevelCompletePanel!.ActiveSelf)
                return bytes;
        }
        throw new InvalidOperationException("the panel never opened");
    }
}
