using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Hosting;

namespace Quorrin.Services.Storage;

/// <summary>
/// The saved-progress store, kept in one JSON file. Reads and writes work on memory, so the
/// game's frame never waits on the disk; a change reaches the file shortly afterwards from a
/// background thread (or at once on <see cref="Save"/> and <see cref="Dispose"/>). Every write
/// replaces the file atomically, so a crash leaves the previous or the new state, never a mix, and keeps the
/// state before beside it, so a damaged file is restored entry by entry at the cost of its last write at most.
/// If the file cannot be written the game goes on with the values in memory, the player is told why, and the
/// write is tried again at the next change or after <see cref="RetryDelay"/>; the file on disk is never damaged
/// by a failed write.
/// </summary>
public sealed class FilePrefs : IPrefs, IDisposable
{
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(300);

    /// <summary>How long a failed write waits before it is tried again, changes or not.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(15);

    private readonly string _path;
    private readonly ILog _log;
    private readonly TimeSpan _writeDelay;
    private readonly ITimer _timer;
    private readonly Generations _generations;
    private readonly PlayerNoticeQueue? _notices;

    // _gate guards the values and the bookkeeping of changes; _diskGate lets one write run at a
    // time, so snapshots reach the disk in the order they were taken. _diskGate is taken first.
    private readonly object _gate = new();
    private readonly object _diskGate = new();
    private readonly Dictionary<string, PrefValue> _values;
    private readonly HashSet<string> _typeWarned = new(StringComparer.Ordinal);
    private long _changes;
    private bool _writeScheduled;
    private bool _disposed;

    // Only touched under _diskGate.
    private long _changesOnDisk;
    private bool _damagedFileInPlace;
    private bool _failing;

    /// <param name="time">What the write delay is counted in.</param>
    /// <param name="notices">Where the player is told about a repaired save, if anywhere.</param>
    public FilePrefs(string path, ILog log, TimeSpan? writeDelay = null, TimeProvider? time = null, PlayerNoticeQueue? notices = null)
    {
        _log = log;
        _path = WrittenThrough(Path.GetFullPath(path), log);
        _notices = notices;
        _generations = new Generations(_path);
        _writeDelay = writeDelay ?? DefaultWriteDelay;
        _values = Load();
        _timer = (time ?? TimeProvider.System).CreateTimer(_ => OnWriteDelayElapsed(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        // Written once soon after the start, whatever changes: values restored from a damaged file go back to disk,
        // and a folder that cannot be written is told to the player before they play a level for nothing.
        lock (_gate) Changed();
    }

    /// <summary>
    /// A save that is a link to a file elsewhere is written there, where the player put it: replacing the link
    /// with a file of its own would leave the real save behind without a word.
    /// </summary>
    private static string WrittenThrough(string path, ILog log)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is null || File.ResolveLinkTarget(path, returnFinalTarget: true) is not { } target) return path;
            log.Info($"Saved progress: {path} is a link to {target.FullName}; the progress is saved there.");
            return target.FullName;
        }
        catch (IOException e)
        {
            // A loop of links, say: the link itself is then what the writes replace.
            log.Warning($"Saved progress: {path} is a link that cannot be followed ({e.Message}); it is replaced by the save itself.");
            return path;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) switch
        {
            { IsText: false } number => number.Number,
            { } => WrongType(key, "a string", "an integer", defaultValue),
            null => defaultValue,
        };

    public string GetString(string key, string defaultValue = "") =>
        Read(key) switch
        {
            { Text: { } text } => text,
            { } => WrongType(key, "an integer", "a string", defaultValue),
            null => defaultValue,
        };

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PrefValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_values.Remove(key)) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_values.Count == 0) return;
            _values.Clear();
            Changed();
        }
    }

    /// <summary>Writes pending changes to the file now, on the calling thread.</summary>
    public void Save() => WritePending();

    /// <summary>Writes pending changes and stops the background writer. Call at exit.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _timer.Dispose();
        WritePending();
    }

    private PrefValue? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var value) ? value : null;
    }

    private T WrongType<T>(string key, string holds, string asked, T defaultValue)
    {
        bool first;
        lock (_gate) first = _typeWarned.Add(key);
        if (first)
            _log.Warning($"Saved progress: key \"{key}\" holds {holds}, but {asked} was asked for; using the default.");
        return defaultValue;
    }

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Changed();
        }
    }

    // Called under _gate.
    private void Changed()
    {
        _changes++;
        if (_writeScheduled) return;
        _writeScheduled = true;
        _timer.Change(_writeDelay, Timeout.InfiniteTimeSpan);
    }

    // Called under _diskGate: space may be freed, or the folder made writable, without the game changing a value.
    private void RetryLater()
    {
        lock (_gate)
        {
            if (_writeScheduled || _disposed) return;
            _writeScheduled = true;
            _timer.Change(RetryDelay, Timeout.InfiniteTimeSpan);
        }
    }

    private void OnWriteDelayElapsed()
    {
        // Cleared before the snapshot, so a change made during the write schedules the next one.
        lock (_gate) _writeScheduled = false;
        WritePending();
    }

    private void WritePending()
    {
        lock (_diskGate)
        {
            long changes;
            Dictionary<string, PrefValue> snapshot;
            lock (_gate)
            {
                changes = _changes;
                if (changes == _changesOnDisk) return;
                snapshot = new Dictionary<string, PrefValue>(_values, StringComparer.Ordinal);
            }
            try
            {
                if (_damagedFileInPlace)
                {
                    if (File.Exists(_path)) MoveDamagedFileAside("could not be read at start", "writing the current values in its place");
                    _damagedFileInPlace = false;
                }
                var content = ProgressDocument.Serialize(snapshot);
                // A file the next start would refuse must never replace one it can read.
                if (content.Length > ProgressDocument.MAX_BYTES)
                    throw new IOException($"the values take {content.Length} bytes, more than the {ProgressDocument.MAX_BYTES} a save may hold.");
                _generations.Write(content);
                _changesOnDisk = changes;
                if (_failing)
                {
                    _log.Info($"Saved progress: writing to {_path} works again.");
                    _notices?.Post("Progress is saved again.");
                }
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failing)
                {
                    var reason = SaveFault.Describe(e, _path);
                    _log.Error($"Saved progress could not be written to {_path}: {e.Message} ({reason}) " +
                               "The game goes on with the values in memory, the file on disk stays as it was, and the write is tried again.");
                    _notices?.Post(SaveFault.Notice(reason), copyText: Path.GetDirectoryName(_path));
                }
                _failing = true;
                RetryLater();
            }
        }
    }

    private Dictionary<string, PrefValue> Load()
    {
        try
        {
            AtomicFile.RemoveLeftovers(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take space; the store works without removing them.
        }

        var current = ReadGeneration(_path, out var currentBytes);
        if (current is null)
        {
            _log.Info($"Saved progress: no file at {_path} yet; starting from defaults.");
            return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        }
        if (current.IsWhole)
        {
            _generations.Known(currentBytes);
            _log.Info($"Saved progress: {current.Entries.Count} keys loaded from {_path}.");
            return current.Entries;
        }
        var previous = ReadGeneration(_generations.PreviousPath, out var previousBytes);
        if (previous is { IsWhole: true })
            _generations.Known(previousBytes);
        else if (previous is not null)
            _log.Warning($"Saved progress: the backup copy {_generations.PreviousPath} is damaged too ({previous.DamageText}).");
        var restored = Restored<PrefValue>.From(current, previous);
        var outcome = previous is { IsWhole: true }
            ? $"keeping the {restored.Values.Count - restored.FromPrevious.Count} keys that could be read and {restored.FromPrevious.Count} from the backup copy"
            : $"keeping the {restored.Values.Count} keys that could be read";
        SetDamagedFileAside(current.DamageText, outcome);
        _notices?.Post(RestoredNotice.ForProgress(restored));
        return restored.Values;
    }

    /// <returns>What the file holds, or null when there is no file.</returns>
    private static Reading<PrefValue>? ReadGeneration(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (new FileInfo(path).Length > ProgressDocument.MAX_BYTES)
                return Reading<PrefValue>.Unreadable($"is larger than {ProgressDocument.MAX_BYTES} bytes, far more than any save holds");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reading<PrefValue>.Unreadable($"cannot be read ({e.Message})");
        }
        return ProgressDocument.Read(bytes);
    }

    // At start-up: a damaged file is never read again and never overwritten; if it cannot be
    // moved now, the first write tries again before replacing it.
    private void SetDamagedFileAside(string reason, string outcome = "starting from defaults")
    {
        try
        {
            MoveDamagedFileAside(reason, outcome);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _damagedFileInPlace = true;
            _log.Error($"Saved progress in {_path} {reason} and cannot be moved aside ({e.Message}); {outcome}.");
        }
    }

    private void MoveDamagedFileAside(string reason, string outcome)
    {
        var aside = Quarantine.MoveAside(_path, DateTime.UtcNow);
        _log.Error($"Saved progress in {_path} {reason}; kept as {aside} and {outcome}.");
    }
}
