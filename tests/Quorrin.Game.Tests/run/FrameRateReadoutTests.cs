/*
 * Presses F3 twice to show and hide the frame-rate text, and reads FPSCounter while the text is
 * still hidden, because counting must not depend on it being shown.
 */
using Quorrin.Engine.Input;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class FrameRateReadoutTests
{
    [Fact]
    public void The_readout_is_hidden_until_F3_and_counts_all_along()
    {
        using var play = PlayScene.Load(level: 2);
        var readout = play.World.Objects.First(o => o.Name == "FpsText");
        play.StepSeconds(1.2f);
        Assert.False(readout.ActiveSelf);
        // The accepted range is 60 frames per second, give or take five.
        Assert.InRange(play.World.FindObjectOfType<FPSCounter>()!.FramesPerSec, 55, 65);

        play.Game.Host.PressKey(Key.F3);
        play.Step();
        Assert.True(readout.ActiveSelf);
        Assert.True(PlayerSettings.Of(play.World).ShowFrameRate);

        play.Game.Host.PressKey(Key.F3);
        play.Step();
        Assert.False(readout.ActiveSelf);
    }
}
