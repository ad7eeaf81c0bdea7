namespace Quorrin.Services.Storage;

/// <summary>Why a file could not be written, in the player's words: a full disk, a read-only one, a folder in the file's place.</summary>
internal static class SaveFault
{
    // errno values on Linux and macOS, which the runtime puts in an IOException's HResult, and Windows' own codes.
    private const int NO_SPACE = 28;
    private const int READ_ONLY_FILE_SYSTEM = 30;
    private const int LINUX_QUOTA = 122;
    private const int MACOS_QUOTA = 69;
    private const int WINDOWS_DISK_FULL = unchecked((int)0x80070070);
    private const int WINDOWS_HANDLE_DISK_FULL = unchecked((int)0x80070027);
    private const int WINDOWS_WRITE_PROTECT = unchecked((int)0x80070013);

    public static string Describe(Exception e, string path)
    {
        if (Directory.Exists(path)) return $"{Path.GetFileName(path)} is a folder, not a file";
        if (FileOnTheWay(path) is { } file) return $"{file} is a file where a folder should be";
        return e.HResult switch
        {
            NO_SPACE or WINDOWS_DISK_FULL or WINDOWS_HANDLE_DISK_FULL => "the disk is full",
            LINUX_QUOTA or MACOS_QUOTA => "the disk quota is used up",
            READ_ONLY_FILE_SYSTEM or WINDOWS_WRITE_PROTECT => "the disk is read-only",
            _ when e is UnauthorizedAccessException => "the game may not write in its folder",
            _ => e.Message,
        };
    }

    /// <summary>A player's notice: the reason, and that the game plays on and saves once it can.</summary>
    public static string Notice(string reason) => $"Progress can't be saved: {reason}. Play on: it saves once that is fixed.";

    private static string? FileOnTheWay(string path)
    {
        for (var folder = Path.GetDirectoryName(path); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder)) return folder;
            if (Directory.Exists(folder)) return null;
        }
        return null;
    }
}
