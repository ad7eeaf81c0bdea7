namespace Quorrin.Backend.Api;

/// <summary>What a handler knows about its call besides the request: the player the ticket belongs to, if any.</summary>
internal sealed class CallContext(HttpContext http, string? playerId)
{
    public HttpContext Http { get; } = http;

    /// <summary>The calling player; every ticket-authenticated call acts on this player alone.</summary>
    public string PlayerId => playerId ?? throw new InvalidOperationException("The call carries no session.");

    public CancellationToken Aborted => Http.RequestAborted;

    /// <summary>The address the call came from, as the connection shows it.</summary>
    public System.Net.IPAddress? ClientAddress => Http.Connection.RemoteIpAddress;
}

/// <summary>Requests of the calls made before a login carry the title they are meant for.</summary>
internal interface ITitleRequest
{
    string? TitleId { get; }
}
