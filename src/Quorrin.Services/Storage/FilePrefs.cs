using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Storage;

/// <summary>
/// The saved-progress store, kept in one JSON file. Reads and writes work on memory, so the
/// game's frame never waits on the disk; a change reaches the file shortly afterwards from a
/// background thread (or at once on <see cref="Save"/> and <see cref="Dispose"/>). Every write
/// replaces the file atomically, so a crash leaves the previous or the new state, never a mix.
/// If the file cannot be written the game goes on with the values in memory and the next change
/// tries again; the file on disk is never damaged by a failed write.
/// </summary>
public sealed class FilePrefs : IPrefs, IDisposable
{
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(300);

    private readonly string _path;
    private readonly ILog _log;
    private readonly TimeSpan _writeDelay;
    private readonly ITimer _timer;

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
    public FilePrefs(string path, ILog log, TimeSpan? writeDelay = null, TimeProvider? time = null)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        _writeDelay = writeDelay ?? DefaultWriteDelay;
        _values = Load(out var salvaged);
        _timer = (time ?? TimeProvider.System).CreateTimer(_ => OnWriteDelayElapsed(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        if (salvaged)
            lock (_gate) Changed();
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
                AtomicFile.Write(_path, content);
                _changesOnDisk = changes;
                if (_failing) _log.Info($"Saved progress: writing to {_path} works again.");
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failing)
                    _log.Error($"Saved progress could not be written to {_path}: {e.Message} " +
                               "The game goes on with the values in memory, the file on disk stays as it was, and the next change tries again.");
                _failing = true;
            }
        }
    }

    /// <param name="salvaged">The file was damaged and the keys read from it need writing back.</param>
    private Dictionary<string, PrefValue> Load(out bool salvaged)
    {
        salvaged = false;
        var empty = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        try
        {
            AtomicFile.RemoveLeftovers(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take space; the store works without removing them.
        }

        byte[] bytes;
        try
        {
            if (new FileInfo(_path).Length > ProgressDocument.MAX_BYTES)
            {
                SetDamagedFileAside($"is larger than {ProgressDocument.MAX_BYTES} bytes, far more than any save holds");
                return empty;
            }
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            _log.Info($"Saved progress: no file at {_path} yet; starting from defaults.");
            return empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetDamagedFileAside($"cannot be read ({e.Message})");
            return empty;
        }

        Dictionary<string, PrefValue> values;
        string? damage;
        try
        {
            values = ProgressDocument.Parse(bytes, out damage);
        }
        catch (FormatException e)
        {
            SetDamagedFileAside(e.Message);
            return empty;
        }
        if (damage is null)
        {
            _log.Info($"Saved progress: {values.Count} keys loaded from {_path}.");
            return values;
        }
        // The keys that read cleanly are kept, and written back soon under the file's own name.
        SetDamagedFileAside(damage, $"keeping the {values.Count} keys that could be read");
        salvaged = values.Count > 0;
        return values;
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
