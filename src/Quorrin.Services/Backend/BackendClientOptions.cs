namespace Quorrin.Services.Backend;

/// <summary>Where the backend client sends its calls and how long it waits for them.</summary>
public sealed class BackendClientOptions
{
    /// <summary>The server's address, e.g. http://127.0.0.1:5080 for a local server; when null the hosted
    /// service's address is formed from the title id: https://{titleId}.playfabapi.com.</summary>
    public Uri? BaseAddress { get; init; }

    /// <summary>A server still starting beside the game (the embedded one): calls wait for its address, which
    /// takes the place of <see cref="BaseAddress"/>; if it never starts, every call is a connection error.</summary>
    public Task<Uri>? Starting { get; init; }

    public string TitleId { get; init; } = "";

    /// <summary>The whole exchange, answer body included, must finish within this time.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>What the time limit is counted in.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>A larger answer is not read and counts as a failure.</summary>
    public int MaxResponseBytes { get; init; } = 1024 * 1024;
}
