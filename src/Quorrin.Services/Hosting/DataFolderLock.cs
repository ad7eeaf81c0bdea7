namespace Quorrin.Services.Hosting;

/// <summary>
/// Claims the data folder for this process: an exclusive lock on a file in it, held while the game runs
/// and dropped by the system when the process ends, however it ends. Two copies writing the same saves
/// would each overwrite the other's progress, so a second copy must not touch the folder at all.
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

    /// <summary>Why the folder could not be claimed (the game goes on without the lock), or null when it is held.</summary>
    public string? Problem { get; }

    /// <summary>Takes the lock on <paramref name="dataDir"/>. Called before anything else opens a file there, the log included.</summary>
    /// <exception cref="DataFolderInUseException">Another live copy of the game holds it.</exception>
    public static DataFolderLock Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FILE_NAME);
        FileStream file;
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None is an OS lock (flock on Unix, a sharing lock on Windows) that dies with the process.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            // A folder nobody may write in cannot be written by two copies either; the stores report it themselves.
            return new DataFolderLock(null, $"Data folder {dataDir} cannot be claimed ({e.Message}); going on without the lock.");
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new DataFolderInUseException(dataDir, e);
        }
        catch (IOException e)
        {
            return new DataFolderLock(null, $"Data folder {dataDir} cannot be claimed ({e.Message}); going on without the lock.");
        }
        // The holder's process id, for whoever wonders which copy has the folder.
        file.SetLength(0);
        using (var writer = new StreamWriter(file, leaveOpen: true))
            writer.Write(Environment.ProcessId);
        file.Flush();
        return new DataFolderLock(file);
    }

    public void Dispose() => _file?.Dispose();
}

/// <summary>Another copy of the game runs on this data folder.</summary>
public sealed class DataFolderInUseException(string dataDir, Exception inner)
    : Exception($"Quorrin is already running on the data folder {dataDir}; this copy quits without touching it.", inner)
{
    public string DataDir { get; } = dataDir;
}
