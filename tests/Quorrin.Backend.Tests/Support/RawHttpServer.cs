/*
 * Plays a bare HTTP server over TCP, so a client can be tested against exact bytes or a reply that
 * does not come. The constructor starts an accept loop in the background, which hands each
 * connection to its own task; that task reads the whole request before it writes the answer. Open
 * clients are kept in a locked list until Dispose closes them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorrin.Backend.Tests.Support;

/// <summary>A loopback socket that answers every connection with fixed bytes, or with silence, and counts the connections.</summary>
public sealed class RawHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseAddress reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[]? _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = new();
    private int _connections;

    /// <summary>With a null answer the server accepts, reads and never replies.</summary>
    public RawHttpServer(byte[]? answer)
    {
        _answer = answer;
        _listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>
    /// The head is the status line plus any extra headers, without a final line break.
    /// Content-Length counts bytes, not characters: "é" is one character but two bytes.
    /// </summary>
    public static RawHttpServer Answering(string head, string body = "") =>
        new(Encoding.UTF8.GetBytes($"{head}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}"));

    public Uri BaseAddress => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");

    public int Connections => Volatile.Read(ref _connections);

    /// <summary>The request line and headers of the latest request.</summary>
    public string? LastRequestHead { get; private set; }

    private async Task AcceptAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Counted at accept, so a connection that sends no request counts too.
                Interlocked.Increment(ref _connections);
                lock (_open) _open.Add(client);
                // Not awaited, so a silent or slow connection does not hold up the next accept.
                _ = ServeAsync(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            await ReadRequestAsync(stream);
            // Returning leaves the socket open in _open, so the client meets silence rather than a
            // closed connection.
            if (_answer is null)
                return;
            await stream.WriteAsync(_answer, _stop.Token);
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    /// <summary>Reads the head and as many body bytes as it announces, so the answer never races the request.</summary>
    private async Task ReadRequestAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[16 * 1024];
        int headEnd;
        // The head may arrive in pieces, so the bytes gathered so far are searched again after
        // each read.
        while ((headEnd = IndexOfHeadEnd(received)) < 0)
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
                return;
            received.AddRange(buffer.AsSpan(0, read));
        }
        var head = Encoding.ASCII.GetString(received.ToArray(), 0, headEnd);
        LastRequestHead = head;
        var line = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        var length = line is null ? 0 : int.Parse(line["Content-Length:".Length..].Trim());
        // The 4 is the blank line's \r\n\r\n. With headEnd 100, length 20 and 110 bytes received,
        // 14 are missing; at zero or below the body has already arrived.
        var missing = headEnd + 4 + length - received.Count;
        while (missing > 0)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, missing)), _stop.Token);
            if (read == 0)
                return;
            missing -= read;
        }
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
        // Cancelling first ends the pending accept and reads before their sockets are closed.
        _stop.Cancel();
        _listener.Stop();
        lock (_open)
            foreach (var client in _open)
                client.Dispose();
    }
}
