/*
 * Checks that DamagedDatabase.MoveAside renames a database and its -wal and -shm files to one
 * shared new name, which it returns.
 */
using Quorrin.Services.Hosting;

namespace Quorrin.Services.Tests.Hosting;

public sealed class DamagedDatabaseTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_damaged_database_goes_aside_with_its_journals_and_leaves_the_name_free()
    {
        var database = _folder.File("backend.db");
        File.WriteAllText(database, "damaged");
        File.WriteAllText(database + "-wal", "log");
        File.WriteAllText(database + "-shm", "index");

        var aside = DamagedDatabase.MoveAside(database);

        Assert.StartsWith(database + ".corrupt-", aside);
        Assert.Equal(("damaged", "log", "index"), (File.ReadAllText(aside), File.ReadAllText(aside + "-wal"), File.ReadAllText(aside + "-shm")));
        // Each file still there must carry the new name, so a fresh backend.db cannot meet a
        // journal that belonged to the damaged one.
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path, "backend.db*"), f => !f.StartsWith(aside, StringComparison.Ordinal));
    }
}
