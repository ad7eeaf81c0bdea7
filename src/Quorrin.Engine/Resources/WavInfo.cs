using System.Buffers.Binary;

namespace Quorrin.Engine;

/// <summary>
/// Length of a PCM WAV file from its header. The chunk walk only ever moves forward and stops at the end of the
/// file, so no chunk size, however damaged, can make it loop, seek backwards or read past the file.
/// </summary>
internal static class WavInfo
{
    private const int MOST_CHUNKS = 4096;

    /// <param name="problem">What is wrong with the header, for the log, or null when the length was read.</param>
    public static float Length(string file, out string? problem)
    {
        using var stream = File.OpenRead(file);
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> riff = stackalloc byte[12];
        Span<byte> fmt = stackalloc byte[16];
        problem = null;
        if (stream.ReadAtLeast(riff, 12, false) < 12 || !riff[..4].SequenceEqual("RIFF"u8))
        {
            problem = "has no RIFF header";
            return 0;
        }
        var end = stream.Length;
        long position = 12;
        var byteRate = 0;
        for (var chunks = 0; chunks < MOST_CHUNKS && position + 8 <= end; chunks++)
        {
            stream.Position = position;
            if (stream.ReadAtLeast(chunk, 8, false) < 8) break;
            // Sizes are unsigned: one that reads as negative as a signed number is far past the end, not behind.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var body = position + 8;
            if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate <= 0) problem = "has its samples before their format";
                return byteRate > 0 ? Math.Min(size, end - body) / (float)byteRate : 0;
            }
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(fmt, 16, false) < 16)
                {
                    problem = $"has a format chunk of {size} bytes, too short";
                    return 0;
                }
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
            }
            position = body + size + (size & 1);
        }
        problem = "has no samples chunk";
        return 0;
    }
}
