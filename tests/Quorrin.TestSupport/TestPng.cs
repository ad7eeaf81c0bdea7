using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Quorrin.TestSupport;

/// <summary>Small, valid PNG pictures of a given size (one plain colour), and a header that claims any size.</summary>
public static class TestPng
{
    /// <summary>A picture of one opaque colour; <paramref name="alpha"/> stores it as RGBA, <paramref name="compression"/> sets how hard its pixels are packed.</summary>
    public static byte[] Create(int width, int height, bool alpha = false, CompressionLevel compression = CompressionLevel.Fastest)
    {
        var channels = alpha ? 4 : 3;
        using var pixels = new MemoryStream();
        using (var zlib = new ZLibStream(pixels, compression, leaveOpen: true))
        {
            var row = new byte[1 + width * channels];
            for (var x = 0; x < width; x++)
            {
                row[1 + x * channels] = 0xC0;
                if (alpha)
                    row[4 + x * channels] = 0xFF;
            }
            for (var y = 0; y < height; y++)
                zlib.Write(row);
        }
        return Assemble(Header(width, height, alpha), pixels.ToArray());
    }

    /// <summary>The signature and header of a picture this large, without its pixels: enough for a size check.</summary>
    public static byte[] HeaderOnly(int width, int height) => Assemble(Header(width, height, alpha: false), null);

    private static byte[] Header(int width, int height, bool alpha)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = alpha ? (byte)6 : (byte)2; // RGBA or RGB
        return ihdr;
    }

    private static byte[] Assemble(byte[] ihdr, byte[]? idat)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        if (idat is not null)
        {
            Chunk(png, "IDAT", idat);
            Chunk(png, "IEND", []);
        }
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typeAndData));
        png.Write(number);
    }
}
