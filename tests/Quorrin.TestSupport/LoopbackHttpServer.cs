using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorrin.TestSupport;

/// <summary>
/// A web server on a loopback port that answers each path as the test set it up: fixed bytes (well-formed
/// or not), errors, redirects, bodies that never end, and silence. It reads each whole request before it
/// answers, so the answer never races the request, and every answer closes its connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>The route for every path that has no answer of its own (without one, such a path is not found).</summary>
    public const string ANY_PATH = "*";

    private static readonly byte[] _notFound = Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> _routes = new();
    private readonly List<TcpClient> _open = new();
    private int _connections;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>A server that gives every request this status line and body.</summary>
    public static LoopbackHttpServer Answering(string statusLine, string body = "") =>
        new LoopbackHttpServer().Raw(ANY_PATH, Encoding.UTF8.GetBytes(
            $"{statusLine}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}"));

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Where it listens: loopback, which downloaders reach only with this origin on their allow-list.</summary>
    public string Origin => $"http://127.0.0.1:{Port}";

    public Uri BaseAddress => new(Origin);

    public string Url(string path) => $"{Origin}{path}";

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>The request line and headers of the latest request.</summary>
    public string? LastRequestHead { get; private set; }

    public LoopbackHttpServer Picture(string path, byte[] png) => Answer(path, "200 OK", png, "image/png");

    public LoopbackHttpServer Answer(string path, string status, byte[] body, string contentType = "application/octet-stream") =>
        Raw(path, [.. Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body]);

    public LoopbackHttpServer Redirect(string path, string location) =>
        Raw(path, Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

    /// <summary>Announces a body of this many bytes and sends none of it.</summary>
    public LoopbackHttpServer Announced(string path, long length) =>
        Raw(path, Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n"));

    /// <summary>A picture header, these first bytes, then bytes that never end, with no length announced.</summary>
    public LoopbackHttpServer Endless(string path, byte[] start)
    {
        _routes[path] = async (stream, stop) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"), stop);
            await stream.WriteAsync(start, stop);
            var filler = new byte[64 * 1024];
            while (!stop.IsCancellationRequested)
                await stream.WriteAsync(filler, stop);
        };
        return this;
    }

    /// <summary>Reads the request and never answers.</summary>
    public LoopbackHttpServer Silent(string path)
    {
        _routes[path] = (_, stop) => Task.Delay(Timeout.Infinite, stop);
        return this;
    }

    /// <summary>Answers with exactly these bytes, whatever they are.</summary>
    public LoopbackHttpServer Raw(string path, byte[] answer)
    {
        _routes[path] = (stream, stop) => stream.WriteAsync(answer, stop).AsTask();
        return this;
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_open) _open.Add(client);
                Interlocked.Increment(ref _connections);
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    /// <summary>The connection stays open until the server is disposed, so closing it never cuts an answer short.</summary>
    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestAsync(stream);
            if (path is null)
                return;
            if (_routes.TryGetValue(path, out var answer) || _routes.TryGetValue(ANY_PATH, out answer))
                await answer(stream, _stop.Token);
            else
                await stream.WriteAsync(_notFound, _stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    /// <summary>Reads the head and as many body bytes as it announces; gives the request's path, or null if the client gave up first.</summary>
    private async Task<string?> ReadRequestAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[16 * 1024];
        int headEnd;
        while ((headEnd = IndexOfHeadEnd(received)) < 0)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
                return null;
            received.AddRange(buffer.AsSpan(0, read));
        }
        var head = Encoding.ASCII.GetString(received.ToArray(), 0, headEnd);
        LastRequestHead = head;
        var lines = head.Split("\r\n");
        var lengthLine = lines.FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        var length = lengthLine is null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim());
        var missing = headEnd + 4 + length - received.Count;
        while (missing > 0)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, missing)), _stop.Token);
            if (read == 0)
                return null;
            missing -= read;
        }
        var requestLine = lines[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : "";
    }

    private static int IndexOfHeadEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
                return i;
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_open)
            foreach (var client in _open)
                client.Dispose();
    }
}
