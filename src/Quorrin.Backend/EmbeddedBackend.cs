using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quorrin.Backend.Social;

namespace Quorrin.Backend;

/// <summary>The server run inside another process (the desktop game, tests, benchmarks), on a free loopback port.</summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly WebApplication _app;

    private EmbeddedBackend(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the client reaches the server, e.g. http://127.0.0.1:41234.</summary>
    public Uri BaseAddress { get; }

    public BackendDiagnostics Diagnostics => _app.Services.GetRequiredService<BackendDiagnostics>();

    /// <summary>The server's parts, for a host that works on them directly (an operator page closing a season, say).</summary>
    public IServiceProvider Services => _app.Services;

    public static Task<EmbeddedBackend> StartAsync(string databasePath, string titleId, CancellationToken cancellationToken = default) =>
        StartAsync(new BackendOptions { DatabasePath = databasePath, TitleId = titleId }, cancellationToken: cancellationToken);

    public static async Task<EmbeddedBackend> StartAsync(BackendOptions options, ISocialTokenVerifier? verifier = null,
        TimeProvider? time = null, CancellationToken cancellationToken = default)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Port 0: the system picks a free port, read back once the server has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = BackendApp.Build(builder, options, verifier, time);
        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new EmbeddedBackend(app, new Uri(address));
    }

    public async Task StopAsync() => await _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
