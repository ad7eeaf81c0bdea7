using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// An opaque, untinted picture that lands texel for pixel on the target (a background at the window's
/// own size) is copied rather than filtered: a fragment step that only reads its texel, sampled
/// nearest, with blending off. A software renderer fills a window that way in less than half the time
/// of its usual textured, tinted fill, and at one texel per pixel nearest and bilinear sampling read the
/// same colour. Anything scaled, shifted by part of a pixel or tinted takes the usual way.
/// </summary>
internal sealed class ExactCopy : IDisposable
{
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    // Letterbox offsets and scales come out of float arithmetic.
    private const float SLACK = 1e-3f;

    private Shader _shader;
    private bool _loaded;

    /// <summary>Target pixels per unit of the frame's drawing: 1, or more where the window system scales the window up.</summary>
    public float PixelRatio { get; set; } = 1;

    /// <summary>
    /// Whether a picture of <paramref name="width"/> × <paramref name="height"/> texels, drawn whole at
    /// <paramref name="min"/> with <paramref name="size"/> (the frame's units, as placed on the target), lands
    /// one texel on each pixel, on whole pixels, in its own colours.
    /// </summary>
    public static bool LandsTexelForPixel(Vector2 min, Vector2 size, float pixelRatio, int width, int height, Raylib_cs.Color color)
    {
        var (corner, pixels) = (min * pixelRatio, size * pixelRatio);
        return color is { R: 255, G: 255, B: 255, A: 255 }
            && Near(pixels.X, width) && Near(pixels.Y, height)
            && Near(corner.X, MathF.Round(corner.X)) && Near(corner.Y, MathF.Round(corner.Y));
    }

    /// <summary>Whether the whole texture drawn at this target rect can be copied.</summary>
    public bool Fits(Vector2 min, Vector2 size, Texture2D texture, Raylib_cs.Color color)
        => LandsTexelForPixel(min, size, PixelRatio, texture.Width, texture.Height, color);

    /// <summary>Copies the whole texture into <paramref name="dest"/> (the frame's units); blending is the caller's to switch off.</summary>
    public void Draw(Texture2D texture, Rectangle dest)
    {
        if (!_loaded)
        {
            // No vertex shader of its own: raylib's stands in.
            _shader = LoadShaderFromMemory(null!, FRAGMENT);
            _loaded = true;
        }
        SetTextureFilter(texture, TextureFilter.Point);
        BeginShaderMode(_shader);
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        // Changing the shader draws the queued quad, still with nearest sampling; the texture then filters as before.
        EndShaderMode();
        SetTextureFilter(texture, TextureCache.FilterOf(Sampling.Interface));
    }

    public void Dispose()
    {
        if (_loaded)
            UnloadShader(_shader);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= SLACK;
}
