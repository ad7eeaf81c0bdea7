namespace Quorrin.TestSupport;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    private readonly Action? _beforeDelete;

    /// <param name="prefix">The start of the folder's name, to tell whose folders are left behind.</param>
    /// <param name="beforeDelete">Lets go of what still holds files in the folder (pooled database connections, say).</param>
    public TempFolder(string prefix = "quorrin-tests-", Action? beforeDelete = null)
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
        _beforeDelete = beforeDelete;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        _beforeDelete?.Invoke();
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a file still held open; the system cleans its temporary folder */ }
    }
}
