using System.IO.Hashing;

namespace Quorrin.AssetGen.Imaging;

/// <summary>The CRC-32 that a PNG chunk carries over its type and data.</summary>
public static class ChunkCrc
{
    public static uint Compute(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        return crc.GetCurrentHashAsUInt32();
    }
}
