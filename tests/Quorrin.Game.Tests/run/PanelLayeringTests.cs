/*
 * Checks that panels hide what lies beneath them. Some tests play to a panel and look at which
 * start texts, hints and popups are still active; others measure the panels themselves, through
 * AssertHides for dim and box, and through Readable for texts left visible under the pause panel.
 * Readable and CanvasOf both climb from a text through its parents, since fading and canvas are
 * set on objects above it.
 */
using Quorrin.Engine;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;
using Quorrin.Game.Tests.Progression;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

/// <summary>What a panel opens over never reads through it: its box is opaque, its dim is dark, and the run's start texts are gone.</summary>
public class PanelLayeringTests
{
    [Fact]
    public void A_time_out_without_a_touch_takes_the_start_prompts_away_before_the_game_over_panel()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var gm = scene.Manager;
        // Switched on by hand so that the later checks prove the time-out hid them, and not merely
        // that they were never shown.
        gm.levelObj!.SetActive(true);
        gm.targetTextObj!.SetActive(true);
        Assert.True(gm.touchToMoveTextObj!.ActiveSelf);

        // The first part runs out the 20-second countdown, the second passes the two-second wait
        // for the panel.
        scene.StepSeconds(20.1f + 2.1f);
        Assert.True(gm.GameOverPanel!.ActiveSelf);
        Assert.False(gm.touchToMoveTextObj.ActiveSelf);
        Assert.False(gm.targetTextObj.ActiveSelf);
        Assert.False(gm.levelObj.ActiveSelf);
    }

    [Fact]
    public void A_win_during_the_tutorial_closes_it_and_its_target_hint_does_not_come_back_over_the_panel()
    {
        using var scene = PlayScene.Load(level: 1, tutorialSeen: false);
        scene.Step();
        var gm = scene.Manager;
        Assert.True(gm.tutorial!.ActiveSelf);
        scene.Rescue(10);
        scene.StepSeconds(1.1f);
        Assert.True(gm.LevelCompletePanel!.ActiveSelf);
        Assert.False(gm.tutorial.ActiveSelf);

        // Brings the time since the win to 8.3 s, so a hint that was still scheduled when the
        // tutorial closed has time to show up.
        scene.StepSeconds(7.2f);
        Assert.False(gm.targetTextObj!.ActiveSelf);
        Assert.False(gm.tutorial.ActiveSelf);
        // A tutorial cut short by a win still counts as seen.
        Assert.True(scene.Prefs.HasKey(SavedKeys.TUTORIAL_COMPLETE));
    }

    [Fact]
    public void Pressing_rate_us_puts_the_rating_dialog_in_the_popups_place()
    {
        using var scene = PlayScene.Load(level: 4);
        scene.Step();
        // The popup normally follows a win at level 4; opening it here skips that.
        scene.Manager.rateUsPopup!.SetActive(true);
        scene.Manager.RateUs();
        Assert.False(scene.Manager.rateUsPopup.ActiveSelf);
    }

    [Fact]
    public void Every_panel_of_both_scenes_has_an_opaque_box_over_a_dim_that_hides_the_screen()
    {
        // The block disposes the play scene before the menu is launched.
        using (var scene = PlayScene.Load(level: 4))
        {
            scene.Step();
            var gm = scene.Manager;
            // Found by object name, so a renamed panel drops out of this check unless the names
            // here follow.
            var pause = scene.World.Objects.Where(o => o.Name is "PausePanel" or "LeaveRun");
            foreach (var panel in new[] { gm.GameOverPanel!, gm.LevelCompletePanel! }.Concat(pause))
                AssertHides(panel);
        }
        using var menu = MenuWorld.Launch();
        AssertHides(menu.World.Objects.First(o => o.Name == "QuitDialog"));
    }

    [Fact]
    public void Under_the_pause_panel_no_text_of_the_run_reads_through_and_resume_brings_them_back()
    {
        using var scene = PlayScene.Load(level: 3);
        scene.Step();
        var prompt = scene.Manager.touchToMoveTextObj!.GetComponent<UIText>()!;
        Assert.True(Readable(prompt));

        scene.Game.Host.PressKey(Key.Escape);
        scene.Step();
        Assert.True(scene.World.FindObjectOfType<PauseMenu>()!.IsOpen);
        // Collects active, enabled, non-empty texts that can still be seen and lie outside the
        // pause and settings canvases. Names and contents are kept so that a failure lists the
        // culprits.
        var underneath = scene.World.Objects
            .Where(o => o.ActiveInHierarchy && o.GetComponent<UIText>() is { Enabled: true, Text.Length: > 0 })
            .Select(o => o.GetComponent<UIText>()!)
            .Where(t => Readable(t) && CanvasOf(t)!.Name is not ("PauseCanvas" or "SettingsCanvas"))
            .Select(t => $"{t.GameObject.Name} \"{t.Text}\"")
            .ToList();
        Assert.Empty(underneath);

        scene.Game.Host.PressKey(Key.Escape);
        scene.Step();
        Assert.True(Readable(prompt));
    }

    /// <summary>Drawn at all: every fading group above it lets it through.</summary>
    private static bool Readable(UIText text)
    {
        // Alphas multiply up the tree, and an object without a CanvasGroup counts as 1. An opaque
        // text under groups of 0.5 and 0.05 ends at 0.025, below the limit, and is not readable.
        var alpha = text.Color.A / 255f;
        for (var t = text.Transform; t is not null; t = t.Parent)
            alpha *= t.GameObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
        return alpha > 0.05f;
    }

    /// <summary>
    /// Returns the nearest object with a Canvas, starting at the text itself, or null if there is
    /// none.
    /// </summary>
    private static GameObject? CanvasOf(UIText text)
    {
        for (var t = text.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null)
                return t.GameObject;
        return null;
    }

    private static void AssertHides(GameObject panel)
    {
        var dim = panel.Transform.Find("Dim")!.GameObject.GetComponent<UIImage>()!;
        // Alpha runs to 255, so 200 means the dim covers at least about 78 percent.
        Assert.True(dim.Color.A >= 200, $"{panel.Name}'s dim lets the screen read through (alpha {dim.Color.A})");
        var box = panel.Transform.Find("Box")!.GameObject.GetComponent<UIImage>()!;
        Assert.Equal(Look.PANEL_SPRITE, box.Sprite?.Path);
        Assert.Equal(255, box.Color.A);
    }
}
