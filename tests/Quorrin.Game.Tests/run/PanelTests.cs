/*
 * Tries the play scene's smaller controls: the settings panel, the music switches, the rate-us
 * popup and the deletion of saved progress. Each test calls the manager or clicks a button, then
 * compares what is shown with the saved keys, the sounds played or the log.
 */
using Quorrin.Engine.UI;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class PanelTests
{
    [Fact]
    public void The_settings_button_opens_and_closes_the_panel()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var gm = scene.Manager;
        gm.OpenSettings();
        Assert.Equal("settings_show", gm.settingsAnim!.CurrentState);
        Assert.True(gm.isSettingsShow);
        gm.OpenSettings();
        Assert.Equal("idle", gm.settingsAnim.CurrentState);
        Assert.False(gm.isSettingsShow);
        // One sound for opening and one for closing.
        Assert.Equal(2, scene.Plays("button"));
    }

    [Fact]
    public void The_music_switches_stop_and_play_the_music_and_remember_it()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var gm = scene.Manager;
        // The soundOff button shows while music is on, because it is the one that turns it off.
        // Each click hides the clicked button and shows the other.
        Assert.True(gm.soundOff!.ActiveSelf);
        gm.soundOff.GetComponent<UIButton>()!.Click();
        // The key's presence means the music is off; turning it on again removes the key rather
        // than storing another value.
        Assert.True(scene.Prefs.HasKey(SavedKeys.MUSIC_OFF));
        Assert.False(gm.soundOff.ActiveSelf);
        Assert.True(gm.soundOn!.ActiveSelf);

        gm.soundOn.GetComponent<UIButton>()!.Click();
        Assert.False(scene.Prefs.HasKey(SavedKeys.MUSIC_OFF));
        Assert.True(gm.soundOff.ActiveSelf);
        Assert.False(gm.soundOn.ActiveSelf);
    }

    [Fact]
    public void Rate_us_asks_the_prompt_and_close_hides_the_popup()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var gm = scene.Manager;
        gm.rateUsPopup!.SetActive(true);
        gm.RateUs();
        Assert.True(scene.Game.Log.Contains("Rate-us prompt: asked to show its rating dialog"));
        gm.CloseRateUs();
        Assert.False(gm.rateUsPopup.ActiveSelf);
        Assert.Equal(1, scene.Plays("close"));
    }

    [Fact]
    public void Deleting_saved_progress_keeps_the_level_in_memory_until_the_next_load()
    {
        using var scene = PlayScene.Load(level: 9);
        scene.Step();
        scene.Manager.DeletePrefs();
        Assert.False(scene.Prefs.HasKey(SavedKeys.LEVEL));
        // Deleting clears only the stored keys, so the static level stays at 9. The restart reads
        // the store again, finds no level and falls back to 1.
        Assert.Equal(9, Params.currentLevel);
        scene.Manager.Restart();
        scene.Step();
        Assert.Equal(1, Params.currentLevel);
    }
}
