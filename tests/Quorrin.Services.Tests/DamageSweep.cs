namespace Quorrin.Services.Tests;

/// <summary>Every way one damaged byte, one flipped bit or a cut can change a small file, each with a name for failure messages.</summary>
internal static class DamageSweep
{
    public static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    public static IEnumerable<(string What, byte[] Bytes)> Of(byte[] original)
    {
        for (var i = 0; i < original.Length; i++)
        {
            yield return ($"byte {i} inverted", With(original, i, (byte)~original[i]));
            for (var bit = 0; bit < 8; bit++)
                yield return ($"byte {i} bit {bit} flipped", With(original, i, (byte)(original[i] ^ (1 << bit))));
        }
        for (var length = 0; length < original.Length; length++)
            yield return ($"cut to {length} bytes", original[..length]);
    }

    private static byte[] With(byte[] original, int index, byte value)
    {
        var copy = (byte[])original.Clone();
        copy[index] = value;
        return copy;
    }
}
