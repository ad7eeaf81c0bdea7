using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Analytics;

/// <summary>
/// The local analytics service: one JSON line per event, with its time, appended to a file. The frame
/// only copies the report into a waiting slot; a thread of its own formats the lines into buffers it keeps
/// and appends them, so neither a slow disk nor the formatting costs a frame. A failed write is logged
/// and its lines dropped: analytics must never stop the game. Past a size cap the file is rotated, so it
/// never fills the disk.
/// </summary>
public sealed class FileAnalytics : IAnalytics, IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";

    /// <summary>Where the file goes when it is full, replacing the one before: the two together stay under twice the cap.</summary>
    public const string ROTATED_SUFFIX = ".previous";

    public const long DEFAULT_MAX_BYTES = 8 * 1024 * 1024;

    private readonly PendingReports _reports;
    private readonly Thread _writer;
    private readonly ILog? _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly string _folder;
    private readonly ReportLines _lines;
    private readonly long _maxBytes;

    // The file's length as the writer thread knows it; -1 until it is looked up.
    private long _size = -1;

    /// <param name="pendingLimit">How many reports may wait for the writer; past that new ones are dropped.</param>
    /// <param name="maxBytes">The file's size past which it is rotated.</param>
    public FileAnalytics(string file, ILog? log = null, Func<DateTimeOffset>? clock = null, int pendingLimit = PendingReports.DEFAULT_LIMIT,
        long maxBytes = DEFAULT_MAX_BYTES)
    {
        _maxBytes = maxBytes;
        FilePath = Path.GetFullPath(file);
        _folder = Path.GetDirectoryName(FilePath)!;
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        _reports = new PendingReports(pendingLimit);
        _lines = new ReportLines(log);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics file" };
        _writer.Start();
    }

    /// <summary>The analytics file in a data folder.</summary>
    public static FileAnalytics InFolder(string dataDir, ILog? log = null) => new(Path.Combine(dataDir, FILE_NAME), log);

    public string FilePath { get; }

    /// <summary>Reports dropped because the writer was too far behind.</summary>
    public long Dropped => _reports.Dropped;

    public void ReportEvent(string name) => _reports.Add(ReportKind.Event, name, null, 0, _clock());

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters) => _reports.Add(ReportKind.Event, name, parameters, 0, _clock());

    public void ReportUserProfileCounter(string attribute, double delta) => _reports.Add(ReportKind.Counter, attribute, null, delta, _clock());

    /// <summary>Waits until every line reported before this call is in the file.</summary>
    public void Flush() => _reports.WaitUntilHandled();

    public void Dispose()
    {
        _reports.Complete();
        _writer.Join();
        _lines.Dispose();
    }

    private void WriteLoop()
    {
        try
        {
            while (_reports.Wait())
                WriteWaiting();
            WriteWaiting();
        }
        catch (Exception e)
        {
            // A fault here must not reach the game; what is reported from now on is dropped and counted.
            _log?.Error($"Analytics: the writer of {FilePath} stopped ({e.GetType().Name}: {e.Message}); events are no longer written.");
        }
        finally
        {
            _reports.Closed();
        }
    }

    private void WriteWaiting()
    {
        var (count, dropped) = _reports.Take();
        if (dropped > 0)
            _log?.Warning($"Analytics: {dropped} event(s) were dropped, {_reports.Limit} already waiting to be written to {FilePath}.");
        _lines.Clear();
        for (var i = 0; i < count; i++)
            _lines.Add(_reports[i]);
        Append(count);
        _reports.Release(count);
    }

    private void Append(int count)
    {
        if (_lines.Written.IsEmpty)
            return;
        try
        {
            Directory.CreateDirectory(_folder);
            if (_size < 0)
                _size = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            if (_size > 0 && _size + _lines.Written.Length > _maxBytes)
            {
                File.Move(FilePath, FilePath + ROTATED_SUFFIX, overwrite: true);
                _log?.Info($"Analytics: {FilePath} reached {_size} bytes; it goes on in a new file, the old one kept as {FilePath + ROTATED_SUFFIX}.");
                _size = 0;
            }
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            file.Write(_lines.Written);
            _size += _lines.Written.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _size = -1;
            _log?.Warning($"Analytics: {count} event(s) could not be written to {FilePath}: {e.Message}");
        }
    }
}
