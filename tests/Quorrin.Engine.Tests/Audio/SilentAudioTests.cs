/*
 * Checks that the audio backend without a device keeps only a count and the last sound, and that
 * playing allocates nothing on the measuring thread. One test drives a voice directly; the other
 * goes through AudioSource components, whose voices the backend lists.
 */
using Quorrin.Engine.Audio;

namespace Quorrin.Engine.Tests.Audio;

public class SilentAudioTests
{
    [Fact]
    public void A_silent_voice_counts_its_one_shots_and_keeps_the_last_without_growing()
    {
        var voice = (SilentVoice)new SilentAudio().CreateVoice();
        var collect = new AudioClip("Audio/collect", 0.4f);
        var death = new AudioClip("Audio/death", 0.9f);
        // Played before the count starts, so first-call costs stay out of it; it still adds to the
        // total: 1 + 10,000 + 1 = 10,002.
        voice.PlayOneShot(collect, 1f);

        // A long session on a machine without a sound device: a rescue's sound after another.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
            voice.PlayOneShot(collect, 0.8f);
        voice.PlayOneShot(death, 0.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(10_002, voice.OneShots);
        Assert.Equal((death, 0.5f), voice.LastOneShot!.Value);
    }

    [Fact]
    public void A_source_s_first_sound_after_its_object_woke_allocates_nothing()
    {
        var (world, host, _) = TestWorld.Create();
        var audio = new SilentAudio();
        world.Services.Add<IAudioBackend>(audio);
        var collect = new AudioClip("Audio/collect", 0.4f);
        var source = world.CreateObject("Rocket").AddComponent(new AudioSource());
        host.Step();
        source.PlayOneShot(collect); // warms the call path, on another source
        var second = world.CreateObject("Other").AddComponent(new AudioSource());
        // Lets the second object wake before measuring, so only the sound itself is counted.
        host.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        second.PlayOneShot(collect);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One voice for each source, in order of creation: index 1 is the second source's, with
        // its single sound.
        Assert.Equal(2, audio.Voices.Count);
        Assert.Equal(1, audio.Voices[1].OneShots);
    }
}
