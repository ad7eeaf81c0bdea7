namespace Quorrin.Services.Web;

/// <summary>Limits of a picture download. Avatar addresses come from other players, so every limit is tight.</summary>
public sealed class WebDownloaderOptions
{
    /// <summary>The whole download, redirects and body included, must finish within this time.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>What the time limit is counted in.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>A larger body is not read to its end and counts as a failure.</summary>
    public int MaxBytes { get; init; } = 2 * 1024 * 1024;

    /// <summary>Redirects followed before the download is given up.</summary>
    public int MaxRedirects { get; init; } = 3;

    /// <summary>Widest and tallest picture accepted, in pixels: no avatar needs more, and a larger one costs memory to decode.</summary>
    public int MaxDimension { get; init; } = 1024;

    public int MaxUrlLength { get; init; } = 2048;

    /// <summary>
    /// Origins ("http://127.0.0.1:5123") that may be reached although their address is not public: the local
    /// social network's own picture service, say. Every other address must resolve to public unicast ones only.
    /// </summary>
    public IReadOnlyList<string> AllowedOrigins { get; init; } = [];
}
