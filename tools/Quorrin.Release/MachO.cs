using System.Buffers.Binary;

namespace Quorrin.Release;

/// <summary>
/// The oldest macOS that every Mach-O file of a bundle can load on: the largest "minimum OS" that their
/// build-version load commands name. The bundle's Info.plist must not promise less, or the game would
/// install on a system whose loader then refuses one of its libraries.
/// </summary>
internal static class MachO
{
    private const uint MAGIC64 = 0xfeedfacf, FAT = 0xcafebabe, FAT64 = 0xcafebabf;
    private const uint BUILD_VERSION = 0x32, VERSION_MIN_MAC_OS = 0x24;

    public static Version MinimumMacOS(string folder)
    {
        var oldest = new Version(0, 0);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            foreach (var version in MinimumVersions(File.ReadAllBytes(file)))
                if (version > oldest) oldest = version;
        if (oldest == new Version(0, 0))
            throw new InvalidDataException($"{folder} holds no Mach-O file that names its minimum macOS");
        return oldest;
    }

    /// <summary>The minimum versions of each architecture in a thin or universal file; none for other files.</summary>
    public static IEnumerable<Version> MinimumVersions(byte[] file)
    {
        if (file.Length < 8) yield break;
        var magic = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (magic is FAT or FAT64)
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
            var entry = magic == FAT ? 20 : 32;
            for (var i = 0; i < count && 8 + (i + 1) * entry <= file.Length; i++)
            {
                var at = file.AsSpan(8 + i * entry);
                var offset = magic == FAT ? BinaryPrimitives.ReadUInt32BigEndian(at[8..]) : (long)BinaryPrimitives.ReadUInt64BigEndian(at[8..]);
                if (offset < file.Length && Thin(file.AsSpan((int)offset)) is { } version) yield return version;
            }
        }
        else if (Thin(file) is { } version)
            yield return version;
    }

    private static Version? Thin(ReadOnlySpan<byte> image)
    {
        if (image.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(image) != MAGIC64) return null;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(image[16..]);
        var at = 32;
        for (var i = 0; i < commands && at + 16 <= image.Length; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(image[at..]);
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(image[(at + 4)..]);
            if (size < 8) return null;
            // Both commands keep the minimum as xxxx.yy.zz nibbles in the word after the platform or straight after the header.
            if (command == BUILD_VERSION) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(image[(at + 12)..]));
            if (command == VERSION_MIN_MAC_OS) return Decode(BinaryPrimitives.ReadUInt32LittleEndian(image[(at + 8)..]));
            at += size;
        }
        return null;
    }

    private static Version Decode(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xff));
}
