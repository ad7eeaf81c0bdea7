using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorrin.AssetGen.Imaging;

/// <summary>Reads back the PNGs this tool writes (8-bit RGBA, non-interlaced), checking every CRC.
/// Used by the check command to prove each file decodes to what was drawn.</summary>
public static class PngDecoder
{
    public sealed record Image(int Width, int Height, byte[] Rgba);

    public static Image Decode(byte[] file)
    {
        if (file.Length < 8 || file[0] != 137 || file[1] != 80 || file[2] != 78 || file[3] != 71) throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        while (pos < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + len));
            if (crc != ChunkCrc.Compute(file.AsSpan(pos + 4, 4), data)) throw new InvalidDataException($"bad CRC in {type}");
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0) throw new InvalidDataException("only 8-bit RGBA, non-interlaced");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Image(width, height, Unfilter(width, height, raw.ToArray()));
    }

    private static byte[] Unfilter(int width, int height, byte[] data)
    {
        int stride = width * 4;
        if (data.Length != (stride + 1) * height) throw new InvalidDataException("image data has the wrong length");
        var px = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte type = data[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= 4 ? px[y * stride + i - 4] : 0;
                int b = y > 0 ? px[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? px[(y - 1) * stride + i - 4] : 0;
                int pred = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => PngEncoder.Paeth(a, b, c), _ => throw new InvalidDataException("bad filter") };
                px[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + pred);
            }
        }
        return px;
    }
}
