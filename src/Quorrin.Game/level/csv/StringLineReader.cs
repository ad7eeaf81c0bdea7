namespace Quorrin.Game.Level.Csv;

/// <summary>Cuts a string into lines ending at LF, CR or CR LF. Text that ends with a terminator
/// has no empty line after it, and empty text has no lines at all.</summary>
public sealed class StringLineReader : ILineReader
{
    private string? _text;
    private int _position;

    public StringLineReader(string text) => _text = text;

    public bool TryReadLine(out ReadOnlySpan<char> line)
    {
        ObjectDisposedException.ThrowIf(_text is null, this);
        if (_position >= _text.Length)
        {
            line = default;
            return false;
        }

        var rest = _text.AsSpan(_position);
        int end = rest.IndexOfAny('\r', '\n');
        if (end < 0)
        {
            line = rest;
            _position = _text.Length;
            return true;
        }

        line = rest[..end];
        bool crLf = rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n';
        _position += end + (crLf ? 2 : 1);
        return true;
    }

    public void Dispose() => _text = null;
}
