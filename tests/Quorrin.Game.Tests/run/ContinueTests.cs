/*
 * Follows a dead run through the rewarded-video continue, from the offer on the game-over panel to
 * the reloaded scene. Each test starts from DiedWithScore, asks for the video and lets
 * FakeAdNetwork grant it or have none ready. A grant takes effect on a later step, when the scene
 * is loaded again, so the tests step before reading state and fetch scene.Manager afresh. What
 * survives the reload is read from the static Params.
 */
using Quorrin.Game.Ads;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class ContinueTests
{
    /// <summary>
    /// The score must stay above 0, or no continue is offered, and below the target of 10, or the
    /// run is won. The 2.1 seconds pass the two-second wait before the panel opens. The caller has
    /// to dispose the scene.
    /// </summary>
    private static (PlayScene Scene, FakeAdNetwork Ads) DiedWithScore(int score, bool videoReady = true)
    {
        var ads = new FakeAdNetwork { Available = videoReady };
        var scene = PlayScene.Load(level: 3, ads: ads);
        scene.Step();
        scene.Rescue(score);
        scene.Crash();
        scene.StepSeconds(2.1f);
        return (scene, ads);
    }

    [Fact]
    public void A_granted_video_continues_the_run_with_score_level_target_and_bar_kept()
    {
        var (scene, ads) = DiedWithScore(4);
        using var _ = scene;
        // Read before the video, because the continue builds a new manager whose bar must come
        // back to this value.
        var bar = scene.Manager.progressBar!.FillAmount;
        scene.Manager.continueBtnObj!.GetComponent<Quorrin.Engine.UI.UIButton>()!.Click();
        Assert.Equal(1, Params.adsPoint);
        Assert.Equal(1, ads.Shown);

        ads.WatchToEnd();
        Assert.Equal(0, Params.adsPoint);
        scene.Step();

        var gm = scene.Manager;
        Assert.False(scene.Rocket.isDead);
        Assert.Equal((4, 3, 10, false), (Params.currentScore, Params.currentLevel, Params.currentWinTarget, Params.isKeepGoing));
        Assert.Equal(bar, gm.progressBar!.FillAmount);
        Assert.False(gm.touchToMoveTextObj!.ActiveSelf);
        Assert.False(gm.levelObj!.ActiveSelf);
        Assert.False(gm.targetTextObj!.ActiveSelf);
        Assert.True(gm.currentScoreObj!.ActiveSelf);
        Assert.Equal(1f, scene.TimeScale);
        // One event comes from the first load and one from the load that continues the run.
        Assert.Equal(2, scene.AnalyticsEvents("Start level").Count);
    }

    [Fact]
    public void A_continued_run_gets_no_second_offer()
    {
        var (scene, ads) = DiedWithScore(2);
        using var _ = scene;
        scene.Manager.ShowRewarded();
        ads.Grant();
        scene.Step();
        scene.Crash();
        scene.StepSeconds(2.1f);
        Assert.False(scene.Manager.continueBtnObj!.ActiveSelf);
        Assert.True(scene.Manager.restartBtn!.ActiveSelf);
    }

    [Fact]
    public void Without_a_ready_video_one_line_is_logged_the_offer_stays_and_adsPoint_stays_1()
    {
        var (scene, ads) = DiedWithScore(2, videoReady: false);
        using var _ = scene;
        // Loading may already have logged lines with this tag, so only the increase is checked.
        var linesBefore = scene.Game.Log.Lines.Count(l => l.Message.StartsWith(IronSourceManager.TAG));
        scene.Manager.ShowRewarded();
        scene.Step();

        Assert.Equal(linesBefore + 1, scene.Game.Log.Lines.Count(l => l.Message.StartsWith(IronSourceManager.TAG)));
        Assert.Equal(0, ads.Shown);
        Assert.Equal(1, Params.adsPoint);
        Assert.True(scene.Manager.continueBtnObj!.ActiveSelf);
        Assert.True(scene.Manager.coolingDown);
    }

    [Fact]
    public void A_reward_that_arrives_twice_grants_one_continue()
    {
        var (scene, ads) = DiedWithScore(2);
        using var _ = scene;
        scene.Manager.ShowRewarded();
        ads.Grant();
        scene.Step();
        // Taken after the first continue has loaded its scene. A second continue would load
        // another and replace this instance, which the Same check below would catch.
        var manager = scene.Manager;
        ads.Grant();
        scene.Step();
        Assert.Same(manager, scene.Manager);
        Assert.Equal(0, Params.adsPoint);
    }

    [Fact]
    public void A_restart_after_a_continue_gives_the_next_run_its_continue_back()
    {
        var (scene, ads) = DiedWithScore(2);
        using var _ = scene;
        scene.Manager.ShowRewarded();
        ads.Grant();
        scene.Step();
        scene.Manager.Restart();
        scene.Step();
        Assert.Equal((0, 0f, true), (Params.currentScore, Params.currentFillProgressBar, Params.isKeepGoing));
        Assert.True(scene.Manager.touchToMoveTextObj!.ActiveSelf);
    }
}
