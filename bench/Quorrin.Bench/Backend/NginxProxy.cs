using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quorrin.Bench.Backend;

/// <summary>nginx in front of server nodes, from the configuration an operator runs (bench/proxy/nginx-nodes.conf, as
/// bench/proxy/nodes-behind-nginx.sh fills it in), held to a set of cores; stopped and removed when disposed.</summary>
public sealed class NginxProxy : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxProxy(Process process, string folder, Uri baseAddress)
    {
        _process = process;
        _folder = folder;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public int ProcessId => _process.Id;

    public static async Task<NginxProxy> StartAsync(IEnumerable<Uri> nodes, string cores, int workers)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorrin-nginx-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        var port = FreePort();
        var servers = string.Join(" ", nodes.Select(n => $"server {n.Host}:{n.Port} max_fails=1 fail_timeout=2s;"));
        var template = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "nginx-nodes.conf"));
        var config = Path.Combine(folder, "nginx.conf");
        await File.WriteAllTextAsync(config, template.Replace("@PREFIX@", folder, StringComparison.Ordinal)
            .Replace("@WORKERS@", workers.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("@LISTEN@", $"127.0.0.1:{port}", StringComparison.Ordinal).Replace("@SERVERS@", servers, StringComparison.Ordinal));
        var start = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var part in new[] { "-c", cores, "nginx", "-c", config, "-p", folder })
            start.ArgumentList.Add(part);
        var proxy = new NginxProxy(Process.Start(start)!, folder, new Uri($"http://127.0.0.1:{port}"));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (proxy._process.HasExited)
                throw new InvalidOperationException($"nginx exited: {await proxy._process.StandardError.ReadToEndAsync()}");
            try
            {
                if ((await http.GetAsync(new Uri(proxy.BaseAddress, "/readyz"))).IsSuccessStatusCode)
                    return proxy;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            if (waited.Elapsed > TimeSpan.FromSeconds(20))
                throw new InvalidOperationException("nginx did not answer.");
            await Task.Delay(50);
        }
    }

    public double CpuSeconds() => _process.HasExited ? 0 : ProcessCpu.OfTree(_process.Id);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { /* a worker still closing; the temp folder is cleaned by the system */ }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
