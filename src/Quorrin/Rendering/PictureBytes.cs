using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Encoded pictures handed to the native decoder only once their header is known sound: a PNG or JPEG whose
/// size is within a limit. The decoder takes the size from the header and allocates for it before it reads a
/// pixel, so a few damaged bytes there could ask for gigabytes.
/// </summary>
internal static class PictureBytes
{
    /// <returns>Why there is no image, or null with a valid image the caller owns.</returns>
    public static string? Decode(byte[] bytes, long maxPixels, out Image image)
    {
        image = default;
        if (!ImageInfo.TryGetSize(bytes, out var width, out var height))
            return "it is not a PNG or JPEG picture";
        if ((long)width * height > maxPixels)
            return $"it measures {width}x{height}, more than {maxPixels} pixels";
        var type = bytes is [0xFF, 0xD8, ..] ? ".jpg" : ".png";
        var decoded = LoadImageFromMemory(type, bytes);
        if (!IsImageValid(decoded))
            return "it cannot be decoded";
        if (decoded.Width != width || decoded.Height != height)
        {
            UnloadImage(decoded);
            return $"it decodes to {decoded.Width}x{decoded.Height}, not the {width}x{height} its header gives";
        }
        image = decoded;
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
}
