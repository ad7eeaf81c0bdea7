/*
 * Computes a CRC-32 one byte at a time from a table built once, running through two spans as if
 * they were joined.
 */
namespace Quorrin.AssetGen.Imaging;

/// <summary>The CRC-32 (IEEE, reflected) that PNG chunks carry.</summary>
public static class Crc32
{
    private static readonly uint[] _table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b = default)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in a) c = _table[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = _table[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts work out one byte's effect in advance, sparing Compute a loop over
            // bits.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
