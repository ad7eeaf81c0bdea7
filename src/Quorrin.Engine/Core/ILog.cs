namespace Quorrin.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The developer log. Lines go wherever the host sends them (console, file, a test's list).</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Keeps every line in memory; what headless runs and tests read back.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly ILog? _next;

    public MemoryLog(ILog? next = null) => _next = next;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
        _next?.Write(level, message);
    }

    public bool Contains(string message) { lock (_lines) return _lines.Exists(l => l.Message == message); }
    public int Count(string message) { lock (_lines) return _lines.FindAll(l => l.Message == message).Count; }
}
