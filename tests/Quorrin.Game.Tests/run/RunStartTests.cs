/*
 * Checks what the play scene holds in its first seconds: the spawned groups, tutorial, start
 * texts, fade, saved skin and best score, the analytics report and the assets it asks for. Each
 * test loads a level with chosen preferences, steps a frame or more and reads the GameManager's
 * objects. Some values must be in place straight after loading and others only after the first
 * Step, so the order of steps and checks matters.
 */
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class RunStartTests
{
    [Fact]
    public void Level_one_starts_with_a_group_at_height_0_and_the_next_at_50()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();

        // The comparison takes the whole list, so a third group spawned too early fails as well as
        // a wrong height.
        var groups = scene.Spawner.Transform.Children.Select(c => c.Position.Y).ToArray();
        Assert.Equal([0f, 50f], groups);
        Assert.All(scene.Spawner.Transform.Children, c => Assert.Equal(0f, c.Position.X));
        Assert.Equal(10, Params.currentWinTarget);
        Assert.Equal("20", scene.Countdown.timer!.Text);
    }

    [Fact]
    public void A_fresh_start_shows_the_tutorial_and_keeps_the_score_display_off_even_when_touched()
    {
        using var scene = PlayScene.Load(level: 1, tutorialSeen: false);
        scene.Step();
        var gm = scene.Manager;
        Assert.True(gm.tutorial!.ActiveSelf);
        Assert.False(gm.touchToMoveTextObj!.ActiveSelf);
        Assert.False(gm.levelObj!.ActiveSelf);

        // In a normal run this touch would bring up the score display. During the tutorial it must
        // not, and the last check confirms that the display is still off after the whole
        // introduction.
        scene.Game.Host.Hold(new System.Numerics.Vector2(540, 400));
        scene.Step();
        scene.Game.Host.Release();
        scene.StepSeconds(5.1f);
        Assert.False(gm.tutorial.ActiveSelf);
        Assert.True(gm.targetTextObj!.ActiveSelf);
        // Closing the tutorial does not yet save it as seen. The key appears only once the target
        // text that follows has gone too, about seven seconds into the run.
        Assert.False(scene.Prefs.HasKey(SavedKeys.TUTORIAL_COMPLETE));

        scene.StepSeconds(2.1f);
        Assert.False(gm.targetTextObj.ActiveSelf);
        Assert.True(scene.Prefs.HasKey(SavedKeys.TUTORIAL_COMPLETE));
        Assert.False(gm.currentScoreObj!.ActiveSelf);
    }

    [Fact]
    public void The_first_touch_swaps_the_start_texts_for_the_score_display()
    {
        using var scene = PlayScene.Load(level: 3);
        scene.Step(3);
        var gm = scene.Manager;
        Assert.True(gm.touchToMoveTextObj!.ActiveSelf);
        Assert.False(gm.currentScoreObj!.ActiveSelf);

        // The finger stays down and one frame is enough for the whole swap, so no moment may show
        // both the start texts and the score.
        scene.Game.Host.Hold(new System.Numerics.Vector2(540, 400));
        scene.Step();
        Assert.False(gm.touchToMoveTextObj.ActiveSelf);
        Assert.False(gm.levelObj!.ActiveSelf);
        Assert.False(gm.targetTextObj!.ActiveSelf);
        Assert.True(gm.currentScoreObj.ActiveSelf);
    }

    [Fact]
    public void The_scene_fades_in_over_half_a_second_and_shows_the_saved_skin_and_best_score()
    {
        using var scene = PlayScene.Load(level: 2, prefs: p => { p.SetInt(SavedKeys.SELECTED_SKIN, 3); p.SetInt(SavedKeys.BEST_SCORE, 7); });
        var gm = scene.Manager;
        // The fade and the best score are checked before any Step, so loading alone must set them.
        // The skin and the level number are read after the first frame.
        Assert.True(gm.StartFadeInObj!.ActiveSelf);
        Assert.Equal("7", gm.BestScoreText!.Text);
        scene.Step();
        Assert.Equal("Sprites/Skins/3", gm.skin!.Sprite?.Path);
        Assert.Equal("2", gm.levelText!.Text);
        scene.StepSeconds(0.55f);
        Assert.False(gm.StartFadeInObj.ActiveSelf);
    }

    [Fact]
    public void Start_level_is_reported_with_the_level()
    {
        using var scene = PlayScene.Load(level: 7);
        scene.Step();
        // Single fails on two reports as well as on none, so the start must be reported exactly
        // once.
        var start = Assert.Single(scene.AnalyticsEvents("Start level"));
        Assert.Equal(7, start.GetProperty("parameters").GetProperty("Level").GetInt32());
        Assert.True(start.TryGetProperty("time", out _));
    }

    [Fact]
    public void Every_picture_and_clip_the_play_scene_asks_for_is_in_the_built_assets()
    {
        // Level 15 lies in the band from 10 to 19 that has its own background, so that picture is
        // requested too, and the rescue adds what a rescue asks for. A log line starting with
        // "Resource " counts as a failed request.
        using var scene = PlayScene.Load(level: 15);
        scene.Step();
        scene.Rescue();
        Assert.DoesNotContain(scene.Game.Log.Lines, l => l.Message.StartsWith("Resource "));
    }
}
