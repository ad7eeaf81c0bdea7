namespace Quorrin.Services.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old content or the new one:
/// a fresh temporary file in the same folder, flushed to disk, renamed over the old file, and
/// the folder flushed. The old file is never opened for writing. On Unix the file is readable by
/// its owner only: saved progress and credentials are nobody else's business.
/// </summary>
internal static class AtomicFile
{
    public const string TEMP_SUFFIX = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var directory = Path.GetDirectoryName(path) ?? throw new IOException($"{path} has no folder");
        Directory.CreateDirectory(directory);
        var temp = TempPathFor(path);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        DirectorySync.Flush(directory);
    }

    /// <summary>Removes temporary files that a killed writer left beside <paramref name="path"/>.</summary>
    public static void RemoveLeftovers(string path)
    {
        var directory = Path.GetDirectoryName(path);
        if (directory is null || !Directory.Exists(directory)) return;
        foreach (var leftover in Directory.EnumerateFiles(directory, Path.GetFileName(path) + ".*" + TEMP_SUFFIX))
            TryDelete(leftover);
    }

    // A unique name per write, so two writers can never interleave their bytes in one temp file.
    private static string TempPathFor(string path) => $"{path}.{Guid.NewGuid():N}{TEMP_SUFFIX}";

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
