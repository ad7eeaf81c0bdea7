/*
 * Rasterises shapes, gradients and other canvases into one premultiplied float buffer, then turns
 * it into bytes. Fill, Glow, Paint and Draw each describe an area, a coverage function and a
 * paint, and hand them to Cover, which runs the rows in parallel and calls Composite for each
 * covered pixel; Composite blends and stores through Set. Colours pass between these methods with
 * straight alpha and are premultiplied just before blending. Shrink and Silhouette build new
 * canvases and leave this one as it was. ToRgba8 only reads the buffer: it divides alpha out,
 * spreads colour into empty pixels and rounds.
 */
using System.Numerics;

namespace Quorrin.AssetGen.Imaging;

/// <summary>
/// A floating-point RGBA image with premultiplied alpha and the drawing operations the art uses.
/// Rows are processed in parallel; each pixel depends only on its own inputs, so the result is the
/// same on every run.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Row by row, four floats per pixel in the order R, G, B, A, so pixel (x, y) starts at (y *
    /// Width + x) * 4. A new array is all zeros, which is fully transparent.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Center => new(Width / 2f, Height / 2f);

    /// <summary>Fills a shape. soft widens the anti-aliased edge (in pixels) for blurry shapes.</summary>
    public void Fill(Shape shape, Paint paint, Blend blend = Blend.Normal, float soft = 1f, float opacity = 1f)
    {
        float s = MathF.Max(soft, 1e-3f);
        Cover(shape.Bounds.Grow(s), p =>
        {
            float d = shape.Distance(p);
            // Coverage falls from 1 to 0 across a band s wide, centred on the edge: with s = 1, a
            // distance of -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0.
            float t = Math.Clamp(0.5f - d / s, 0f, 1f);
            return soft > 1f ? t * t * (3 - 2 * t) : t;
        }, paint, blend, opacity);
    }

    public void Fill(Shape shape, Rgba color, Blend blend = Blend.Normal, float soft = 1f, float opacity = 1f) =>
        Fill(shape, Paints.Solid(color), blend, soft, opacity);

    public void Fill(Shape shape, string hex, Blend blend = Blend.Normal, float soft = 1f, float opacity = 1f) =>
        Fill(shape, Paints.Solid(hex), blend, soft, opacity);

    /// <summary>A soft halo: full strength inside the shape, falling off smoothly over radius pixels outside.</summary>
    public void Glow(Shape shape, Rgba color, float radius, Blend blend = Blend.Add, float strength = 1f)
    {
        Cover(shape.Bounds.Grow(radius), p =>
        {
            float d = MathF.Max(shape.Distance(p), 0f) / radius;
            if (d >= 1f) return 0f;
            float k = 1f - d;
            return k * k * k * strength;
        }, Paints.Solid(color), blend, 1f);
    }

    /// <summary>Paints every pixel of the box (default: the whole canvas).</summary>
    public void Paint(Paint paint, Blend blend = Blend.Normal, Box? area = null, float opacity = 1f) =>
        Cover(area ?? new Box(0, 0, Width, Height), _ => 1f, paint, blend, opacity);

    /// <summary>Draws another canvas through a transform from its pixel space into this one, with bilinear
    /// sampling (and box pre-filtering when shrinking, so small copies stay smooth).</summary>
    public void Draw(Canvas src, Matrix3x2 transform, float opacity = 1f, Blend blend = Blend.Normal)
    {
        float scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
        // Bilinear sampling reads only four source pixels, so a strong reduction is averaged
        // first. At scale 0.3, f is 3 and the shrunken copy is drawn at 0.9; after shrinking, the
        // scale stays above 2/3, so the second call does not shrink again.
        int f = scale < 0.75f ? (int)MathF.Floor(1f / scale) : 1;
        if (f >= 2)
        {
            var small = src.Shrink(f);
            // The left matrix applies first: it takes the small copy's pixels back to src pixels
            // before transform places them.
            Draw(small, Matrix3x2.CreateScale(f) * transform, opacity, blend);
            return;
        }
        Matrix3x2.Invert(transform, out var inv);
        var area = new Box(0, 0, src.Width, src.Height).Transform(transform).Grow(1);
        // src must be a different canvas here, because its pixels are read while rows of this one
        // are being written.
        Cover(area, p =>
        {
            var q = Vector2.Transform(p, inv);
            // Half a pixel beyond src is still let in because Sample fades to zero there; past
            // that, all four neighbours lie outside.
            return q.X >= -0.5f && q.Y >= -0.5f && q.X <= src.Width + 0.5f && q.Y <= src.Height + 0.5f ? 1f : 0f;
        }, p => src.Sample(Vector2.Transform(p, inv)), blend, opacity);
    }

    public void Draw(Canvas src, float x, float y, float scale = 1f, float opacity = 1f) =>
        Draw(src, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(x, y), opacity);

    /// <summary>Bilinear sample at a position in pixel space (pixel centres at +0.5), transparent outside.</summary>
    public Rgba Sample(Vector2 p)
    {
        float fx = p.X - 0.5f, fy = p.Y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Span<float> acc = stackalloc float[4];
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                int x = x0 + i, y = y0 + j;
                if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                // At p.X = 1.25, fx is 0.75, so column 0 weighs 0.25 and column 1 weighs 0.75.
                // Neighbours outside are skipped without rescaling the rest, which makes alpha
                // fade out at the border.
                float w = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                int k = (y * Width + x) * 4;
                acc[0] += _px[k] * w; acc[1] += _px[k + 1] * w; acc[2] += _px[k + 2] * w; acc[3] += _px[k + 3] * w;
            }
        // The sums are premultiplied, so dividing by alpha gives the straight colour that Rgba
        // holds; the threshold keeps a near-zero alpha out of the division.
        return acc[3] <= 1e-6f ? Rgba.Transparent : new Rgba(acc[0] / acc[3], acc[1] / acc[3], acc[2] / acc[3], acc[3]);
    }

    /// <summary>Averages f×f blocks (premultiplied, so edges do not darken).</summary>
    public Canvas Shrink(int f)
    {
        // Integer division drops leftover columns and rows: width 10 with f = 3 gives 3 and reads
        // columns 0 to 8.
        var dst = new Canvas(Math.Max(1, Width / f), Math.Max(1, Height / f));
        Parallel.For(0, dst.Height, y =>
        {
            for (int x = 0; x < dst.Width; x++)
            {
                int o = (y * dst.Width + x) * 4;
                for (int j = 0; j < f; j++)
                    for (int i = 0; i < f; i++)
                    {
                        int sx = Math.Min(Width - 1, x * f + i), sy = Math.Min(Height - 1, y * f + j);
                        int k = (sy * Width + sx) * 4;
                        for (int c = 0; c < 4; c++) dst._px[o + c] += _px[k + c];
                    }
                for (int c = 0; c < 4; c++) dst._px[o + c] /= f * f;
            }
        });
        return dst;
    }

    /// <summary>A copy with a blurred, recoloured version of this canvas's alpha (drop shadows, halos).</summary>
    public Canvas Silhouette(Rgba color, int blurRadius)
    {
        var alpha = new float[Width * Height];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = _px[i * 4 + 3];
        // Three box passes come close to a Gaussian blur and spread alpha up to 3 * blurRadius
        // pixels; what would pass the canvas edge is lost.
        for (int pass = 0; pass < 3; pass++) alpha = BoxBlur(alpha, Width, Height, blurRadius);
        var c = new Canvas(Width, Height);
        for (int i = 0; i < alpha.Length; i++)
        {
            float a = Math.Clamp(alpha[i], 0, 1) * color.A;
            c._px[i * 4] = color.R * a; c._px[i * 4 + 1] = color.G * a; c._px[i * 4 + 2] = color.B * a; c._px[i * 4 + 3] = a;
        }
        return c;
    }

    /// <summary>
    /// Blurs along rows, then along columns, which equals a square average at far lower cost.
    /// Dividing by the full n even at the borders treats the outside as empty. With r = 1, a lone 1
    /// becomes a 3×3 patch of 1/9.
    /// </summary>
    private static float[] BoxBlur(float[] src, int w, int h, int r)
    {
        if (r <= 0) return src;
        var tmp = new float[src.Length];
        var dst = new float[src.Length];
        float n = 2 * r + 1;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float s = 0;
                for (int k = -r; k <= r; k++) { int xx = x + k; if (xx >= 0 && xx < w) s += src[y * w + xx]; }
                tmp[y * w + x] = s / n;
            }
        });
        Parallel.For(0, w, x =>
        {
            for (int y = 0; y < h; y++)
            {
                float s = 0;
                for (int k = -r; k <= r; k++) { int yy = y + k; if (yy >= 0 && yy < h) s += tmp[yy * w + x]; }
                dst[y * w + x] = s / n;
            }
        });
        return dst;
    }

    /// <summary>
    /// coverage and paint run on several threads at once, so they must not change shared state.
    /// Both are evaluated at pixel centres, and paint is called only where coverage is above zero.
    /// </summary>
    private void Cover(Box area, Func<Vector2, float> coverage, Paint paint, Blend blend, float opacity)
    {
        var b = area.Intersect(new Box(0, 0, Width, Height));
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y0)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1));
        if (x1 <= x0 || y1 <= y0) return;
        Parallel.For(y0, y1, y =>
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = coverage(p) * opacity;
                if (cov <= 0f) continue;
                Composite((y * Width + x) * 4, paint(p), cov, blend);
            }
        });
    }

    private void Composite(int i, Rgba c, float cov, Blend blend)
    {
        float sa = c.A * cov;
        float sr = c.R * sa, sg = c.G * sa, sb = c.B * sa;
        float da = _px[i + 3];
        switch (blend)
        {
            case Blend.Normal:
                // Source over destination: half-opaque paint on alpha 0.5 gives 0.5 + 0.5 * 0.5 =
                // 0.75.
                Set(i, sr + _px[i] * (1 - sa), sg + _px[i + 1] * (1 - sa), sb + _px[i + 2] * (1 - sa), sa + da * (1 - sa));
                break;
            case Blend.Add:
                Set(i, MathF.Min(1, _px[i] + sr), MathF.Min(1, _px[i + 1] + sg), MathF.Min(1, _px[i + 2] + sb), MathF.Min(1, da + sa));
                break;
            case Blend.Atop:
                Set(i, sr * da + _px[i] * (1 - sa), sg * da + _px[i + 1] * (1 - sa), sb * da + _px[i + 2] * (1 - sa), da);
                break;
            case Blend.Erase:
                Set(i, _px[i] * (1 - sa), _px[i + 1] * (1 - sa), _px[i + 2] * (1 - sa), da * (1 - sa));
                break;
            case Blend.Behind:
                Set(i, _px[i] + sr * (1 - da), _px[i + 1] + sg * (1 - da), _px[i + 2] + sb * (1 - da), da + sa * (1 - da));
                break;
        }
    }

    private void Set(int i, float r, float g, float b, float a)
    {
        // Keep colour within alpha so additive light on a transparent pixel stays a valid premultiplied value.
        a = Math.Clamp(a, 0, 1);
        _px[i] = Math.Clamp(r, 0, a); _px[i + 1] = Math.Clamp(g, 0, a); _px[i + 2] = Math.Clamp(b, 0, a); _px[i + 3] = a;
    }

    /// <summary>
    /// 8-bit straight RGBA. Fully transparent pixels take the colour of their nearest drawn neighbours,
    /// so bilinear filtering in the game does not pull dark fringes into sprite edges. dither adds a
    /// fixed ±½-step pattern that hides banding in dark gradients.
    /// </summary>
    public byte[] ToRgba8(bool dither = false)
    {
        var straight = new float[_px.Length];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a > 0) { straight[i] = _px[i] / a; straight[i + 1] = _px[i + 1] / a; straight[i + 2] = _px[i + 2] / a; }
            straight[i + 3] = a;
        }
        // Bleeding needs straight colour and runs before rounding; it leaves alpha alone, so the
        // pixels it fills stay invisible.
        BleedColour(straight);
        var bytes = new byte[_px.Length];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                // n runs from about -0.47 to 0.47 of an 8-bit step. A value of 100.25 becomes 101
                // at 4 of the 16 positions and 100 at the others, so the average is kept. Alpha is
                // rounded without it.
                float n = dither ? (_bayer4[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f - 0.5f : 0f;
                float a = straight[i + 3];
                int ab = Quantise(a, 0);
                for (int c = 0; c < 3; c++) bytes[i + c] = (byte)Quantise(straight[i + c], n);
                bytes[i + 3] = (byte)ab;
            }
        return bytes;
    }

    private static readonly float[] _bayer4 = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    private static int Quantise(float v, float noise) => Math.Clamp((int)MathF.Round(v * 255f + noise), 0, 255);

    private void BleedColour(float[] s)
    {
        int w = Width, h = Height;
        var known = new bool[w * h];
        // Alpha below half an 8-bit step is written as 0, so such a pixel counts as undrawn and
        // may take its neighbours' colour.
        for (int i = 0; i < known.Length; i++) known[i] = s[i * 4 + 3] >= 0.5f / 255f;
        for (int pass = 0; pass < 8; pass++)
        {
            // Pixels filled in this pass are marked only in next, so colour grows by one ring per
            // pass whatever the scan order. Eight passes reach 8 pixels; anything farther keeps
            // the colour it had.
            var next = (bool[])known.Clone();
            bool any = false;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int k = y * w + x;
                    if (known[k]) continue;
                    float r = 0, g = 0, b = 0; int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if (xx < 0 || yy < 0 || xx >= w || yy >= h || !known[yy * w + xx]) continue;
                            int j = (yy * w + xx) * 4;
                            r += s[j]; g += s[j + 1]; b += s[j + 2]; n++;
                        }
                    if (n == 0) continue;
                    s[k * 4] = r / n; s[k * 4 + 1] = g / n; s[k * 4 + 2] = b / n;
                    next[k] = true;
                    any = true;
                }
            known = next;
            if (!any) break;
        }
    }
}
