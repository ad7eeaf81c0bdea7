using Raylib_cs;
using StbImageSharp;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Encoded pictures decoded into images only once their header is known sound: a PNG or JPEG whose size is
/// within a limit. A decoder takes the size from the header and allocates for it before it reads a pixel, so a
/// few damaged bytes there could ask for gigabytes.
/// </summary>
internal static class PictureBytes
{
    /// <returns>Why there is no image, or null with a valid RGBA image the caller owns.</returns>
    public static string? Decode(byte[] bytes, long maxPixels, out Image image)
    {
        image = default;
        // The header is read here rather than by the decoder, which refuses a size it thinks too large without saying which.
        if (!Engine.ImageInfo.TryGetSize(bytes, out var width, out var height))
            return "it is not a PNG or JPEG picture";
        if ((long)width * height > maxPixels)
            return $"it measures {width}x{height}, more than {maxPixels} pixels";
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            return "it cannot be decoded";
        }
        if (decoded.Width != width || decoded.Height != height)
            return $"it decodes to {decoded.Width}x{decoded.Height}, not the {width}x{height} its header gives";
        image = InNativeMemory(decoded);
        return null;
    }

    /// <summary>The same for a file; a file that cannot be read is a reason too.</summary>
    public static string? Load(string file, long maxPixels, out Image image)
    {
        image = default;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }
        return Decode(bytes, maxPixels, out image);
    }

    // The native library frees, formats and resizes images in memory of its own allocating.
    private static unsafe Image InNativeMemory(ImageResult decoded)
    {
        var data = MemAlloc((uint)decoded.Data.Length);
        decoded.Data.CopyTo(new Span<byte>(data, decoded.Data.Length));
        return new Image { Data = data, Width = decoded.Width, Height = decoded.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }
}
