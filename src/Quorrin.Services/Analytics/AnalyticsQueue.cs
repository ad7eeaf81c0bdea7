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
        string[] lines;
        try
        {
            if (!File.Exists(Path))
                return;
            lines = File.ReadAllLines(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Analytics: the queue file {Path} could not be read: {e.Message}");
            return;
        }
        var broken = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0)
                continue;
            if (IsJsonObject(line)) _lines.Add(line);
            else broken++;
        }
        // A crash in the middle of an append leaves a torn last line; the rest is still good.
        if (broken > 0)
            _log?.Warning($"Analytics: {broken} unreadable line(s) of the queue file {Path} were dropped.");
        if (_lines.Count > Limit)
            _lines.RemoveRange(0, _lines.Count - Limit);
        if (broken > 0 || _lines.Count < lines.Length)
            Rewrite();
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
