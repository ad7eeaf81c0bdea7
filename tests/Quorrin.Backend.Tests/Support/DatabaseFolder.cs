using Microsoft.Data.Sqlite;

namespace Quorrin.Backend.Tests.Support;

/// <summary>A test's folder for database files: the pooled connections let go of them before it is removed.</summary>
public static class DatabaseFolder
{
    public static TempFolder New() => new("quorrin-backend-tests-", SqliteConnection.ClearAllPools);
}
