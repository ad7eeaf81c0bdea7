using StbImageSharp;

namespace Quorrin.AssetGen.Imaging;

/// <summary>Reads back the PNGs this tool writes as 8-bit RGBA, for the check command and the icon set.</summary>
public static class PngDecoder
{
    public sealed record Image(int Width, int Height, byte[] Rgba);

    public static Image Decode(byte[] file)
    {
        var decoded = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        return new Image(decoded.Width, decoded.Height, decoded.Data);
    }
}
