/*
 * TryGetSize recognises the format by its first bytes, not by a file name. A PNG has its size at a
 * fixed place, while a JPEG is walked segment by segment until a frame header turns up. Data that
 * is too short or of another kind gives false.
 */
using System.Buffers.Binary;

namespace Quorrin.Engine;

/// <summary>Reads an image's size from its header without decoding it (PNG and JPEG).</summary>
public static class ImageInfo
{
    public static bool TryGetSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            // PNG sizes are unsigned, so a value above int.MaxValue is capped rather than turned
            // negative by the cast.
            width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4)), int.MaxValue);
            height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4)), int.MaxValue);
            return width > 0 && height > 0;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
            return TryJpeg(data, out width, out height);
        return false;
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static bool TryJpeg(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        // The furthest byte read below is i + 8.
        while (i + 9 < data.Length)
        {
            if (data[i] != 0xFF) return false;
            var marker = data[i + 1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
            // C4, C8 and CC lie in the range of frame markers but carry no picture size.
            var isFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrame)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2));
                return width > 0 && height > 0;
            }
            // The length counts its own two bytes but not the marker's: from 2, a length of 16
            // leads to 20.
            i += 2 + length;
        }
        return false;
    }
}
