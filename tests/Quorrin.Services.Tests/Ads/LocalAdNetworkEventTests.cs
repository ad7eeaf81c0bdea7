/*
 * Checks which events the local ad network sends, in what order and when, from the first load to
 * the close of a video. AdRig writes each event down as a string, and the tests move time by
 * stepping frames, so delays and video lengths are exact to about a frame. ShowWhenReady clears
 * the list before it shows, so those lists start with the video becoming unavailable. The tests
 * also cover loads that find nothing, shows without a video, and closing with the back key.
 */
using Quorrin.Engine;

namespace Quorrin.Services.Tests.Ads;

public sealed class LocalAdNetworkEventTests
{
    /// <summary>
    /// The video lasts 8 seconds, and 7.9 and 8.1 lie just on either side of its end. At 20 seconds
    /// the list is the same as at 8.1: a finished video stays open until it is closed.
    /// </summary>
    [Theory]
    [InlineData(3.0, new[] { "available False", "opened", "started", "closed" })]
    [InlineData(7.9, new[] { "available False", "opened", "started", "closed" })]
    [InlineData(8.1, new[] { "available False", "opened", "started", "ended", "rewarded", "closed" })]
    [InlineData(20.0, new[] { "available False", "opened", "started", "ended", "rewarded", "closed" })]
    public void Events_arrive_in_order_and_the_reward_only_for_a_video_watched_to_the_end(double closeAfter, string[] expected)
    {
        var rig = new AdRig(videoLength: 8);
        rig.ShowWhenReady();

        rig.Host.StepSeconds((float)closeAfter);
        rig.ClickClose();
        rig.Host.StepSeconds(1); // nothing more may come from that video

        Assert.Equal(expected, rig.Events);
    }

    [Fact]
    public void The_first_video_is_offered_once_the_load_delay_has_passed()
    {
        var rig = new AdRig(loadDelay: 2);

        rig.Host.StepSeconds(1.9f);
        Assert.False(rig.Ads.IsRewardedVideoAvailable());
        Assert.Empty(rig.Events);

        // Brings the total to 2.1 seconds, just past the delay of 2.
        rig.Host.StepSeconds(0.2f);
        Assert.True(rig.Ads.IsRewardedVideoAvailable());
        Assert.Equal(new[] { "available True" }, rig.Events);
    }

    [Fact]
    public void Outcomes_arrive_between_frames_never_inside_the_call()
    {
        var rig = new AdRig();
        rig.WaitUntilAvailable();
        rig.Events.Clear();

        // The call itself delivers nothing. The step after it has a length of zero, so delivery
        // depends on a frame passing and not on time.
        rig.Ads.ShowRewardedVideo();
        Assert.Empty(rig.Events);

        rig.World.Step(0);
        Assert.Equal(new[] { "available False", "opened", "started" }, rig.Events);
    }

    [Fact]
    public void A_shown_video_is_unavailable_until_closed_and_a_new_one_loads_after_the_delay()
    {
        var rig = new AdRig(loadDelay: 2, videoLength: 5);
        rig.ShowWhenReady();
        Assert.False(rig.Ads.IsRewardedVideoAvailable());

        // The second ask fails with 509 but leaves the first video running, which still ends and
        // rewards. Six seconds is past its length of 5.
        rig.Ads.ShowRewardedVideo(); // a second ask while the first shows
        rig.Host.StepSeconds(6);
        Assert.False(rig.Ads.IsRewardedVideoAvailable());

        rig.ClickClose();
        // The delay counts from the close: still nothing after 1.9 seconds, a video after 2.1. The
        // time the first one was showing doesn't count towards it.
        rig.Host.StepSeconds(1.9f);
        Assert.False(rig.Ads.IsRewardedVideoAvailable());
        rig.Host.StepSeconds(0.2f);

        Assert.True(rig.Ads.IsRewardedVideoAvailable());
        Assert.Equal(new[] { "available False", "opened", "started", "show failed 509 No ads to show", "ended", "rewarded", "closed", "available True" }, rig.Events);
    }

    [Fact]
    public void With_no_fill_every_load_fails_retries_and_a_show_fails_with_509()
    {
        var rig = new AdRig(loadDelay: 2, noFillRate: 1);

        // With a delay of 2 seconds, loads fail at 2, 4 and so on up to 30, which makes 15.
        // Availability never changes, so no event tells of it.
        rig.Host.StepSeconds(31);
        rig.Ads.ShowRewardedVideo();
        rig.Host.Step();

        Assert.False(rig.Ads.IsRewardedVideoAvailable());
        Assert.Null(rig.Ads.ShowingAd);
        Assert.Equal(new[] { "show failed 509 No ads to show" }, rig.Events);
        // One failed load per delay: it kept retrying.
        Assert.Equal(15, rig.Log.Lines.Count(l => l.Message.Contains("no video to fill")));
    }

    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(0.9, 3)]
    public void A_load_that_finds_no_video_is_retried_after_the_delay_until_one_fills(double rate, int seed)
    {
        var rig = new AdRig(loadDelay: 1, noFillRate: rate, seed: seed);

        // With a delay of 1 second, three failed loads would put the video at 4 seconds. The range
        // checked below leaves a tenth of a second for the frames around it.
        rig.WaitUntilAvailable();

        var failures = rig.Log.Lines.Count(l => l.Message.Contains("no video to fill"));
        Assert.True(failures >= 1, "this seed was picked because its first load finds no video");
        // The video came at the first load that filled, one delay after each failed one.
        Assert.InRange(rig.World.Clock.RealTimeSinceStartup, failures + 1, failures + 1.1);
        Assert.Equal(new[] { "available True" }, rig.Events);
    }

    [Fact]
    public void Showing_before_any_video_loaded_fails_and_shows_nothing()
    {
        var rig = new AdRig(loadDelay: 2);

        rig.Ads.ShowRewardedVideo();
        rig.Host.Step();

        Assert.Null(rig.Ads.ShowingAd);
        Assert.Equal(new[] { "show failed 509 No ads to show" }, rig.Events);
        // A show that fails must not slow or stop the game.
        Assert.Equal(1f, rig.World.Clock.TimeScale);
    }

    [Fact]
    public void The_application_key_never_reaches_the_log()
    {
        var rig = new AdRig(videoLength: 5);
        rig.ShowWhenReady();
        // Six seconds outlasts the 5-second video, so the log covers load, show, end, reward and
        // close.
        rig.Host.StepSeconds(6);
        rig.ClickClose();

        // An empty log would pass the next check without proving anything.
        Assert.NotEmpty(rig.Log.Lines);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains(AdRig.APP_KEY));
    }

    [Fact]
    public void Without_the_rewarded_unit_nothing_ever_loads()
    {
        // Built by hand because AdRig asks for the rewarded unit itself. With no load delay, a
        // load would have had ample time in five seconds.
        var world = new World(new MemoryLog());
        var host = new Engine.Hosting.HeadlessHost(world);
        var ads = new Services.Ads.LocalAdNetwork(world, new Quorrin.Services.Config.AdsSettings { LoadDelaySeconds = 0, VideoLengthSeconds = 8 });

        ads.Init(AdRig.APP_KEY, "banner");
        host.StepSeconds(5);

        Assert.False(ads.IsRewardedVideoAvailable());
    }
}

public sealed class HouseAdBackKeyTests
{
    [Fact]
    public void The_back_key_closes_the_video_early_and_grants_nothing()
    {
        var rig = new AdRig(videoLength: 8);
        rig.ShowWhenReady();
        rig.Host.StepSeconds(2);

        // Two seconds into eight, so the close comes without "ended" or "rewarded", as with an
        // early click on the button.
        rig.Host.PressKey(Quorrin.Engine.Input.Key.Escape);
        rig.Host.StepSeconds(1);

        Assert.Equal(new[] { "available False", "opened", "started", "closed" }, rig.Events);
    }
}
