/*
 * Builds small release folders in a temporary directory, zips them and reads the archives back.
 * One test makes two folders that differ only in file dates and creation order and expects
 * identical bytes; the other checks the Unix modes stored in the entries. Folder makes the input
 * for both, and Dispose deletes the whole directory afterwards.
 */
using System.IO.Compression;

namespace Quorrin.Release.Tests;

public sealed class DeterministicZipTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-zip-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each call needs a name of its own, or two trees would mix. The inner folder is called the
    /// same every time, because the entry names begin with it and would otherwise differ between
    /// the archives.
    /// </summary>
    private string Folder(string name, DateTime written, bool reversed)
    {
        var folder = Path.Combine(_root, name, "quorrin-1.0.0-win-x64");
        var files = new[] { ("b.dll", "bee"), ("assets/Sprites/a.png", "png"), ("Quorrin.exe", "exe"), ("A.txt", "upper") };
        foreach (var (path, text) in reversed ? files.Reverse() : files)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            File.SetLastWriteTimeUtc(full, written);
        }
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(folder, "Quorrin.exe"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    [Fact]
    public void The_same_files_give_the_same_bytes_whatever_their_dates_and_creation_order()
    {
        var date = new DateTimeOffset(2026, 12, 1, 10, 30, 0, TimeSpan.Zero);
        var first = Path.Combine(_root, "first.zip");
        var second = Path.Combine(_root, "second.zip");

        DeterministicZip.Create(Folder("one", new DateTime(2020, 1, 1), reversed: false), first, date);
        DeterministicZip.Create(Folder("two", new DateTime(2025, 6, 6), reversed: true), second, date);

        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        using var zip = ZipFile.OpenRead(first);
        // The order is ordinal, with capitals before small letters: A, Q, a, b.
        Assert.Equal(["quorrin-1.0.0-win-x64/A.txt", "quorrin-1.0.0-win-x64/Quorrin.exe", "quorrin-1.0.0-win-x64/assets/Sprites/a.png", "quorrin-1.0.0-win-x64/b.dll"],
            zip.Entries.Select(e => e.FullName));
        // Entries carry the date passed in, not the files' own. Zip times count in steps of two
        // seconds, which 10:30:00 meets exactly.
        Assert.All(zip.Entries, e => Assert.Equal(date.DateTime, e.LastWriteTime.DateTime));
        Assert.False(File.Exists(first + ".partial"));
    }

    // Releases are made on Unix systems, where the files have modes to keep.
    [Fact]
    public void Executables_keep_their_executable_bit_for_unzip_on_unix()
    {
        var output = Path.Combine(_root, "modes.zip");

        DeterministicZip.Create(Folder("modes", DateTime.UtcNow, reversed: false), output, new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

        using var zip = ZipFile.OpenRead(output);
        // The upper 16 bits of the external attributes hold the Unix mode.
        int Mode(string name) => (zip.Entries.Single(e => e.Name == name).ExternalAttributes >> 16) & 0xFFFF;
        // 0x8000 marks a regular file and the bits after it are 755. Folder gave the file only its
        // owner's rights (700), so the archive widens them; the file without an executable bit
        // gets 644.
        Assert.Equal(0x8000 | 0b111_101_101, Mode("Quorrin.exe"));
        Assert.Equal(0x8000 | 0b110_100_100, Mode("b.dll"));
    }
}
