/*
 * Checks that the voice used without a sound device only counts its one-shots and remembers the
 * last, so that playing thousands of them allocates nothing on the calling thread.
 */
using Quorrin.Engine.Audio;

namespace Quorrin.Engine.Tests;

public class SilentAudioTests
{
    [Fact]
    public void A_silent_voice_counts_its_one_shots_and_keeps_the_last_without_growing()
    {
        var voice = (SilentVoice)new SilentAudio().CreateVoice();
        var collect = new AudioClip("Audio/collect", 0.4f);
        var death = new AudioClip("Audio/death", 0.9f);
        // Played before the measurement, so first-call costs stay out of it; it still counts,
        // which makes 1 + 10,000 + 1 = 10,002.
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
}
