/*
 * Moves a board's data in one pass that RunAsync drives: it readies the target schema, orders the
 * tables by their foreign keys, copies each one, moves the sequences past what was copied, then
 * checks the result. All steps after the schema share one SQLite connection and one PostgreSQL
 * connection with a single open transaction, so each step sees the uncommitted work of those
 * before it. The checks append to one list of problems, and the commit depends on that list being
 * empty. The order of the steps matters: sequences are read off copied rows, and the comparison
 * needs every table in place.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorrin.Backend.Storage.Postgres;

/// <summary>
/// Rows counts what was read from the file, table by table in copy order. RankedEntries counts the
/// ranking entries that matched before the walk ended, so it stays below the full length when a
/// difference stopped it.
/// </summary>
internal sealed record ImportReport(IReadOnlyList<(string Table, long Rows)> Tables, long RankedEntries, IReadOnlyList<string> Problems)
{
    /// <summary>
    /// The same condition decides the commit in RunAsync, so a report that is not verified
    /// describes a copy that was rolled back.
    /// </summary>
    public bool Verified => Problems.Count == 0;
}

/// <summary>
/// Copies a board from a SQLite file into the PostgreSQL database, for a move from one server to several. Every row of
/// every table the file holds is inserted or, when its key is already there, overwritten, all in one transaction: running
/// it again after more play on the old server brings the copy up to date, and a failed run leaves nothing half-copied.
/// Afterwards the counts of every table and the full ranking of every statistic are compared, row for row.
/// </summary>
internal static class SqliteImport
{
    /// <summary>
    /// Differs from the storage's MIGRATION_LOCK, so an import and a migrating node do not wait for
    /// each other on this key.
    /// </summary>
    private const long IMPORT_LOCK = 0x51_75_6F_72_69_6D;
    /// <summary>
    /// Rows sent in one round trip, which also bounds how many are held in memory at once.
    /// </summary>
    private const int BATCH = 500;
    // Bookkeeping of each database itself, not data to carry over.
    private static readonly HashSet<string> _ownTables = ["schema_migrations", "sequences"];

    /// <summary>
    /// Problems found by the checks come back in the report, while failures along the way are
    /// thrown. The storage is opened only for its migration: its constructor tolerates a database
    /// that does not answer, but MigrateAsync throws, so no copying starts on an outdated schema.
    /// </summary>
    public static async Task<ImportReport> RunAsync(string sqlitePath, string postgresConnectionString, TimeProvider time, ILogger log)
    {
        // Checked before the target is touched, so a mistyped path migrates nothing.
        if (!File.Exists(sqlitePath))
            throw new FileNotFoundException($"No SQLite database at {sqlitePath}.");
        // Opening the target brings its schema up to date.
        await using (var storage = new PostgresStorage(postgresConnectionString, time, log))
            await storage.MigrateAsync();
        await using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sqlitePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        await source.OpenAsync();
        await using var target = new NpgsqlConnection(postgresConnectionString);
        await target.OpenAsync();
        await using var transaction = await target.BeginTransactionAsync();
        // Held until the transaction ends, so a second import started meanwhile waits here instead
        // of interleaving its rows with this one's.
        await Execute(target, $"SELECT pg_advisory_xact_lock({IMPORT_LOCK})");

        var tables = await OrderedTablesAsync(source, target);
        var copied = new List<(string, long)>();
        foreach (var table in tables)
        {
            var rows = await CopyTableAsync(source, target, table);
            log.LogInformation("Copied {Rows} rows of {Table}", rows, table);
            copied.Add((table, rows));
        }
        await MoveSequencesOnAsync(source, target);

        var problems = new List<string>();
        foreach (var (table, rows) in copied)
        {
            // Counts everything the table holds, not just this run's rows: with 10 rows in the
            // file and an eleventh already in PostgreSQL, the counts differ and nothing is
            // committed.
            var held = Convert.ToInt64(await Scalar(target, $"SELECT COUNT(*) FROM {table}"));
            if (held != rows)
                problems.Add($"{table}: the file has {rows} rows, PostgreSQL {held}");
        }
        var ranked = await CompareRankingsAsync(source, target, problems);
        // Without the commit, disposing the transaction rolls every copied row back.
        if (problems.Count == 0)
            await transaction.CommitAsync();
        return new ImportReport(copied, ranked, problems);
    }

    /// <summary>The file's tables in an order where every referenced table comes before the tables that refer to it.</summary>
    private static async Task<List<string>> OrderedTablesAsync(SqliteConnection source, NpgsqlConnection target)
    {
        var inFile = new List<string>();
        await using (var command = new SqliteCommand("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY name", source))
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                if (!_ownTables.Contains(reader.GetString(0)))
                    inFile.Add(reader.GetString(0));
        var references = new List<(string Table, string Referenced)>();
        await using (var command = new NpgsqlCommand("""
            SELECT c.conrelid::regclass::text, c.confrelid::regclass::text FROM pg_constraint c
            WHERE c.contype = 'f' AND c.connamespace = 'public'::regnamespace
            """, target))
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                references.Add((reader.GetString(0), reader.GetString(1)));
        var known = new HashSet<string>();
        await using (var command = new NpgsqlCommand("SELECT tablename FROM pg_tables WHERE schemaname = 'public'", target))
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                known.Add(reader.GetString(0));
        var unknown = inFile.Where(t => !known.Contains(t)).ToList();
        if (unknown.Count > 0)
            throw new InvalidOperationException($"PostgreSQL has no table {string.Join(", ", unknown)}: the file comes from a newer server; move it with that server.");

        var ordered = new List<string>();
        var pending = new List<string>(inFile);
        while (pending.Count > 0)
        {
            // A table is ready once nothing it refers to is still pending. If a refers to b, a is
            // passed over, b is taken, and the next round takes a. References to itself or to
            // tables absent from the file do not hold a table back; a cycle between tables leaves
            // none ready, and First throws.
            var ready = pending.First(t => !references.Any(r => r.Table == t && r.Referenced != t && pending.Contains(r.Referenced)));
            ordered.Add(ready);
            pending.Remove(ready);
        }
        return ordered;
    }

    private static async Task<long> CopyTableAsync(SqliteConnection source, NpgsqlConnection target, string table)
    {
        var targetColumns = new HashSet<string>();
        var generated = new HashSet<string>();
        await using (var command = new NpgsqlCommand("SELECT column_name, is_identity, identity_generation FROM information_schema.columns WHERE table_schema = 'public' AND table_name = @t", target))
        {
            command.Parameters.AddWithValue("t", table);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                targetColumns.Add(reader.GetString(0));
                // The generation is null for a column that is no identity, so it is read only
                // after the first test. PostgreSQL refuses explicit values for ALWAYS identities,
                // so these columns are left out and numbered by the target.
                if (reader.GetString(1) == "YES" && reader.GetString(2) == "ALWAYS")
                    generated.Add(reader.GetString(0));
            }
        }
        var key = new List<string>();
        await using (var command = new NpgsqlCommand("""
            SELECT a.attname FROM pg_index i JOIN pg_attribute a ON a.attrelid = i.indrelid AND a.attnum = ANY(i.indkey)
            WHERE i.indrelid = @t::regclass AND i.indisprimary
            """, target))
        {
            command.Parameters.AddWithValue("t", table);
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                key.Add(reader.GetString(0));
        }
        // Only columns both sides have are copied, in the file's order; this list fixes the order
        // of the insert's placeholders and of the select alike.
        var columns = new List<string>();
        await using (var command = new SqliteCommand($"SELECT name FROM pragma_table_info('{table}')", source))
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                if (targetColumns.Contains(reader.GetString(0)) && !generated.Contains(reader.GetString(0)))
                    columns.Add(reader.GetString(0));
        var others = columns.Where(c => !key.Contains(c)).ToList();
        // For a table t with key id and one more column name, this gives INSERT INTO t (id, name)
        // VALUES ($1, $2) ON CONFLICT (id) DO UPDATE SET name = excluded.name. When every column
        // belongs to the key there is nothing to set, and an empty SET would not parse, hence DO
        // NOTHING.
        var insert = $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select((_, i) => "$" + (i + 1)))}) "
            + (others.Count == 0 ? "ON CONFLICT DO NOTHING" : $"ON CONFLICT ({string.Join(", ", key)}) DO UPDATE SET {string.Join(", ", others.Select(c => $"{c} = excluded.{c}"))}");

        long rows = 0;
        var batch = new NpgsqlBatch(target);
        await using (var command = new SqliteCommand($"SELECT {string.Join(", ", columns)} FROM {table}", source))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                var row = new NpgsqlBatchCommand(insert);
                // Parameters carry no name because the placeholders are positional: the first one
                // added is $1.
                for (var i = 0; i < columns.Count; i++)
                    row.Parameters.Add(new NpgsqlParameter { Value = reader.IsDBNull(i) ? DBNull.Value : reader.GetValue(i) });
                batch.BatchCommands.Add(row);
                rows++;
                if (batch.BatchCommands.Count == BATCH)
                {
                    await batch.ExecuteNonQueryAsync();
                    await batch.DisposeAsync();
                    batch = new NpgsqlBatch(target);
                }
            }
        }
        // Sends the remainder: 1,200 rows go as 500, 500 and 200, while an empty table or exactly
        // 1,000 rows leave nothing to send.
        if (batch.BatchCommands.Count > 0)
            await batch.ExecuteNonQueryAsync();
        await batch.DisposeAsync();
        return rows;
    }

    /// <summary>New scores must rank after the copied ones, and new identities must not collide with copied ones.</summary>
    private static async Task MoveSequencesOnAsync(SqliteConnection source, NpgsqlConnection target)
    {
        long reached = 0;
        await using (var command = new SqliteCommand("SELECT value FROM sequences WHERE name = 'reached_seq'", source))
        {
            try { reached = Convert.ToInt64(await command.ExecuteScalarAsync() ?? 0L); }
            catch (SqliteException) { /* a file from before the sequence table: the scores themselves tell */ }
        }
        // The next number is one above the largest of the three: a stored 40 and a highest copied
        // score of 41 make it 42. The 1 covers a board without scores, as setval rejects 0 for a
        // sequence that starts at 1.
        await Execute(target, $"SELECT setval('reached_seq', GREATEST({reached}, (SELECT COALESCE(MAX(reached_seq), 0) FROM statistics), 1))");
        var identities = new List<(string Table, string Column)>();
        await using (var command = new NpgsqlCommand("SELECT table_name, column_name FROM information_schema.columns WHERE table_schema = 'public' AND is_identity = 'YES'", target))
        await using (var reader = await command.ExecuteReaderAsync())
            while (await reader.ReadAsync())
                identities.Add((reader.GetString(0), reader.GetString(1)));
        foreach (var (table, column) in identities)
            await Execute(target, $"SELECT setval(pg_get_serial_sequence('{table}', '{column}'), GREATEST((SELECT COALESCE(MAX({column}), 0) FROM {table}), 1))");
    }

    /// <summary>Walks both rankings of every statistic in order, entry by entry.</summary>
    private static async Task<long> CompareRankingsAsync(SqliteConnection source, NpgsqlConnection target, List<string> problems)
    {
        // Equal values rank by the lower reached_seq, then by player_id. Version and reached_seq
        // are not compared themselves; a difference in them shows only where it changes the order.
        const string ORDER = "SELECT name, player_id, value FROM statistics ORDER BY name, version, value DESC, reached_seq, player_id";
        await using var left = new SqliteCommand(ORDER, source);
        await using var leftRows = await left.ExecuteReaderAsync();
        await using var right = new NpgsqlCommand(ORDER, target);
        await using var rightRows = await right.ExecuteReaderAsync();
        long compared = 0;
        while (true)
        {
            // Both readers advance exactly once per round, which keeps them on the same position.
            // With 3 entries against 2, the third round finds only one side with more and stops at
            // 2 compared.
            var more = await leftRows.ReadAsync();
            if (more != await rightRows.ReadAsync())
            {
                problems.Add("the rankings differ in length");
                return compared;
            }
            if (!more)
                return compared;
            if (Entry(leftRows) != Entry(rightRows))
            {
                // The position counts from 0, and only the first difference is reported, since one
                // shifted entry would make those after it differ too.
                problems.Add($"ranking entry {compared} differs: {Entry(leftRows)} in the file, {Entry(rightRows)} in PostgreSQL");
                return compared;
            }
            compared++;
        }

        // The value is converted to long because the two providers may read it as different
        // integer types.
        static (string, string, long) Entry(DbDataReader reader) => (reader.GetString(0), reader.GetString(1), Convert.ToInt64(reader.GetValue(2)));
    }

    private static async Task Execute(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<object?> Scalar(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }
}
