/*
 * Renders a looping backing track from note tables and Synth voices, with no sample files. Loop
 * gives each voice its own buffer, walks the bars to fill pad, bass, arpeggio and drums, then lays
 * the lead phrases on top. The helpers add notes into the buffer they are given, at times in
 * seconds from the start of the loop. Echo goes on single voices, reverb and filters on the mix,
 * and folding comes after them all.
 */
using Quorrin.AssetGen.Core;
using static Quorrin.AssetGen.Audio.Synth;

namespace Quorrin.AssetGen.Audio;

/// <summary>
/// The background loop: 16 bars at 112 BPM (about 34 s) of pad, bass, arpeggio, soft drums and a lead
/// over Fmaj7 – G6 – Em7 – Am7. 22050 Hz mono keeps it small. Everything is rendered past the loop's
/// end and the overhang is folded back onto the start, so reverb and echo tails carry across the seam
/// and the file loops without a gap or click.
/// </summary>
public static class Music
{
    public const int RATE = 22050;
    private const float BPM = 112, BEAT = 60f / BPM, BAR = BEAT * 4;
    private const int BARS = 16;
    /// <summary>
    /// Extra seconds rendered past the loop's end. MixInto drops samples beyond the buffer, so this
    /// must outlast the longest ring-out: the last pad note runs 2 s over, and echo and reverb
    /// follow it.
    /// </summary>
    private const float TAIL = 4f;

    /// <summary>
    /// Indexed by bar % 4, and ArpBar reads indices 0 to 3 of a row, so keep four rows of at least
    /// four notes.
    /// </summary>
    private static readonly int[][] _chords =
    [
        [53, 57, 60, 64],   // Fmaj7
        [55, 59, 62, 64],   // G6
        [52, 55, 59, 62],   // Em7
        [57, 60, 64, 67],   // Am7
    ];

    /// <summary>
    /// Row for row with _chords, each an octave below the chord's first note (53 - 12 = 41).
    /// </summary>
    private static readonly int[] _roots = [41, 43, 40, 45];

    // the lead: (beat in the four-bar phrase, length in beats, MIDI note)
    private static readonly (float At, float Len, int Note)[] _phraseA =
    [
        (0, 0.5f, 69), (0.5f, 0.5f, 72), (1, 1.5f, 76), (2.5f, 0.5f, 74), (3, 1, 72),
        (4, 0.5f, 71), (4.5f, 0.5f, 74), (5, 1.5f, 79), (6.5f, 0.5f, 76), (7, 1, 74),
        (8, 1, 71), (9, 0.5f, 76), (9.5f, 1, 79), (10.5f, 0.5f, 81), (11, 1, 79),
        (12, 1.5f, 76), (13.5f, 0.5f, 74), (14, 2, 72),
    ];

    private static readonly (float At, float Len, int Note)[] _phraseB =
    [
        (0, 1, 84), (1, 0.5f, 81), (1.5f, 0.5f, 79), (2, 1, 76), (3, 1, 79),
        (4, 1, 86), (5, 0.5f, 83), (5.5f, 0.5f, 79), (6, 1.5f, 76), (7.5f, 0.5f, 74),
        (8, 0.5f, 76), (8.5f, 0.5f, 79), (9, 1, 83), (10, 0.5f, 81), (10.5f, 0.5f, 79), (11, 1, 76),
        (12, 1, 81), (13, 0.5f, 79), (13.5f, 0.5f, 76), (14, 1.5f, 72), (15.5f, 0.5f, 74),
    ];

    public static Sound Loop()
    {
        float loopSeconds = BARS * BAR;
        // 16 bars of 4 × 60/112 s are about 34.29 s, or 756,000 samples; the tail adds 88,200.
        int loopLength = (int)MathF.Round(loopSeconds * RATE);
        int total = loopLength + (int)(TAIL * RATE);
        // One generator feeds every snare and hat in turn, so adding, removing or reordering a
        // noise hit changes the noise of all later ones.
        var rng = new Rng(5150);

        var pad = new float[total];
        var bass = new float[total];
        var arp = new float[total];
        var drums = new float[total];
        var lead = new float[total];

        for (int bar = 0; bar < BARS; bar++)
        {
            float t0 = bar * BAR;
            int chord = bar % 4;
            foreach (var n in _chords[chord]) MixInto(pad, PadNote(n, BAR), t0, RATE, 0.1f);
            BassBar(bass, t0, _roots[chord]);
            ArpBar(arp, t0, _chords[chord], bar);
            DrumBar(drums, t0, bar, rng);
        }
        // The lead rests for the first four bars, then each phrase covers one pass of the chords;
        // the last repeats the first an octave up.
        PlayPhrase(lead, _phraseA, 4 * BAR, 0);
        PlayPhrase(lead, _phraseB, 8 * BAR, 0);
        PlayPhrase(lead, _phraseA, 12 * BAR, 12);

        var arpWet = Echo(arp, RATE, BEAT * 0.75f, 0.35f, 0.35f);
        var leadWet = Echo(lead, RATE, BEAT * 0.75f, 0.3f, 0.25f);
        var mix = Sum(total, pad, bass, arpWet, drums, leadWet);
        mix = Reverb(mix, RATE, 1.0f, 0.12f);
        mix = Lowpass(mix, RATE, 8000);
        mix = Highpass(mix, RATE, 30);

        // Folding after the effects lets their ring-out land on the opening bars. Levels are set
        // only afterwards, since the overlap can raise the peak.
        var loop = FoldedLoop(mix, loopLength);
        // music sits under the effects: peak about -5 dBFS
        loop = Normalise(Soften(Normalise(loop, 1f), 1.1f), 0.56f);
        return new Sound("Audio/music.wav", loop, RATE);
    }

    private static float[] PadNote(int note, float length)
    {
        float f = Midi(note);
        var env = Adsr(0.45f, 0.6f, 0.8f, 0.5f, length);
        // The saws sit 0.3% either side of the pitch, so they beat slowly: at 220 Hz, about 1.3
        // times a second. The extra 2 s holds the 0.5 s release.
        var a = Tone(RATE, length + 2f, Wave.Saw, t => f * 0.997f, env);
        var b = Tone(RATE, length + 2f, Wave.Saw, t => f * 1.003f, env);
        var c = Tone(RATE, length + 2f, Wave.Sine, f * 2, t => env(t) * 0.3f);
        return Filter(Sum(a.Length, a, b, c), RATE, t => 900 + 300 * MathF.Sin(t * 1.3f), 0.8f, 0);
    }

    // eighth-note bass: root, root, octave, root, fifth, root, octave, fifth
    private static void BassBar(float[] dst, float t0, int root)
    {
        int[] steps = [0, 0, 12, 0, 7, 0, 12, 7];
        for (int i = 0; i < steps.Length; i++)
        {
            float f = Midi(root + steps[i]);
            var env = Adsr(0.005f, 0.12f, 0.55f, 0.05f, BEAT * 0.42f);
            var body = Tone(RATE, BEAT * 0.6f, Wave.Sine, f, env);
            var edge = Lowpass(Tone(RATE, BEAT * 0.6f, Wave.Saw, f, env), RATE, 600);
            // Steps are half a beat but notes last 0.6, so each release overlaps the next note;
            // on-beat notes are louder.
            MixInto(dst, Sum(body.Length, body, edge), t0 + i * BEAT / 2, RATE, i % 2 == 0 ? 0.34f : 0.24f);
        }
    }

    // sixteenth-note arpeggio up and down the chord, an octave up in the second half of the loop
    private static void ArpBar(float[] dst, float t0, int[] chord, int bar)
    {
        int[] order = [0, 1, 2, 3, 2, 1, 2, 3, 0, 1, 2, 3, 2, 3, 2, 1];
        int lift = bar >= 8 ? 24 : 12;
        for (int i = 0; i < order.Length; i++)
        {
            float f = Midi(chord[order[i]] + lift);
            var note = Lowpass(Tone(RATE, BEAT * 0.5f, Wave.Triangle, f, Perc(0.003f, 0.09f)), RATE, 4000);
            MixInto(dst, note, t0 + i * BEAT / 4, RATE, i % 4 == 0 ? 0.2f : 0.14f);
        }
    }

    private static void DrumBar(float[] dst, float t0, int bar, Rng rng)
    {
        bool intro = bar < 4;
        for (int beat = 0; beat < 4; beat++)
        {
            float t = t0 + beat * BEAT;
            if (beat % 2 == 0) MixInto(dst, Kick(), t, RATE, intro ? 0.45f : 0.6f);
            if (!intro && beat % 2 == 1) MixInto(dst, Snare(rng), t, RATE, 0.28f);
            MixInto(dst, Hat(rng, 0.03f), t, RATE, 0.07f);
            MixInto(dst, Hat(rng, bar >= 8 ? 0.12f : 0.03f), t + BEAT / 2, RATE, bar >= 8 ? 0.09f : 0.1f);
        }
        // Bars 7, 11 and 15, counted from zero, get an extra kick leading into the next four.
        if (bar % 4 == 3 && !intro) MixInto(dst, Kick(), t0 + 3.5f * BEAT, RATE, 0.4f);
        // The closing fill puts three snares a third of a beat apart, rising from 0.14 to 0.24,
        // over the regular snare on the last beat.
        if (bar == BARS - 1)
            for (int i = 0; i < 3; i++) MixInto(dst, Snare(rng), t0 + (3 + i / 3f) * BEAT, RATE, 0.14f + i * 0.05f);
    }

    private static float[] Kick() =>
        Tone(RATE, 0.35f, Wave.Sine, Glide(150, 48, 0.08f), Perc(0.002f, 0.13f));

    private static float[] Snare(Rng rng)
    {
        var noise = Filter(Noise(RATE, 0.25f, rng, Perc(0.002f, 0.07f)), RATE, _ => 1800, 0.8f, 1);
        var body = Tone(RATE, 0.25f, Wave.Triangle, Glide(240, 170, 0.05f), Perc(0.002f, 0.05f, 0.5f));
        return Sum(noise.Length, noise, body);
    }

    /// <summary>
    /// Five decay times leave under 1% of the level, so the cut is inaudible.
    /// </summary>
    private static float[] Hat(Rng rng, float decay) =>
        Highpass(Noise(RATE, decay * 5, rng, Perc(0.001f, decay)), RATE, 7000);

    private static void PlayPhrase(float[] dst, (float At, float Len, int Note)[] phrase, float start, int transpose)
    {
        foreach (var (at, len, note) in phrase)
        {
            float f = Midi(note + transpose);
            float seconds = len * BEAT;
            var env = Adsr(0.02f, 0.2f, 0.7f, 0.18f, seconds * 0.9f);
            // Vibrato of 0.4% at 5 Hz grows in over the first 0.3 s, so a note starts on pitch and
            // short ones barely waver.
            var tone = Tone(RATE, seconds + 0.8f, Wave.Triangle, t => f * (1 + 0.004f * MathF.Sin(MathF.Tau * 5f * t) * MathF.Min(1, t / 0.3f)), env);
            var shine = Tone(RATE, seconds + 0.8f, Wave.Sine, f * 2, t => env(t) * 0.25f);
            MixInto(dst, Lowpass(Sum(tone.Length, tone, shine), RATE, 3500), start + at * BEAT, RATE, 0.38f);
        }
    }
}
