/*
 * Covers winning a level: the slow-motion second, the panel that follows, the rewards and the
 * reporting of the run. Most tests rescue up to the target and step past one second, when the
 * panel opens, the level is raised and normal speed returns. Reporting has two routes: by default
 * the recorded run is sent once its scene ends, and with sendsRuns false the level is posted as a
 * statistic without a restart. RecordingBackend keeps what was sent, or fails with a given error.
 */
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class LevelCompleteTests
{
    [Fact]
    public void Ten_points_at_level_one_win_after_a_second_of_real_time_in_slow_motion()
    {
        var backend = new RecordingBackend();
        using var scene = PlayScene.Load(level: 1, backend: backend);
        scene.Step();
        scene.Rescue(9);
        Assert.False(Params.levelCopmlete);

        scene.Rescue();
        var gm = scene.Manager;
        Assert.True(Params.levelCopmlete);
        Assert.Equal(0.05f, scene.TimeScale);
        Assert.True(gm.LevelCopmleteEffectPanel!.ActiveSelf);
        Assert.Equal("LEVEL 1 COMPLETE!", gm.levelCompleteTitle!.Text);
        Assert.False(gm.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(1, scene.Plays("levelcomplete_1"));

        // The steps of 0.9 s and 0.15 s bracket the one-second wait, which runs in real time
        // although the game is at a twentieth of its speed.
        scene.StepSeconds(0.9f);
        Assert.False(gm.LevelCompletePanel.ActiveSelf);
        scene.StepSeconds(0.15f);
        Assert.True(gm.LevelCompletePanel.ActiveSelf);
        Assert.Equal(1f, scene.TimeScale);
        Assert.Equal(2, Params.currentLevel);
        Assert.Equal(2, scene.Prefs.GetInt(SavedKeys.LEVEL));
        Assert.Equal(1, scene.Plays("levelcomplete_2"));
        Assert.NotNull(scene.World.Find("Confetti"));

        // Our own server takes the run that won, once the scene it was flown in ends.
        Assert.Empty(backend.FunctionCalls);
        gm.Restart();
        scene.Step();
        var call = Assert.Single(backend.FunctionCalls);
        Assert.Equal("SubmitLevelRun", call.FunctionName);
        // The run travels as Base64 text in the Run parameter. Its level must be 1, the one flown,
        // although the current level was raised to 2 before it was sent.
        var sent = Quorrin.Game.Run.Recording.RunRecordFormat.Read(Convert.FromBase64String(((Dictionary<string, string>)call.FunctionParameter!)["Run"]));
        Assert.Equal((1, 0), (sent.Level, sent.Segments[0].StartScore));
        // With runs being sent, the level is not posted as a statistic as well.
        Assert.Empty(backend.StatisticPosts);
        Assert.True(scene.Game.Log.Contains("Score Posted"));

        var done = Assert.Single(scene.AnalyticsEvents("Level copmlete"));
        Assert.Equal(1, done.GetProperty("parameters").GetProperty("Level").GetInt32());
        var counter = Assert.Single(scene.AnalyticsLines(), l => l.TryGetProperty("profileCounter", out _));
        Assert.Equal(("Level", 1.0), (counter.GetProperty("profileCounter").GetString(), counter.GetProperty("delta").GetDouble()));
    }

    [Fact]
    public void The_level_complete_panel_gives_the_runs_rescues_the_seconds_left_and_the_best_run()
    {
        using var scene = PlayScene.Load(level: 1, prefs: p => p.SetInt(SavedKeys.BEST_SCORE, 14));
        scene.Step();
        // Three whole seconds pass on a countdown from 20, which leaves the 17 checked at the end.
        // The best of 14 stands because this run scores only 10.
        scene.StepSeconds(3.05f);
        scene.Rescue(10);
        scene.StepSeconds(1.2f);
        var figures = scene.Manager.LevelCompletePanel!.Transform.Find("Box")!.Find("Figures")!;
        string Figure(string name) => figures.Find(name)!.GameObject.GetComponent<Engine.UI.UIText>()!.Text;
        Assert.Equal(("10", scene.Countdown.time.ToString(), "14"), (Figure("Rescued"), Figure("TimeLeft"), Figure("Best")));
        Assert.Equal(17, scene.Countdown.time);
    }

    [Fact]
    public void The_won_rocket_stops_touching_things_and_the_countdown_stops()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(10);
        var seconds = scene.Countdown.time;
        // Gives the win time to switch the collider off before the obstacle arrives. The tests
        // below leave this out on purpose to hit the moment when it is still on.
        scene.Step(2);
        scene.ObstacleOnRocket();
        scene.StepSeconds(3f);
        Assert.False(scene.Rocket.isDead);
        Assert.False(scene.Rocket.GetComponent<Quorrin.Engine.Physics.Collider2D>()!.Enabled);
        Assert.Equal(seconds, scene.Countdown.time);
    }

    [Fact]
    public void Two_points_before_the_collider_goes_off_complete_the_level_once()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(9);
        // No step separates the two, so the second touch arrives after the win but before the
        // collider is off. Both count, 9 + 1 + 1 = 11, but the win's sound, level raise and event
        // must happen once.
        scene.AstronautOnRocket();
        scene.AstronautOnRocket();
        scene.StepSeconds(1.5f);

        Assert.Equal(11, Params.currentScore);
        Assert.Equal(1, scene.Plays("levelcomplete_1"));
        Assert.Equal(2, Params.currentLevel);
        Assert.Single(scene.AnalyticsEvents("Level copmlete"));
    }

    [Fact]
    public void An_obstacle_in_the_physics_step_of_the_winning_point_does_not_kill()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(9);
        scene.AstronautOnRocket();
        // Comes right after the winning point with no step between, so the won state itself has to
        // keep the obstacle from killing.
        scene.ObstacleOnRocket();
        scene.StepSeconds(1.5f);
        Assert.False(scene.Rocket.isDead);
        Assert.False(scene.Manager.GameOverPanel!.ActiveSelf);
        Assert.True(scene.Manager.LevelCompletePanel!.ActiveSelf);
    }

    /// <summary>
    /// Levels 14 and 101 lie just outside the quest levels and must store nothing; 15, 50 and 100
    /// each store their own flag.
    /// </summary>
    public static TheoryData<int, string?> QuestLevels => new()
    {
        { 14, null }, { 15, "CompleteQuest_1" }, { 50, "CompleteQuest_3" }, { 100, "CompleteQuest_7" }, { 101, null },
    };

    [Theory]
    [MemberData(nameof(QuestLevels))]
    public void Completing_a_quest_level_stores_its_flag(int level, string? key)
    {
        using var scene = PlayScene.Load(level);
        scene.Step();
        // Targets differ by level, so the number of rescues is read after the scene has loaded and
        // set it.
        scene.Rescue(Params.currentWinTarget);
        string[] flags = ["CompleteQuest_1", "CompleteQuest_3", "CompleteQuest_7"];
        // Compares the whole list of stored flags, so a flag belonging to another quest fails the
        // test just as a missing one does.
        Assert.Equal(key is null ? [] : [key], flags.Where(scene.Prefs.HasKey));
    }

    /// <summary>
    /// The levels on either side of 4 show that the popup belongs to that level alone and not to
    /// every level from 4 on.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Completing_level_four_shows_the_rate_us_popup(int level, bool shown)
    {
        using var scene = PlayScene.Load(level);
        scene.Step();
        scene.Rescue(Params.currentWinTarget);
        Assert.Equal(shown, scene.Manager.rateUsPopup!.ActiveSelf);
    }

    [Fact]
    public void The_next_level_button_starts_the_raised_level_with_a_fresh_run()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Rescue(10);
        scene.StepSeconds(1.1f);
        // Clicks the button itself rather than calling the manager, so its wiring is tested too.
        // The raised level is loaded by the step that follows.
        scene.Manager.LevelCompletePanel!.Transform.Find("Box")!.Find("NextButton")!.GameObject.GetComponent<Quorrin.Engine.UI.UIButton>()!.Click();
        scene.Step();

        Assert.Equal((2, 0, false, 0f), (Params.currentLevel, Params.currentScore, Params.levelCopmlete, scene.Manager.progressBar!.FillAmount));
        Assert.Equal("2", scene.Manager.levelText!.Text);
        Assert.Equal(2, scene.AnalyticsEvents("Start level").Count);
    }

    [Fact]
    public void A_logged_out_game_posts_nothing_and_logs_nothing_about_it()
    {
        var backend = new RecordingBackend { LoggedIn = false };
        using var scene = PlayScene.Load(level: 1, backend: backend);
        scene.Step();
        scene.Rescue(10);
        scene.StepSeconds(1.1f);
        Assert.Empty(backend.StatisticPosts);
        Assert.False(scene.Game.Log.Contains("Score Posted"));
    }

    [Fact]
    public void Against_the_hosted_service_the_level_alone_is_posted()
    {
        var backend = new RecordingBackend();
        using var scene = PlayScene.Load(level: 1, backend: backend, sendsRuns: false);
        scene.Step();
        scene.Rescue(10);
        scene.StepSeconds(1.1f);

        var post = Assert.Single(backend.StatisticPosts);
        var statistic = Assert.Single(post.Statistics);
        // The value is the level just completed, 1, and not the raised level 2 that is current by
        // now.
        Assert.Equal(("quorrin", 1), (statistic.StatisticName, statistic.Value));
        Assert.Empty(backend.FunctionCalls);
        Assert.True(scene.Game.Log.Contains("Score Posted"));
    }

    [Fact]
    public void A_failed_post_logs_the_full_error_report()
    {
        var error = new BackendError { Error = "InvalidParams", ErrorCode = 1000, ErrorMessage = "bad statistic", ApiEndpoint = "/Client/UpdatePlayerStatistics", HttpCode = 400, HttpStatus = "BadRequest" };
        var backend = new RecordingBackend { FailWith = error };
        using var scene = PlayScene.Load(level: 1, backend: backend, sendsRuns: false);
        scene.Step();
        scene.Rescue(10);
        scene.StepSeconds(1.1f);
        // A failed statistic post is logged as an error whose message is exactly the report.
        Assert.Contains(scene.Game.Log.Lines, l => l.Level == LogLevel.Error && l.Message == error.GenerateErrorReport());
    }

    [Fact]
    public void A_run_the_board_cannot_be_reached_for_waits_and_its_failure_is_logged_in_full()
    {
        var error = new BackendError { Error = "ConnectionError", ErrorCode = 2, ErrorMessage = "no route", ApiEndpoint = "/Client/ExecuteCloudScript" };
        var backend = new RecordingBackend { FailWith = error };
        using var scene = PlayScene.Load(level: 1, backend: backend);
        scene.Step();
        scene.Rescue(10);
        scene.StepSeconds(1.1f);
        // The run is sent only when its scene ends, so the failure cannot appear before this
        // restart.
        scene.Manager.Restart();
        scene.Step();

        // Here the failure is a warning with text before the report, hence the match on the
        // ending. The run is not dropped: it stays in the queue, which the next check counts as
        // one.
        Assert.Contains(scene.Game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.EndsWith(error.GenerateErrorReport(), StringComparison.Ordinal));
        Assert.Equal(1, scene.World.Services.Get<Quorrin.Game.Online.LevelStatistic>().WaitingRuns);
    }
}
