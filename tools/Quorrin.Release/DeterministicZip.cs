using System.IO.Compression;

namespace Quorrin.Release;

/// <summary>
/// A zip of a folder that depends only on the files' names, contents and executable bits: entries in
/// ordinal order, every one dated the same, so the same release always gives the same checksum.
/// </summary>
internal static class DeterministicZip
{
    // Zip dates start in 1980; a release made from a commit is dated by that commit (SOURCE_DATE_EPOCH).
    private const int REGULAR_FILE = 0x8000;

    private static readonly DateTimeOffset _earliest = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static DateTimeOffset DateFromEnvironment() =>
        long.TryParse(Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH"), out var seconds)
            ? Max(DateTimeOffset.FromUnixTimeSeconds(seconds), _earliest)
            : _earliest;

    public static int Create(string folder, string output, DateTimeOffset date)
    {
        folder = Path.GetFullPath(folder);
        var top = Path.GetFileName(folder.TrimEnd(Path.DirectorySeparatorChar));
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => (Path: f, Name: top + "/" + Path.GetRelativePath(folder, f).Replace('\\', '/')))
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
        var partial = output + ".partial";
        using (var stream = File.Create(partial))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            foreach (var (path, name) in files)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize);
                entry.LastWriteTime = date;
                // unzip on Unix reads a regular file's mode from the upper half; Windows ignores it.
                var executable = !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) != 0;
                entry.ExternalAttributes = (REGULAR_FILE | (executable ? 0b111_101_101 : 0b110_100_100)) << 16;
                using var source = File.OpenRead(path);
                using var target = entry.Open();
                source.CopyTo(target);
            }
        }
        File.Move(partial, output, overwrite: true);
        Console.WriteLine($"{files.Count} files zipped into {output}");
        return 0;
    }

    private static DateTimeOffset Max(DateTimeOffset a, DateTimeOffset b) => a > b ? a : b;
}
