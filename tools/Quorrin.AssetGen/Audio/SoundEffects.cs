using Quorrin.AssetGen.Core;
using static Quorrin.AssetGen.Audio.Synth;

namespace Quorrin.AssetGen.Audio;

/// <summary>
/// The short effects, 44100 Hz mono. All are soft-edged, band-limited and peak at about -3 dBFS, so
/// none clips or clicks; the pitches sit in C major like the music, so effects over it never clash.
/// </summary>
public static class SoundEffects
{
    public const int RATE = 44100;
    private const float PEAK = 0.7f;

    public static IEnumerable<Sound> All()
    {
        yield return Fx("button", Button());
        yield return Fx("leaderboard_click", LeaderboardButton());
        yield return Fx("Button_click", Click());
        yield return Fx("close", Close());
        yield return Fx("start", Start());
        yield return Fx("get", Get());
        yield return Fx("collect", Collect());
        yield return Fx("death", Death());
        yield return Fx("levelcomplete_1", SlowMotion());
        yield return Fx("levelcomplete_2", Fanfare());
        yield return Fx("rocket_item", RocketItem());
        yield return Fx("rocket_dead", RocketDead());
        yield return Fx("nearmiss", NearMiss());
        yield return Fx("tick", Tick());
    }

    /// <summary>The engine's loop, apart from the effects: it keeps its edges, as a fade there would be heard as a dip at every turn.</summary>
    public static Sound ThrustLoop() => new("Audio/thrust.wav", Normalise(Thrust(), PEAK * 0.6f), RATE);

    private static Sound Fx(string name, float[] x) =>
        new($"Audio/{name}.wav", FadeEdges(Normalise(Highpass(x, RATE, 40), PEAK), RATE), RATE);

    // a round "pop": a quick downward blip with a soft overtone
    private static float[] Button()
    {
        var body = Tone(RATE, 0.14f, Wave.Sine, Glide(920, 520, 0.05f), Perc(0.002f, 0.045f));
        var over = Tone(RATE, 0.14f, Wave.Triangle, Glide(1840, 1040, 0.05f), Perc(0.002f, 0.02f, 0.25f));
        return Sum(body.Length, body, over);
    }

    // two bright rising blips: a friendlier, distinct click for the leaderboard
    private static float[] LeaderboardButton()
    {
        var y = new float[(int)(0.24f * RATE)];
        MixInto(y, Lowpass(Tone(RATE, 0.12f, Wave.Triangle, Midi(79), Perc(0.003f, 0.04f)), RATE, 5000), 0, RATE);
        MixInto(y, Lowpass(Tone(RATE, 0.16f, Wave.Triangle, Midi(86), Perc(0.003f, 0.06f)), RATE, 5000), 0.055f, RATE);
        return y;
    }

    // a crisp tick: a short band of noise and a high, very short tone
    private static float[] Click()
    {
        var rng = new Rng(3001);
        var tick = Filter(Noise(RATE, 0.06f, rng, Perc(0.0005f, 0.006f)), RATE, _ => 3200, 2.5f, 1);
        var tone = Tone(RATE, 0.06f, Wave.Sine, Glide(1600, 1200, 0.02f), Perc(0.001f, 0.018f, 0.6f));
        return Sum(tone.Length, tick, tone);
    }

    // a falling "bloop" for closing a screen
    private static float[] Close()
    {
        var body = Tone(RATE, 0.2f, Wave.Sine, Glide(720, 330, 0.11f), Adsr(0.003f, 0.05f, 0.4f, 0.03f, 0.1f));
        var over = Tone(RATE, 0.2f, Wave.Triangle, Glide(1440, 660, 0.11f), Perc(0.003f, 0.03f, 0.2f));
        return Sum(body.Length, body, over);
    }

    // ignition: a whoosh that opens up while a quick arpeggio climbs
    private static float[] Start()
    {
        const float len = 1.1f;
        var rng = new Rng(3002);
        var y = new float[(int)(len * RATE)];
        var whoosh = Filter(Noise(RATE, len, rng, Adsr(0.25f, 0.3f, 0.5f, 0.2f, 0.55f, 0.5f)), RATE, Glide(300, 5200, 0.7f), 1.2f, 1);
        MixInto(y, whoosh, 0, RATE);
        float[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            var n = Lowpass(Tone(RATE, 0.4f, Wave.Square, Midi(notes[i]), Perc(0.004f, 0.09f, 0.3f)), RATE, 3500);
            MixInto(y, n, i * 0.075f, RATE);
        }
        MixInto(y, Bell(RATE, 0.7f, Midi(96), 3.5f, 1.2f, 0.25f), 0.3f, RATE, 0.25f);
        return Echo(y, RATE, 0.12f, 0.3f, 0.3f);
    }

    // selecting a skin: a sparkling three-note chime
    private static float[] Get()
    {
        var y = new float[(int)(0.9f * RATE)];
        float[] notes = [79, 86, 91];
        for (int i = 0; i < notes.Length; i++) MixInto(y, Bell(RATE, 0.7f, Midi(notes[i]), 2f, 1.6f, 0.22f), i * 0.07f, RATE, 0.6f);
        MixInto(y, Bell(RATE, 0.6f, Midi(98), 3.5f, 0.8f, 0.12f), 0.2f, RATE, 0.2f);
        return Reverb(y, RATE, 0.6f, 0.12f);
    }

    // rescuing an astronaut: a bright, happy "ding-ding"
    private static float[] Collect()
    {
        var y = new float[(int)(0.5f * RATE)];
        MixInto(y, Lowpass(Tone(RATE, 0.25f, Wave.Pulse25, Midi(88), Perc(0.002f, 0.05f, 0.5f)), RATE, 4000), 0, RATE);
        MixInto(y, Lowpass(Tone(RATE, 0.4f, Wave.Pulse25, Midi(93), Perc(0.002f, 0.11f, 0.5f)), RATE, 4000), 0.06f, RATE);
        MixInto(y, Bell(RATE, 0.4f, Midi(100), 2f, 1f, 0.1f), 0.06f, RATE, 0.3f);
        return y;
    }

    // the craft is hit: a muffled explosion with a low thump, no harsh top end
    private static float[] Death()
    {
        const float len = 1.4f;
        var rng = new Rng(3003);
        var blast = Filter(Noise(RATE, len, rng, Perc(0.004f, 0.35f)), RATE, Glide(3200, 160, 0.9f), 0.9f, 0);
        var thump = Tone(RATE, len, Wave.Sine, Glide(110, 38, 0.5f), Perc(0.003f, 0.28f, 0.9f));
        var crackle = Filter(Noise(RATE, len, rng, t => MathF.Exp(-t / 0.12f) * (rng.Chance(0.02f) ? 1 : 0.1f)), RATE, _ => 2500, 1, 1);
        return Soften(Sum(blast.Length, blast, thump, crackle), 1.4f);
    }

    // the winning moment in slow motion: a rising, shimmering swell
    private static float[] SlowMotion()
    {
        const float len = 1.2f;
        var y = new float[(int)(len * RATE)];
        float[] chord = [60, 64, 67, 72];
        foreach (var n in chord)
        {
            var tone = Tone(RATE, len, Wave.Saw, t => Midi(n) * MathF.Pow(2, t * 0.5f), Adsr(0.5f, 0.4f, 0.6f, 0.15f, 0.95f, 0.2f));
            MixInto(y, Filter(tone, RATE, Glide(500, 4000, 1f), 0.9f, 0), 0, RATE);
        }
        var rng = new Rng(3004);
        MixInto(y, Filter(Noise(RATE, len, rng, Adsr(0.8f, 0.2f, 0.2f, 0.1f, 0.95f, 0.25f)), RATE, Glide(800, 7000, 1f), 1, 1), 0, RATE);
        return Reverb(y, RATE, 0.8f, 0.15f);
    }

    // the level-complete panel: a bright major fanfare with a bell on top
    private static float[] Fanfare()
    {
        const float len = 2.2f;
        var y = new float[(int)(len * RATE)];
        float[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
            MixInto(y, Brass(Midi(run[i]), 0.16f, 1.2f), i * 0.12f, RATE, 0.7f);
        foreach (var n in new float[] { 72, 76, 79, 84 })
            MixInto(y, Brass(Midi(n), 0.9f, 1.8f), 0.36f, RATE, 0.45f);
        MixInto(y, Bell(RATE, 1.4f, Midi(96), 2f, 1.2f, 0.35f), 0.36f, RATE, 0.35f);
        MixInto(y, Bell(RATE, 1.2f, Midi(103), 2f, 0.8f, 0.3f), 0.5f, RATE, 0.2f);
        return Reverb(y, RATE, 0.9f, 0.18f);
    }

    private static float[] Brass(float f, float hold, float seconds)
    {
        var a = Tone(RATE, seconds, Wave.Saw, t => f * (1 + 0.003f * MathF.Sin(MathF.Tau * 5.5f * t)), Adsr(0.02f, 0.15f, 0.7f, 0.25f, hold));
        var b = Tone(RATE, seconds, Wave.Saw, f * 1.004f, Adsr(0.02f, 0.15f, 0.7f, 0.25f, hold));
        var mix = Sum(a.Length, a, b);
        return Filter(mix, RATE, t => 900 + 2600 * MathF.Exp(-t / 0.25f), 0.8f, 0);
    }

    // the rocket's own pickup clip: a soft rising bubble under "collect"
    private static float[] RocketItem()
    {
        var body = Tone(RATE, 0.22f, Wave.Sine, Glide(392, 1046, 0.09f), Adsr(0.004f, 0.06f, 0.3f, 0.04f, 0.1f));
        var over = Tone(RATE, 0.22f, Wave.Triangle, Glide(784, 2093, 0.09f), Perc(0.004f, 0.05f, 0.15f));
        return Sum(body.Length, body, over);
    }

    // the rocket's own crash clip: a short zapping crunch under "death"
    private static float[] RocketDead()
    {
        const float len = 0.5f;
        var rng = new Rng(3005);
        var zap = Lowpass(Tone(RATE, len, Wave.Square, Glide(1300, 70, 0.32f), Perc(0.002f, 0.14f, 0.6f)), RATE, 2800);
        var grit = Filter(Noise(RATE, len, rng, Perc(0.002f, 0.06f, 0.5f)), RATE, Glide(4000, 600, 0.2f), 1, 0);
        return Soften(Sum(zap.Length, zap, grit), 1.2f);
    }

    // the engine while the button is held: a soft, even rumble of filtered noise that loops without a seam
    private static float[] Thrust()
    {
        const float len = 1.2f;
        const float overlap = 0.2f;
        var rng = new Rng(3006);
        var n = (int)(len * RATE);
        var lap = (int)(overlap * RATE);
        var raw = Filter(Noise(RATE, len + overlap, rng, _ => 1f), RATE, _ => 520, 0.8f, 0);
        var hum = Tone(RATE, len + overlap, Wave.Triangle, 55, _ => 0.35f);
        var body = Sum(raw.Length, raw, hum);
        // The tail past the loop's end is faded into its head, so the end runs straight into the start.
        var y = new float[n];
        for (var i = 0; i < n; i++) y[i] = body[i];
        for (var i = 0; i < lap; i++)
        {
            var w = i / (float)lap;
            y[i] = body[i] * w + body[n + i] * (1 - w);
        }
        return y;
    }

    // skimming past an obstacle: a quick airy swish that rises and falls
    private static float[] NearMiss()
    {
        const float len = 0.32f;
        var rng = new Rng(3007);
        var swish = Filter(Noise(RATE, len, rng, Adsr(0.04f, 0.08f, 0.4f, 0.12f, 0.18f)), RATE, t => 1500 + 4500 * MathF.Sin(MathF.PI * MathF.Min(1, t / len)), 2.2f, 1);
        var ping = Tone(RATE, len, Wave.Sine, Glide(1760, 2350, 0.1f), Perc(0.004f, 0.05f, 0.25f));
        return Sum(swish.Length, swish, ping);
    }

    // the countdown's last seconds: a dry wooden tick
    private static float[] Tick()
    {
        var rng = new Rng(3008);
        var knock = Filter(Noise(RATE, 0.08f, rng, Perc(0.0005f, 0.012f)), RATE, _ => 1800, 4f, 1);
        var tone = Tone(RATE, 0.08f, Wave.Sine, Glide(1320, 1100, 0.01f), Perc(0.001f, 0.025f, 0.7f));
        return Sum(tone.Length, knock, tone);
    }
}
