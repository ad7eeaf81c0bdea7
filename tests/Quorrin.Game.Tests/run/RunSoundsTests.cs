/*
 * Checks the run's sounds through the silent audio host, which tells whether a voice is playing,
 * how often a sound was started and at what pitch. Held and released fingers drive the engine
 * loop, elapsed time drives the countdown's ticks, and rescues drive the chime. Play counts catch
 * sounds that start too often, which a look at the playing state alone would miss.
 */
using System.Numerics;
using Quorrin.Engine.Audio;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Effects;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

/// <summary>What the run sounds like beyond its named moments: the engine, the countdown's last seconds, the rescues' rising chime.</summary>
public class RunSoundsTests
{
    private static SilentVoice Voice(PlayScene scene, string sound)
        => (SilentVoice)scene.Game.Host.Audio.Voices.First(v => v.Clip?.Path == "Audio/" + sound);

    [Fact]
    public void The_engine_sounds_while_the_rocket_is_flown_and_stops_when_the_hand_lets_go_and_at_a_crash()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        // The engine's voice already exists after the first frame, though it is silent until the
        // rocket is flown.
        var thrust = Voice(scene, ThrustSound.SOUND);
        Assert.False(thrust.IsPlaying);

        scene.Game.Host.Hold(new Vector2(540, 1500));
        scene.Step(3);
        Assert.True(thrust.IsPlaying);
        scene.Game.Host.Release();
        scene.Step(2);
        Assert.False(thrust.IsPlaying);

        // The engine is started again so that it is sounding when the crash comes. The two flights
        // must add up to exactly two plays, however many frames the finger was held.
        scene.Game.Host.Hold(new Vector2(540, 1500));
        scene.Step(3);
        scene.Crash();
        scene.Step();
        Assert.False(thrust.IsPlaying);
        Assert.Equal(2, scene.Plays(ThrustSound.SOUND));
    }

    [Fact]
    public void The_engine_loop_does_not_outlive_its_scene()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        scene.Game.Host.Hold(new Vector2(540, 1500));
        scene.Step(3);
        // The restart comes while the finger is still down, so the loop is sounding as its scene
        // goes away.
        scene.Manager.Restart();
        scene.Game.Host.Release();
        scene.Step(2);
        Assert.False(Voice(scene, ThrustSound.SOUND).IsPlaying);
    }

    [Fact]
    public void Each_of_the_countdowns_last_five_seconds_ticks_once()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        // Level 1 lasts 20 seconds. Just before 15 there is no tick, and just after it comes the
        // first, for 5 left. Five more seconds pass the end, giving ticks for 5, 4, 3, 2 and 1 but
        // none for 0.
        scene.StepSeconds(14.9f);
        Assert.Equal(0, scene.Plays(CountdownPulse.TICK));
        scene.StepSeconds(0.2f);
        Assert.Equal(1, scene.Plays(CountdownPulse.TICK));
        scene.StepSeconds(5f);
        Assert.True(scene.Rocket.isDead);
        Assert.Equal(5, scene.Plays(CountdownPulse.TICK));
    }

    [Fact]
    public void Rescues_in_quick_succession_raise_the_chime_and_a_pause_lets_it_fall_back()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var source = scene.Rocket.source!;
        Assert.Equal(1f, source.Pitch);
        var pitches = new List<float>();
        // The rescues are one frame apart, so each falls in the same quick series and must sound
        // higher than the one before.
        for (var i = 0; i < 3; i++)
        {
            scene.Rescue();
            scene.Step();
            pitches.Add(source.Pitch);
        }
        Assert.Equal(RescueChime.PitchFor(1), pitches[0], 4);
        Assert.True(pitches[1] > pitches[0] && pitches[2] > pitches[1], string.Join(", ", pitches));

        // Waiting just longer than QUICK ends the series. The pitch returns to 1, and the next
        // rescue counts as the first of a new series.
        scene.StepSeconds(RescueChime.QUICK + 0.1f);
        Assert.Equal(1f, source.Pitch);
        scene.Rescue();
        scene.Step();
        Assert.Equal(RescueChime.PitchFor(1), source.Pitch, 4);
    }
}
