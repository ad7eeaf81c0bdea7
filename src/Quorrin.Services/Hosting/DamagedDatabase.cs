using Quorrin.Services.Storage;

namespace Quorrin.Services.Hosting;

/// <summary>A database file that cannot be opened any more, moved out of the way with its journals so a new one can be made.</summary>
public static class DamagedDatabase
{
    private static readonly string[] _journals = ["-wal", "-shm", "-journal"];

    /// <returns>The name the database now has; its journals sit beside it under the same name.</returns>
    public static string MoveAside(string path)
    {
        var aside = Quarantine.MoveAside(path, DateTime.UtcNow);
        foreach (var journal in _journals)
            if (File.Exists(path + journal))
                File.Move(path + journal, aside + journal);
        return aside;
    }
}
