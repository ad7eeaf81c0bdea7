/*
 * Loads the play scene with chosen saved preferences, checks that the run's switches and effects
 * match them, then clicks the switches and checks what changed. The music test follows one setting
 * through the voice, the two buttons and the saved key. The others cover the switches in the
 * settings panel and what reduced motion removes from a win and a crash.
 */
using Quorrin.Engine.Audio;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

/// <summary>The run's settings read what was saved, and each of their switches clicks and does what it shows.</summary>
public class RunSettingsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_runs_music_switch_shows_the_saved_setting_and_its_first_click_turns_the_music_over(bool savedOff)
    {
        using var scene = PlayScene.Load(level: 1, prefs: p => { if (savedOff) p.SetInt(SavedKeys.MUSIC_OFF, 1); });
        scene.Step();
        var gm = scene.Manager;
        var music = MusicVoice(scene);
        // soundOff is the button on show while music plays, and soundOn the one shown while it is
        // silent, so exactly one of them is active.
        Assert.Equal(!savedOff, music.IsPlaying);
        Assert.Equal(!savedOff, gm.soundOff!.ActiveSelf);
        Assert.Equal(savedOff, gm.soundOn!.ActiveSelf);

        (savedOff ? gm.soundOn : gm.soundOff).GetComponent<UIButton>()!.Click();

        Assert.Equal(savedOff, music.IsPlaying);
        // The setting is held by the key being there or not: turning the music on removes the key,
        // turning it off creates it.
        Assert.Equal(!savedOff, scene.Prefs.HasKey(SavedKeys.MUSIC_OFF));
        Assert.Equal(savedOff, gm.soundOff.ActiveSelf);
        Assert.Equal(1, scene.Plays("button"));
    }

    [Fact]
    public void The_runs_settings_hold_reduced_motion_and_the_frame_rate_as_saved_and_flip_them_with_a_click()
    {
        // Only the frame rate is saved, so reduced motion has to show its default, off. Starting
        // from different states also reveals a click that reaches the wrong switch.
        using var scene = PlayScene.Load(level: 1, prefs: p => p.SetInt(PlayerSettings.SHOW_FRAME_RATE, 1));
        scene.Step();
        var panel = scene.World.Find("SettingsCanvas")!.Transform.Find("SettingsPanel")!;
        var motion = panel.Find("ReducedMotion")!.GameObject.GetComponent<SettingSwitch>()!;
        var frameRate = panel.Find("FrameRate")!.GameObject.GetComponent<SettingSwitch>()!;
        Assert.Equal((false, true), (motion.On, frameRate.On));

        motion.GameObject.GetComponent<UIButton>()!.Click();
        frameRate.GameObject.GetComponent<UIButton>()!.Click();

        // The values are read back through PlayerSettings, not from the switches, so a switch that
        // changes only its own look would fail.
        var settings = PlayerSettings.Of(scene.World);
        Assert.Equal((true, false), (settings.ReducedMotion, settings.ShowFrameRate));
        Assert.Equal(2, scene.Plays("button"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_leaves_out_the_full_screen_tints_of_a_win_and_a_crash_and_the_confetti(bool reduced)
    {
        using (var won = PlayScene.Load(level: 2, prefs: p => { if (reduced) p.SetInt(PlayerSettings.REDUCED_MOTION, 1); }))
        {
            won.Step();
            // Rescues go on until the level reports itself complete, so the test does not rely on
            // the target of level 2.
            while (!Params.levelCopmlete)
                won.Rescue();
            Assert.Equal(!reduced, won.Manager.LevelCopmleteEffectPanel!.ActiveSelf);
            // The panel must open about a second after the win with either setting. Only the tint
            // and the confetti depend on reduced motion.
            won.StepSeconds(1.05f);
            Assert.True(won.Manager.LevelCompletePanel!.ActiveSelf);
            Assert.Equal(!reduced, won.World.Find("Confetti") is not null);
        }
        using var crashed = PlayScene.Load(level: 2, prefs: p => { if (reduced) p.SetInt(PlayerSettings.REDUCED_MOTION, 1); });
        crashed.Step();
        crashed.Crash();
        crashed.StepSeconds(0.5f);
        Assert.Equal(!reduced, crashed.Manager.GameOverEffectPanel!.ActiveSelf);
    }

    /// <summary>
    /// Finds the voice by its clip, playing or not, so it also works when the music was saved as
    /// off. First throws if no voice holds that clip.
    /// </summary>
    private static SilentVoice MusicVoice(PlayScene scene)
        => (SilentVoice)scene.Game.Host.Audio.Voices.First(v => v.Clip?.Path == "Audio/music");
}
