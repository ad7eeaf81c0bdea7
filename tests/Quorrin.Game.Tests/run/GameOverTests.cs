/*
 * Covers the ways a run is lost, by obstacle or by countdown, and what the game-over panel then
 * offers. After a crash the game runs at a tenth of its speed and the panel opens two seconds
 * later; a score above 0 brings a continue offer with a ring that runs out, and a score of 0 goes
 * straight to restart and home. Tests step just short of a deadline and then just past it. Restart
 * and home load a scene on the next step, so the manager must be fetched again afterwards.
 */
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class GameOverTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_best_score_fills_the_panels_middle_whenever_no_continue_is_offered_there(int rescues)
    {
        // The stored best of 7 is above both scores tried, 0 and 2, so neither run replaces it.
        using var scene = PlayScene.Load(level: 1, prefs: p => p.SetInt(SavedKeys.BEST_SCORE, 7));
        scene.Step();
        scene.Rescue(rescues);
        scene.Crash();
        scene.StepSeconds(2.1f);
        var gm = scene.Manager;
        var best = gm.GameOverPanel!.Transform.Find("Box")!.Find("Best")!.GameObject;
        Assert.Equal(rescues > 0, gm.continueBtnObj!.ActiveSelf);
        Assert.Equal(rescues == 0, best.ActiveSelf);

        // The ring lasts ten wait times, so this runs it out with 0.2 s to spare. The best score
        // can then take the place the offer held; with no rescues it was there already.
        scene.StepSeconds(10 * gm.waitTime + 0.2f);
        Assert.False(gm.continueBtnObj.ActiveSelf);
        Assert.True(best.ActiveSelf);
        Assert.Equal("7", best.Transform.Find("Value")!.GameObject.GetComponent<Engine.UI.UIText>()!.Text);
    }

    [Fact]
    public void A_death_with_score_0_offers_no_continue()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Crash();
        var gm = scene.Manager;
        Assert.True(gm.GameOverEffectPanel!.ActiveSelf);
        Assert.Equal(0.1f, scene.TimeScale);
        Assert.Equal(1, scene.Plays("death"));

        // Together the two steps make 2.05 s, which brackets the panel's two-second wait: still
        // closed at 1.9 s, open just after 2.
        scene.StepSeconds(1.9f);
        Assert.False(gm.GameOverPanel!.ActiveSelf);
        scene.StepSeconds(0.15f);
        Assert.True(gm.GameOverPanel.ActiveSelf);
        Assert.Equal("0", gm.GameOverScoreText!.Text);
        Assert.Equal(GameOverTexts.CRASHED, gm.faildeText!.Text);
        Assert.False(gm.continueBtnObj!.ActiveSelf);
        Assert.False(gm.tapToContinue!.ActiveSelf);
        Assert.True(gm.restartBtn!.ActiveSelf);
        Assert.True(gm.homeBtn!.ActiveSelf);
        Assert.Empty(scene.AnalyticsEvents("Press Save me"));
    }

    [Fact]
    public void A_death_with_a_score_offers_a_continue_whose_ring_lasts_ten_wait_times_of_real_time()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(2);
        scene.Crash();
        scene.StepSeconds(2.05f);
        var gm = scene.Manager;
        Assert.Equal("2", gm.GameOverScoreText!.Text);
        Assert.True(gm.continueBtnObj!.ActiveSelf);
        Assert.True(gm.tapToContinue!.ActiveSelf);
        Assert.True(gm.coolingDown);
        Assert.False(gm.restartBtn!.ActiveSelf);
        Assert.Single(scene.AnalyticsEvents("Press Save me"));

        var ringSeconds = 10 * gm.waitTime;
        // Stops roughly 0.2 s before the ring ends, where it must be nearly empty but not yet at
        // zero. The 0.3 s step that follows lands about 0.1 s beyond the end.
        scene.StepSeconds(ringSeconds - 0.2f);
        Assert.True(gm.continueBtnObj.ActiveSelf);
        Assert.InRange(gm.continueBtnImage!.FillAmount, 0.001f, 0.05f);

        scene.StepSeconds(0.3f);
        Assert.False(gm.coolingDown);
        Assert.False(gm.continueBtnObj.ActiveSelf);
        Assert.False(gm.tapToContinue.ActiveSelf);
        Assert.True(gm.restartBtn.ActiveSelf);
        Assert.True(gm.homeBtn!.ActiveSelf);
        Assert.Equal(0.1f, scene.TimeScale);
    }

    [Fact]
    public void No_thanks_ends_the_ring_as_running_out_does_and_the_next_run_flies_within_three_seconds_of_the_crash()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(2);
        scene.Crash();
        var crashedAt = scene.World.Clock.RealTimeSinceStartup;
        var gm = scene.Manager;
        var host = scene.Game.Host;
        Assert.True(host.StepUntil(() => gm.coolingDown, 600));
        var noThanks = gm.tapToContinue!.Transform.Find("NoThanksButton")!.GameObject.GetComponent<Engine.UI.UIButton>()!;
        // Worked out while the button is showing, as the click hides it. The second click reuses
        // the same point.
        var at = noThanks.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Centre;

        host.Click(at);
        Assert.Equal(0, gm.continueBtnImage!.FillAmount);
        Assert.False(gm.coolingDown);
        Assert.False(gm.continueBtnObj!.ActiveSelf);
        Assert.False(gm.tapToContinue.ActiveSelf);
        Assert.True(gm.restartBtn!.ActiveSelf);
        Assert.True(gm.homeBtn!.ActiveSelf);

        // RESTART stands where "no thanks" was: the same spot again starts the next run.
        host.Click(at);
        // The click only asks for the restart; the new scene and its manager are there after this
        // step.
        host.Step();
        Assert.NotSame(gm, scene.Manager);
        Assert.Equal(0, Params.currentScore);
        host.Hold(new System.Numerics.Vector2(540, 600));
        host.Step(2);
        Assert.True(scene.Rocket.rb!.Velocity.Y > 0);
        // Measured on the real-time clock, since slow motion would make scaled time look much
        // shorter.
        Assert.True(scene.World.Clock.RealTimeSinceStartup - crashedAt <= 3.0, $"{scene.World.Clock.RealTimeSinceStartup - crashedAt:F2} s from the crash");
    }

    [Fact]
    public void Running_out_of_time_says_so_and_the_next_obstacle_death_shows_the_scenes_own_text()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        // Level 1 gives 20 seconds. At 19.9 s the last second still shows as 1, and 0.2 s more
        // takes the run past 20.
        scene.StepSeconds(19.9f);
        Assert.False(scene.Rocket.isDead);
        Assert.Equal("1", scene.Countdown.timer!.Text);
        scene.StepSeconds(0.2f);
        Assert.True(scene.Rocket.isDead);
        Assert.True(Params.isTimeOver);
        Assert.Equal("0", scene.Countdown.timer.Text);
        scene.StepSeconds(2.1f);
        Assert.Equal(GameManager.FAILED_BY_TIME_TEXT, scene.Manager.faildeText!.Text);

        scene.Manager.Restart();
        scene.Step();
        // The time-over flag is static and outlives the scene, so the restart has to clear it or
        // the next crash would show the time-out text.
        Assert.False(Params.isTimeOver);
        scene.Crash();
        scene.StepSeconds(2.1f);
        Assert.Equal(GameOverTexts.CRASHED, scene.Manager.faildeText!.Text);
    }

    [Fact]
    public void A_countdown_reaching_zero_while_the_rocket_is_dying_is_not_a_second_death()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.StepSeconds(0.95f);
        // At about 0.95 s the next one-second tick is close, so setting 1 here makes that tick
        // reach zero after the crash. Even at a tenth of normal speed the remaining 0.05 s pass in
        // 0.5 s, well within the 2.1 s stepped.
        scene.Countdown.time = 1;
        scene.Crash();
        scene.StepSeconds(2.1f);
        Assert.True(Params.isTimeOver);
        // The death sound counts deaths here: a second one would play it again.
        Assert.Equal(1, scene.Plays("death"));
        Assert.True(scene.Manager.restartBtn!.ActiveSelf);
    }

    [Fact]
    public void Home_after_a_game_over_brings_the_menu_at_normal_speed_with_a_fresh_run()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(1);
        scene.Crash();
        scene.StepSeconds(2.1f);
        scene.Manager.BackToMenu();
        scene.Step();
        Assert.Equal(GameSetup.START_SCENE, scene.World.ActiveScene);
        Assert.Equal(1f, scene.TimeScale);
        // These values are static, so a new scene alone would not reset them.
        Assert.Equal((0, 0f, true, false), (Params.currentScore, Params.currentFillProgressBar, Params.isKeepGoing, Params.levelCopmlete));
    }
}

internal static class GameOverTexts
{
    /// <summary>
    /// Refers to the scene's own constant, so a change of wording there does not break these tests.
    /// </summary>
    public const string CRASHED = Quorrin.Game.Scenes.GameParts.GameOverPanel.CRASHED_TEXT;
}
