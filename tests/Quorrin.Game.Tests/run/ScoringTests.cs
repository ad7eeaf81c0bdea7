/*
 * Scripted rescues on level 1 change the run's score, the progress bar, the stored totals and
 * best, the quest flags and the astronaut's own objects, and these tests check each effect. Where
 * a saved value matters it is seeded through the prefs callback while the scene loads; then one
 * frame is stepped, the rescues are played, and the outcome is read from the manager, the static
 * Params and the prefs.
 */
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class ScoringTests
{
    [Fact]
    public void Rescues_fill_the_bar_by_one_target_step_and_count_over_all_runs()
    {
        using var scene = PlayScene.Load(level: 1, prefs: p => p.SetInt(SavedKeys.SAVED_SPACEMANS, 40));
        scene.Step();
        scene.Rescue(3);

        Assert.Equal(3, Params.currentScore);
        // Three rescues fill 0.3 of the bar, so one rescue is worth a tenth of it here.
        Assert.Equal(0.3f, scene.Manager.progressBar!.FillAmount, 5);
        Assert.Equal(43, scene.Prefs.GetInt(SavedKeys.SAVED_SPACEMANS));
        Assert.Equal(43, Params.savesSpacements);
        Assert.Equal(3, scene.Plays("collect"));
    }

    [Fact]
    public void The_best_score_text_changes_as_soon_as_the_stored_best_is_passed()
    {
        using var scene = PlayScene.Load(level: 1, prefs: p => p.SetInt(SavedKeys.BEST_SCORE, 2));
        scene.Step();
        // Two rescues only equal the stored best of 2, so the text and the pref stay; the third
        // passes it.
        scene.Rescue(2);
        Assert.Equal("2", scene.Manager.BestScoreText!.Text);
        Assert.Equal(2, scene.Prefs.GetInt(SavedKeys.BEST_SCORE));

        scene.Rescue();
        Assert.Equal("3", scene.Manager.BestScoreText.Text);
        Assert.Equal(3, scene.Prefs.GetInt(SavedKeys.BEST_SCORE));
    }

    [Fact]
    public void A_rescue_removes_the_astronauts_root_with_everything_under_it()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var astronaut = scene.AstronautOnRocket();
        // Taken while the astronaut still lives, so that its end can be checked after the rescue.
        var pickup = astronaut.Transform.Children[0].GameObject;
        scene.Step(3);
        Assert.False(astronaut.Alive);
        Assert.False(pickup.Alive);
    }

    [Theory]
    [InlineData(149, "CompleteQuest_2")]
    [InlineData(499, "CompleteQuest_5")]
    [InlineData(4999, "CompleteQuest_8")]
    public void The_rescue_that_reaches_a_quest_total_stores_its_flag_once(int savedBefore, string key)
    {
        using var scene = PlayScene.Load(level: 1, prefs: p => p.SetInt(SavedKeys.SAVED_SPACEMANS, savedBefore));
        scene.Step();
        scene.Rescue();
        Assert.True(scene.Prefs.HasKey(key));

        // With 149 saved, the first rescue makes 150 and stores the flag. The next makes 151, past
        // the total, and must not store the deleted flag again.
        scene.Prefs.DeleteKey(key);
        scene.Rescue();
        Assert.False(scene.Prefs.HasKey(key));
    }
}
