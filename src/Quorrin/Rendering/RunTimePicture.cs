using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// A picture that came from the web (an avatar), turned into a small upload-ready image. The bytes are
/// other players' choice, so their header is checked before the native decoder sees them: a picture that
/// would take more than <see cref="MAX_DECODED_PIXELS"/> is refused undecoded, and what is decoded is scaled
/// down to fit <see cref="MAX_SIDE"/> a side, which is more than any avatar is ever drawn at.
/// </summary>
internal static class RunTimePicture
{
    public const int MAX_SIDE = 256;

    /// <summary>A 1024 × 1024 picture decodes into 4 MB; a larger one is not decoded at all.</summary>
    public const int MAX_DECODED_PIXELS = 1024 * 1024;

    /// <summary>The size the picture is kept at: the same, or scaled down to fit the square of <see cref="MAX_SIDE"/>.</summary>
    public static (int Width, int Height) Fit(int width, int height)
    {
        if (width <= MAX_SIDE && height <= MAX_SIDE)
            return (width, height);
        var scale = Math.Min((double)MAX_SIDE / width, (double)MAX_SIDE / height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>Decodes on the calling thread (never the main one); the caller owns a valid image.</summary>
    /// <returns>Why there is no image, or null.</returns>
    public static string? Decode(byte[] bytes, out Image image)
    {
        image = default;
        if (!ImageInfo.TryGetSize(bytes, out var width, out var height))
            return "it is not a PNG or JPEG picture";
        if ((long)width * height > MAX_DECODED_PIXELS)
            return $"it measures {width}x{height}, more than {MAX_DECODED_PIXELS} pixels";
        var type = bytes is [0xFF, 0xD8, ..] ? ".jpg" : ".png";
        var decoded = LoadImageFromMemory(type, bytes);
        if (!IsImageValid(decoded))
            return "it cannot be decoded";
        if (decoded.Width != width || decoded.Height != height)
        {
            UnloadImage(decoded);
            return $"it decodes to {decoded.Width}x{decoded.Height}, not the {width}x{height} its header gives";
        }
        ImageFormat(ref decoded, PixelFormat.UncompressedR8G8B8A8);
        var (fitWidth, fitHeight) = Fit(width, height);
        if ((fitWidth, fitHeight) != (width, height))
            ImageResize(ref decoded, fitWidth, fitHeight);
        image = decoded;
        return null;
    }
}
