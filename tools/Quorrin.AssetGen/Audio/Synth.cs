using Quorrin.AssetGen.Core;

namespace Quorrin.AssetGen.Audio;

/// <summary>
/// Oscillators, envelopes and filters working on float buffers. Band-limited edges (polyBLEP) keep the
/// square and saw waves from aliasing into harsh whistles at the low music sample rate.
/// </summary>
public static class Synth
{
    /// <summary>A tone whose frequency (Hz) and amplitude follow functions of time in seconds.</summary>
    public static float[] Tone(int rate, float seconds, Wave wave, Func<float, float> freq, Func<float, float> amp)
    {
        int n = (int)(seconds * rate);
        var buf = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float f = freq(t);
            float dt = f / rate;
            buf[i] = Oscillate(wave, (float)phase, dt) * amp(t);
            phase += dt;
            phase -= Math.Floor(phase);
        }
        return EndFade(buf, rate);
    }

    public static float[] Tone(int rate, float seconds, Wave wave, float freq, Func<float, float> amp) =>
        Tone(rate, seconds, wave, _ => freq, amp);

    /// <summary>A two-operator FM bell: bright at the strike, mellowing as the modulation decays.</summary>
    public static float[] Bell(int rate, float seconds, float freq, float ratio, float index, float decay)
    {
        int n = (int)(seconds * rate);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Exp(-t / decay) * MathF.Min(1, t / 0.002f);
            float mod = MathF.Sin(MathF.Tau * freq * ratio * t) * index * MathF.Exp(-t / (decay * 0.4f));
            buf[i] = MathF.Sin(MathF.Tau * freq * t + mod) * env;
        }
        return EndFade(buf, rate);
    }

    public static float[] Noise(int rate, float seconds, Rng rng, Func<float, float> amp)
    {
        int n = (int)(seconds * rate);
        var buf = new float[n];
        for (int i = 0; i < n; i++) buf[i] = rng.Signed() * amp(i / (float)rate);
        return EndFade(buf, rate);
    }

    /// <summary>Every rendered note ends on silence, so cutting its buffer never clicks.</summary>
    private static float[] EndFade(float[] buf, int rate)
    {
        int n = Math.Min(buf.Length / 4, rate / 200);
        for (int i = 0; i < n; i++) buf[buf.Length - 1 - i] *= i / (float)n;
        return buf;
    }

    private static float Oscillate(Wave wave, float p, float dt)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(MathF.Tau * p);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(p - 0.5f);
            case Wave.Saw: return 2f * p - 1f - Blep(p, dt);
            case Wave.Square:
            {
                float v = p < 0.5f ? 1f : -1f;
                return v + Blep(p, dt) - Blep((p + 0.5f) % 1f, dt);
            }
            default:
            {
                float v = p < 0.25f ? 1f : -1f;
                return v + Blep(p, dt) - Blep((p + 0.75f) % 1f, dt) - 0.5f;
            }
        }
    }

    private static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    // ---- envelopes (functions of time) ----

    /// <summary>Attack, exponential decay to a sustain level, release after the note's length.</summary>
    public static Func<float, float> Adsr(float attack, float decay, float sustain, float release, float length, float gain = 1f) => t =>
    {
        float v;
        if (t < attack) v = t / attack;
        else v = sustain + (1 - sustain) * MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f));
        if (t > length) v *= MathF.Exp(-(t - length) / MathF.Max(release, 1e-4f));
        return v * gain;
    };

    /// <summary>A quick strike and exponential fade.</summary>
    public static Func<float, float> Perc(float attack, float decay, float gain = 1f) => t =>
        (t < attack ? t / attack : MathF.Exp(-(t - attack) / decay)) * gain;

    /// <summary>Exponential glide between two frequencies over the given time.</summary>
    public static Func<float, float> Glide(float from, float to, float time) => t =>
        from * MathF.Pow(to / from, MathF.Min(1, t / time));

    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    // ---- filters (in place) ----

    /// <summary>State-variable filter with a cutoff that may change over time; mode 0 low, 1 band, 2 high pass.</summary>
    public static float[] Filter(float[] x, int rate, Func<float, float> cutoff, float q, int mode)
    {
        float ic1 = 0, ic2 = 0;
        float k = 1f / q;
        for (int i = 0; i < x.Length; i++)
        {
            float fc = Math.Clamp(cutoff(i / (float)rate), 10f, rate * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / rate);
            float a1 = 1f / (1f + g * (g + k)), a2 = g * a1, a3 = g * a2;
            float v3 = x[i] - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            x[i] = mode switch { 0 => v2, 1 => v1, _ => x[i] - k * v1 - v2 };
        }
        return x;
    }

    public static float[] Lowpass(float[] x, int rate, float cutoff, float q = 0.707f) => Filter(x, rate, _ => cutoff, q, 0);

    public static float[] Highpass(float[] x, int rate, float cutoff, float q = 0.707f) => Filter(x, rate, _ => cutoff, q, 2);

    /// <summary>A feedback echo.</summary>
    public static float[] Echo(float[] x, int rate, float delay, float feedback, float mix)
    {
        int d = (int)(delay * rate);
        var y = (float[])x.Clone();
        var line = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            float delayed = i >= d ? line[i - d] : 0f;
            line[i] = x[i] + delayed * feedback;
            y[i] = x[i] + delayed * mix;
        }
        return y;
    }

    /// <summary>A small Schroeder reverb (four combs, two all-passes) for a sense of space.</summary>
    public static float[] Reverb(float[] x, int rate, float size, float mix)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] passes = [225, 556];
        float scale = rate / 44100f * size;
        var wet = new float[x.Length];
        foreach (int c in combs)
        {
            int d = Math.Max(1, (int)(c * scale));
            var buf = new float[d];
            int idx = 0;
            float lp = 0;
            for (int i = 0; i < x.Length; i++)
            {
                float y = buf[idx];
                lp = y * 0.7f + lp * 0.3f;
                buf[idx] = x[i] + lp * 0.8f;
                idx = (idx + 1) % d;
                wet[i] += y * 0.25f;
            }
        }
        foreach (int a in passes)
        {
            int d = Math.Max(1, (int)(a * scale));
            var buf = new float[d];
            int idx = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                float b = buf[idx];
                float y = -wet[i] + b;
                buf[idx] = wet[i] + b * 0.5f;
                idx = (idx + 1) % d;
                wet[i] = y;
            }
        }
        var outp = new float[x.Length];
        for (int i = 0; i < x.Length; i++) outp[i] = x[i] + wet[i] * mix;
        return outp;
    }

    // ---- mixing ----

    public static void MixInto(float[] dst, float[] src, float startSeconds, int rate, float gain = 1f)
    {
        int o = (int)MathF.Round(startSeconds * rate);
        for (int i = 0; i < src.Length && o + i < dst.Length; i++)
            if (o + i >= 0) dst[o + i] += src[i] * gain;
    }

    public static float[] Sum(int length, params float[][] parts)
    {
        var y = new float[length];
        foreach (var p in parts)
            for (int i = 0; i < Math.Min(length, p.Length); i++) y[i] += p[i];
        return y;
    }

    /// <summary>A seamless loop of <paramref name="loopLength"/> samples: what rings on past its end (echoes, reverb) folded back onto its start.</summary>
    public static float[] FoldedLoop(float[] mix, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < mix.Length; i++) loop[i % loopLength] += mix[i];
        return loop;
    }

    /// <summary>Scales so the loudest sample sits at the given peak (e.g. 0.7 ≈ -3 dBFS).</summary>
    public static float[] Normalise(float[] x, float peak)
    {
        float max = 0;
        foreach (var v in x) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return x;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public static float[] FadeEdges(float[] x, int rate, float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int a = Math.Min(x.Length, (int)(inSeconds * rate)), b = Math.Min(x.Length, (int)(outSeconds * rate));
        for (int i = 0; i < a; i++) x[i] *= i / (float)a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
        return x;
    }

    /// <summary>Gentle saturation that rounds peaks instead of clipping them.</summary>
    public static float[] Soften(float[] x, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) / norm;
        return x;
    }
}
