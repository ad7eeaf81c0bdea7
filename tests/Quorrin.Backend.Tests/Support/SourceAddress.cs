using System.Net;
using System.Net.Sockets;

namespace Quorrin.Backend.Tests.Support;

/// <summary>An HTTP client whose connections come from a chosen loopback address (all of 127.0.0.0/8 is the
/// machine itself on Linux), so one test can play several client addresses.</summary>
public static class SourceAddress
{
    public static HttpClient Client(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Where a test can play other addresses; elsewhere only 127.0.0.1 is the machine itself.</summary>
    public static bool HasLoopbackRange => OperatingSystem.IsLinux();
}
