using System.Globalization;
using System.Text;
using Quorrin.Engine;

namespace Quorrin.Services.Logging;

/// <summary>
/// The developer log: each line, with a UTC timestamp and its level, goes to the console
/// (warnings and errors to stderr) and to quorrin.log in the state folder. The previous run's
/// file is kept as quorrin.1.log. Safe from any thread, and it never throws into the caller: if
/// the file cannot be written, the log goes on to the console alone after one warning.
/// </summary>
public sealed class DeveloperLog : ILog, IDisposable
{
    public const string FILE_NAME = "quorrin.log";
    public const string PREVIOUS_FILE_NAME = "quorrin.1.log";

    private readonly object _gate = new();
    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;
    private StreamWriter? _file;

    public DeveloperLog(string stateDir, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        _stdout = stdout ?? Console.Out;
        _stderr = stderr ?? Console.Error;
        FilePath = Path.Combine(Path.GetFullPath(stateDir), FILE_NAME);
        try
        {
            _file = Writer(OpenFresh(FilePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteConsole(LogLevel.Warning, Line(LogLevel.Warning, $"Developer log: cannot open {FilePath} ({e.Message}); logging to the console only."));
        }
    }

    /// <summary>Writes the file part into <paramref name="file"/>; lets tests hand in a failing stream.</summary>
    internal DeveloperLog(Stream file, string filePath, TextWriter stdout, TextWriter stderr)
    {
        _stdout = stdout;
        _stderr = stderr;
        FilePath = filePath;
        _file = Writer(file);
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        var line = Line(level, message);
        lock (_gate)
        {
            WriteConsole(level, line);
            WriteFile(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Close();
        }
    }

    // Flushed per line, so the lines before a crash are on disk.
    private static StreamWriter Writer(Stream file) => new(file, new UTF8Encoding(false)) { AutoFlush = true };

    private static FileStream OpenFresh(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, PREVIOUS_FILE_NAME), overwrite: true);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        // Logs name accounts and addresses: readable by the user only.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    private void WriteFile(string line)
    {
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Close();
            WriteConsole(LogLevel.Warning, Line(LogLevel.Warning, $"Developer log: cannot write {FilePath} ({e.Message}); logging to the console only."));
        }
    }

    private void Close()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Closing flushes the buffer again; a file that failed once may fail here too.
        }
        _file = null;
    }

    private void WriteConsole(LogLevel level, string line)
    {
        try
        {
            (level == LogLevel.Info ? _stdout : _stderr).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed console (a detached terminal) must not stop the game.
        }
    }

    // Continuation lines are indented, so a message with line breaks cannot pose as further entries.
    private static string Line(LogLevel level, string message)
    {
        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var body = message.ReplaceLineEndings("\n    ");
        return $"{stamp} [{Label(level)}] {body}";
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };
}
