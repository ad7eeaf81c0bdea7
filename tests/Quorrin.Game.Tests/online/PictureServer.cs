/*
 * Answers HTTP requests on raw loopback sockets, so a downloader can be tested against exact
 * bytes. The constructor starts the listener and launches the accept loop, which gives each
 * connection a serving task of its own. That task reads the request head, looks the path up in the
 * route table and lets the stored delegate write the answer. Tests fill the table with chainable
 * methods before a path is asked for, since a path without a route gets a 404. One cancellation
 * source ends the accept loop and the answers still being written.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorrin.Game.Tests.Online;

/// <summary>
/// A web server on a loopback port that answers each path as the test set it up: pictures, errors,
/// redirects, bodies larger than any picture, and silence. Every answer closes its connection.
/// </summary>
public sealed class PictureServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of several tests can run side by side;
    /// the real number is known once Start has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by the request target exactly as sent, query included, so "/a.png?x=1" does not find a
    /// route set for "/a.png".
    /// </summary>
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> _routes = new();
    /// <summary>
    /// Accepted clients, kept so that Dispose can close them. The accept loop adds while Dispose
    /// may be walking the list, hence the lock around both.
    /// </summary>
    private readonly List<TcpClient> _open = new();
    private int _connections;

    public PictureServer()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public string Url(string path) => $"{Origin}{path}";

    /// <summary>Where it listens: loopback, which downloaders reach only with this origin on their allow-list.</summary>
    public string Origin => $"http://127.0.0.1:{Port}";

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    public PictureServer Picture(string path, byte[] body) => Answer(path, "200 OK", body, "image/png");

    public PictureServer Answer(string path, string status, byte[] body, string contentType = "application/octet-stream")
    {
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        var answer = Encoding.ASCII.GetBytes(head).Concat(body).ToArray();
        // Setting a path again replaces its earlier answer. The bytes are built once and shared by
        // later requests.
        _routes[path] = (stream, stop) => stream.WriteAsync(answer, stop).AsTask();
        return this;
    }

    public PictureServer Redirect(string path, string location) =>
        Head(path, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    /// <summary>Announces a body of this many bytes and sends none of it.</summary>
    public PictureServer Announced(string path, long length) =>
        Head(path, $"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");

    /// <summary>A picture header followed by bytes that never end, with no length announced.</summary>
    public PictureServer Endless(string path)
    {
        _routes[path] = async (stream, stop) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nConnection: close\r\n\r\n"), stop);
            await stream.WriteAsync(TestPng.HeaderOnly(64, 64), stop);
            var filler = new byte[64 * 1024];
            // Ends when the server stops or when a write throws because the client hung up;
            // ServeAsync catches both.
            while (!stop.IsCancellationRequested)
                await stream.WriteAsync(filler, stop);
        };
        return this;
    }

    /// <summary>Reads the request and never answers.</summary>
    public PictureServer Silent(string path)
    {
        _routes[path] = (_, stop) => Task.Delay(Timeout.Infinite, stop);
        return this;
    }

    private PictureServer Head(string path, string head)
    {
        var bytes = Encoding.ASCII.GetBytes(head);
        _routes[path] = (stream, stop) => stream.WriteAsync(bytes, stop).AsTask();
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
                // Not awaited, so a silent or endless path does not hold up the next connection.
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var path = await ReadPathAsync(stream);
            if (path is not null && _routes.TryGetValue(path, out var answer))
                await answer(stream, _stop.Token);
            else if (path is not null)
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
            // Closes the sending side after the last byte, which tells the client that the answer
            // is complete.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
        finally
        {
            client.Dispose();
        }
    }

    /// <summary>The path of a GET request; its head ends at the first blank line.</summary>
    private async Task<string?> ReadPathAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[4096];
        // A head may arrive in several reads, so the whole text is searched each time; that also
        // finds a blank line split between two reads.
        while (!head.ToString().Contains("\r\n\r\n"))
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
                return null;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        // "GET /a.png HTTP/1.1" splits into three parts, and the one at index 1 is the path.
        var requestLine = head.ToString()[..head.ToString().IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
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
