namespace Quorrin.Backend.Storage;

/// <summary>
/// The database holds password hashes and e-mail addresses, so its file is created readable by its owner alone
/// (0600) in a folder of the owner's alone (0700); SQLite gives the -wal and -shm files the mode of the database.
/// An existing file is left as it is but reported when others may read it.
/// </summary>
internal static class DatabaseFiles
{
    private const UnixFileMode OWNER_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OWNER_FOLDER = OWNER_FILE | UnixFileMode.UserExecute;
    private const UnixFileMode OTHERS = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder and an empty database file when missing; answers a warning for every existing file others may open.</summary>
    public static IReadOnlyList<string> Prepare(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (OperatingSystem.IsWindows())
        {
            // Windows files inherit the folder's access list; a folder under the user's profile is private already.
            Directory.CreateDirectory(folder);
            return [];
        }
        CreateFolders(folder);
        if (!File.Exists(full))
        {
            try
            {
                using var _ = new FileStream(full, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OWNER_FILE });
            }
            catch (IOException) when (File.Exists(full)) { /* another process made it first; checked below like any existing file */ }
        }
        var warnings = new List<string>();
        foreach (var file in new[] { full, full + "-wal", full + "-shm" })
        {
            if (File.Exists(file) && (File.GetUnixFileMode(file) & OTHERS) != 0)
                warnings.Add($"The database file {file} may be opened by other users (mode {Octal(File.GetUnixFileMode(file))}); it holds password hashes and e-mail addresses: chmod 600 it.");
        }
        return warnings;
    }

    /// <summary>Every missing folder on the way gets the owner's mode; CreateDirectory would give it only to the last one.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void CreateFolders(string folder)
    {
        var missing = new Stack<string>();
        for (var f = folder; !string.IsNullOrEmpty(f) && !Directory.Exists(f); f = Path.GetDirectoryName(f))
            missing.Push(f);
        while (missing.TryPop(out var f))
            Directory.CreateDirectory(f, OWNER_FOLDER);
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(4, '0');
}
