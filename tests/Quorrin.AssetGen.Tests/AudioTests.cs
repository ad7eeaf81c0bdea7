/*
 * Checks the generated audio by its samples: that WAV data survives a round trip, that effects
 * begin and end at zero, that both loops repeat without a jump, and that each waveform has the
 * right pitch.
 */
using Quorrin.AssetGen.Audio;

namespace Quorrin.AssetGen.Tests;

public class AudioTests
{
    [Fact]
    public void Wav_round_trip_keeps_rate_and_samples_and_clamps_overs()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f];
        var clip = WavFile.Decode(WavFile.Encode(samples, 22050));
        Assert.Equal(22050, clip.Rate);
        // Samples are clamped to ±1 and scaled by 32767, so 0.5 gives 16383.5, rounded to 16384,
        // and -3 ends at -32767 rather than -32768.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767 }, clip.Samples);
    }

    [Fact]
    public void Effects_start_and_end_in_silence_and_peak_below_full_scale()
    {
        foreach (var s in SoundEffects.All())
        {
            // The comparison is exact: a fade that only comes near zero fails.
            Assert.Equal(0f, s.Samples[0]);
            Assert.Equal(0f, s.Samples[^1]);
            Assert.InRange(s.Samples.Max(MathF.Abs), 0.5f, 0.75f);
        }
    }

    [Fact]
    public void The_music_loop_joins_without_a_jump()
    {
        var s = Music.Loop().Samples;
        Assert.True(s.Length / (float)Music.RATE >= 30f);
        // The step a listener hears when the last sample is followed by the first; it must stay
        // under half the largest step inside the loop.
        float seam = MathF.Abs(s[0] - s[^1]);
        float typical = 0;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam < typical * 0.5f, $"seam {seam} vs largest step {typical}");
    }

    [Fact]
    public void The_engine_loop_joins_without_a_jump_and_stays_under_the_effects()
    {
        var s = SoundEffects.ThrustLoop().Samples;
        float seam = MathF.Abs(s[0] - s[^1]);
        float typical = 0;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam < typical * 0.5f, $"seam {seam} vs largest step {typical}");
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 0.5f);
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    public void A_tone_has_the_asked_pitch(Wave wave)
    {
        const int rate = 44100;
        var x = Synth.Tone(rate, 0.5f, wave, 441f, _ => 1f);
        int rising = 0;
        // One cycle is 44100 / 441 = 100 samples and crosses zero upwards once, whatever the
        // waveform, so 17640 samples hold about 176 crossings.
        for (int i = 1; i < rate * 4 / 10; i++)
            if (x[i - 1] < 0 && x[i] >= 0) rising++;
        Assert.InRange(rising, 175, 178);   // 441 Hz over 0.4 s is 176.4 cycles
    }
}
