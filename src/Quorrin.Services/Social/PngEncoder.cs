using StbImageWriteSharp;

namespace Quorrin.Services.Social;

/// <summary>Writes 8-bit RGBA pixels as a PNG file.</summary>
internal static class PngEncoder
{
    /// <param name="rgba">width × height pixels, row by row from the top, 4 bytes each.</param>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
