/*
 * Checks the ad's own display and state: countdown text, ring, close label, finished flag, rescue
 * counter and the limits on video length. The tests step the headless host through real time,
 * because game time stands still while the ad shows.
 */
using Quorrin.Services.Ads;

namespace Quorrin.Services.Tests.Ads;

public sealed class HouseAdTests
{
    [Theory]
    [InlineData(0.0, "8")]
    [InlineData(0.5, "8")]
    [InlineData(1.2, "7")]
    [InlineData(7.5, "1")]
    public void The_countdown_shows_whole_seconds_left_and_the_ring_empties_with_them(double watched, string shown)
    {
        // The seconds left are rounded up: 1.2 watched of 8 leaves 6.8, shown as 7, and 7.5
        // watched leaves 0.5, shown as 1.
        var rig = new AdRig(videoLength: 8);
        rig.ShowWhenReady();
        var start = rig.World.Clock.RealTimeSinceStartup;

        rig.Host.StepUntil(() => rig.World.Clock.RealTimeSinceStartup - start >= watched);

        Assert.Equal(shown, rig.Ad.SecondsShown);
        // Allows 0.05 seconds either way, as stepping stops on a whole frame; for 1.2 watched the
        // ring must lie between 0.84375 and 0.85625.
        Assert.InRange(rig.Ad.RingLeft, 1 - (watched + 0.05) / 8, 1 - (watched - 0.05) / 8);
        Assert.Equal(HouseAd.CLOSE_LABEL, rig.Ad.CloseLabel);
    }

    [Fact]
    public void After_the_end_the_close_button_becomes_the_claim()
    {
        var rig = new AdRig(videoLength: 5);
        rig.ShowWhenReady();

        rig.Host.StepSeconds(5.1f);

        Assert.True(rig.Ad.Finished);
        Assert.Equal(HouseAd.CLAIM_LABEL, rig.Ad.CloseLabel);
        Assert.Equal(0f, rig.Ad.RingLeft);
    }

    [Fact]
    public void The_rocket_rescues_astronauts_while_the_video_runs()
    {
        var rig = new AdRig(videoLength: 15);
        rig.ShowWhenReady();

        rig.Host.StepSeconds(15);

        Assert.True(rig.Ad.Rescued >= 3, $"only {rig.Ad.Rescued} rescued");
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(8, 8)]
    [InlineData(15, 15)]
    [InlineData(40, 15)]
    public void The_video_length_is_kept_within_5_to_15_seconds(double setting, float used)
    {
        var rig = new AdRig(videoLength: setting);

        Assert.Equal(used, rig.Ads.VideoLengthSeconds);
    }
}
