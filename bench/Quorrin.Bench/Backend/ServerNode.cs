using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quorrin.Bench.Backend;

/// <summary>
/// The standalone server as a process of its own, as it runs in production, optionally held to a set of cores
/// (taskset), on SQLite or on PostgreSQL. The connection string goes by the environment, never the command line.
/// </summary>
public sealed class ServerNode : IDisposable
{
    /// <summary>A statistic of the load runs: any value, kept at its best, without the level statistic's rules.</summary>
    public const string STATISTIC = "bench";

    private readonly Process _process;

    private ServerNode(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>What the node wrote (its warnings and errors), with when it arrived.</summary>
    public ConcurrentQueue<(DateTime At, string Line)> Output { get; } = new();

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <param name="postgres">The connection string, or null for a SQLite file at <paramref name="sqlitePath"/>.</param>
    public static async Task<ServerNode> StartAsync(string? postgres, string? sqlitePath, string? cores, IEnumerable<string>? extraSettings = null)
    {
        var port = FreePort();
        var dll = Path.Combine(AppContext.BaseDirectory, "Quorrin.Backend.dll");
        var start = new ProcessStartInfo(cores is null ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cores is not null)
            foreach (var part in new[] { "-c", cores, "dotnet" })
                start.ArgumentList.Add(part);
        foreach (var argument in new[]
        {
            dll, "--urls", $"http://127.0.0.1:{port}", "--title-id", BenchServer.TITLE_ID,
            "--Backend:PasswordIterations=1000", "--Backend:RateLimit:Enabled=false",
            "--Backend:PasswordHashing:PerAddressBurst=1000000", "--Backend:PasswordHashing:PerAddressPerMinute=1000000", "--Backend:PasswordHashing:GlobalBurst=1000000", "--Backend:PasswordHashing:GlobalPerMinute=60000000", "--Backend:PasswordHashing:MaxQueued=100000",
            "--Logging:LogLevel:Default=Warning", $"--Backend:Statistics:{STATISTIC}:Aggregation=Max",
        }.Concat(extraSettings ?? []))
            start.ArgumentList.Add(argument);
        if (postgres is not null)
        {
            start.Environment["Backend__Storage"] = "Postgres";
            start.Environment["Backend__PostgresConnectionString"] = postgres;
        }
        else
        {
            start.Environment["Backend__DatabasePath"] = sqlitePath ?? throw new ArgumentNullException(nameof(sqlitePath));
        }
        var process = Process.Start(start)!;
        var node = new ServerNode(process, new Uri($"http://127.0.0.1:{port}"));
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) node.Output.Enqueue((DateTime.UtcNow, e.Data)); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) node.Output.Enqueue((DateTime.UtcNow, e.Data)); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await node.WaitUntilReadyAsync();
        }
        catch
        {
            // A node that never became ready is not left running behind the failed run.
            node.Dispose();
            throw;
        }
        return node;
    }

    private async Task WaitUntilReadyAsync()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"The server node exited with {_process.ExitCode}: {string.Join("\n", Output.Select(o => o.Line))}");
            try
            {
                if ((await http.GetAsync(new Uri(BaseAddress, "/readyz"))).IsSuccessStatusCode)
                    return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            await Task.Delay(50);
        }
        throw new InvalidOperationException("The server node did not become ready.");
    }

    public double CpuSeconds() => _process.HasExited ? 0 : ProcessCpu.OfTree(_process.Id);

    /// <summary>SIGKILL: the node ends at once, mid-request, as a crashed machine would.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
