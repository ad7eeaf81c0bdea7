/*
 * Follows player settings from the menu's controls to the stored value and back through
 * PlayerSettings.Of, which is how the game reads them. Each test launches the menu, with stored
 * values written beforehand where the starting state matters, then presses a switch, key or
 * slider. It compares the value read back with what the panel, the notice or the voices show.
 */
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Tests.Progression;

[Collection(nameof(MenuCollection))]
public sealed class PlayerSettingsTests
{
    [Fact]
    public void The_reduced_motion_switch_stores_the_choice_where_the_game_reads_it_and_shows_it_after_a_reload()
    {
        using var menu = MenuWorld.Launch();
        Assert.False(PlayerSettings.Of(menu.World).ReducedMotion);
        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();

        menu.Click(menu.Scene.Settings.ReducedMotion);

        Assert.True(PlayerSettings.Of(menu.World).ReducedMotion);
        Assert.Equal(1, menu.Prefs.GetInt(PlayerSettings.REDUCED_MOTION));
        // Loading the menu builds a new scene, so menu.Scene now refers to a new, folded panel.
        // The label must come from the store, and the settings have to be opened again before the
        // next press.
        menu.LoadMenu();
        Assert.Equal("ON", StateOf(menu.Scene.Settings.ReducedMotion));

        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();
        menu.Click(menu.Scene.Settings.ReducedMotion);
        Assert.False(PlayerSettings.Of(menu.World).ReducedMotion);
        Assert.Equal("OFF", StateOf(menu.Scene.Settings.ReducedMotion));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F3_in_the_menu_turns_the_runs_readout_over_and_says_where_it_shows(bool shownBefore)
    {
        using var menu = MenuWorld.Launch(prefs => { if (shownBefore) prefs.SetInt(PlayerSettings.SHOW_FRAME_RATE, 1); });

        menu.Game.Host.PressKey(Engine.Input.Key.F3);
        menu.Game.Host.Step();

        Assert.Equal(!shownBefore, PlayerSettings.Of(menu.World).ShowFrameRate);
        var notice = menu.World.FindObjectOfType<Game.Scenes.Notice>();
        Assert.True(notice is { IsShown: true }, "F3 said nothing");
        Assert.Equal(shownBefore ? Game.Scenes.Start.FrameRateKey.HIDDEN : Game.Scenes.Start.FrameRateKey.SHOWN, notice.Text);
        Assert.Contains("IN RUNS", menu.Scene.Settings.FrameRate.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void The_menus_music_switches_click_as_they_turn_the_music_off_and_on()
    {
        using var menu = MenuWorld.Launch();
        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();
        // Opening the settings has already clicked, so the count is taken here and not assumed to
        // be zero.
        var clicks = menu.Voice("button").Starts;

        // The order matters: SoundOn is shown only after SoundOff has been pressed, and Click
        // fails on a button that is not shown.
        menu.Click(menu.Scene.Settings.SoundOff);
        menu.Click(menu.Scene.Settings.SoundOn);

        Assert.Equal(clicks + 2, menu.Voice("button").Starts);
        Assert.True(menu.Voice("music").IsPlaying);
    }

    /// <summary>
    /// The store holds whole percents: 40 reads as 0.4, 250 is held to 1, -3 to 0, and a missing
    /// key means full volume.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(40, 0.4f)]
    [InlineData(250, 1f)]
    [InlineData(-3, 0f)]
    public void A_volume_reads_back_within_0_and_1_whatever_the_store_holds(int? stored, float expected)
    {
        using var menu = MenuWorld.Launch(prefs => { if (stored is { } v) prefs.SetInt(PlayerSettings.MUSIC_VOLUME, v); });

        Assert.Equal(expected, PlayerSettings.Of(menu.World).MusicVolume, 3);
        Assert.Equal(1f, PlayerSettings.Of(menu.World).EffectsVolume, 3);
    }

    [Fact]
    public void A_press_on_the_music_slider_sets_the_volume_there_scales_only_the_music_and_is_kept()
    {
        using var menu = MenuWorld.Launch();
        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();
        // Measured after the panel has settled, since at scale 0 the track would not be where the
        // player sees it.
        var track = menu.Scene.Settings.MusicVolume.GetComponent<RectTransform>()!.GetScreenRect();
        var music = menu.Voice("music").Volume;
        var button = menu.Voice("button").Volume;

        menu.Game.Host.Click(new System.Numerics.Vector2(track.Min.X + track.Size.X * 0.25f, track.Centre.Y));

        Assert.Equal(0.25f, PlayerSettings.Of(menu.World).MusicVolume, 2);
        // The setting multiplies the volume the music had at launch: a voice at 0.4 would drop to
        // 0.1.
        Assert.Equal(music * 0.25f, menu.Voice("music").Volume, 2);
        Assert.Equal(button, menu.Voice("button").Volume);
        Assert.False(menu.Scene.Info.Root.ActiveSelf);
    }

    private static string StateOf(UIButton button) => button.GameObject.Transform.Find("State")!.GameObject.GetComponent<UIText>()!.Text;
}
