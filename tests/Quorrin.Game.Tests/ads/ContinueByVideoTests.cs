/*
 * Plays the continue offer from a run that ended at level 3 with score 4. The tests press the
 * offer's button through the host, drive the ad through scene.Ads, step frames, and then read the
 * static Params, the world's clock and the current GameManager. A granted reward replaces that
 * manager, so tests fetch it again to look at the new run and hold the old reference to prove or
 * rule out a reload.
 */
using Quorrin.Engine.UI;
using Quorrin.Game.Ads;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;
using Quorrin.Services.Ads;

namespace Quorrin.Game.Tests.Ads;

/// <summary>The continue offer of a failed run, played through the desktop's ad network as a player plays it.</summary>
public sealed class ContinueByVideoTests
{
    private const int SCORE = 4;
    private const int LEVEL = 3;

    /// <summary>
    /// A noFillRate of 0 leaves a video ready and 1 leaves none; wrap lets a test put another
    /// network around the local one.
    /// </summary>
    private static PlayWithAds Died(double noFillRate = 0, Func<LocalAdNetwork, IAdNetwork>? wrap = null)
        => PlayWithAds.DiedWithScore(LEVEL, SCORE, noFillRate, wrap);

    /// <summary>
    /// Goes through the current manager, so a button fetched before a continue belongs to the run
    /// that was left.
    /// </summary>
    private static UIButton ContinueButton(PlayWithAds scene) => scene.Manager.continueBtnObj!.GetComponent<UIButton>()!;

    private static string ContinueLabel(PlayWithAds scene)
        => scene.Manager.continueBtnObj!.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text;

    /// <summary>
    /// The log gathers tagged lines from the start of the game, so callers compare the count before
    /// and after a step instead of expecting a fixed number.
    /// </summary>
    private static int AdManagerLines(PlayWithAds scene) => scene.Game.Log.Lines.Count(l => l.Message.StartsWith(IronSourceManager.TAG));

    [Fact]
    public void Pressing_continue_with_a_video_ready_shows_the_ad_over_a_frozen_game()
    {
        using var scene = Died();
        var ads = scene.Ads;
        Assert.True(scene.Manager.continueBtnObj!.ActiveSelf);
        Assert.True(scene.Manager.coolingDown);

        LocalAds.Press(scene.Game.Host, ContinueButton(scene));
        // Taken after the press and compared three seconds later: an equal fill shows that the
        // offer's countdown did not move while the ad held the clock.
        var ring = scene.Manager.continueBtnImage!.FillAmount;
        scene.Game.Host.StepSeconds(3);

        Assert.NotNull(ads.Network.ShowingAd);
        Assert.Equal(1, Params.adsPoint);
        Assert.True(scene.World.Clock.IsHeld);
        Assert.True(scene.World.IsPaused);
        Assert.Equal(ring, scene.Manager.continueBtnImage!.FillAmount); // the offer's ring waits under the ad
    }

    [Fact]
    public void A_video_watched_to_the_end_continues_the_run_with_score_level_target_and_bar_kept()
    {
        using var scene = Died();
        var ads = scene.Ads;
        // Bar, target and manager are read before the press, because the continue swaps the
        // manager and the comparison needs the failed run's values.
        var bar = scene.Manager.progressBar!.FillAmount;
        var target = Params.currentWinTarget;
        var died = scene.Manager;
        LocalAds.Press(scene.Game.Host, ContinueButton(scene));

        // Running the video out does not close the ad: it stays up with its claim label until the
        // button is pressed.
        ads.WatchToEnd();
        Assert.Equal(HouseAd.CLAIM_LABEL, ads.Ad.CloseLabel);
        ads.PressAdButton();
        scene.Game.Host.Step();

        var gm = scene.Manager;
        Assert.NotSame(died, gm); // a new run of the same level
        Assert.Null(ads.Network.ShowingAd);
        Assert.False(scene.Rocket.isDead);
        Assert.False(gm.GameOverPanel!.ActiveSelf);
        // Score, level and target carry over, while isKeepGoing is false and adsPoint is back at
        // 0, which shows that the request was used up.
        Assert.Equal((SCORE, LEVEL, target, false, 0), (Params.currentScore, Params.currentLevel, Params.currentWinTarget, Params.isKeepGoing, Params.adsPoint));
        Assert.Equal(bar, gm.progressBar!.FillAmount);
        Assert.Equal(1f, scene.World.Clock.TimeScale);
        Assert.False(scene.World.IsPaused);
    }

    [Fact]
    public void Closing_early_leaves_the_offer_running_until_its_ring_empties()
    {
        using var scene = Died();
        var ads = scene.Ads;
        var manager = scene.Manager;
        LocalAds.Press(scene.Game.Host, ContinueButton(scene));
        scene.Game.Host.StepSeconds(2);

        ads.PressAdButton();
        Assert.Same(manager, scene.Manager);
        // Closing the ad gives back the slowed time of the game over screen, 0.1, and not the
        // normal 1.
        Assert.Equal(0.1f, scene.World.Clock.TimeScale);
        Assert.True(manager.coolingDown);
        Assert.False(manager.restartBtn!.ActiveSelf);
        // No reward came, so the request still stands at 1.
        Assert.Equal(1, Params.adsPoint);

        // The limit is counted in frames, 60 * 30 = 1800, and StepUntil returns false if the offer
        // has not ended by then.
        Assert.True(scene.Game.Host.StepUntil(() => manager.restartBtn.ActiveSelf, 60 * 30), "the offer did not end");
        Assert.True(manager.homeBtn!.ActiveSelf);
        Assert.False(manager.continueBtnObj!.ActiveSelf);
        Assert.True(manager.continueBtnImage!.FillAmount <= 0);
        Assert.True(Params.isKeepGoing);
    }

    [Fact]
    public void With_no_video_ready_the_offer_says_loading_takes_no_press_and_asking_logs_one_line_and_keeps_adsPoint_1()
    {
        using var scene = Died(noFillRate: 1);
        var ads = scene.Ads;
        var button = ContinueButton(scene);
        Assert.Equal((AdButtonState.LOADING, false), (ContinueLabel(scene), button.Interactable));

        // The press on the disabled button must not reach the manager, which adsPoint staying 0
        // shows. ShowRewarded is then called directly to get past the button and reach the ad
        // manager with no video ready.
        LocalAds.Press(scene.Game.Host, button);
        scene.Game.Host.Step();
        Assert.Equal(0, Params.adsPoint);

        var before = AdManagerLines(scene);
        scene.Manager.ShowRewarded();
        scene.Game.Host.Step();
        Assert.Equal(before + 1, AdManagerLines(scene));
        Assert.Null(ads.Network.ShowingAd);
        Assert.True(scene.Manager.GameOverPanel!.ActiveSelf);
        Assert.True(scene.Manager.continueBtnObj!.ActiveSelf);
        Assert.Equal(1, Params.adsPoint);
    }

    [Fact]
    public void After_a_video_closes_early_the_offer_says_loading_until_the_next_one_is_ready()
    {
        using var scene = Died();
        var button = ContinueButton(scene);
        Assert.Equal(("CONTINUE", true), (ContinueLabel(scene), button.Interactable));
        LocalAds.Press(scene.Game.Host, button);
        scene.Game.Host.Step();
        scene.Ads.PressAdButton();
        scene.Game.Host.Step();

        Assert.Equal((AdButtonState.LOADING, false), (ContinueLabel(scene), button.Interactable));
        // With a load delay of 0.5 s, the first wait is 0.4 s and falls short; the second adds 0.2
        // s, making 0.6 s, and passes it. The margins on both sides absorb the single frames
        // stepped around the close.
        scene.Game.Host.StepSeconds(LocalAds.LOAD_DELAY * 0.8f);
        Assert.Equal((AdButtonState.LOADING, false), (ContinueLabel(scene), button.Interactable));
        scene.Game.Host.StepSeconds(LocalAds.LOAD_DELAY * 0.4f);
        Assert.Equal(("CONTINUE", true), (ContinueLabel(scene), button.Interactable));
    }

    [Fact]
    public void A_reward_that_arrives_twice_for_one_video_grants_one_continue()
    {
        using var scene = Died(wrap: network => new TwiceRewardingNetwork(network));
        var ads = scene.Ads;
        LocalAds.Press(scene.Game.Host, ContinueButton(scene));
        ads.WatchToEnd();
        // Read after the video has ended but before the ad is closed, so the first reward must
        // have reloaded the scene by now. The frames that follow would show a second reload as a
        // different manager.
        var continued = scene.Manager;
        ads.PressAdButton();
        scene.Game.Host.Step(5);

        Assert.Same(continued, scene.Manager); // the second reward reloaded nothing
        Assert.Equal(0, Params.adsPoint);
        Assert.Equal(SCORE, Params.currentScore);
    }

    [Fact]
    public void Pause_and_resume_of_the_application_reach_the_network()
    {
        using var scene = Died();
        var ads = scene.Ads;

        // The world is paused directly, with no ad on screen, so the flag can only come from the
        // application's own pause being passed on.
        scene.World.SetPaused(true);
        Assert.True(ads.Network.ApplicationPaused);
        scene.World.SetPaused(false);
        Assert.False(ads.Network.ApplicationPaused);
    }
}
