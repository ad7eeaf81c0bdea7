/*
 * Finds a sound's length by walking the file's chunks until "data", whose size is divided by the
 * byte rate from "fmt ". It returns 0 without a RIFF header, a data chunk or a positive rate read
 * beforehand.
 */
using System.Buffers.Binary;

namespace Quorrin.Engine;

/// <summary>Length of a PCM WAV file from its header.</summary>
internal static class WavInfo
{
    public static float Length(string file)
    {
        using var stream = File.OpenRead(file);
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> riff = stackalloc byte[12];
        Span<byte> fmt = stackalloc byte[16];
        if (stream.ReadAtLeast(riff, 12, false) < 12 || !riff[..4].SequenceEqual("RIFF"u8))
            return 0;
        int byteRate = 0;
        while (stream.ReadAtLeast(chunk, 8, false) == 8)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                stream.ReadAtLeast(fmt, 16, false);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
                stream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
                return byteRate > 0 ? (float)size / byteRate : 0;
            else
                stream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        // Reached when the file ends before a data chunk appears.
        return 0;
    }
}
