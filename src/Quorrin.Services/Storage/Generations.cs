namespace Quorrin.Services.Storage;

/// <summary>
/// A saved file with its previous good generation beside it (<c>name.previous</c>). A new generation is made
/// durable under the file's own name first; only then is the one it replaced written as the previous one. So a
/// damaged newest file costs at most its last write, and a crash at any moment leaves one whole generation.
/// </summary>
internal sealed class Generations(string path)
{
    public const string PREVIOUS_SUFFIX = ".previous";

    // The bytes of the newest generation known to be whole: what becomes the previous one at the next write.
    private byte[]? _newest;

    public string Path { get; } = path;
    public string PreviousPath { get; } = path + PREVIOUS_SUFFIX;

    /// <summary>Says which whole generation is on disk now (the file as read at start, or the previous one it was restored from).</summary>
    public void Known(byte[]? whole) => _newest = whole;

    /// <exception cref="IOException">The new generation could not be written; both files stay as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">As above.</exception>
    public void Write(byte[] content)
    {
        AtomicFile.Write(Path, content);
        var replaced = _newest;
        _newest = content;
        if (replaced is null || replaced.AsSpan().SequenceEqual(content)) return;
        try
        {
            AtomicFile.Write(PreviousPath, replaced);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new generation is safe already; the backup only stays a generation older.
        }
    }
}
