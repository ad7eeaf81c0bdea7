using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageWriteSharp;

namespace Quorrin.TestSupport;

/// <summary>Small, valid PNG pictures of a given size (one plain colour), and a header that claims any size.</summary>
public static class TestPng
{
    /// <summary>A picture of one opaque colour; <paramref name="alpha"/> stores it as RGBA rather than RGB.</summary>
    public static byte[] Create(int width, int height, bool alpha = false)
    {
        var channels = alpha ? 4 : 3;
        var pixels = new byte[width * height * channels];
        for (var i = 0; i < pixels.Length; i += channels)
        {
            pixels[i] = 0xC0;
            if (alpha)
                pixels[i + 3] = 0xFF;
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, alpha ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue, png);
        return png.ToArray();
    }

    /// <summary>
    /// The signature and header of a picture this large, without its pixels: enough for a size check. A real
    /// picture's header with its size rewritten and its checksum made again, since no writer makes pixels it lacks.
    /// </summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        const int ihdrEnd = 8 + 4 + 4 + 13 + 4;
        var header = Create(1, 1)[..ihdrEnd];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(29), Crc32.HashToUInt32(header.AsSpan(12, 4 + 13)));
        return header;
    }
}
