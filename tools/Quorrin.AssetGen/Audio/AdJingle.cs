using static Quorrin.AssetGen.Audio.Synth;

namespace Quorrin.AssetGen.Audio;

/// <summary>
/// The house video's own soundtrack, so that a video is never silent: 4 bars at 128 BPM (7.5 s) of a bright
/// arpeggio, a bell melody and a four-on-the-floor kick over C – G – Am – F, looped like the music (the
/// overhang folded back onto the start).
/// </summary>
public static class AdJingle
{
    public const int RATE = 22050;
    private const float BPM = 128, BEAT = 60f / BPM, BAR = BEAT * 4;
    private const int BARS = 4;
    private const float TAIL = 2f;

    private static readonly int[][] _chords = [[60, 64, 67, 72], [59, 62, 67, 71], [57, 60, 64, 69], [53, 57, 60, 65]];
    private static readonly int[] _roots = [36, 43, 45, 41];
    private static readonly (float At, int Note)[] _bells = [(0, 79), (1.5f, 76), (2, 79), (3, 84), (4, 83), (6, 79), (8, 81), (9.5f, 79), (10, 76), (12, 77), (13, 76), (14, 74)];

    public static Sound Loop()
    {
        var loopLength = (int)MathF.Round(BARS * BAR * RATE);
        var total = loopLength + (int)(TAIL * RATE);
        var arp = new float[total];
        var bass = new float[total];
        var drums = new float[total];
        var bells = new float[total];
        for (var bar = 0; bar < BARS; bar++)
        {
            var t0 = bar * BAR;
            var chord = _chords[bar];
            for (var i = 0; i < 16; i++)
                MixInto(arp, Lowpass(Tone(RATE, BEAT * 0.4f, Wave.Square, Midi(chord[i % 4] + 12), Perc(0.002f, 0.07f)), RATE, 3000), t0 + i * BEAT / 4, RATE, 0.09f);
            for (var beat = 0; beat < 4; beat++)
            {
                MixInto(drums, Tone(RATE, 0.3f, Wave.Sine, Glide(160, 50, 0.07f), Perc(0.002f, 0.12f)), t0 + beat * BEAT, RATE, 0.55f);
                MixInto(bass, Tone(RATE, BEAT * 0.45f, Wave.Triangle, Midi(_roots[bar] + (beat % 2 == 1 ? 12 : 0)), Perc(0.004f, 0.2f)), t0 + (beat + 0.5f) * BEAT, RATE, 0.4f);
            }
        }
        foreach (var (at, note) in _bells)
            MixInto(bells, Bell(RATE, 1.2f, Midi(note), 3.5f, 1.2f, 0.5f), at * BEAT, RATE, 0.22f);
        var mix = Sum(total, Echo(arp, RATE, BEAT * 0.75f, 0.3f, 0.3f), bass, drums, Echo(bells, RATE, BEAT * 0.5f, 0.3f, 0.3f));
        mix = Highpass(Reverb(mix, RATE, 0.8f, 0.1f), RATE, 35);
        return new Sound("Audio/ad_video.wav", Normalise(Soften(Normalise(FoldedLoop(mix, loopLength), 1f), 1.1f), 0.56f), RATE);
    }
}
