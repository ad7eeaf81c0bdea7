namespace Quorrin.Backend.Tests.Support;

/// <summary>Stands between a client and the real server: passes calls through, fails them as if the
/// network were down, or lets one call reach the server and then loses its answer.</summary>
public sealed class SwitchableHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    private int _sent;
    private int _answersToLose;

    public volatile bool Offline;

    /// <summary>Calls that reached the server.</summary>
    public int Sent => Volatile.Read(ref _sent);

    public void LoseNextAnswers(int count) => Volatile.Write(ref _answersToLose, count);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (Offline)
            throw new HttpRequestException("Connection refused (test network is down)");
        var response = await base.SendAsync(request, cancellationToken);
        Interlocked.Increment(ref _sent);
        if (Interlocked.Decrement(ref _answersToLose) >= 0)
        {
            response.Dispose();
            throw new HttpRequestException("Connection reset (test lost the answer)");
        }
        return response;
    }
}
