/*
 * Exercises the sound manager's lookup by name, its voices and its survival across menu loads. The
 * earlier tests put a manager with hand-made sounds into a bare headless game, where voice i
 * belongs to sound i. The later ones launch the whole menu through MenuWorld, because there the
 * manager's start step and the menu's start step both act on the music. Voices count their starts,
 * so a restart shows up as a higher number even though the voice was already playing.
 */
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Progression;

[Collection(nameof(MenuCollection))]
public sealed class AudioManagerTests
{
    /// <summary>
    /// Clips are numbered by position, so two sounds with the same name still get different clips.
    /// The caller receives the game undisposed and has to dispose it.
    /// </summary>
    private static (HeadlessGame Game, AudioManager Manager) Manager(params string[] names)
    {
        var game = new HeadlessGame();
        var sounds = names.Select((n, i) => new Sound { name = n, clip = new AudioClip("clip" + i, 1f) }).ToArray();
        var manager = game.World.CreateObject("AudioManager").AddComponent(new AudioManager { sounds = sounds });
        return (game, manager);
    }

    [Theory]
    [InlineData("Button")]
    [InlineData("BUTTON")]
    [InlineData("button ")]
    [InlineData("")]
    public void A_name_is_found_only_when_it_matches_exactly(string asked)
    {
        var (game, manager) = Manager("button");
        using var _ = game;

        manager.Play(asked);

        // The asked name is logged unchanged, so "button " must give two spaces before "not
        // found!", and the empty name gives two after the colon.
        Assert.True(game.Log.Contains("Sound: " + asked + " not found!"));
        Assert.Equal(0, game.Host.Audio.Voices[0].Starts);
    }

    [Fact]
    public void The_exact_name_plays_its_own_voice_and_restarts_it_when_asked_again()
    {
        var (game, manager) = Manager("button", "Button", "Button_click");
        using var _ = game;

        manager.Play("Button");
        manager.Play("Button");

        var voices = game.Host.Audio.Voices;
        // The names differ in case or by a suffix, so a looser match would move a start to voice 0
        // or 2.
        Assert.Equal([0, 2, 0], voices.Select(v => v.Starts));
        Assert.True(voices[1].IsPlaying);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Of_two_sounds_with_one_name_only_the_first_is_played_and_stopped()
    {
        var (game, manager) = Manager("close", "close");
        using var _ = game;
        var voices = game.Host.Audio.Voices;

        manager.Play("close");
        Assert.Equal([1, 0], voices.Select(v => v.Starts));

        manager.Stop("close");
        Assert.False(voices[0].IsPlaying);
        Assert.Equal([1, 0], voices.Select(v => v.Starts));
    }

    [Fact]
    public void Each_voice_takes_the_record_settings_and_the_manager_output_group()
    {
        var game = new HeadlessGame();
        using var _ = game;
        var group = new Quorrin.Engine.Audio.AudioMixerGroup("Master");
        // The sound carries its own mixer group, different from the manager's, so the comparison
        // below shows which of the two reaches the voice.
        var music = new Sound { name = "music", clip = new AudioClip("m", 9f), loop = true, volume = 0.4f, pitch = 1.2f, mixerGroup = new("ignored") };

        game.World.CreateObject("AudioManager").AddComponent(new AudioManager { mixerGroup = group, sounds = [music] });

        var voice = game.Host.Audio.Voices.Single();
        Assert.Equal((true, 0.4f, 1.2f, group), (voice.Loop, voice.Volume, voice.Pitch, voice.Output));
    }

    [Fact]
    public void Loading_the_menu_twice_leaves_one_manager_whose_music_the_menu_restarts()
    {
        using var menu = MenuWorld.Launch();
        var first = menu.Audio;
        // The manager's start step plays the music, then the menu's start step restarts it.
        Assert.Equal(2, menu.Voice("music").Starts);

        menu.LoadMenu();

        var managers = new List<AudioManager>();
        // Searching the world as well as reading the static instance catches a second manager that
        // lives on without being the instance.
        menu.World.FindObjectsOfType(managers);
        Assert.Same(first, Assert.Single(managers));
        Assert.Same(first, AudioManager.instance);
        // The kept manager does not start again; only the new menu's own start step restarts the music.
        Assert.Equal(3, menu.Voice("music").Starts);
        Assert.True(menu.Voice("music").IsPlaying);
    }

    [Fact]
    public void The_menu_start_step_applies_a_saved_music_off_after_the_manager_started_the_music()
    {
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.MUSIC_OFF, 1));

        var music = menu.Voice("music");
        // The single start is the manager's own; the menu then silences the music instead of
        // restarting it, which would have made two.
        Assert.Equal(1, music.Starts);
        Assert.False(music.IsPlaying);
        Assert.False(menu.Scene.Settings.SoundOff.GameObject.ActiveSelf);
        Assert.True(menu.Scene.Settings.SoundOn.GameObject.ActiveSelf);
    }

    [Fact]
    public void Turning_the_music_on_from_the_settings_panel_plays_it_from_the_start_and_forgets_the_setting()
    {
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.MUSIC_OFF, 1));
        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();

        menu.Click(menu.Scene.Settings.SoundOn);

        Assert.True(menu.Voice("music").IsPlaying);
        Assert.Equal(2, menu.Voice("music").Starts);
        // Music on is stored as the absence of the key, so a stored 0 would fail here.
        Assert.False(menu.Prefs.HasKey(SavedKeys.MUSIC_OFF));
        Assert.True(menu.Scene.Settings.SoundOff.GameObject.ActiveSelf);
        Assert.False(menu.Scene.Settings.SoundOn.GameObject.ActiveSelf);
    }
}
