/*
 * Produces smooth, repeatable noise from a seed. The constructor draws a shuffled index table and
 * 256 unit gradients from one Rng, so changing the order of those draws changes the noise for
 * every seed. At blends the four lattice corners that Dot looks up, and Fbm and Ridged add up At
 * at rising frequencies.
 */
using System.Numerics;
using Quorrin.AssetGen.Core;

namespace Quorrin.AssetGen.Imaging;

/// <summary>
/// Seeded 2D gradient noise in about [-1, 1]. With a period the lattice wraps, so the noise tiles
/// (used for the wall, which repeats vertically).
/// </summary>
public sealed class Noise
{
    private readonly int[] _perm = new int[512];
    private readonly Vector2[] _grad = new Vector2[256];
    private readonly int _periodX, _periodY;

    public Noise(ulong seed, int periodX = 256, int periodY = 256)
    {
        var rng = new Rng(seed);
        var p = Enumerable.Range(0, 256).ToArray();
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Int(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // Stored twice over so that Dot can add two values of up to 255 without wrapping the
        // index.
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
        for (int i = 0; i < 256; i++)
        {
            float a = rng.Next() * MathF.Tau;
            _grad[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        _periodX = periodX;
        _periodY = periodY;
    }

    public float At(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Fade is flat at 0 and 1, which hides the seams between cells.
        float u = Fade(fx), v = Fade(fy);
        float n00 = Dot(xi, yi, fx, fy), n10 = Dot(xi + 1, yi, fx - 1, fy);
        float n01 = Dot(xi, yi + 1, fx, fy - 1), n11 = Dot(xi + 1, yi + 1, fx - 1, fy - 1);
        float a = n00 + (n10 - n00) * u, b = n01 + (n11 - n01) * u;
        // Unit gradients peak at about 0.707 in the middle of a cell, and this factor stretches
        // that to about 1.
        return (a + (b - a) * v) * 1.41f;
    }

    /// <summary>Fractal sum of octaves, normalised to about [-1, 1].</summary>
    public float Fbm(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0, f = 1;
        for (int o = 0; o < octaves; o++)
        {
            // The shift per octave keeps the lattice points, where the noise is zero, from lining
            // up at the origin.
            sum += At(x * f + o * 17.13f, y * f + o * 31.7f) * amp;
            norm += amp;
            amp *= gain;
            f *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal in [0, 1]: bright thin filaments where the noise crosses zero.</summary>
    public float Ridged(float x, float y, int octaves)
    {
        float sum = 0, amp = 0.5f, f = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            // Peaks at 1 where the noise is zero; squaring narrows the ridge, turning 0.5 into
            // 0.25.
            float n = 1f - MathF.Abs(At(x * f + o * 11.3f, y * f + o * 7.9f));
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            f *= 2f;
        }
        return sum / norm;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private float Dot(int x, int y, float dx, float dy)
    {
        int h = _perm[_perm[Mod(x, _periodX) & 255] + (Mod(y, _periodY) & 255)];
        var g = _grad[h];
        return g.X * dx + g.Y * dy;
    }

    /// <summary>
    /// The remainder in C# keeps the sign of a, so -1 with m = 4 gives -1 and the added m turns it
    /// into 3.
    /// </summary>
    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
