/*
 * Checks what a showing rewarded video does to the game beneath it: the clock is held, components
 * are paused, presses are caught and the music waits, until closing the ad undoes it all. Each
 * test drives an AdRig, whose ShowWhenReady waits for a video, shows it and steps a frame, and
 * whose ClickClose presses the close button and steps again. The hold on the clock is separate
 * from the game's time scale, which the ad must leave alone.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Services.Ads;
using Quorrin.Services.Headless;

namespace Quorrin.Services.Tests.Ads;

public sealed class GameFreezeTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    public void Game_time_stops_while_the_video_shows_and_runs_at_the_games_own_rate_after_close(float before)
    {
        var rig = new AdRig();
        rig.WaitUntilAvailable();
        // Set before the show, so the ad meets a game that is already slowed down and has a value
        // to preserve.
        rig.World.Clock.TimeScale = before;

        rig.ShowWhenReady();
        var gameTime = rig.World.Clock.Time;
        rig.Host.StepSeconds(3);

        Assert.Equal(gameTime, rig.World.Clock.Time);
        // The scale still reads as the game set it although time stands still: the freeze is a
        // hold, not a scale of zero.
        Assert.Equal(before, rig.World.Clock.TimeScale);

        rig.ClickClose();
        rig.Host.Step();
        // Measured from a frame after the close. One second of frames then adds as much game time
        // as the scale says, for example 0.05 at a scale of 0.05.
        var closed = rig.World.Clock.Time;
        rig.Host.StepSeconds(1);
        Assert.Equal(before, rig.World.Clock.Time - closed, 3);
    }

    [Fact]
    public void Pause_and_resume_reach_the_components_under_the_ad()
    {
        var rig = new AdRig();
        // The probe has to exist before the show, or it would miss the first pause.
        var probe = rig.World.CreateObject("Probe").AddComponent(new PauseProbe());

        rig.ShowWhenReady();
        Assert.True(rig.World.IsPaused);
        Assert.Equal(new[] { true }, probe.Calls);

        rig.ClickClose();
        Assert.False(rig.World.IsPaused);
        Assert.Equal(new[] { true, false }, probe.Calls);
        // The network is told of the application's pauses, not of its own freeze.
        Assert.False(rig.Ads.ApplicationPaused);
    }

    [Fact]
    public void An_application_resume_while_the_ad_shows_does_not_unfreeze_the_game()
    {
        var rig = new AdRig();
        var probe = rig.World.CreateObject("Probe").AddComponent(new PauseProbe());
        rig.ShowWhenReady();

        // The probe hears this resume as false. By the end of the next frame the ad has paused the
        // world again, which gives the third call, true.
        rig.World.SetPaused(false); // the window got its focus back, say
        rig.Host.Step();

        Assert.True(rig.World.IsPaused);
        Assert.True(rig.World.Clock.IsHeld);
        Assert.Equal(new[] { true, false, true }, probe.Calls);
    }

    [Fact]
    public void A_scene_loaded_under_the_ad_stays_frozen_and_runs_at_its_own_time_scale_on_close()
    {
        var rig = new AdRig();
        // The scene sets the scale to 1 as it loads, over the 0.1 from before. After the close it
        // must be 1, so the ad may not put back a scale it remembered from the show.
        rig.World.RegisterScene("Next", world => world.CreateObject("Sets time").AddComponent(new TimeScaleSetter()));
        rig.World.Clock.TimeScale = 0.1f;
        rig.ShowWhenReady();

        rig.World.LoadScene("Next");
        rig.Host.Step();
        var gameTime = rig.World.Clock.Time;
        rig.Host.Step(10);

        Assert.Equal(gameTime, rig.World.Clock.Time);
        Assert.NotNull(rig.Ads.ShowingAd); // the ad outlives the load
        rig.ClickClose();
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.False(rig.World.Clock.IsHeld);
    }

    [Fact]
    public void The_ad_takes_every_press_and_nothing_under_it_is_clicked()
    {
        var rig = new AdRig();
        var clicks = 0;
        // A button over the whole game canvas at sort order 500 would count any press that got
        // past the ad, whose canvas must sort higher.
        var gameCanvas = Game.Scenes.Ui.Canvas(rig.World, "Game canvas", 500);
        Game.Scenes.Ui.Cover(gameCanvas, "Everywhere", null, Color.White).GameObject.AddComponent(new UIButton()).AddListener(() => clicks++);
        rig.ShowWhenReady();

        foreach (var point in new[] { new Vector2(540, 960), new Vector2(20, 20), new Vector2(1060, 1900), AdRig.Centre(rig.Ad.CloseButton) + new Vector2(0, 200) })
            rig.Host.Click(point);

        Assert.Equal(0, clicks);
        Assert.NotNull(rig.Ads.ShowingAd);
        Assert.True(rig.Ad.GameObject.GetComponent<Canvas>()!.SortOrder > 500);

        rig.ClickClose();
        // The same point now counts once, which proves that the button works and that the zero
        // above was the ad's doing.
        rig.Host.Click(new Vector2(540, 960));
        Assert.Equal(1, clicks);
    }

    private sealed class TimeScaleSetter : Component
    {
        public override void Awake() => World.Clock.TimeScale = 1f;
    }
}

public sealed class AdSoundTests
{
    [Fact]
    public void The_video_plays_its_own_sound_while_the_games_music_holds_its_place_and_goes_on_after_close()
    {
        var rig = new AdRig();
        rig.World.Services.Add<IResources>(new FileResources(FileResources.DefaultRoot, rig.Log));
        rig.World.Services.Add<Game.Platform.IPrefs>(new MemoryPrefs());
        rig.World.CreateObject("AudioManager").AddComponent(new AudioManager
        {
            sounds = [new Sound { name = "music", clip = new AudioClip("Audio/music", 30f), loop = true }],
        });
        rig.Host.Step();
        // The music is the one sound set up here, so the first voice is its voice.
        var music = rig.Host.Audio.Voices[0];
        Assert.True(music.IsPlaying);

        rig.ShowWhenReady();
        // Single also fails if the soundtrack sounds on two voices.
        var video = rig.Host.Audio.Voices.Single(v => v.Clip?.Path == HouseAdLook.SOUNDTRACK);
        Assert.True(video is { IsPlaying: true, Loop: true, Paused: false });
        // A paused voice still reports IsPlaying, so both flags are needed to tell holding from
        // stopping.
        Assert.True(music is { IsPlaying: true, Paused: true });

        rig.ClickClose();
        Assert.False(video.IsPlaying);
        Assert.True(music is { IsPlaying: true, Paused: false });
        Assert.Equal(1, music.Starts); // it went on, not over from its start
    }
}
