/*
 * Converts between float samples and a mono 16-bit WAV held in memory, using one fixed layout of a
 * 44-byte header followed by the samples. Encode fills the header at set offsets, and Decode reads
 * those same offsets instead of walking through chunks. The two must therefore change together.
 */
using System.Buffers.Binary;

namespace Quorrin.AssetGen.Audio;

/// <summary>16-bit PCM mono WAV: writing, and reading back for the checks.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // This size counts the bytes after the field itself: the 36 header bytes still to come
        // plus the data, so 100 samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second: one channel of two bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before scaling stops a loud sample from wrapping round in the cast to
            // short; 1.5 becomes 32767 and -1 becomes -32767.
            int v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)v);
        }
        return b;
    }

    public sealed record Clip(int Rate, short[] Samples)
    {
        public float Seconds => Samples.Length / (float)Rate;
    }

    public static Clip Decode(byte[] b)
    {
        if (b.Length < 44 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 8).SequenceEqual("WAVEfmt "u8))
            throw new InvalidDataException("not a WAV file");
        if (BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)) != 1 || BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)) != 1 || BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)) != 16)
            throw new InvalidDataException("expected 16-bit mono PCM");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        // The data must run exactly to the end of the array, so a truncated file or one with
        // trailing chunks is refused.
        if (44 + len != b.Length) throw new InvalidDataException("data length does not match the file");
        var s = new short[len / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        return new Clip(rate, s);
    }
}
