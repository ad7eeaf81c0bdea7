namespace Quorrin.Services.Hosting;

/// <summary>
/// Claims the data folder (and a save file kept elsewhere) for this process: an exclusive lock on a file, held while
/// the game runs and dropped by the system when the process ends, however it ends. Two copies writing the same saves
/// would each overwrite the other's progress, so a second copy must not touch them at all. A folder that cannot be
/// written (read-only, full) is still locked where the system allows it, and never mistaken for a running copy.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "quorrin.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? problem = null)
    {
        _file = file;
        Problem = problem;
    }

    /// <summary>Why the lock is missing or incomplete (the game goes on), or null when it is held in full.</summary>
    public string? Problem { get; }

    /// <summary>Takes the lock on <paramref name="dataDir"/>. Called before anything else opens a file there, the log included.</summary>
    /// <exception cref="DataFolderInUseException">Another live copy of the game holds it.</exception>
    public static DataFolderLock Take(string dataDir) => Take(dataDir, Path.Combine(dataDir, FILE_NAME), Open);

    /// <summary>Takes the lock of a save file kept outside the data folder, in a file beside it.</summary>
    /// <exception cref="DataFolderInUseException">Another live copy of the game writes that save.</exception>
    public static DataFolderLock TakeFile(string saveFile) => Take(saveFile, saveFile + ".lock", Open);

    internal static DataFolderLock Take(string claimed, string path, Func<string, FileAccess, FileStream> open)
    {
        FileStream file;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = open(path, FileAccess.ReadWrite);
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(path))
        {
            // A lock file that cannot be opened for writing (a read-only folder, a file the user made read-only) is
            // locked for reading: the system's lock needs no write access, and only a live copy holding it refuses it.
            try
            {
                var readOnly = open(path, FileAccess.Read);
                return new DataFolderLock(readOnly, $"{path} cannot be written ({e.Message}); it is locked for reading.");
            }
            catch (IOException inUse)
            {
                throw new DataFolderInUseException(claimed, inUse);
            }
            catch (UnauthorizedAccessException denied)
            {
                return new DataFolderLock(null, $"{claimed} cannot be claimed ({denied.Message}); going on without the lock.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, $"{claimed} cannot be claimed ({e.Message}); going on without the lock.");
        }
        try
        {
            // The holder's process id, for whoever wonders which copy has the folder. The lock holds without it.
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return new DataFolderLock(file);
        }
        catch (IOException e)
        {
            return new DataFolderLock(file, $"{path} is locked, but the process id could not be written into it ({e.Message}).");
        }
    }

    // FileShare.None is an OS lock (flock on Unix, a sharing lock on Windows) that dies with the process. Unbuffered,
    // so a process id a full disk refused is not tried again when the lock is let go.
    private static FileStream Open(string path, FileAccess access) =>
        new(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None, bufferSize: 0);

    public void Dispose() => _file?.Dispose();
}

/// <summary>Another copy of the game runs on this data folder (or writes this save file).</summary>
public sealed class DataFolderInUseException(string dataDir, Exception inner)
    : Exception($"Quorrin is already running on the data folder {dataDir}; this copy quits without touching it.", inner)
{
    public string DataDir { get; } = dataDir;
}
