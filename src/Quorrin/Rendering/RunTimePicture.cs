using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// A picture that came from the web (an avatar), turned into a small upload-ready image. The bytes are
/// other players' choice, so their header is checked before they are decoded: a picture that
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
        if (PictureBytes.Decode(bytes, MAX_DECODED_PIXELS, out image) is { } problem)
            return problem;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var (fitWidth, fitHeight) = Fit(image.Width, image.Height);
        if ((fitWidth, fitHeight) != (image.Width, image.Height))
            ImageResize(ref image, fitWidth, fitHeight);
        return null;
    }
}
