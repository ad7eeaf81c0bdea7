using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Quorrin.Backend.TestSupport;

/// <summary>
/// A throwaway PostgreSQL server of this process: initdb in a temporary folder, pg_ctl on a free loopback port,
/// stopped and removed when the process ends. PostgreSQL refuses to run as root, so under root the cluster
/// belongs to the unprivileged user "nobody". Each caller gets a database of its own.
/// </summary>
public sealed class PostgresCluster
{
    private static readonly Lazy<Task<PostgresCluster>> _shared = new(() => Task.Run(() => Start(durable: false)));

    private readonly string _folder;
    private readonly string _bin;
    private readonly bool _asNobody;
    private string _settings = "";

    private PostgresCluster(string folder, string bin, int port, bool asNobody)
    {
        _folder = folder;
        _bin = bin;
        _asNobody = asNobody;
        Port = port;
    }

    public int Port { get; private set; }

    /// <summary>Why there is no cluster on this machine, or null when PostgreSQL is installed.</summary>
    public static string? Unavailable => FindBinaries() is null
        ? "PostgreSQL is not installed (no initdb on PATH or in /usr/lib/postgresql/*/bin); .ci/run installs it"
        : null;

    /// <summary>The cluster the tests share; it trades durability for speed, which no test measures.</summary>
    public static Task<PostgresCluster> SharedAsync() => _shared.Value;

    /// <summary>A cluster of its own; durable ones flush every commit to disk, as a production server does.</summary>
    public static PostgresCluster Start(bool durable)
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(Unavailable);
        var asNobody = Environment.IsPrivilegedProcess;
        var folder = Path.Combine(Path.GetTempPath(), "quorrin-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var cluster = new PostgresCluster(folder, bin, FreePort(), asNobody);
        if (asNobody)
            Run("chown", ["nobody", folder], asNobody: false);
        cluster.WatchOwner();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Stop();
        var data = Path.Combine(folder, "data");
        cluster.RunTool("initdb", ["-D", data, "-U", "postgres", "--auth=trust", "--locale=C", "--encoding=UTF8", "--no-sync"]);
        // The free port may be taken by another process before the server binds it; a busy machine makes that likelier.
        for (var attempt = 1; ; attempt++)
        {
            cluster._settings = $"-c listen_addresses=127.0.0.1 -p {cluster.Port} -c unix_socket_directories={folder} -c max_connections=300 -c shared_buffers=256MB"
                // What each statement costs and how often it was planned, for the tests of prepared statements and the benches' counts.
                + " -c shared_preload_libraries=pg_stat_statements -c pg_stat_statements.track_planning=on"
                + (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
            try
            {
                cluster.Restart();
                return cluster;
            }
            catch (InvalidOperationException) when (attempt < 3 && cluster.ServerLog().Contains("could not bind"))
            {
                cluster.Port = FreePort();
            }
        }
    }

    /// <summary>Makes an empty database and returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "q_" + Guid.NewGuid().ToString("N")[..16];
        await using (var connection = new NpgsqlConnection(ConnectionString("postgres") + ";Pooling=false"))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return ConnectionString(name);
    }

    public async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(ConnectionString("postgres") + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }

    public string ConnectionString(string database) => $"Host=127.0.0.1;Port={Port};Username=postgres;Database={database}";

    /// <summary>Stops the server abruptly, as a crash or a restart by the operator would.</summary>
    public void Kill() => RunTool("pg_ctl", ["-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop"]);

    /// <summary>Starts the server again after <see cref="Kill"/>, with the settings it first had.</summary>
    public void Restart()
    {
        try
        {
            RunTool("pg_ctl", ["-D", Path.Combine(_folder, "data"), "-l", Path.Combine(_folder, "log"), "-o", _settings, "-w", "-t", "60", "start"]);
        }
        catch (InvalidOperationException e)
        {
            // pg_ctl only says the server did not start; why is in the server's own log.
            throw new InvalidOperationException($"{e.Message}\nThe server's log:\n{ServerLog()}", e);
        }
    }

    private string ServerLog()
    {
        var log = Path.Combine(_folder, "log");
        return File.Exists(log) ? string.Join("\n", File.ReadLines(log).TakeLast(20)) : "(none)";
    }

    /// <summary>Keeps the server and every connection process it forks later on the given cores (taskset syntax, e.g. "0-3").</summary>
    public void PinTo(string cores)
    {
        Run("taskset", ["-a", "-p", "-c", cores, PostmasterId.ToString()], asNobody: false);
    }

    /// <summary>The server's main process; every connection's process is its child.</summary>
    public int PostmasterId => int.Parse(File.ReadLines(Path.Combine(_folder, "data", "postmaster.pid")).First().Trim());

    /// <summary>Stops the server; the watcher removes the folder once this process is gone.</summary>
    public void Stop()
    {
        try { RunTool("pg_ctl", ["-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop"]); }
        catch (InvalidOperationException) { /* not running */ }
    }

    /// <summary>A small shell that outlives this process by a moment: a test run that crashes or is killed leaves no server
    /// running and no folder behind either.</summary>
    private void WatchOwner()
    {
        var stop = (_asNobody ? "runuser -u nobody -- " : "") + $"'{Path.Combine(_bin, "pg_ctl")}' -D '{Path.Combine(_folder, "data")}' -m immediate -w stop";
        var script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; {stop} >/dev/null 2>&1; rm -rf '{_folder}'";
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        Process.Start(start)!.Dispose();
    }

    private void RunTool(string tool, string[] arguments) => Run(Path.Combine(_bin, tool), arguments, _asNobody);

    private static void Run(string program, string[] arguments, bool asNobody)
    {
        var start = new ProcessStartInfo(asNobody ? "runuser" : program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (asNobody)
            foreach (var part in new[] { "-u", "nobody", "--", program })
                start.ArgumentList.Add(part);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {error.Result}{output.Result}");
    }

    private static string? FindBinaries()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .FirstOrDefault(folder => File.Exists(Path.Combine(folder, "initdb")) && File.Exists(Path.Combine(folder, "pg_ctl")));
        if (onPath is not null)
            return onPath;
        // Debian keeps the server's programs beside their version, off the PATH.
        return Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin"))
                .Where(bin => File.Exists(Path.Combine(bin, "initdb"))).OrderByDescending(bin => bin, StringComparer.Ordinal).FirstOrDefault()
            : null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
