/*
 * Writes tiny Mach-O images into a temporary folder and checks the macOS version that
 * MachO.MinimumMacOS reads from them. Thin builds an image for one processor, and Universal wraps
 * several of them behind one header. One test expects the highest version found, the other an
 * exception when the folder holds no Mach-O file.
 */
using System.Buffers.Binary;

namespace Quorrin.Release.Tests;

public sealed class MachOTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-macho-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // A 64-bit Mach-O header followed by a segment-like filler command and then the version command.
    private static byte[] Thin(uint command, int major, int minor)
    {
        var image = new byte[32 + 24 + 24];
        BinaryPrimitives.WriteUInt32LittleEndian(image, 0xfeedfacf);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(16), 2);
        // The filler is 24 bytes long, so a reader must step from 32 by that size to find the
        // version command at 56.
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(32), 0x19);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(36), 24);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(56), command);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(60), 24);
        var packed = (uint)(major << 16 | minor << 8);
        // Command 0x32 keeps its version 12 bytes in, the other 8 bytes in. Version 14.2 is packed
        // as 0x000E0200.
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(command == 0x32 ? 68 : 64), packed);
        return image;
    }

    private static byte[] Universal(params byte[][] slices)
    {
        // Two 80-byte slices give a 48-byte header and start at 48 and 128.
        var header = 8 + 20 * slices.Length;
        var file = new byte[header + slices.Sum(s => s.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0xcafebabe);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)slices.Length);
        var offset = header;
        for (var i = 0; i < slices.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8 + 20 * i + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8 + 20 * i + 12), (uint)slices[i].Length);
            slices[i].CopyTo(file, offset);
            offset += slices[i].Length;
        }
        return file;
    }

    [Fact]
    public void The_bundle_needs_the_newest_minimum_among_its_libraries_thin_or_universal()
    {
        var macOS = Directory.CreateDirectory(Path.Combine(_root, "Quorrin.app", "Contents", "MacOS")).FullName;
        File.WriteAllBytes(Path.Combine(macOS, "Quorrin"), Thin(0x32, 12, 0));
        File.WriteAllBytes(Path.Combine(macOS, "libold.dylib"), Thin(0x24, 10, 13));
        File.WriteAllBytes(Path.Combine(macOS, "libfat.dylib"), Universal(Thin(0x32, 11, 0), Thin(0x32, 14, 2)));
        File.WriteAllText(Path.Combine(macOS, "quorrin.settings.json"), "{}");

        // Only the second slice of libfat.dylib says 14.2; a reader that stopped at the first
        // slice would answer 12.0.
        Assert.Equal(new Version(14, 2), MachO.MinimumMacOS(_root));
    }

    [Fact]
    public void A_folder_without_mach_o_files_is_an_error_not_a_guess()
    {
        File.WriteAllBytes(Path.Combine(_root, "Quorrin.exe"), [0x4d, 0x5a, 0x90, 0, 3, 0, 0, 0, 4, 0]);

        Assert.Throws<InvalidDataException>(() => MachO.MinimumMacOS(_root));
    }
}
