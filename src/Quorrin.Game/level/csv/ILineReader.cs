namespace Quorrin.Game.Level.Csv;

/// <summary>A source of text lines for <see cref="CsvParser"/>, each handed out without its terminator.</summary>
public interface ILineReader : IDisposable
{
    /// <summary>Hands out the next line, or returns false when the input is exhausted.
    /// The span is only valid until the next call, so a reader can lend its own buffer instead of allocating a string per line.</summary>
    bool TryReadLine(out ReadOnlySpan<char> line);
}
