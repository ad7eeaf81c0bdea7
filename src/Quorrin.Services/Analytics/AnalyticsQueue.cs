using System.Buffers;
using System.Text;
using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Analytics;

/// <summary>
/// Events waiting to be sent, one JSON object a line, kept on disk so a game closed while offline
/// sends them at its next start. New events are appended; sent ones are removed by replacing the file
/// atomically. At most <see cref="Limit"/> events are kept: past that the oldest go first, with a log line.
/// The file is read with a cap on each line and on the whole, and put back to what was kept when it held more.
/// Used by one thread only.
/// </summary>
internal sealed class AnalyticsQueue
{
    private readonly List<string> _lines = new();
    private readonly ArrayBufferWriter<byte> _appended = new(4096);
    private readonly ILog? _log;

    public AnalyticsQueue(string path, int limit, ILog? log)
    {
        Path = path;
        Limit = Math.Max(1, limit);
        _log = log;
        AtomicFile.RemoveLeftovers(path);
        Load();
    }

    public string Path { get; }
    public int Limit { get; }
    public int Count => _lines.Count;

    public IReadOnlyList<string> Peek(int count) => _lines.GetRange(0, Math.Min(count, _lines.Count));

    public void Append(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0)
            return;
        _lines.AddRange(lines);
        var over = _lines.Count - Limit;
        if (over > 0)
        {
            _lines.RemoveRange(0, over);
            _log?.Warning($"Analytics: the queue is full ({Limit} events); the {over} oldest were dropped.");
            Rewrite();
            return;
        }
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // One write of bytes encoded into a kept buffer, not a text writer made for each batch.
            _appended.ResetWrittenCount();
            foreach (var line in lines)
            {
                Encoding.UTF8.GetBytes(line, _appended);
                Encoding.UTF8.GetBytes(Environment.NewLine, _appended);
            }
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            file.Write(_appended.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Analytics: the queue file {Path} could not be written ({e.Message}); {lines.Count} event(s) are kept in memory only.");
        }
    }

    /// <summary>Forgets the <paramref name="count"/> oldest events: the server has them, or will never take them.</summary>
    public void RemoveFirst(int count)
    {
        _lines.RemoveRange(0, Math.Min(count, _lines.Count));
        Rewrite();
    }

    private void Rewrite()
    {
        var text = new StringBuilder();
        foreach (var line in _lines)
            text.Append(line).Append('\n');
        try
        {
            AtomicFile.Write(Path, Encoding.UTF8.GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Analytics: the queue file {Path} could not be replaced: {e.Message}");
        }
    }

    private void Load()
    {
        int broken;
        bool cut;
        try
        {
            if (!File.Exists(Path))
                return;
            using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            (broken, cut) = ReadLines(file);
            if (cut)
                _log?.Warning($"Analytics: the queue file {Path} is {file.Length} bytes, more than the {MAX_FILE_BYTES} it may hold; only its start was read.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Analytics: the queue file {Path} could not be read: {e.Message}");
            return;
        }
        // A crash in the middle of an append leaves a torn last line; the rest is still good.
        if (broken > 0)
            _log?.Warning($"Analytics: {broken} unreadable line(s) of the queue file {Path} were dropped.");
        var over = _lines.Count - Limit;
        if (over > 0)
            _lines.RemoveRange(0, over);
        // The file is put back to what was kept, so the next start reads no more than that.
        if (broken > 0 || over > 0 || cut)
            Rewrite();
    }

    /// <summary>A line longer than this is no event the game wrote: it is skipped unread.</summary>
    public const int MAX_LINE_BYTES = 16 * 1024;

    /// <summary>Far more than <see cref="Limit"/> events take; the rest of a larger file is not read.</summary>
    public const long MAX_FILE_BYTES = 32L * 1024 * 1024;

    // Reads line by line through a small buffer, never holding more than one line of at most MAX_LINE_BYTES,
    // so a file grown huge (a tail of zeros after a crash) costs neither memory nor more than MAX_FILE_BYTES of reading.
    private (int Broken, bool Cut) ReadLines(Stream file)
    {
        var buffer = new byte[64 * 1024];
        var line = new ArrayBufferWriter<byte>(1024);
        var broken = 0;
        var overlong = false;
        long read = 0;
        int got;
        while (read < MAX_FILE_BYTES && (got = file.Read(buffer, 0, (int)Math.Min(buffer.Length, MAX_FILE_BYTES - read))) > 0)
        {
            read += got;
            var rest = buffer.AsSpan(0, got);
            while (!rest.IsEmpty)
            {
                var end = rest.IndexOf((byte)'\n');
                var piece = end < 0 ? rest : rest[..end];
                if (!overlong && line.WrittenCount + piece.Length <= MAX_LINE_BYTES)
                    line.Write(piece);
                else
                    overlong = true;
                if (end < 0)
                    break;
                broken += TakeLine(line, overlong);
                line.ResetWrittenCount();
                overlong = false;
                rest = rest[(end + 1)..];
            }
        }
        var cut = read >= MAX_FILE_BYTES && file.Length > read;
        if (line.WrittenCount > 0 || overlong)
            broken += TakeLine(line, overlong);
        return (broken, cut);
    }

    /// <returns>1 when the line is not an event, 0 otherwise.</returns>
    private int TakeLine(ArrayBufferWriter<byte> line, bool overlong)
    {
        var bytes = line.WrittenSpan.TrimEnd((byte)'\r');
        if (overlong) return 1;
        if (bytes.IsEmpty) return 0;
        var text = Encoding.UTF8.GetString(bytes);
        if (!IsJsonObject(text)) return 1;
        _lines.Add(text);
        // Only the newest events are kept: an old queue far over the limit does not fill memory first.
        if (_lines.Count > 2 * Limit)
            _lines.RemoveRange(0, _lines.Count - Limit);
        return 0;
    }

    private static bool IsJsonObject(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
